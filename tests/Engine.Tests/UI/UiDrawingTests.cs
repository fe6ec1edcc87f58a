/*
 * Checks the draw commands that the UI produces: their order, bounds, colours, clips, texture
 * pieces and triangles. A test builds a scene, steps the host and reads Frame, whose commands come
 * in drawing order, back to front; after a change to the scene it steps again before reading.
 * Rects are measured upwards from the lower left, in screen bounds and texture sources alike. Many
 * expected values follow from sums of parent and child positions, so moving one rect shifts the
 * others.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class UiDrawingTests
{
    /// <summary>
    /// The loader returns null, so these tests rest on a sprite's size, border and kind, not on its
    /// pixels.
    /// </summary>
    private static Sprite MakeSprite(string name, float w = 100, float h = 100, Vector4 border = default, SpriteImageKind kind = SpriteImageKind.Png)
        => Sprite.Create(name, new SpriteTexture("Art/" + name + ".png", kind, w, h, () => null), border: border);

    /// <summary>
    /// Hides a number from 0 to 10 in the red channel; the order test gets it back by rounding red
    /// × 10.
    /// </summary>
    private static Color Shade(int i) => new(i / 10f, 0, 0, 1);

    [Fact]
    public void Overlay_canvases_draw_after_the_world_in_ascending_order_parents_before_children_siblings_in_order()
    {
        using var host = Host();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var sprite = new SceneObject("World sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = MakeSprite("world");

        // High is created before Low, so creation order cannot pass for sorting order.
        var high = Canvas("High", order: 10);
        Image("H", high.Transform, 0, 0, 10, 10, Shade(5));
        var low = Canvas("Low", order: -5);
        var parent = Image("L", low.Transform, 0, 0, 10, 10, Shade(1));
        Image("L.child", parent.Transform, 0, 0, 10, 10, Shade(2));
        Image("L.sibling", low.Transform, 0, 0, 10, 10, Shade(3));
        // Tie shares order 10 with High and is created later, so its 6 must follow High's 5.
        var tie = Canvas("Tie", order: 10);
        Image("T", tie.Transform, 0, 0, 10, 10, Shade(6));
        host.Step();

        var order = Frame(host).Select(c => c.Kind == DrawKind.Texture ? "world" : ((int)MathF.Round(c.Color.R * 10)).ToString()).ToArray();
        // Child 2 comes before sibling 3: an image's children are drawn before its next sibling.
        Assert.Equal(new[] { "world", "1", "2", "3", "5", "6" }, order);
    }

    [Fact]
    public void Nested_canvas_groups_multiply_their_alpha_and_a_button_tints_while_pressed()
    {
        using var host = Host();
        var canvas = Canvas();
        var outer = Fill("Outer", canvas.Transform);
        outer.With<CanvasGroup>().Alpha = 0.5f;
        var inner = Fill("Inner", outer.Transform);
        inner.With<CanvasGroup>().Alpha = 0.5f;
        var img = Image("Button", inner.Transform, 0, 0, 100, 100, new Color(1, 1, 1, 0.8f));
        var button = img.Object.AddComponent<Button>();
        host.Step();
        // The alphas multiply to 0.8 × 0.5 × 0.5 = 0.2. Single also shows that the two group rects
        // draw nothing themselves.
        Assert.Equal(0.2f, Frame(host).Single().Color.A, 4);

        host.Input.PointerDown(new Vector2(50, 50));
        host.Step();
        var pressed = Frame(host).Single().Color;
        Assert.Equal(button.Colors.Pressed.R, pressed.R, 4);
        // The tint goes into the drawn colour only. If it were written to the image, the colour
        // set by the user would be lost after a press.
        Assert.Equal(new Color(1, 1, 1, 0.8f), img.Color);
        host.Input.PointerUp();
        // The pointer is moved off the button, so one resting on it cannot affect the colour after
        // release.
        host.Input.PointerMove(new Vector2(500, 500));
        host.StepFrames(2);
        Assert.Equal(1f, Frame(host).Single().Color.R, 4);

        button.Interactable = false;
        host.Step();
        // The disabled tint's alpha multiplies the 0.2 left by the image and its groups; it does
        // not replace it.
        Assert.Equal(button.Colors.Disabled.A * 0.2f, Frame(host).Single().Color.A, 4);
    }

    [Fact]
    public void Masks_clip_their_children_to_their_screen_rectangles_and_nested_masks_intersect()
    {
        using var host = Host();
        var canvas = Canvas();
        var outer = Image("Outer", canvas.Transform, 100, 100, 200, 200);
        // Hiding the mask's graphic removes its rectangle but keeps its clip, hence two clips in a
        // row at the start of the frame.
        outer.Object.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = Image("Inner", outer.Transform, 150, 50, 200, 100);
        inner.Object.AddComponent<Mask>();
        Image("Deep", inner.Transform, 0, 0, 400, 400);
        Image("After", canvas.Transform, 0, 0, 10, 10);
        host.Step();
        var f = Frame(host);
        // The end of the inner mask brings the outer clip back with a new Clip command, and only
        // the end of the outer one switches clipping off, so "After" is drawn unclipped.
        Assert.Equal(new[] { DrawKind.Clip, DrawKind.Clip, DrawKind.Rect, DrawKind.Rect, DrawKind.Clip, DrawKind.ClipOff, DrawKind.Rect }, f.Select(c => c.Kind));
        Assert.Equal(new Rect(100, 100, 200, 200), f[0].Bounds);
        // Inner starts at 100 + 150 = 250 and would reach 450, but the outer mask ends at 300,
        // which leaves 50 of its width.
        Assert.Equal(new Rect(250, 150, 50, 100), f[1].Bounds);
        Assert.Equal(new Rect(100, 100, 200, 200), f[4].Bounds);
    }

    [Fact]
    public void A_missing_sprite_draws_nothing_and_is_reported_once_while_no_sprite_draws_a_plain_rectangle()
    {
        using var host = Host();
        host.ExpectLogged(LogLevel.Error, "Image 'Icon': sprite 'gone' is missing", times: 1);
        var canvas = Canvas();
        var img = Image("Icon", canvas.Transform, 0, 0, 50, 50);
        img.Sprite = MakeSprite("gone", kind: SpriteImageKind.Placeholder);
        Image("Plain", canvas.Transform, 100, 0, 50, 50, Color.Green);
        // With three frames, a report repeated on each frame would be counted more than once.
        host.StepFrames(3);
        var f = Frame(host);
        Assert.Equal(new[] { DrawKind.Rect }, f.Select(c => c.Kind));
        Assert.Equal(new Rect(100, 0, 50, 50), f[0].Bounds);
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.line.Contains("sprite 'gone' is missing")));
    }

    [Fact]
    public void Sliced_images_keep_their_border_and_filled_images_show_their_fill_amount()
    {
        using var host = Host();
        var canvas = Canvas();
        var sliced = Image("Sliced", canvas.Transform, 0, 0, 300, 80);
        // The border reads left 10, bottom 20, right 30, top 40, as the piece sizes below bear
        // out.
        sliced.Sprite = MakeSprite("frame", 100, 100, new Vector4(10, 20, 30, 40));
        sliced.Type = ImageType.Sliced;
        host.Step();
        var pieces = Frame(host).Where(c => c.Kind == DrawKind.Texture).ToArray();
        Assert.Equal(9, pieces.Length);
        Assert.Equal(new Rect(0, 0, 10, 20), pieces[0].Bounds);
        Assert.Equal(new Rect(0, 0, 10, 20), pieces[0].Source);
        // Piece 4 is the middle and takes what the borders leave: 300 - 10 - 30 = 260 wide and 80
        // - 20 - 40 = 20 high, stretched from a 60 × 40 source.
        Assert.Equal(new Rect(10, 20, 260, 20), pieces[4].Bounds);
        Assert.Equal(new Rect(10, 20, 60, 40), pieces[4].Source);
        Assert.Equal(new Rect(270, 40, 30, 40), pieces[8].Bounds);

        // A rect lower than its borders squeezes them evenly: 20 + 40 into 30 leaves no middle row.
        sliced.Rect.SizeDelta = new Vector2(300, 30);
        host.Step();
        pieces = Frame(host).Where(c => c.Kind == DrawKind.Texture).ToArray();
        Assert.Equal(6, pieces.Length);
        // Both borders are scaled by 30 / 60, so the bottom one is drawn 10 high while still
        // sampling its full 20 of the texture.
        Assert.Equal(new Rect(0, 0, 10, 10), pieces[0].Bounds);
        Assert.Equal(new Rect(0, 0, 10, 20), pieces[0].Source);
        // Hidden so that the bar is the only thing drawn and Single below holds.
        sliced.Object.SetActive(false);

        var bar = Image("Bar", canvas.Transform, 0, 0, 200, 20);
        bar.Sprite = MakeSprite("bar", 100, 10);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = Image.OriginRight;
        bar.FillAmount = 0.25f;
        host.Step();
        var cmd = Frame(host).Single();
        // A quarter of 200 is 50, taken from the right end, so it starts at 150. The source is cut
        // in the same share, 25 of 100, so the picture is revealed and not squeezed.
        Assert.Equal(new Rect(150, 0, 50, 20), cmd.Bounds);
        Assert.Equal(new Rect(75, 0, 25, 10), cmd.Source);
    }

    [Theory]
    [InlineData(0.25f, Image.RadialTop, true)]
    [InlineData(0.6f, Image.RadialBottom, false)]
    [InlineData(0.9f, Image.RadialLeft, true)]
    public void A_radial_fill_covers_its_share_of_the_rect_starting_at_its_origin(float amount, int origin, bool clockwise)
    {
        using var host = Host();
        var canvas = Canvas();
        var dial = Image("Dial", canvas.Transform, 100, 100, 100, 100, Color.Red);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = origin;
        dial.Clockwise = clockwise;
        dial.FillAmount = amount;
        host.Step();
        var tris = Frame(host).Single();
        Assert.Equal(DrawKind.Triangles, tris.Kind);
        var v = tris.Vertices!;
        // Vertices come in threes, and half the cross product of two edges is a triangle's area.
        // The absolute value makes the sum independent of winding.
        float area = 0;
        for (int i = 0; i < v.Length; i += 3)
            area += MathF.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 1].Y - v[i].Y) * (v[i + 2].X - v[i].X)) / 2;
        // A square's sweep covers the share of its area only at corner-to-corner steps; by a quarter: exact.
        if (amount == 0.25f) Assert.Equal(2500, area, 1);
        // The whole square is 10000, so an amount of 0.6 allows 4500 to 7500.
        Assert.InRange(area, 10000 * amount - 1500, 10000 * amount + 1500);
        Assert.All(v, p => Assert.InRange(p.X, 100 - 1e-3f, 200 + 1e-3f));
        // The first edge leaves the centre towards the origin side.
        var first = v[1] - new Vector2(150, 150);
        var dir = origin switch { Image.RadialTop => new Vector2(0, 1), Image.RadialBottom => new Vector2(0, -1), Image.RadialLeft => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        // A dot product above 0.99 puts the edge within about 8 degrees of the origin's direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(first), dir) > 0.99f);
    }

    [Fact]
    public void A_world_canvas_sorts_with_the_sprites_and_is_drawn_through_the_camera()
    {
        using var host = Host(800, 600);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Orthographic size is half the view's height, so 600 pixels show 6 units.
        cam.AddComponent<Camera>().OrthographicSize = 3; // 100 pixels per unit
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = MakeSprite("s");
        sprite.SortingOrder = 10;

        var canvas = Canvas("Book");
        canvas.RenderMode = RenderMode.World;
        canvas.SortingOrder = 20;
        canvas.RootRect.SizeDelta = new Vector2(200, 100);
        // At this scale one canvas unit is one screen pixel, so the 100 × 100 page keeps that size
        // in the frame.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        Image("Page", canvas.Transform, 0, 0, 100, 100, Color.Blue);
        host.Step();
        var f = Frame(host);
        Assert.Equal(new[] { DrawKind.Texture, DrawKind.Rect }, f.Select(c => c.Kind));
        // The canvas is 2 × 1 units centred on the origin: the page covers its left half.
        TestScene.AssertRect(new Rect(300, 250, 100, 100), f[1].Bounds);

        // World canvases and sprites share one sorting scale: at 20 the page lay over the sprite's
        // 10, at 5 it falls behind.
        canvas.SortingOrder = 5;
        host.Step();
        Assert.Equal(new[] { DrawKind.Rect, DrawKind.Texture }, Frame(host).Select(c => c.Kind));
    }
}
