/*
 * Keeps a value and a handle size, both held to 0–1 by their setters, and shows them by moving the
 * handle's anchors within its parent. A press records where the handle was grabbed, and later
 * drags turn the pointer's track position back into a value using that offset. User input goes
 * through Value, which raises the change event, while ScrollView writes back through
 * SetValueWithoutNotify so its own updates do not return to it as input.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A bar whose handle shows a scroll position: <see cref="Value"/> 0–1 along <see cref="Direction"/>, the handle
/// <see cref="Size"/> of the track. Dragging the handle (or pressing the track) sets the value.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDrag, IDrag
{
    [Serialized] private UiRect? handleRect;
    [Serialized] private float current;
    [Serialized] private float size = 0.2f;
    [Serialized] private UiEvent<float> onValueChanged = new();
    /// <summary>
    /// Distance from the handle's start to the pointer, as a fraction of the track; set on press
    /// and used by each drag.
    /// </summary>
    private float grabOffset;

    public UiRect? HandleRect
    {
        get => handleRect.IsAlive() ? handleRect : null;
        set { handleRect = value; UpdateHandle(); }
    }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public UiEvent<float> OnValueChanged => onValueChanged;

    public float Value
    {
        get => current;
        set
        {
            // NaN is replaced by the current value, so it ends as no change and raises no event.
            float v = float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);
            if (v == current) return;
            current = v;
            UpdateHandle();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        if (float.IsNaN(v)) return;
        current = Math.Clamp(v, 0f, 1f);
        UpdateHandle();
    }

    public float Size
    {
        get => size;
        set { if (!float.IsNaN(value)) { size = Math.Clamp(value, 0f, 1f); UpdateHandle(); } }
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reversed => Direction is ScrollbarDirection.TopToBottom or ScrollbarDirection.RightToLeft;

    private void UpdateHandle()
    {
        var h = HandleRect;
        if (h == null) return;
        // The handle travels only the part of the track it does not fill. With size 0.2 and value
        // 0.5 it spans 0.4 to 0.6; at value 0 a reversed bar spans 0.8 to 1.
        float start = current * (1 - size);
        if (Reversed) start = 1 - size - start;
        Vector2 min = h.AnchorMin, max = h.AnchorMax;
        if (Vertical) { min = new Vector2(0, start); max = new Vector2(1, start + size); }
        else { min = new Vector2(start, 0); max = new Vector2(start + size, 1); }
        h.AnchorMin = min;
        h.AnchorMax = max;
    }

    /// <summary>The track position (0–1 along the direction) under a screen point.</summary>
    private bool TrackPosition(PointerEventData e, out float t)
    {
        t = 0;
        var track = Object.GetComponent<UiRect>();
        if (track == null || !UiRect.ScreenToLocal(track, e.Position, e.PressEventCamera, out var local)) return false;
        var r = track.Rect;
        // A track with no length gives 0 here instead of dividing by zero.
        t = Vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
        if (Reversed) t = 1 - t;
        return true;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || !TrackPosition(e, out var t)) return;
        // Not flipped for reversed bars, because TrackPosition already measures along the
        // direction.
        float start = current * (1 - size);
        // On the handle: keep hold of it where it was taken; on the track: centre the handle there.
        grabOffset = t >= start && t <= start + size ? t - start : size / 2;
        if (grabOffset == size / 2) MoveTo(t);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || !TrackPosition(e, out var t)) return;
        MoveTo(t);
    }

    private void MoveTo(float t)
    {
        float room = 1 - size;
        // Inverts the start formula in UpdateHandle: with size 0.2, offset 0.1 and t 0.7 the value
        // is 0.6 / 0.8 = 0.75. A handle filling the track has no room, so the value is 0. Results
        // outside 0–1 are clamped by the Value setter.
        Value = room <= 0 ? 0 : (t - grabOffset) / room;
    }
}
