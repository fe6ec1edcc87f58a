using System.Numerics;

namespace Engine;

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
