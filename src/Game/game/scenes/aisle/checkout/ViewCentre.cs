using System.Numerics;
using Engine;

/// <summary>Keeps a payment view in the middle of what the camera shows, on every screen shape.</summary>
public sealed class ViewCentre : Behaviour, IUpdate
{
    protected override void OnEnable() => Fit();

    public void Update() => Fit();

    private void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var r = cam.VisibleRect;
        var p = Transform.Position;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        if (p.X != x || p.Y != y) Transform.Position = new Vector3(x, y, p.Z);
    }
}
