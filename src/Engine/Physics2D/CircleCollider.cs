using System.Numerics;

namespace Engine;

/// <summary>
/// A circle of <see cref="Radius"/> around the offset. Under a non-uniform scale it is stretched into the
/// matching ellipse, so the shape always lines up with the art it covers.
/// </summary>
public sealed class CircleCollider : Collider
{
    /// <summary>Radius in local units (the sign is ignored).</summary>
    public float Radius { get; set; } = 0.5f;

    private protected override bool ContainsLocal(Vector2 p)
    {
        float r = MathF.Abs(Radius) * (1 + EdgeTolerance);
        return p.LengthSquared() <= r * r;
    }

    private protected override bool RaycastLocal(Vector2 o, Vector2 d, out float t)
    {
        t = 0;
        if (ContainsLocal(o)) return true;
        float r = MathF.Abs(Radius);
        float c = o.LengthSquared() - r * r;
        float a = d.LengthSquared();
        if (a < 1e-24f) return false;
        float b = 2 * Vector2.Dot(o, d);
        float disc = b * b - 4 * a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / (2 * a);
        return t >= 0;
    }

    private protected override Rect WorldRect(Affine2 m)
    {
        float r = MathF.Abs(Radius);
        var c = m.Point(Offset);
        float ex = r * MathF.Sqrt(m.A * m.A + m.C * m.C);
        float ey = r * MathF.Sqrt(m.B * m.B + m.D * m.D);
        return Rect.MinMax(c.X - ex, c.Y - ey, c.X + ex, c.Y + ey);
    }
}
