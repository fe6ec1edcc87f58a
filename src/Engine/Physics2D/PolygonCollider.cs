using System.Numerics;

namespace Engine;

/// <summary>
/// A closed outline through <see cref="Points"/> (local units, around the offset). Inside is decided by the
/// even-odd rule, so a self-crossing outline leaves holes where it overlaps itself. Fewer than three points make
/// no shape.
/// </summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    private float Tolerance(Vector2[] pts)
    {
        float ext = 0;
        foreach (var p in pts) ext = MathF.Max(ext, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        return EdgeTolerance * ext;
    }

    private protected override bool ContainsLocal(Vector2 p)
    {
        var pts = Points;
        if (pts == null || pts.Length < 3) return false;
        float tol = Tolerance(pts);
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            if (DistanceToSegment(p, a, b) <= tol) return true;
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float s = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + s * ab);
    }

    private protected override bool RaycastLocal(Vector2 o, Vector2 d, out float t)
    {
        t = 0;
        var pts = Points;
        if (pts == null || pts.Length < 3) return false;
        if (ContainsLocal(o)) return true;
        float best = float.PositiveInfinity;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], e = pts[i] - pts[j];
            float denom = Cross(d, e);
            // A ray running along an edge meets the neighbouring edges at its ends instead.
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - o;
            float tt = Cross(ao, e) / denom;
            float s = Cross(ao, d) / denom;
            if (tt >= 0 && s >= -1e-6f && s <= 1 + 1e-6f && tt < best) best = tt;
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    private protected override Rect WorldRect(Affine2 m) => RectAround(m, Points ?? Array.Empty<Vector2>());
}
