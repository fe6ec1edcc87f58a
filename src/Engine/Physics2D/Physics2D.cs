using System.Numerics;

namespace Engine;

/// <summary>One collider met by a query. A default value (no collider) means nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider collider, Vector2 point, float distance)
    {
        Collider = collider;
        Object = collider.AttachedBody?.Object ?? collider.Object;
        Point = point;
        Distance = distance;
    }

    public Collider? Collider { get; }

    /// <summary>The object the hit reports: the attached body's object, else the collider's own.</summary>
    public SceneObject? Object { get; }

    public Transform? Transform => Object?.Transform;

    /// <summary>Where the ray entered the shape (the origin for a point query or a ray that starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>World distance from the origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public bool IsHit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => IsHit ? Object + " at " + Point + " (" + Distance + ")" : "no hit";
}

/// <summary>
/// Point and ray queries against the context's enabled colliders.
///
/// <para><b>Winner rule</b> — the one order used by every query here, by gesture picks and by the world ray
/// caster, so that what the finger picks is what is seen on top:</para>
/// <list type="number">
/// <item>the smaller distance (directional casts only; a point query has every hit at 0);</item>
/// <item>the collider drawn on top, judged by the <see cref="IDrawOrdered"/> on its object or, failing that, the
/// nearest ancestor that has one drawn (<see cref="DrawOrder"/>: sorting layer, order, nearer z, later renderer).
/// Where an object has several drawn ones the topmost counts. A collider with no drawn renderer on or above its
/// object ranks below every drawn one;</item>
/// <item>the later-created collider.</item>
/// </list>
/// A point on a shape's edge counts as inside. Results and hit lists come winner first.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    public const int AllLayers = Layers.AllLayers;

    internal static ColliderWorld WorldOf(EngineContext ctx) => ctx.GetModule(static _ => new ColliderWorld());

    private static ColliderWorld W => WorldOf(EngineContext.Current);

    /// <summary>
    /// The winning collider along a ray, or no hit. A zero direction makes it a point query at the origin.
    /// A negative distance finds only shapes the origin is in.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, winner first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The winning collider that contains the point, or null.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.Raycast(point, Vector2.Zero, 0, layerMask).Collider;

    /// <summary>Every collider that contains the point, winner first.</summary>
    public static Collider[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(point, Vector2.Zero, 0, layerMask).Select(h => h.Collider!).ToArray();
}

/// <summary>The enabled colliders of one context and the queries over them.</summary>
internal sealed class ColliderWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Candidate> scratch = new();

    internal int Count => colliders.Count;

    internal void Add(Collider c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    private readonly record struct Candidate(Collider Collider, float Distance, bool Drawn, DrawOrder Order);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        Collect(origin, direction, distance, mask, out var unit);
        if (scratch.Count == 0) return default;
        var best = scratch[0];
        for (int i = 1; i < scratch.Count; i++)
            if (Compare(scratch[i], best) < 0) best = scratch[i];
        scratch.Clear();
        return new RaycastHit2D(best.Collider, origin + unit * best.Distance, best.Distance);
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        Collect(origin, direction, distance, mask, out var unit);
        scratch.Sort(Compare);
        var result = new RaycastHit2D[scratch.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new RaycastHit2D(scratch[i].Collider, origin + unit * scratch[i].Distance, scratch[i].Distance);
        scratch.Clear();
        return result;
    }

    private void Collect(Vector2 origin, Vector2 direction, float distance, int mask, out Vector2 unit)
    {
        scratch.Clear();
        unit = Vector2.Zero;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return;
        if (float.IsNaN(distance) || distance < 0) distance = 0;
        bool point = direction.LengthSquared() < 1e-12f;
        if (!point) unit = Vector2.Normalize(direction);
        foreach (var c in colliders)
        {
            if (!c.IsLive || !Layers.InMask(c.Object.Layer, mask)) continue;
            float d;
            if (point)
            {
                if (!c.Contains(origin)) continue;
                d = 0;
            }
            else if (!c.Raycast(origin, unit, distance, out d)) continue;
            bool drawn = TryDrawOrder(c.Object, out var order);
            scratch.Add(new Candidate(c, d, drawn, order));
        }
    }

    /// <summary>Negative when <paramref name="a"/> wins over <paramref name="b"/> (see <see cref="Physics2D"/>).</summary>
    private static int Compare(Candidate a, Candidate b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        if (c != 0) return c;
        if (a.Drawn != b.Drawn) return a.Drawn ? -1 : 1;
        if (a.Drawn)
        {
            c = b.Order.CompareTo(a.Order);
            if (c != 0) return c;
        }
        return b.Collider.sequence.CompareTo(a.Collider.sequence);
    }

    /// <summary>The topmost drawn order on the object or its nearest ancestor that has one.</summary>
    internal static bool TryDrawOrder(SceneObject o, out DrawOrder order)
    {
        for (var t = o.Transform; t != null; t = t.parent)
        {
            bool found = false;
            order = default;
            foreach (var comp in t.Object.components)
            {
                if (comp.dead || comp is not IDrawOrdered d || !d.IsDrawn) continue;
                var k = d.DrawOrder;
                if (!found || k > order) order = k;
                found = true;
            }
            if (found) return true;
        }
        order = default;
        return false;
    }
}
