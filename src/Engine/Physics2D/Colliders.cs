using System.Numerics;

namespace Engine;

/// <summary>
/// Marks an object as one body made of the colliders on it and below it: hits on any of them report the body's
/// object, so a touch anywhere on a composite thing picks the thing itself. There are no dynamics.
/// </summary>
public sealed class Body : Component { }

/// <summary>
/// A 2D shape for point tests and ray casts. The shape is given in the object's local x/y plane and follows the
/// transform's position, rotation and scale (negative scale mirrors it; z scale is ignored). A collider takes part
/// in queries while it is enabled and its object is active. A shape squashed to no area (a zero scale) is hit by
/// nothing. See <see cref="Physics2D"/> for how overlapping hits are ordered.
/// </summary>
public abstract class Collider : Behaviour
{
    // Points closer to an edge than this fraction of the shape's size count as on the edge, so an edge point
    // computed in world space survives the round trip into local space.
    internal const float EdgeTolerance = 1e-4f;

    private Affine2 toWorld, toLocal;
    private int cachedVersion = -1;
    private bool degenerate;

    /// <summary>Centre of the shape in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body whose object hits report, if one is on this object or an ancestor.</summary>
    public Body? AttachedBody => Object.GetComponentInParent<Body>();

    /// <summary>True while the collider takes part in queries.</summary>
    internal bool IsLive => IsActiveAndEnabled && !destroying && owner is { destroying: false };

    /// <summary>The world box around the shape, at the object's world z with no depth.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            var r = WorldRect(toWorld);
            float z = Transform.Position.Z;
            return Bounds.MinMax(new Vector3(r.XMin, r.YMin, z), new Vector3(r.XMax, r.YMax, z));
        }
    }

    /// <summary>True when the world point is inside the shape or on its edge (never for a disabled collider).</summary>
    public bool OverlapPoint(Vector2 worldPoint) => IsLive && Contains(worldPoint);

    internal bool Contains(Vector2 worldPoint)
    {
        if (!IsFinite(worldPoint)) return false;
        Refresh();
        return !degenerate && ContainsLocal(toLocal.Point(worldPoint) - Offset);
    }

    /// <summary>
    /// The distance along a unit world direction at which the ray enters the shape (0 when it starts inside),
    /// if that is within <paramref name="maxDistance"/>. An affine map keeps the ray parameter, so the test runs in
    /// local space and its parameter is already a world distance.
    /// </summary>
    internal bool Raycast(Vector2 origin, Vector2 unitDirection, float maxDistance, out float distance)
    {
        distance = 0;
        Refresh();
        if (degenerate) return false;
        var o = toLocal.Point(origin) - Offset;
        var d = toLocal.Vector(unitDirection);
        if (!RaycastLocal(o, d, out distance)) return false;
        return distance <= maxDistance;
    }

    private protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>Entry parameter of o + t·d into the shape (centred on its offset), t ≥ 0.</summary>
    private protected abstract bool RaycastLocal(Vector2 o, Vector2 d, out float t);

    /// <summary>The world rectangle around the shape under the given map.</summary>
    private protected abstract Rect WorldRect(Affine2 m);

    protected sealed override void OnEnable() => Physics2D.WorldOf(Object.World.Context).Add(this);
    protected sealed override void OnDisable() => Physics2D.WorldOf(Object.World.Context).Remove(this);

    private void Refresh()
    {
        var t = Transform;
        if (cachedVersion == t.version && cachedVersion >= 0) return;
        var o = t.TransformPoint(Vector3.Zero);
        var ax = t.TransformPoint(Vector3.UnitX) - o;
        var ay = t.TransformPoint(Vector3.UnitY) - o;
        toWorld = new Affine2(ax.X, ax.Y, ay.X, ay.Y, o.X, o.Y);
        degenerate = !toWorld.TryInvert(out toLocal);
        cachedVersion = t.version;
    }

    private protected static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private protected static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The rectangle around world images of local points.</summary>
    private protected Rect RectAround(Affine2 m, ReadOnlySpan<Vector2> localPoints)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var lp in localPoints)
        {
            var w = m.Point(lp + Offset);
            x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y);
            x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
        }
        if (float.IsInfinity(x0))
        {
            var c = m.Point(Offset);
            return new Rect(c.X, c.Y, 0, 0);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}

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

/// <summary>A 2D affine map: world = (A·x + C·y + Tx, B·x + D·y + Ty).</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty)
{
    public Vector2 Point(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Vector2 Vector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    /// <summary>False when the map squashes the plane to a line or a point.</summary>
    public bool TryInvert(out Affine2 inverse)
    {
        double det = (double)A * D - (double)B * C;
        double scale = Math.Max(Math.Abs((double)A) + Math.Abs((double)B), Math.Abs((double)C) + Math.Abs((double)D));
        if (!double.IsFinite(det) || Math.Abs(det) <= 1e-12 * Math.Max(1.0, scale * scale))
        {
            inverse = default;
            return false;
        }
        double ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        inverse = new Affine2((float)ia, (float)ib, (float)ic, (float)id,
            (float)(-(ia * Tx + ic * Ty)), (float)(-(ib * Tx + id * Ty)));
        return true;
    }
}
