using System.Numerics;

namespace Engine;

/// <summary>How a key moves to the next one.</summary>
internal readonly struct Curve
{
    private readonly byte kind; // 0 linear, 1 stepped, 2 ease, 3 bezier
    private readonly Ease ease;
    private readonly float x1, y1, x2, y2;

    private Curve(byte kind, Ease ease, float x1 = 0, float y1 = 0, float x2 = 0, float y2 = 0)
    {
        this.kind = kind;
        this.ease = ease;
        this.x1 = x1;
        this.y1 = y1;
        this.x2 = x2;
        this.y2 = y2;
    }

    public static Curve Linear => default;
    public static Curve Stepped => new(1, Ease.Linear);
    public static Curve Eased(Ease e) => new(2, e);
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) through two control points, x kept within 0..1.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2)
        => new(3, Ease.Linear, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    public bool IsStepped => kind == 1;

    public float Apply(float u)
    {
        switch (kind)
        {
            case 1: return u >= 1f ? 1f : 0f;
            case 2: return Eases.Evaluate(ease, u);
            case 3: return BezierY(u);
            default: return u;
        }
    }

    private float BezierY(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // x(s) rises monotonically for control x within 0..1, so bisection finds s.
        float lo = 0f, hi = 1f, s = x;
        for (int i = 0; i < 24; i++)
        {
            s = (lo + hi) * 0.5f;
            if (Cubic(x1, x2, s) < x) lo = s; else hi = s;
        }
        return Cubic(y1, y2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        float r = 1f - s;
        return 3f * r * r * s * p1 + 3f * r * s * s * p2 + s * s * s;
    }
}
