/*
 * Checks 2D point and ray queries: which collider wins, what a hit reports, and how colliders
 * follow their transforms. BuildBoard lays out separate regions through Make and Box, and
 * Winner_table runs each row of Queries against that board. FakeRenderer supplies draw order
 * without a real sprite. The remaining tests cover ray distances, colliders that move or go away,
 * bounds and layer names. A host must be started before any object is built, which is why the
 * bounds rows hold factories instead of objects.
 */
using System.Numerics;

namespace Engine.Tests.Picking;

/// <summary>Stands in for a sprite renderer: a draw-order key from a sorting layer, an order and the world z.</summary>
public sealed class FakeRenderer : Behaviour, IDrawOrdered
{
    public string SortingLayer = "Default";
    public int Order;
    public bool Visible = true;

    /// <summary>
    /// Computed on each read from the current layer, order and world z, so a change to any of them
    /// counts in the next query. The inherited sequence comes last, as the final tie-break.
    /// </summary>
    public DrawOrder DrawOrder => new(SortingLayers.IndexOf(SortingLayer), Order, Transform.Position.Z, sequence);
    /// <summary>
    /// When false, the ranking treats the object as having no renderer, though its collider can
    /// still be hit.
    /// </summary>
    public bool IsDrawn => IsActiveAndEnabled && Visible;
}

public class PickingTests
{
    private const string Top = "PickingTestsTop";

    /// <summary>
    /// The position is local, which equals the world position when there is no parent. The shape
    /// callback runs after the collider is attached, so colliders must pick up later changes to
    /// their shape. A renderer is added only when an order is given; without one, the layer
    /// argument has no effect.
    /// </summary>
    private static SceneObject Make<T>(string name, Vector3 at, Action<T>? shape = null, int? order = null, string layer = "Default",
        Transform? parent = null) where T : Collider, new()
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<T>();
        shape?.Invoke(c);
        if (order != null)
        {
            var r = o.AddComponent<FakeRenderer>();
            r.Order = order.Value;
            r.SortingLayer = layer;
        }
        return o;
    }

    /// <summary>
    /// x and y give the centre, w and h the full sides: a 4 by 4 box at 0 spans -2 to 2.
    /// </summary>
    private static SceneObject Box(string name, float x, float y, float w, float h, int? order = null, float z = 0, string layer = "Default")
        => Make<BoxCollider>(name, new Vector3(x, y, z), b => b.Size = new Vector2(w, h), order, layer);

    /// <summary>
    /// Regions ten units apart along x, each isolating one step of the winner rule; created in this order, so a
    /// region whose expected winner was created first shows that an earlier rule decided.
    /// </summary>
    private static void BuildBoard()
    {
        // Must come before any renderer that uses the name, as DrawOrder looks up the layer's
        // index by name.
        SortingLayers.Register(Top);

        // 0: sorting layer beats order.
        Box("layer.low", 0, 0, 4, 4, order: 100);
        // Wins with order 0 against 100, because the layer is compared before the order.
        Make<CircleCollider>("layer.high", new(0, 0, 0), c => c.Radius = 1, order: 0, layer: Top);

        // 10: order, between a polygon and a box.
        Make<PolygonCollider>("order.2", new(10, 0, 0), p => p.Points = new Vector2[] { new(-2, -2), new(2, -2), new(0, 2) }, order: 2);
        Box("order.1", 10, 0, 4, 4, order: 1);

        // 20: the nearer z is on top, though created first.
        Box("z.near", 20, 0, 2, 2, order: 0, z: -1);
        Box("z.far", 20, 0, 2, 2, order: 0, z: 1);

        // 30: no renderer anywhere: later creation.
        Box("bare.first", 30, 0, 2, 2);
        Box("bare.second", 30, 0, 2, 2);

        // 40: any drawn collider beats an undrawn one, whatever its order.
        Box("drawn.low", 40, 0, 2, 2, order: -100);
        Box("undrawn", 40, 0, 2, 2);

        // 50: "Ignore Raycast" is left out of the default mask only.
        var ignored = Box("mask.ignored", 50, 0, 2, 2, order: 10);
        // Set after creation, so queries must read the layer the object has now. With order 10 it
        // would win if the mask let it in.
        ignored.Layer = Layers.IgnoreRaycast;
        Box("mask.plain", 50, 0, 2, 2, order: 0);

        // 60: a disabled collider is not hit; a hidden renderer ranks as none.
        Box("on", 60, 0, 2, 2, order: 0);
        // Either this box or the hidden one would beat "on" by order if its exclusion failed, so
        // one query tests both.
        Box("off", 60, 0, 2, 2, order: 10).GetComponent<BoxCollider>()!.Enabled = false;
        Box("hidden", 60, 0, 2, 2, order: 50).GetComponent<FakeRenderer>()!.Visible = false;

        // 70: a part without a renderer is ranked by its drawn ancestor and reported as its body.
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(70, 0, 0);
        body.AddComponent<Body>();
        body.AddComponent<FakeRenderer>().Order = 9;
        // Ranks with order 9 taken from the body, which beats the sibling's 5; by its own lack of
        // a renderer it would lose.
        Make<BoxCollider>("part", Vector3.Zero, b => b.Size = new Vector2(2, 2), parent: body.Transform);
        Box("sibling", 70, 0, 2, 2, order: 5);

        // 80: edges count as inside.
        Box("edge", 80, 0, 2, 2);

        // 90: rotated 45°: a diamond reaching √2 along the axes.
        Box("diamond", 90, 0, 2, 2).Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // 100: mirrored: a right triangle flipped to the left of its origin, and a stretched, mirrored circle.
        Make<PolygonCollider>("mirror.tri", new(100, 0, 0), p => p.Points = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) })
            .Transform.LocalScale = new Vector3(-1, 1, 0);
        // The offset is scaled and mirrored with the shape: the centre lands at 100 - 2 = 98, with
        // half-widths 1 and 0.5. So (97.1, 5) is inside and (98, 5.6) is just above.
        var ellipse = Make<CircleCollider>("mirror.ellipse", new(100, 5, 0), c => { c.Radius = 0.5f; c.Offset = new Vector2(1, 0); });
        ellipse.Transform.LocalScale = new Vector3(-2, 1, 1);

        // 110: a real sprite renderer ranks by the same key as the stand-in.
        Box("sprite.top", 110, 0, 2, 2).AddComponent<SpriteRenderer>().SortingOrder = 3;
        Box("fake.below", 110, 0, 2, 2, order: 2);
    }

    /// <summary>
    /// Regions stay apart because a zero direction tests the point alone, whatever the distance.
    /// Direction length does not stretch a ray: from x = -5 the first box begins 3 units away, so
    /// direction (2, 0) with distance 2.5 misses. For the diamond, a point is inside when |x - 90|
    /// + |y| is at most √2, so (90.9, 0.9) with 1.8 falls outside.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, int, string> Queries => new()
    {
        // why, origin, direction (zero: point query), distance, mask → reported object ("-" for none)
        { "sorting layer first", new(0, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "layer.high" },
        { "outside the circle only the box is left", new(1.5f, 1.5f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "layer.low" },
        { "then sorting order", new(10, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "order.2" },
        { "then the nearer z", new(20, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "z.near" },
        { "no renderers: later creation", new(30, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "bare.second" },
        { "drawn beats undrawn", new(40, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "drawn.low" },
        { "default mask skips Ignore Raycast", new(50, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "mask.plain" },
        { "every layer includes it", new(50, 0), Vector2.Zero, 20, Physics2D.AllLayers, "mask.ignored" },
        { "a mask without the layer hits nothing", new(50, 0), Vector2.Zero, 20, 1 << 12, "-" },
        { "disabled collider and hidden renderer", new(60, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "on" },
        { "body reported, ranked by its ancestor", new(70, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "body" },
        { "point on an edge", new(81, 0.5f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "edge" },
        { "point on a corner", new(79, -1), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "edge" },
        { "just past the edge", new(81.01f, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "-" },
        { "rotation reaches further along x", new(91.3f, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "diamond" },
        { "rotation cuts the corner", new(90.9f, 0.9f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "-" },
        { "rotated edge", new(90 + MathF.Sqrt(2) / 2, MathF.Sqrt(2) / 2), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "diamond" },
        { "mirrored triangle lies left", new(99.7f, 0.2f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "mirror.tri" },
        { "nothing where it lay unmirrored", new(100.3f, 0.2f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "-" },
        { "mirrored offset and stretch", new(97.1f, 5), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "mirror.ellipse" },
        { "stretch is along x only", new(98, 5.6f), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "-" },
        { "a sprite renderer takes part", new(110, 0), Vector2.Zero, 20, Physics2D.DefaultRaycastLayers, "sprite.top" },
        { "a ray: nearer beats drawn on top", new(-5, 0), new(1, 0), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "layer.low" },
        { "a ray that stops short", new(-5, 0), new(2, 0), 2.5f, Physics2D.DefaultRaycastLayers, "-" },
        { "a ray from inside: distance 0, then the rule", new(0, 0), new(1, 0), 1, Physics2D.DefaultRaycastLayers, "layer.high" },
        { "a ray down onto the rotated box", new(90, 10), new(0, -1), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "diamond" },
        { "a ray pointing away", new(-5, 0), new(-1, 0), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "-" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Winner_table(string why, Vector2 origin, Vector2 direction, float distance, int mask, string expected)
    {
        using var host = HeadlessHost.Started();
        BuildBoard();
        var hit = Physics2D.Raycast(origin, direction, distance, mask);
        // A miss converts to false, so Object is read only for a real hit.
        Assert.True(expected == (hit ? hit.Object!.Name : "-"), why + ": got " + hit);
        var all = Physics2D.RaycastAll(origin, direction, distance, mask);
        // Reduces the count to 0 or 1, which makes both queries agree on whether anything was hit.
        Assert.Equal(hit ? 1 : 0, Math.Min(all.Length, 1));
        // The single query must return the first entry of the full list, so both have to share one
        // ranking.
        if (hit) Assert.Same(hit.Collider, all[0].Collider);
    }

    [Fact]
    public void Ray_hits_report_entry_point_and_distance_and_come_nearest_first()
    {
        using var host = HeadlessHost.Started();
        BuildBoard();
        // Five units from -5 end at x = 0, past both entry points at -2 and -1. If the direction's
        // length of 3 multiplied the reach, the ray would get to x = 10 and pick up that region as
        // well.
        var hits = Physics2D.RaycastAll(new Vector2(-5, 0), new Vector2(3, 0), 5);
        Assert.Equal(new[] { "layer.low", "layer.high" }, hits.Select(h => h.Object!.Name));
        Assert.Equal(3f, hits[0].Distance, 4);
        Assert.Equal(new Vector2(-2, 0), hits[0].Point);
        Assert.Equal(4f, hits[1].Distance, 4);

        var down = Physics2D.Raycast(new Vector2(90, 10), new Vector2(0, -1));
        // The ray meets the diamond's top corner at y = √2, about 8.586 units down.
        Assert.Equal(10 - MathF.Sqrt(2), down.Distance, 3);

        var point = Physics2D.OverlapPointAll(new Vector2(60, 0));
        // The hidden one is still listed, after the drawn one, while the disabled collider is
        // missing.
        Assert.Equal(new[] { "on", "hidden" }, point.Select(c => c.Name));
    }

    [Fact]
    public void Colliders_follow_moves_and_leave_queries_when_disabled_deactivated_or_destroyed()
    {
        using var host = HeadlessHost.Started();
        var o = Box("mover", 0, 0, 1, 1);
        var c = o.GetComponent<BoxCollider>()!;
        Assert.True(c.OverlapPoint(Vector2.Zero));
        // The move counts at once; no host step lies between it and the queries.
        o.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(c.OverlapPoint(Vector2.Zero));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(5, 0)));

        o.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
        // Asking the collider directly obeys the same rule as the scene-wide query.
        Assert.False(c.OverlapPoint(new Vector2(5, 0)));
        o.SetActive(true);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(5, 0)));

        SceneObject.Destroy(o);
        // Gone from queries as soon as Destroy is called, although the object lives until the
        // frame ends.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));

        var flat = Box("flat", 0, 0, 1, 1);
        // A zero y scale leaves no area, so even the centre is not hit, although edges otherwise
        // count as inside.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// Expected corners follow from transforming the shape first. The circle's centre goes to -2
    /// with half-widths 2 and 1, giving x from -4 to 0. The polygon is shifted by 1, then scaled by
    /// (2, 3), so its points become (2, 0), (4, 0) and (2, 3).
    /// </summary>
    public static TheoryData<string, Func<SceneObject>, Vector2, Vector2> BoundsCases => new()
    {
        { "box rotated 90° swaps its sides", () => { var o = Box("b", 1, 2, 4, 2); o.Transform.LocalEulerAngles = new(0, 0, 90); return o; }, new(0, 0), new(2, 4) },
        { "circle stretched and mirrored, offset follows", () =>
            {
                var o = Make<CircleCollider>("c", new(0, 0, 0), c => { c.Radius = 1; c.Offset = new(1, 0); });
                o.Transform.LocalScale = new(-2, 1, 1);
                return o;
            }, new(-4, -1), new(0, 1) },
        { "polygon under a scaled parent", () =>
            {
                var p = new SceneObject("parent");
                p.Transform.LocalScale = new(2, 3, 1);
                return Make<PolygonCollider>("p", new(1, 0, 0), q => q.Points = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) }, parent: p.Transform);
            }, new(2, 0), new(4, 3) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_rotation_scale_and_offset(string why, Func<SceneObject> make, Vector2 min, Vector2 max)
    {
        using var host = HeadlessHost.Started();
        // Asks for the base type, so one test body serves boxes, circles and polygons.
        var b = make().GetComponent<Collider>()!.Bounds;
        Assert.True(Vector2.Distance(min, new Vector2(b.Min.X, b.Min.Y)) < 1e-4f && Vector2.Distance(max, new Vector2(b.Max.X, b.Max.Y)) < 1e-4f,
            why + ": got " + b);
    }

    [Fact]
    public void Layer_names_are_per_context_and_bad_registrations_are_refused()
    {
        using (var host = HeadlessHost.Started())
        {
            // Both errors are declared before the calls that log them.
            host.ExpectLogged(LogLevel.Error, "refused 32 for 'Far'").ExpectLogged(LogLevel.Error, "Layer name 'Touch' is already layer 12");
            Assert.Equal(5, Layers.NameToLayer("UI"));
            Assert.True(Layers.Register(12, "Touch"));
            // Default is bit 0 and Touch bit 12, so the mask is 4097. An unknown name adds no bit
            // and logs a warning.
            Assert.Equal((1 << 12) | 1, Layers.GetMask("Touch", "Default", "Nope"));
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Nope"));
            // Layers are bits of a 32-bit mask, so 31 is the highest usable index.
            Assert.False(Layers.Register(32, "Far"));
            // A name can belong to one layer only; the refused call leaves it on 12.
            Assert.False(Layers.Register(13, "Touch"));
            Assert.Equal("", Layers.LayerToName(13));
        }
        // Runs after the first host is disposed: the new context must not know the name registered
        // in the old one.
        using (HeadlessHost.Started())
            Assert.Equal(-1, Layers.NameToLayer("Touch"));
    }
}
