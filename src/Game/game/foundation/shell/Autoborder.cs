using System.Numerics;
using Engine;

/// <summary>Puts its object on the screen's left edge, or on the mirrored right edge, when it starts.</summary>
public class Autoborder : Behaviour
{
    public enum Autoborber
    {
        Left = 0,
        Right = 1,
    }

    public Autoborber me_autoborder;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        float x = camera.ScreenToWorld(new Vector3(0, 121, 0)).X;
        if (me_autoborder == Autoborber.Right) x = -x;
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
