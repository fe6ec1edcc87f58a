using System.Numerics;

namespace Engine;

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
