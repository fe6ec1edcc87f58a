using System.Numerics;

namespace Engine;

/// <summary>How a canvas is shown. Other modes found in data are treated as <see cref="Overlay"/>.</summary>
public enum RenderMode
{
    /// <summary>Over the whole screen, after every camera, in ascending <see cref="Canvas.SortingOrder"/>.</summary>
    Overlay,
    /// <summary>Placed in the world by its transform and drawn with the sprites, in the sprite order.</summary>
    World,
}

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

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>From the screen size against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreen,
}

/// <summary>How the screen is matched against the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>min(screen width / reference width, screen height / reference height): the reference fits inside.</summary>
    Expand,
    /// <summary>max(…): the reference covers the screen.</summary>
    Shrink,
    /// <summary>Between the width ratio (<see cref="CanvasScaler.Match"/> 0) and the height ratio (1), geometrically.</summary>
    Match,
}

/// <summary>Sets an overlay canvas's scale from the screen size. The canvas size is the screen size ÷ the scale.</summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(800, 600);

    [Serialized] private CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize;
    [Serialized] private float scaleFactor = 1f;
    [Serialized] private Vector2 referenceResolution = DefaultReferenceResolution;
    [Serialized] private ScreenMatchMode matchMode = ScreenMatchMode.Match;
    [Serialized] private float match;

    // Every setter tells the rects that canvas sizes may have changed.
    public CanvasScaleMode Mode { get => mode; set { mode = value; UiRect.generation++; } }

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; UiRect.generation++; } }

    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; UiRect.generation++; } }

    public ScreenMatchMode MatchMode { get => matchMode; set { matchMode = value; UiRect.generation++; } }

    /// <summary>0 matches the width, 1 the height (<see cref="ScreenMatchMode.Match"/> only).</summary>
    public float Match { get => match; set { match = value; UiRect.generation++; } }

    protected override void OnEnable() => UiRect.generation++;
    protected override void OnDisable() => UiRect.generation++;

    private bool warned;

    public void UseConstantPixelSize(float scale)
    {
        Mode = CanvasScaleMode.ConstantPixelSize;
        ScaleFactor = scale;
    }

    public void UseScaleWithScreen(Vector2 reference, ScreenMatchMode match, float matchWidthOrHeight = 0f)
    {
        Mode = CanvasScaleMode.ScaleWithScreen;
        ReferenceResolution = reference;
        MatchMode = match;
        Match = matchWidthOrHeight;
    }

    /// <summary>The scale for a screen size; a setting that gives no positive finite scale gives 1, with one warning.</summary>
    public float ComputeScale(Vector2 screen)
    {
        float k;
        if (Mode == CanvasScaleMode.ConstantPixelSize) k = ScaleFactor;
        else
        {
            var r = ReferenceResolution;
            float sx = screen.X / r.X, sy = screen.Y / r.Y;
            k = MatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(sx, sy),
                ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                _ => MathF.Pow(2f, MathX.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(Match, 0f, 1f))),
            };
        }
        if (k > 0 && float.IsFinite(k)) return k;
        if (!warned)
        {
            warned = true;
            Log.Warning("Canvas scaler on '" + Name + "' gives no usable scale (" + k + "); 1 is used.");
        }
        return 1f;
    }
}

/// <summary>
/// Settings for everything under an object: <see cref="Alpha"/> multiplies the drawing (nested groups multiply),
/// <see cref="Interactable"/> false makes every selectable below non-interactable, and <see cref="BlocksRaycasts"/>
/// false lets pointers pass through every graphic below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] private float alpha = 1f;

    /// <summary>0–1; values outside are clamped, NaN is ignored.</summary>
    public float Alpha
    {
        get => alpha;
        set { if (!float.IsNaN(value)) alpha = Math.Clamp(value, 0f, 1f); }
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When set, the groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>
/// Lets a canvas take pointer events. Canvases take them by default; a disabled ray caster on the canvas object
/// turns them off for that canvas.
/// </summary>
public sealed class GraphicRaycaster : Behaviour { }
