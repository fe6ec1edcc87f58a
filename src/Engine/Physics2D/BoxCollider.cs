using System.Numerics;

namespace Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in local units (the sign is ignored).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override bool ContainsLocal(Vector2 p)
    {
        float hx = MathF.Abs(Size.X) * 0.5f, hy = MathF.Abs(Size.Y) * 0.5f;
        float tol = EdgeTolerance * MathF.Max(hx, hy);
        return MathF.Abs(p.X) <= hx + tol && MathF.Abs(p.Y) <= hy + tol;
    }

    private protected override bool RaycastLocal(Vector2 o, Vector2 d, out float t)
    {
        float hx = MathF.Abs(Size.X) * 0.5f, hy = MathF.Abs(Size.Y) * 0.5f;
        float tol = EdgeTolerance * MathF.Max(hx, hy);
        t = 0;
        if (ContainsLocal(o)) return true;
        float tMin = 0, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, hx, tol, ref tMin, ref tMax) || !Slab(o.Y, d.Y, hy, tol, ref tMin, ref tMax)) return false;
        t = tMin;
        return true;
    }

    // The edge tolerance only decides rays that run along an edge; entry points use the exact sides.
    private static bool Slab(float o, float d, float h, float tol, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h + tol;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private protected override Rect WorldRect(Affine2 m)
    {
        float hx = MathF.Abs(Size.X) * 0.5f, hy = MathF.Abs(Size.Y) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        return RectAround(m, corners);
    }
}
