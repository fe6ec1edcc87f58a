using System.Numerics;

namespace Engine;

/// <summary>
/// Punches and shakes: an offset that swings around the start value and always comes back to it, so a punch or
/// shake can loop, or be killed with completion, and leave the value where it began.
/// </summary>
public sealed class VibrationTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 amount;
    private readonly int vibrato;
    private readonly float elasticity;
    private readonly bool isShake;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3 origin;
    private Vector3[]? keys;

    private VibrationTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 amount, float duration, int vibrato,
        float elasticity, bool isShake, float randomness, bool fadeOut)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.amount = amount;
        this.duration = Math.Max(0, duration);
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        this.isShake = isShake;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
    }

    internal static VibrationTween CreatePunch(Func<Vector3> g, Action<Vector3> s, Vector3 punch, float d, int vibrato, float elasticity)
        => new(g, s, punch, d, vibrato, elasticity, isShake: false, 0, fadeOut: true);

    internal static VibrationTween CreateShake(Func<Vector3> g, Action<Vector3> s, float d, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        => new(g, s, strength, d, vibrato, 0, isShake: true, randomness, fadeOut);

    /// <summary>The value the offsets swing around (read at the start).</summary>
    public Vector3 Origin => origin;

    protected override void Capture()
    {
        origin = getter();
        if (isShake) keys = ShakeKeys();
    }

    protected override void Apply(int cycle, float raw)
    {
        float t = EasedProgress(cycle, raw);
        setter(origin + (isShake ? ShakeOffset(t) : PunchOffset(t)));
    }

    internal override void RewindValue() => setter(origin);

    // Half-swings of a sine, out along the punch and back past the start by the elasticity, shrinking linearly.
    private Vector3 PunchOffset(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float s = MathF.Sin(t * 2 * vibrato * MathF.PI);
        if (s < 0) s *= elasticity;
        return amount * (s * (1f - t));
    }

    private Vector3 ShakeOffset(float t)
    {
        var k = keys!;
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float f = t * (k.Length - 1);
        int i = Math.Min((int)f, k.Length - 2);
        return Vector3.Lerp(k[i], k[i + 1], f - i);
    }

    // Offsets at evenly spaced moments: zero at both ends; between them each swing turns from the last by up to
    // the randomness (0: straight back and forth along the strength, 180: anywhere).
    private Vector3[] ShakeKeys()
    {
        var rng = manager.Random;
        int swings = Math.Max(2, (int)MathF.Round(vibrato * (float)Math.Max(duration, 0.0001)));
        var k = new Vector3[swings + 1];
        float mix = randomness / 180f;
        for (int i = 1; i < swings; i++)
        {
            float sign = (i & 1) == 1 ? 1f : -1f;
            float fade = fadeOut ? 1f - (float)i / swings : 1f;
            var r = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            var dir = new Vector3(sign, sign, sign) * (1f - mix) + r * mix;
            k[i] = dir * amount * fade;
        }
        return k;
    }
}
