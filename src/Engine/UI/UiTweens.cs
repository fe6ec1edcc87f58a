/*
 * Builds UI animations by giving a tween a getter for the present value, a setter that writes
 * through the component's own property, an end value and a duration. Nothing is stored here; each
 * call hands its new tween back to the caller. End values are passed on unchecked, so any limit is
 * up to the property.
 */
using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts for the UI toolkit; each tween targets its component, so destroying it kills them.</summary>
public static class UiTweens
{
    // ---------------- colours and fades ----------------

    /// <summary>Images, texts and every other graphic.</summary>
    public static Tweener<Color> DoColor(this Graphic g, Color to, float duration)
        => Tween.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    /// <summary>
    /// Reads and writes the whole colour but runs on a single float, so the end value is an
    /// opacity.
    /// </summary>
    public static Tweener<float> DoFade(this Graphic g, float alpha, float duration)
        => Tween.ToAlpha(() => g.Color, c => g.Color = c, alpha, duration).SetTarget(g);

    /// <summary>
    /// Fades a whole subtree through one number: UiSystem multiplies the group's alpha into what it
    /// draws below, so 0.5 inside a group at 0.5 gives 0.25, unless the inner group ignores its
    /// parents. The graphics' own colours stay untouched.
    /// </summary>
    public static Tweener<float> DoFade(this CanvasGroup group, float alpha, float duration)
        => Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    public static Tweener<float> DoFillAmount(this Image image, float to, float duration)
        => Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);

    /// <summary>Types <paramref name="text"/> into the label, character by character.</summary>
    public static Tween DoText(this Text label, string text, float duration)
        => Tween.Typewriter(s => label.Value = s, text, duration).SetTarget(label);

    // ---------------- rect moves and sizes ----------------

    public static Tweener<Vector2> DoAnchorPos(this UiRect r, Vector2 to, float duration)
        => Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r);

    /// <summary>
    /// Y is read again at each write, not captured at the start, so a Y tween running alongside
    /// keeps its progress.
    /// </summary>
    public static Tweener<float> DoAnchorPosX(this UiRect r, float to, float duration)
        => Tween.To(() => r.AnchoredPosition.X, x => r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y), to, duration).SetTarget(r);

    public static Tweener<float> DoAnchorPosY(this UiRect r, float to, float duration)
        => Tween.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), to, duration).SetTarget(r);

    public static Tweener<Vector2> DoSizeDelta(this UiRect r, Vector2 to, float duration)
        => Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r);

    /// <summary>The rect's local scale (its object's transform).</summary>
    public static Tweener<Vector3> DoScale(this UiRect r, Vector3 to, float duration)
        => Tween.To(() => r.LocalScale, v => r.LocalScale = v, to, duration).SetTarget(r);

    public static Tweener<Vector3> DoScale(this UiRect r, float to, float duration) => r.DoScale(new Vector3(to, to, to), duration);

    // ---------------- scroll views ----------------

    public static Tweener<float> DoVerticalNormalizedPos(this ScrollView s, float to, float duration)
        => Tween.To(() => s.VerticalNormalizedPosition, v => s.VerticalNormalizedPosition = v, to, duration).SetTarget(s);

    public static Tweener<float> DoHorizontalNormalizedPos(this ScrollView s, float to, float duration)
        => Tween.To(() => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, to, duration).SetTarget(s);
}
