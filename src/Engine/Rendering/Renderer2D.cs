using System.Numerics;

namespace Engine;

/// <summary>Told when a renderer on the same object starts or stops being seen by a camera.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>
/// The placement a renderer draws with: where local (0, 0) lands in the world and where the local x and y unit
/// vectors point (rotation, scale and mirroring of the whole parent chain, projected onto the x/y plane).
/// </summary>
public readonly record struct WorldPlacement(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, float Z)
{
    public Vector2 ToWorld(float x, float y) => Origin + AxisX * x + AxisY * y;

    /// <summary>The world box of a local rectangle (z extent 0, at <see cref="Z"/>).</summary>
    public Bounds BoundsOf(Rect local)
    {
        var a = ToWorld(local.XMin, local.YMin);
        var b = ToWorld(local.XMax, local.YMin);
        var c = ToWorld(local.XMax, local.YMax);
        var d = ToWorld(local.XMin, local.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Bounds.MinMax(new Vector3(min, Z), new Vector3(max, Z));
    }
}

/// <summary>
/// Something drawn in the world by the cameras: sorted with <see cref="DrawOrder"/> (sorting layer, sorting order,
/// larger world z first, later creation on top), culled against each camera's view and mask, and watched for
/// visibility. A renderer is visible when it is enabled, its object active, it has something to draw, its object's
/// layer is in an enabled camera's mask and its bounds overlap that camera's visible rectangle. Visibility is
/// evaluated once a frame in the layout phase; each change calls the object's <see cref="IVisibilityListener"/>s
/// once. The reported state starts invisible, so the first evaluation reports every renderer in view.
/// </summary>
public abstract class Renderer2D : Behaviour, IDrawOrdered
{
    [Serialized] private string sortingLayer = "Default";
    private int layerIndex;
    private int layerVersion = -1;
    private int placementVersion = -1;
    private int contentVersion;
    private int boundsContentVersion = -1;
    private WorldPlacement placement;
    private Bounds bounds;
    private bool boundsValid;
    internal bool reportedVisible;
    internal bool evaluated;
    internal int slot = -1;

    /// <summary>Sorting layer by name (see <see cref="SortingLayers"/>); unknown names sort with "Default".</summary>
    public string SortingLayer
    {
        get => sortingLayer;
        set { sortingLayer = string.IsNullOrEmpty(value) ? "Default" : value; layerVersion = -1; }
    }

    /// <summary>Order inside the sorting layer: higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's index in draw order.</summary>
    public int SortingLayerIndex
    {
        get
        {
            var layers = Object.World.Context.SortingLayers;
            int v = layers.Version;
            if (layerVersion != v)
            {
                layerIndex = layers.IndexOf(sortingLayer);
                layerVersion = v;
            }
            return layerIndex;
        }
    }

    public DrawOrder DrawOrder => new(SortingLayerIndex, SortingOrder, Placement.Z, sequence);

    /// <summary>Enabled and on an active object.</summary>
    public bool IsDrawn => IsActiveAndEnabled;

    /// <summary>The world-space box of what is drawn (zero size at the object's position when there is nothing).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return bounds;
        }
    }

    /// <summary>Whether there is anything to draw (a sprite, a non-empty text).</summary>
    public bool HasContent
    {
        get
        {
            Refresh();
            return boundsValid;
        }
    }

    /// <summary>Seen by a camera as of the last evaluation; before the first one, worked out on the spot.</summary>
    public bool IsVisible => evaluated ? reportedVisible : World2D.For(Object.World.Context).ComputeVisible(this);

    /// <summary>The world placement of the object, recomputed only when its transform chain changed.</summary>
    public WorldPlacement Placement
    {
        get
        {
            var t = Transform;
            if (placementVersion != t.version)
            {
                var p = t.Position;
                var ax = t.TransformVector(Vector3.UnitX);
                var ay = t.TransformVector(Vector3.UnitY);
                placement = new WorldPlacement(new Vector2(p.X, p.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y), p.Z);
                placementVersion = t.version;
                boundsContentVersion = -1;
            }
            return placement;
        }
    }

    /// <summary>Call when what is drawn changes shape (sprite, flip, text, size), so the bounds are worked out again.</summary>
    protected void ContentChanged() => contentVersion++;

    private void Refresh()
    {
        var pl = Placement;
        if (boundsContentVersion == contentVersion) return;
        if (TryGetLocalRect(out var local))
        {
            bounds = pl.BoundsOf(local);
            boundsValid = true;
        }
        else
        {
            bounds = new Bounds(new Vector3(pl.Origin, pl.Z), Vector3.Zero);
            boundsValid = false;
        }
        boundsContentVersion = contentVersion;
    }

    /// <summary>The rectangle drawn, in the object's local space; false when there is nothing to draw.</summary>
    protected abstract bool TryGetLocalRect(out Rect local);

    /// <summary>Adds this renderer's draw commands for one camera; called in draw order, only when in view.</summary>
    protected internal abstract void Draw(in CameraView view, DrawList list);

    // Sealed so that a subclass cannot forget the registration; it gets its own hooks instead.
    protected sealed override void Awake()
    {
        World2D.For(Object.World.Context).AddRenderer(this);
        OnRendererAwake();
    }

    protected sealed override void OnDestroy()
    {
        World2D.For(Object.World.Context).RemoveRenderer(this);
        OnRendererDestroy();
    }

    /// <summary>Runs at the end of Awake, once the renderer is registered.</summary>
    protected virtual void OnRendererAwake() { }

    /// <summary>Runs at destruction, after the renderer left the world.</summary>
    protected virtual void OnRendererDestroy() { }

    internal long Sequence => sequence;
}

/// <summary>Draws a <see cref="Sprite"/> at its object, tinted, optionally mirrored about the pivot.</summary>
public class SpriteRenderer : Renderer2D
{
    [Serialized] private Sprite? sprite;
    [Serialized] private bool flipX, flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; ContentChanged(); } }
    }

    /// <summary>Tint multiplied with the image; alpha fades. Values outside 0–1 are kept and clamped only when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the image left–right about the pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set { if (flipX != value) { flipX = value; ContentChanged(); } }
    }

    /// <summary>Mirrors the image top–bottom about the pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set { if (flipY != value) { flipY = value; ContentChanged(); } }
    }

    protected override bool TryGetLocalRect(out Rect local)
    {
        if (sprite == null)
        {
            local = default;
            return false;
        }
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        local = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    protected internal override void Draw(in CameraView view, DrawList list)
    {
        var s = sprite;
        if (s == null || !s.IsAlive) return;
        var pl = Placement;
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // Mirroring moves each image corner to the other side of the pivot (local 0).
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        var q = new Quad(
            view.ToScreen(pl.ToWorld(x0, y0)),
            view.ToScreen(pl.ToWorld(x1, y0)),
            view.ToScreen(pl.ToWorld(x1, y1)),
            view.ToScreen(pl.ToWorld(x0, y1)));
        list.DrawTexture(s.Texture, s.Rect, q, Color);
    }
}
