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
