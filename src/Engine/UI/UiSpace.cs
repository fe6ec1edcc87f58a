using System.Numerics;

namespace Engine;

/// <summary>Where UI world points land on the screen: as they are for overlay canvases, through a camera for world ones.</summary>
internal readonly struct UiSpace
{
    private readonly bool world;
    private readonly CameraView view;

    private UiSpace(bool world, CameraView view)
    {
        this.world = world;
        this.view = view;
    }

    public static UiSpace Overlay => default;

    public static UiSpace World(in CameraView view) => new(true, view);

    public Camera? Camera => world ? view.Camera : null;

    public Vector2 ToScreen(Vector3 p) => world ? view.ToScreen(new Vector2(p.X, p.Y)) : new Vector2(p.X, p.Y);

    /// <summary>The screen affine map of a transform's local x/y plane.</summary>
    public ScreenMap Map(Transform t)
    {
        var o = ToScreen(t.TransformPoint(Vector3.Zero));
        var x = ToScreen(t.TransformPoint(Vector3.UnitX)) - o;
        var y = ToScreen(t.TransformPoint(Vector3.UnitY)) - o;
        return new ScreenMap(o, x, y);
    }
}
