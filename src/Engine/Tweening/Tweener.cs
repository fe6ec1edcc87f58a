using System.Numerics;

namespace Engine;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter: no reflection, so a
/// setter can be anything (a transform axis, a colour's alpha, an animator speed).
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ValueMath<T> math;
    private readonly T given;
    private T start, end;

    internal Func<T, T>? snap;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ValueMath<T> math)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.math = math;
        given = endValue;
        this.duration = Math.Max(0, duration);
    }

    /// <summary>The value read at the start (or given to <see cref="From(T, bool)"/>).</summary>
    public T StartValue => start;
    /// <summary>The value the first cycle ends at (a relative end resolved).</summary>
    public T EndValue => captured ? end : given;
    /// <summary>The value last applied.</summary>
    public T Value { get; private set; }

    /// <summary>
    /// Turns the tween around: it runs from its end value (relative to the current one when
    /// <paramref name="isRelative"/>) back to the current value, which is applied at once.
    /// </summary>
    public Tweener<T> From(bool isRelative = false) => FromCore(given, isRelative);

    /// <summary>Runs from <paramref name="fromValue"/> to the end value given at creation; the start is applied at once.</summary>
    public Tweener<T> From(T fromValue, bool isRelative = false)
    {
        if (!CanChangeStart()) return this;
        T current = getter();
        start = isRelative ? math.Add(current, fromValue, 1) : fromValue;
        end = relative ? math.Add(current, given, 1) : given;
        captured = true;
        Set(start);
        return this;
    }

    private Tweener<T> FromCore(T value, bool isRelative)
    {
        if (!CanChangeStart()) return this;
        T current = getter();
        start = isRelative || relative ? math.Add(current, value, 1) : value;
        end = current;
        captured = true;
        Set(start);
        return this;
    }

    private bool CanChangeStart()
    {
        if (captured || everAdvanced)
        {
            Log.Warning("From() only works before a tween has started.");
            return false;
        }
        return true;
    }

    protected override void Capture()
    {
        start = getter();
        end = relative ? math.Add(start, given, 1) : given;
    }

    protected override void Apply(int cycle, float raw)
    {
        float t = EasedProgress(cycle, raw);
        T a = start, b = end;
        if (loopType == LoopType.Incremental && cycle > 0 && math.CanShift)
        {
            T change = math.Difference(start, end);
            a = math.Add(start, change, cycle);
            b = math.Add(end, change, cycle);
        }
        Set(math.Lerp(a, b, t));
    }

    private void Set(T v)
    {
        if (snap != null) v = snap(v);
        Value = v;
        setter(v);
    }

    protected override double SpeedDistance() => math.Distance(start, end);

    protected override double PeekSpeedDistance()
    {
        T current = getter();
        return math.Distance(current, relative ? math.Add(current, given, 1) : given);
    }
}

/// <summary>Arithmetic a value tween needs for one value type.</summary>
internal abstract class ValueMath<T>
{
    /// <summary>Unclamped, so overshooting eases (Back, Elastic) overshoot the value too.</summary>
    public abstract T Lerp(T a, T b, float t);
    /// <summary>a + d·k (for rotations: a turned k times by d).</summary>
    public abstract T Add(T a, T d, int k);
    /// <summary>b − a.</summary>
    public abstract T Difference(T a, T b);
    public abstract double Distance(T a, T b);
    public virtual bool CanShift => true;
}

internal static class ValueMath
{
    public static readonly ValueMath<float> Float = new FloatMath();
    public static readonly ValueMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ValueMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ValueMath<Color> Color = new ColorMath();
    public static readonly ValueMath<Quaternion> Quaternion = new QuaternionMath();

    private sealed class FloatMath : ValueMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float d, int k) => a + d * k;
        public override float Difference(float a, float b) => b - a;
        public override double Distance(float a, float b) => Math.Abs(b - a);
    }

    private sealed class Vector2Math : ValueMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 d, int k) => a + d * k;
        public override Vector2 Difference(Vector2 a, Vector2 b) => b - a;
        public override double Distance(Vector2 a, Vector2 b) => System.Numerics.Vector2.Distance(a, b);
    }

    private sealed class Vector3Math : ValueMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 d, int k) => a + d * k;
        public override Vector3 Difference(Vector3 a, Vector3 b) => b - a;
        public override double Distance(Vector3 a, Vector3 b) => System.Numerics.Vector3.Distance(a, b);
    }

    private sealed class ColorMath : ValueMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
            => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        public override Color Add(Color a, Color d, int k) => new(a.R + d.R * k, a.G + d.G * k, a.B + d.B * k, a.A + d.A * k);
        public override Color Difference(Color a, Color b) => new(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);
        public override double Distance(Color a, Color b)
        {
            var d = Difference(a, b);
            return Math.Sqrt(d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A);
        }
    }

    private sealed class QuaternionMath : ValueMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);

        public override Quaternion Add(Quaternion a, Quaternion d, int k)
        {
            if (k == 1) return System.Numerics.Quaternion.Normalize(a * d);
            // d turned k times: the same axis, k times the angle.
            d = System.Numerics.Quaternion.Normalize(d);
            float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
            float s = MathF.Sqrt(Math.Max(0f, 1f - d.W * d.W));
            if (s < 1e-6f) return a;
            var axis = new Vector3(d.X / s, d.Y / s, d.Z / s);
            return System.Numerics.Quaternion.Normalize(a * System.Numerics.Quaternion.CreateFromAxisAngle(axis, angle * k));
        }

        public override Quaternion Difference(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Inverse(a) * b;

        public override double Distance(Quaternion a, Quaternion b)
        {
            float dot = Math.Abs(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Normalize(a), System.Numerics.Quaternion.Normalize(b)));
            return 2.0 * Math.Acos(Math.Min(1f, dot)) * (180.0 / Math.PI);
        }
    }
}
