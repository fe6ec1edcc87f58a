/*
 * Holds the colliders enabled in one context and answers ray and point queries by scanning them
 * all. Raycast and RaycastAll both let Collect fill the shared scratch list with hits, then rank
 * them with Compare: the first keeps the minimum, the second sorts. Collect asks TryDrawOrder for
 * each hit's visual rank. Since scratch is shared, queries on one instance must not overlap.
 */
using System.Numerics;

namespace Engine;

/// <summary>The enabled colliders of one context and the queries over them.</summary>
internal sealed class ColliderWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Candidate> scratch = new();

    internal int Count => colliders.Count;

    internal void Add(Collider c)
    {
        // A second Add of the same collider changes nothing, so RaycastAll can't list it twice.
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
        // List.Sort is unstable, so the order of ties rests on Compare's last step, the creation
        // sequence.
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
        // A non-finite origin or direction leaves scratch empty, which callers report as no hit.
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return;
        if (float.IsNaN(distance) || distance < 0) distance = 0;
        // The limit applies to the squared length: a direction shorter than 1e-6 makes a point
        // query, and unit stays zero so the hit point is the origin.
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
        // Shapes that contain the origin all tie at 0, so draw order decides between them.
        int c = a.Distance.CompareTo(b.Distance);
        if (c != 0) return c;
        if (a.Drawn != b.Drawn) return a.Drawn ? -1 : 1;
        if (a.Drawn)
        {
            // Operands are swapped so that the greater draw order sorts first.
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
                // The first drawn component is taken whatever its order, because the default value
                // might outrank it.
                if (!found || k > order) order = k;
                found = true;
            }
            if (found) return true;
        }
        order = default;
        return false;
    }
}
