using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a piece of UI. Every <see cref="Graphic"/> under it is drawn by it: parents before children, siblings
/// in index order.
///
/// <para>An overlay canvas fills the screen: its rect is the screen size ÷ <see cref="ScaleFactor"/> (from a
/// <see cref="CanvasScaler"/> on the same object, 1 without one), its world placement is screen pixels (origin
/// bottom-left) whatever its parents say, and overlay canvases draw after all cameras in ascending
/// <see cref="Renderer2D.SortingOrder"/>, ties by creation. A world canvas is placed by its transform, sized by its
/// rect, and sorts with the sprites by <see cref="Renderer2D.SortingLayer"/>, <see cref="Renderer2D.SortingOrder"/>,
/// z and creation. A canvas under another canvas draws as part of the outer one.</para>
/// </summary>
public sealed class Canvas : Renderer2D
{
    [Serialized] private RenderMode renderMode = RenderMode.Overlay;

    /// <summary>
    /// Overlay by default. Switching a root canvas from overlay to world puts its transform back at its parent's
    /// origin, unrotated, at scale 1, for the caller to place.
    /// </summary>
    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (!Enum.IsDefined(value)) value = RenderMode.Overlay;
            if (renderMode == value) return;
            var was = renderMode;
            renderMode = value;
            // The screen placement of an overlay means nothing in the world: the caller places the canvas from its
            // parent's origin, unrotated and unscaled.
            if (was == RenderMode.Overlay && owner != null && IsRootCanvas)
            {
                var t = Transform;
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
            }
            UiRect.generation++;
            ContentChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit: an overlay canvas is the screen size divided by this.</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode != RenderMode.Overlay) return 1f;
            var scaler = Object.GetComponent<CanvasScaler>();
            if (scaler == null || !scaler.Enabled) return 1f;
            var s = Object.World.Context.Screen;
            return scaler.ComputeScale(new Vector2(s.Width, s.Height));
        }
    }

    /// <summary>The canvas's size in its own units (the root rect's size).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (renderMode == RenderMode.Overlay && IsRootCanvas)
            {
                var s = Object.World.Context.Screen;
                float k = ScaleFactor;
                return new Vector2(s.Width / k, s.Height / k);
            }
            return RootRect.Size;
        }
    }

    /// <summary>The rect of the canvas object (added when missing).</summary>
    public UiRect RootRect => Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Creation order, which breaks sorting ties (later on top).</summary>
    internal long CreationSequence => sequence;

    protected override void OnEnable()
    {
        if (Object.GetComponent<UiRect>() == null) Object.AddComponent<UiRect>();
        UiSystem.For(Object.World.Context).AddCanvas(this);
        UiRect.generation++;
        ContentChanged();
    }

    protected override void OnDisable()
    {
        UiSystem.For(Object.World.Context).RemoveCanvas(this);
        UiRect.generation++;
    }

    private Vector2 lastSize;

    /// <summary>Places an overlay root over the screen: centred, unrotated, scaled by <see cref="ScaleFactor"/>.</summary>
    internal void ApplyOverlayPlacement()
    {
        var t = Transform;
        var s = Object.World.Context.Screen;
        float k = ScaleFactor;
        var size = new Vector2(s.Width / k, s.Height / k);
        if (size != lastSize)
        {
            lastSize = size;
            UiRect.generation++;
        }
        var pos = new Vector3(s.Width / 2f, s.Height / 2f, t.Position.Z);
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var wantLocal = new Vector3(Div(k, parentScale.X), Div(k, parentScale.Y), Div(1, parentScale.Z));
        if (t.LocalScale != wantLocal) t.LocalScale = wantLocal;
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-8f) t.Position = pos;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected override bool TryGetLocalRect(out Rect local)
    {
        if (renderMode != RenderMode.World || !IsRootCanvas)
        {
            local = default;
            return false;
        }
        // The content may change size at any time; the bounds are worked out again on each read.
        ContentChanged();
        local = RootRect.Rect;
        return true;
    }

    protected internal override void Draw(in CameraView view, DrawList list)
    {
        if (renderMode != RenderMode.World || !IsRootCanvas) return;
        UiSystem.For(Object.World.Context).DrawCanvas(this, list, UiSpace.World(view));
    }
}
