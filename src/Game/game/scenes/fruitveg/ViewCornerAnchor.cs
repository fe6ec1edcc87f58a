using System.Numerics;
using Engine;

/// <summary>Keeps an object at the lower right corner of the main camera's view, whatever the screen's shape.</summary>
public sealed class ViewCornerAnchor : Behaviour, IUpdate
{
    public Vector2 margin = new(1.1f, 0.95f);

    protected override void Start() => Update();

    public void Update()
    {
        if (Camera.Main is not { } cam) return;
        var view = cam.VisibleRect;
        var p = Transform.Position;
        Transform.Position = new Vector3(view.X + view.Width - margin.X, view.Y + margin.Y, p.Z);
    }
}
