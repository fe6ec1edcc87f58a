using System.Numerics;

namespace Engine;

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (the view's own rect when not set).
/// A drag past the event system's threshold scrolls, also one that starts on a button inside (whose click it
/// cancels); the mouse wheel scrolls by <see cref="ScrollSensitivity"/> per step. Movement is clamped so the content
/// covers the viewport (a content smaller than the viewport sits by its pivot), with no elasticity and no inertia.
/// <see cref="VerticalNormalizedPosition"/> 1 is the top and 0 the bottom; <see cref="HorizontalNormalizedPosition"/>
/// 0 is the left.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDrag, IDrag, IEndDrag, IScroll
{
    private const float Epsilon = 1e-3f;

    [Serialized] private UiRect? content;
    [Serialized] private UiRect? viewport;
    [Serialized] private Scrollbar? horizontalScrollbar;
    [Serialized] private Scrollbar? verticalScrollbar;
    [Serialized] private UiEvent<Vector2> onValueChanged = new();
    private bool dragging;
    private Vector2 dragStartCursor;
    private Vector2 dragStartPosition;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private Scrollbar? listeningH, listeningV;

    public UiRect? Content
    {
        get => content.IsAlive() ? content : null;
        set => content = value;
    }

    /// <summary>The clipping rect the content moves in; the view's own rect when not set.</summary>
    public UiRect? Viewport
    {
        get => viewport.IsAlive() ? viewport : null;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar.IsAlive() ? horizontalScrollbar : null;
        set { horizontalScrollbar = value; Listen(); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar.IsAlive() ? verticalScrollbar : null;
        set { verticalScrollbar = value; Listen(); }
    }

    public bool IsDragging => dragging;

    private UiRect ViewRect => Viewport ?? Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected override void OnEnable()
    {
        UiSystem.For(Object.World.Context).AddScrollView(this);
        Listen();
    }

    protected override void OnDisable()
    {
        UiSystem.For(Object.World.Context).RemoveScrollView(this);
        dragging = false;
        listeningH?.OnValueChanged.RemoveListener(OnHorizontalBar);
        listeningV?.OnValueChanged.RemoveListener(OnVerticalBar);
        listeningH = listeningV = null;
    }

    private void Listen()
    {
        if (!IsActiveAndEnabled) return;
        if (!ReferenceEquals(listeningH, HorizontalScrollbar))
        {
            listeningH?.OnValueChanged.RemoveListener(OnHorizontalBar);
            listeningH = HorizontalScrollbar;
            listeningH?.OnValueChanged.AddListener(OnHorizontalBar);
        }
        if (!ReferenceEquals(listeningV, VerticalScrollbar))
        {
            listeningV?.OnValueChanged.RemoveListener(OnVerticalBar);
            listeningV = VerticalScrollbar;
            listeningV?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    private void OnHorizontalBar(float v) => HorizontalNormalizedPosition = v;
    private void OnVerticalBar(float v) => VerticalNormalizedPosition = v;

    // ---------------- geometry ----------------

    /// <summary>The content's and the viewport's boxes in the viewport's space.</summary>
    private bool Bounds(out Rect contentBox, out Rect viewBox)
    {
        contentBox = viewBox = default;
        var c = Content;
        if (c == null) return false;
        var view = ViewRect;
        c.SyncChain();
        view.SyncChain();
        viewBox = view.Rect;
        var r = c.Rect;
        var ct = c.Transform;
        var vt = view.Transform;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in new[] { new Vector3(r.XMin, r.YMin, 0), new Vector3(r.XMax, r.YMin, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.XMin, r.YMax, 0) })
        {
            var q = vt.InverseTransformPoint(ct.TransformPoint(p));
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        contentBox = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    /// <summary>Moves the content by a vector of the viewport's space.</summary>
    private void MoveContent(Vector2 delta)
    {
        var c = Content;
        if (c == null || delta == Vector2.Zero) return;
        var vt = ViewRect.Transform;
        var ct = c.Transform;
        var parent = ct.Parent;
        var a = vt.TransformPoint(Vector3.Zero);
        var b = vt.TransformPoint(new Vector3(delta, 0));
        Vector3 d = parent == null ? b - a : parent.InverseTransformPoint(b) - parent.InverseTransformPoint(a);
        c.AnchoredPosition += new Vector2(d.X, d.Y);
    }

    /// <summary>The move that brings the content back inside the limits (enabled axes only).</summary>
    private Vector2 ClampOffset(Rect cb, Rect vb)
    {
        var off = Vector2.Zero;
        var pivot = Content?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (Horizontal) off.X = AxisOffset(cb.XMin, cb.XMax, vb.XMin, vb.XMax, pivot.X);
        if (Vertical) off.Y = AxisOffset(cb.YMin, cb.YMax, vb.YMin, vb.YMax, pivot.Y);
        return off;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize <= vSize + Epsilon) return vMin + (vSize - cSize) * pivot - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>Keeps the content inside its limits now.</summary>
    public void Clamp()
    {
        if (!Bounds(out var cb, out var vb)) return;
        var off = ClampOffset(cb, vb);
        if (MathF.Abs(off.X) > 1e-4f || MathF.Abs(off.Y) > 1e-4f) MoveContent(off);
    }

    // ---------------- normalised positions ----------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 shows the content's top, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var cb, out var vb)) return 0;
        float cMin = axis == 0 ? cb.XMin : cb.YMin, vMin = axis == 0 ? vb.XMin : vb.YMin;
        float hidden = axis == 0 ? cb.Width - vb.Width : cb.Height - vb.Height;
        if (hidden <= Epsilon) return vMin > cMin + Epsilon ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value) || !Bounds(out var cb, out var vb)) return;
        value = Math.Clamp(value, 0f, 1f);
        float cMin = axis == 0 ? cb.XMin : cb.YMin, vMin = axis == 0 ? vb.XMin : vb.YMin;
        float hidden = axis == 0 ? cb.Width - vb.Width : cb.Height - vb.Height;
        if (hidden <= Epsilon) return;
        float delta = vMin - value * hidden - cMin;
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        Clamp();
    }

    // ---------------- input ----------------

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != 0 || Content == null) return;
        // From the press, so the content stays under the finger once the drag threshold is passed.
        if (!UiRect.ScreenToLocal(ViewRect, e.PressPosition, e.PressEventCamera, out dragStartCursor)) return;
        dragging = true;
        Bounds(out var cb, out _);
        dragStartPosition = cb.Min;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != 0) return;
        if (!UiRect.ScreenToLocal(ViewRect, e.Position, e.PressEventCamera, out var cursor)) return;
        if (!Bounds(out var cb, out var vb)) return;
        var wanted = dragStartPosition + (cursor - dragStartCursor);
        var delta = wanted - cb.Min;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        // Clamp before moving, so the content never shows past its edge.
        var moved = new Rect(cb.X + delta.X, cb.Y + delta.Y, cb.Width, cb.Height);
        delta += ClampOffset(moved, vb);
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        if (d == Vector2.Zero || Content == null) return;
        Vector2 move;
        if (Vertical) move = new Vector2(Horizontal ? d.X * ScrollSensitivity : 0, -d.Y * ScrollSensitivity);
        else if (Horizontal) move = new Vector2((MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X) * ScrollSensitivity, 0);
        else return;
        if (!Bounds(out var cb, out var vb)) return;
        var moved = new Rect(cb.X + move.X, cb.Y + move.Y, cb.Width, cb.Height);
        move += ClampOffset(moved, vb);
        MoveContent(move);
        e.Use();
    }

    /// <summary>Once a frame after the layout groups: clamp, update the scrollbars and report a change.</summary>
    internal void LayoutUpdate()
    {
        Clamp();
        if (!Bounds(out var cb, out var vb)) return;
        var n = NormalizedPosition;
        if (HorizontalScrollbar is { } h)
        {
            h.Size = cb.Width > 0 ? Math.Clamp(vb.Width / cb.Width, 0f, 1f) : 1f;
            h.SetValueWithoutNotify(n.X);
        }
        if (VerticalScrollbar is { } v)
        {
            v.Size = cb.Height > 0 ? Math.Clamp(vb.Height / cb.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(n.Y);
        }
        if (!float.IsNaN(lastNormalized.X) && (MathF.Abs(n.X - lastNormalized.X) > 1e-5f || MathF.Abs(n.Y - lastNormalized.Y) > 1e-5f))
            onValueChanged.Invoke(n);
        lastNormalized = n;
    }
}
