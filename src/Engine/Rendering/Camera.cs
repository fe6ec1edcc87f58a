using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera looking down the z axis at the y-up world. <see cref="OrthographicSize"/> is half the
/// visible height in world units, <see cref="Aspect"/> the screen's width over height, and the view is centred on the
/// object's position (its rotation and scale are not used). Screen coordinates are pixels of the render surface
/// with the origin at the bottom left; viewport coordinates run 0–1 over the screen.
///
/// Enabled cameras draw in ascending <see cref="Depth"/> (ties by creation order). The first one clears the frame
/// with its <see cref="ClearColor"/>; later ones draw over it.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] private float orthographicSize = 5f;

    /// <summary>Half the visible height in world units; values that are not above 0 are refused with a log line.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Error("Camera '" + Name + "': orthographic size must be above 0 (got " + value + ").");
                return;
            }
            orthographicSize = value;
        }
    }

    /// <summary>Order among cameras: lower draws first.</summary>
    public float Depth { get; set; }

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Bit i set: objects on layer i are drawn (and count as seen by this camera). All layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    private ScreenState ScreenOf => Object.World.Context.Screen;

    /// <summary>The screen's width over its height, read live so a resize applies at once.</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenOf;
            return s.Height > 0 ? s.Width / (float)s.Height : 1f;
        }
    }

    /// <summary>The screen size in pixels the conversions use.</summary>
    public Vector2 PixelSize => new(ScreenOf.Width, ScreenOf.Height);

    /// <summary>The visible world rectangle: left, bottom, width 2·size·aspect, height 2·size.</summary>
    public Rect VisibleRect
    {
        get
        {
            var p = Transform.Position;
            float h = orthographicSize, w = orthographicSize * Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2 * orthographicSize / Math.Max(1, ScreenOf.Height);

    /// <summary>Viewport (0–1, z = distance in front of the camera) → world; z = camera z + v.z.</summary>
    public Vector3 ViewportToWorld(Vector3 v)
    {
        var r = VisibleRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, Transform.Position.Z + v.Z);
    }

    /// <summary>World → viewport; z = world z − camera z.</summary>
    public Vector3 WorldToViewport(Vector3 w)
    {
        var r = VisibleRect;
        return new Vector3((w.X - r.X) / r.Width, (w.Y - r.Y) / r.Height, w.Z - Transform.Position.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) → world; z = camera z + v.z.</summary>
    public Vector3 ScreenToWorld(Vector3 v)
    {
        var px = PixelSize;
        return ViewportToWorld(new Vector3(v.X / px.X, v.Y / px.Y, v.Z));
    }

    public Vector3 ScreenToWorld(Vector2 v) => ScreenToWorld(new Vector3(v, 0));

    /// <summary>World → screen pixels (origin bottom-left); z = world z − camera z.</summary>
    public Vector3 WorldToScreen(Vector3 w)
    {
        var v = WorldToViewport(w);
        var px = PixelSize;
        return new Vector3(v.X * px.X, v.Y * px.Y, v.Z);
    }

    /// <summary>Whether objects on a layer are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => World2D.For(Object.World.Context).AddCamera(this);
    protected override void OnDisable() => World2D.For(Object.World.Context).RemoveCamera(this);

    internal long Sequence => sequence;

    /// <summary>The first enabled camera tagged "MainCamera", in creation order; null when there is none.</summary>
    public static Camera? Main => EngineContext.TryCurrent is { } ctx ? World2D.For(ctx).MainCamera : null;

    /// <summary>The enabled cameras in draw order (depth, then creation).</summary>
    public static IReadOnlyList<Camera> All => EngineContext.TryCurrent is { } ctx ? World2D.For(ctx).Cameras : Array.Empty<Camera>();
}
