/*
 * Shows a growing prefix of a text, calling the setter only when the eased progress changes its
 * length.
 */
using System.Numerics;

namespace Engine;

/// <summary>The typewriter: reveals a text character by character.</summary>
internal sealed class TypewriterTween : Tween
{
    private readonly Action<string> setter;
    private readonly string text;
    /// <summary>
    /// No length equals -1, so the first Apply always writes, even an empty prefix.
    /// </summary>
    private int shown = -1;

    internal TypewriterTween(Action<string> setter, string text, float duration)
    {
        this.setter = setter;
        this.text = text ?? "";
        this.duration = Math.Max(0, duration);
    }

    protected override void Apply(int cycle, float raw)
    {
        // Clamping keeps overshooting eases within the string; 5 characters at 0.5 show 2.
        int n = (int)Math.Floor(Math.Clamp(EasedProgress(cycle, raw), 0f, 1f) * text.Length);
        if (n == shown) return;
        shown = n;
        setter(text[..n]);
    }

    protected override double SpeedDistance() => text.Length;
    protected override double PeekSpeedDistance() => text.Length;
}
