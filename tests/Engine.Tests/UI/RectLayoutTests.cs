/*
 * Checks where UI rects land on the screen for given anchors, pivots, sizes, canvas scales and
 * parents. The tests build rects on a canvas in a headless host and compare their boxes in screen
 * pixels, measured from the bottom left, and the values read back. The expected numbers follow one
 * rule: the size is the anchors' span of the parent plus the size delta, and the pivot lies at the
 * anchored position, counted from the point that is the pivot's share of the way between the
 * anchors. Boxes are often read right after a change with no step between, so the layout has to be
 * up to date whenever it is read.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // name, anchor min, anchor max, pivot, anchored position, size delta → screen box on an 800×600 canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        { "defaults: centred 100×100", Half, Half, Half, Vector2.Zero, new(100, 100), new Rect(350, 250, 100, 100) },
        { "lower-left anchor and pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { "upper-right anchor and pivot, moved in", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(690, 540, 100, 50) },
        { "pivot off the anchor: centre anchor, upper-left pivot", Half, Half, new(0, 1), Vector2.Zero, new(100, 50), new Rect(400, 250, 100, 50) },
        { "stretched with a 10 margin", Vector2.Zero, Vector2.One, Half, Vector2.Zero, new(-20, -20), new Rect(10, 10, 780, 580) },
        { "full-width row 40 high, 100 below the top", new(0, 1), Vector2.One, new(0.5f, 1), new(0, -100), new(0, 40), new Rect(0, 460, 800, 40) },
        { "right half, reference point follows the pivot", new(0.5f, 0), Vector2.One, new(0, 0), new(5, 0), Vector2.Zero, new Rect(405, 0, 400, 600) },
        { "stretched vertically, pinned left", Vector2.Zero, new(0, 1), new(0, 0.5f), new(20, 0), new(50, -100), new Rect(20, 50, 50, 500) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rect_lands_where_its_anchors_pivot_position_and_size_put_it(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        // Take the full-width row: the anchors span 800 × 0, so the size is 800 × 40. The pivot is
        // at 600 − 100 = 500 and is the row's top edge, so the box starts at y = 460.
        var r = Rect(name, canvas.Transform, aMin, aMax, pivot, pos, size);
        AssertRect(expected, WorldBox(r), what: name);
        // The local rect has the pivot at the origin.
        AssertRect(new Rect(-pivot.X * expected.Width, -pivot.Y * expected.Height, expected.Width, expected.Height), r.Rect, what: name + " (local)");
        // Compared without a tolerance: the position must read back exactly as it was given.
        Assert.Equal(pos, r.AnchoredPosition);
    }

    [Fact]
    public void Nested_rects_follow_their_parents_and_a_parent_resize_keeps_the_childrens_anchored_positions()
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        var panel = At("Panel", canvas.Transform, 100, 100, 200, 200);
        var right = Rect("RightHalf", panel.Transform, new(0.5f, 0), Vector2.One, Half, Vector2.Zero, Vector2.Zero);
        var badge = Rect("Badge", right.Transform, Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(20, 20));
        AssertRect(new Rect(200, 100, 100, 200), WorldBox(right));
        // The right half ends at (300, 300); 5 in from there and 20 for the badge's own size give
        // 275.
        AssertRect(new Rect(275, 275, 20, 20), WorldBox(badge));

        // The panel grows from its lower-left corner, which stays at (100, 100). The right half
        // then ends at (500, 200), and the badge moves to (475, 175) without being touched.
        panel.SizeDelta = new Vector2(400, 100);
        AssertRect(new Rect(300, 100, 200, 100), WorldBox(right));
        AssertRect(new Rect(475, 175, 20, 20), WorldBox(badge), what: "the badge stays in the corner");
        Assert.Equal(new Vector2(-5, -5), badge.AnchoredPosition);
    }

    [Fact]
    public void A_scaled_canvas_is_the_screen_divided_by_its_scale_and_draws_in_screen_pixels()
    {
        using var host = Host(800, 600);
        var canvas = Canvas(scale: 2f);
        Assert.Equal(new Vector2(400, 300), canvas.CanvasSize);
        var r = Rect("Corner", canvas.Transform, new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(100, 50));
        // 100×50 canvas units are 200×100 pixels at scale 2, in the lower-right corner of the
        // screen.
        AssertRect(new Rect(600, 0, 200, 100), WorldBox(r));
        Assert.True(UiRect.ScreenToLocal(r, new Vector2(700, 50), null, out var local));
        // The pivot is at (800, 0) on the screen. The point is (−100, 50) pixels from it, which
        // the scale of 2 turns into (−50, 25) local units.
        AssertNear(new Vector2(-50, 25), local);
    }

    // Screen size → scale and canvas size of an 800×600 reference with the Expand match.
    public static TheoryData<int, int, float, Vector2> ExpandSizes => new()
    {
        { 800, 600, 1f, new(800, 600) },
        { 1600, 1200, 2f, new(800, 600) },
        { 1920, 1080, 1.8f, new(1066.667f, 600) },
        { 1080, 1920, 1.35f, new(800, 1422.222f) },
        { 400, 600, 0.5f, new(800, 1200) },
    };

    [Theory]
    [MemberData(nameof(ExpandSizes))]
    public void The_expand_scaler_fits_the_reference_resolution_inside_the_screen(int w, int h, float scale, Vector2 size)
    {
        using var host = Host(w, h);
        var canvas = Canvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        // The expected sizes rest on this default, so it is checked first.
        Assert.Equal(new Vector2(800, 600), scaler.ReferenceResolution);
        // Expand takes the smaller of the two ratios, so the canvas is never smaller than the
        // reference. For 1920×1080 these are 2.4 and 1.8: the scale is 1.8 and the canvas 1920 /
        // 1.8 = 1066.667 wide.
        scaler.UseScaleWithScreen(scaler.ReferenceResolution, ScreenMatchMode.Expand);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertNear(size, canvas.CanvasSize, 0.01f);
        // A stretched child covers the whole screen.
        var fill = Fill("Fill", canvas.Transform);
        AssertRect(new Rect(0, 0, w, h), WorldBox(fill), eps: 0.01f);
    }

    [Fact]
    public void Sizes_follow_a_scaler_change_and_a_screen_resize_at_once()
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        var panel = Fill("Panel", canvas.Transform);
        // Nested two levels below the canvas, so a change of scale or screen has to pass through
        // the panel to reach it.
        var half = Rect("Half", panel.Transform, Vector2.Zero, new(0.5f, 1), Half, Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(400, 600), half.Size);
        scaler.UseConstantPixelSize(2);
        // At scale 2 the canvas is 400×300, and half its width is 200.
        Assert.Equal(new Vector2(200, 300), half.Size);
        host.Context.Screen.SetSize(1000, 600);
        Assert.Equal(new Vector2(250, 300), half.Size);
        // Disabling the scaler puts the canvas back to scale 1, so half of 1000 pixels is 500
        // units.
        scaler.Enabled = false;
        Assert.Equal(new Vector2(500, 600), half.Size);
        AssertRect(new Rect(0, 0, 500, 600), WorldBox(half));
    }

    [Fact]
    public void Centring_the_pivot_the_framework_way_keeps_the_rect_in_place()
    {
        // The framework centres a pivot by adding (new − old pivot) × size delta × local scale to the anchored position.
        using var host = Host(800, 600);
        var canvas = Canvas();
        var r = Rect("Button", canvas.Transform, Half, Half, Vector2.Zero, Vector2.Zero, new(200, 100));
        r.LocalScale = new Vector3(2, 1, 1);
        var before = WorldBox(r);
        var old = r.Pivot;
        r.Pivot = Half;
        // The shift is 0.5 × 200 × 2 = 200 across and 0.5 × 100 × 1 = 50 up. Without the local
        // scale it would be 100 across, and the box would jump.
        r.AnchoredPosition += (r.Pivot - old) * r.SizeDelta * new Vector2(r.LocalScale.X, r.LocalScale.Y);
        Assert.Equal(new Vector2(200, 50), r.AnchoredPosition);
        AssertRect(before, WorldBox(r));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_reparenting_keeps_what_was_asked()
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        var panel = At("Panel", canvas.Transform, 100, 100, 200, 200);
        var r = Rect("Item", canvas.Transform, Half, Half, Half, new(10, 0), new(20, 20));
        // A tween of the local position (as UI moves are) shows up in the anchored position.
        r.Transform.LocalPosition += new Vector3(30, 5, 0);
        Assert.Equal(new Vector2(40, 5), r.AnchoredPosition);

        var world = WorldBox(r);
        r.SetParent(panel, worldPositionStays: true);
        AssertRect(world, WorldBox(r), what: "keeping the world position");
        // The item's centre is at (440, 305) and the panel's at (200, 200). Keeping the place on
        // screen therefore changes the anchored position to the difference.
        Assert.Equal(new Vector2(240, 105), r.AnchoredPosition);

        // The other way round: the numbers stay and the place changes. The centre goes to (400 +
        // 240, 300 + 105), so the box starts at (630, 395).
        r.SetParent(canvas.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(240, 105), r.AnchoredPosition);
        AssertRect(new Rect(630, 395, 20, 20), WorldBox(r), what: "keeping the anchored position");
    }

    [Fact]
    public void A_copy_keeps_the_anchored_position_of_the_original_under_a_new_parent()
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        // The template has no parent, so its anchors have no rect to refer to until the copy is
        // put under the canvas.
        var template = new SceneObject("Template");
        var tr = template.AddComponent<UiRect>();
        tr.AnchorMin = tr.AnchorMax = tr.Pivot = new Vector2(1, 1);
        tr.AnchoredPosition = new Vector2(-10, -10);
        tr.SizeDelta = new Vector2(50, 50);
        var copy = SceneObject.Instantiate(template, canvas.Transform);
        var cr = copy.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(-10, -10), cr.AnchoredPosition);
        // 10 in from the upper-right corner, less the size of 50: 800 − 60 and 600 − 60.
        AssertRect(new Rect(740, 540, 50, 50), WorldBox(cr));
    }

    [Fact]
    public void An_overlay_canvas_ignores_its_parents_placement_and_follows_the_screen()
    {
        using var host = Host(800, 600);
        var holder = new SceneObject("Services");
        holder.Transform.Position = new Vector3(37, -12, 0);
        holder.Transform.LocalScale = new Vector3(3, 3, 1);
        var canvas = Canvas();
        // The holder's offset and its scale of 3 would show in the box below if the canvas took
        // them over.
        canvas.Transform.SetParent(holder.Transform, false);
        var r = At("Box", canvas.Transform, 0, 0, 100, 100);
        AssertRect(new Rect(0, 0, 100, 100), WorldBox(r));

        host.Context.Screen.SetSize(1000, 500);
        // No step is run after the resize; the canvas size must already be the new one.
        Assert.Equal(new Vector2(1000, 500), canvas.CanvasSize);
        var top = Rect("Top", canvas.Transform, new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 30));
        AssertRect(new Rect(0, 470, 1000, 30), WorldBox(top));
    }

    [Fact]
    public void Rects_built_with_a_scene_land_where_their_anchors_say_though_their_callbacks_come_later()
    {
        // Assigned inside the scene callback, which the host has run by the time of the checks.
        UiRect? label = null, placed = null;
        using var host = new HeadlessHost(configure: s => { s.window_width = 320; s.window_height = 240; });
        host.Start(new SceneList().Add("InitScene", _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var button = At("Button", canvas.Transform, 40, 40, 100, 40);
            // Added to a fresh object, then re-parented: no offset from the re-parenting.
            label = new SceneObject("Label").AddComponent<Text>().Rect;
            label.SetParent(button.Transform, false);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = Vector2.Zero;
            // Added to an object already moved: it stays where it was put.
            var o = new SceneObject("Placed");
            o.Transform.SetParent(button.Transform, false);
            o.Transform.LocalPosition = new Vector3(10, 5, 0);
            placed = o.AddComponent<UiRect>();
            placed.SizeDelta = new Vector2(10, 10);
        }));
        host.Step();
        // The label stretches over the button with no size delta, so the two boxes are the same.
        AssertRect(new Rect(40, 40, 100, 40), WorldBox(label!));
        Assert.Equal(Vector2.Zero, label!.AnchoredPosition);
        // The local position (10, 5) counts from the button's lower-left corner at (40, 40), which
        // puts the rect's centred pivot at (50, 45) and its corner at (45, 40).
        AssertRect(new Rect(45, 40, 10, 10), WorldBox(placed!));
    }
}
