using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws: a colour and a ray-cast flag. A graphic is drawn only under a canvas, and is hit by
/// pointers when it is active and enabled with <see cref="RaycastTarget"/> on, every canvas group above it blocks
/// ray casts, and the point lies inside its (turned, scaled) rect and inside every mask above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] private Color color = Color.White;
    private UiRect? rect;
    internal Color tint = Color.White;
    internal float shownAlpha = 1f;

    /// <summary>The graphic's colour; alpha fades it. Selectables tint the drawing without changing this value.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointers hit this graphic (and stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect of the graphic's object (added when missing).</summary>
    public UiRect Rect
    {
        get
        {
            if (rect == null || rect.dead) rect = Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
            return rect;
        }
    }

    /// <summary>The outermost canvas above the graphic; null when it is not under one (and so not drawn).</summary>
    public Canvas? Canvas => Rect.RootCanvas;

    protected override void OnEnable()
    {
        _ = Rect;
    }

    /// <summary>The colour the graphic is drawn in this frame, before the canvas groups: its colour, tint and visibility.</summary>
    internal Color DrawColor(UiDrawContext dc)
    {
        var t = tint;
        t.A *= shownAlpha;
        return dc.Apply(color, t);
    }

    /// <summary>Adds the graphic's draw commands.</summary>
    internal abstract void DrawInto(UiDrawContext dc);

    /// <summary>Whether a point in the graphic's own space counts as a hit (inside its rect by default).</summary>
    internal virtual bool HitsLocal(Vector2 local) => Rect.Rect.Contains(local);

    /// <summary>The size a layout group gives this graphic when nothing else says: none (the rect counts).</summary>
    internal virtual Vector2? PreferredSize(float widthForHeight) => null;
}
