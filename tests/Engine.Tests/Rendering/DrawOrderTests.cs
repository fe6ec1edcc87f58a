/*
 * Checks what the renderer draws and in which order, by reading the commands of the last frame. A
 * test puts SVG boxes into a memory asset source, builds cameras and sprites in the init callback,
 * steps the host once and compares the texture draws, which are named by image path. After any
 * change to a renderer another step is needed, since LastFrame shows only the frame already drawn.
 * A second class checks that a cloned renderer keeps its settings and draws beside its source.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Rendering;

public class DrawOrderTests
{
    // Every run registers its own layers; "Ground" and "interface" come after "Default" in each.
    private static HeadlessHost Host(MemoryAssetSource assets, Action<SceneBuildContext> init)
        => TestScene.Host(assets, b => { SortingLayers.Register("Ground", "interface"); init(b); });

    /// <summary>
    /// One sprite of a table. Name is also the name of its image, so a draw can be traced back to
    /// its row.
    /// </summary>
    public sealed record Case(string Name, string Layer, int Order, float Z);

    // Listed in creation order; the expected back-to-front order follows each table.
    public static TheoryData<Case[], string[]> Tables => new()
    {
        {
            new[] { new Case("a", "interface", 0, 0), new Case("b", "Default", 5, 0), new Case("c", "Ground", 99, 0) },
            new[] { "b", "c", "a" }
        },
        {
            new[] { new Case("a", "Default", 2, 0), new Case("b", "Default", -1, 0), new Case("c", "Default", 1, 0) },
            new[] { "b", "c", "a" }
        },
        {
            // Same layer and order: larger z is further back; the change notes stack at z = i · 0.001.
            new[] { new Case("n0", "Default", 0, 0), new Case("n1", "Default", 0, 0.001f), new Case("n2", "Default", 0, 0.002f), new Case("far", "Default", 0, 10) },
            new[] { "far", "n2", "n1", "n0" }
        },
        {
            new[] { new Case("first", "Default", 0, 0), new Case("second", "Default", 0, 0), new Case("third", "Default", 0, 0) },
            new[] { "first", "second", "third" }
        },
        {
            // Order beats z, layer beats order; unknown layers sort with "Default".
            new[] { new Case("ui", "interface", -10, 50), new Case("near", "Default", 0, -5), new Case("high", "Default", 1, 5), new Case("odd", "NoSuchLayer", 0, 0) },
            new[] { "odd", "near", "high", "ui" }
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Overlapping_sprites_draw_by_layer_then_order_then_far_z_first_then_creation(Case[] cases, string[] expected)
    {
        var assets = new MemoryAssetSource();
        // Each sprite gets an image of its own; with a shared one the drawn paths could not tell
        // the sprites apart.
        foreach (var c in cases) assets.Add("Resources/Art/" + c.Name + ".svg", SvgBox(100, 100));
        using var host = Host(assets, _ =>
        {
            MainCamera();
            // Sprites are created in table order, which is the last tie-break, so this loop must
            // not be reordered. In the first table layer outweighs order: "c" with order 99 in
            // "Ground" is still drawn before "a" with order 0 in "interface".
            foreach (var c in cases)
            {
                // The same x and y for all makes the boxes overlap, and only z differs.
                var r = SpriteAt(c.Name, Assets.Load<Sprite>("Art/" + c.Name), new Vector3(0.1f, 0.1f, c.Z));
                r.SortingLayer = c.Layer;
                r.SortingOrder = c.Order;
            }
        });
        host.Step();
        Assert.Equal(expected.Select(n => "Resources/Art/" + n + ".svg"), DrawnTextures(host));

        // The same key orders picking: the last drawn has the greatest key.
        var keys = SceneObject.FindAll<SpriteRenderer>().OrderBy(r => r.DrawOrder).Select(r => r.Name);
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_its_mask_and_only_what_it_sees()
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/w.svg", SvgBox(100, 100)).Add("Resources/Art/u.svg", SvgBox(100, 100)).Add("Resources/Art/off.svg", SvgBox(100, 100));
        using var host = Host(assets, _ =>
        {
            var world = MainCamera();
            // The two masks split the layers: bit 5 is cleared here and is the only one set for
            // the UI camera. Each sprite is therefore drawn by one camera, and "u" follows "w"
            // because depth 10 is drawn later.
            world.CullingMask = ~(1 << 5);
            world.ClearColor = Color.Green;
            var ui = new SceneObject("UI Camera").AddComponent<Camera>();
            ui.Depth = 10;
            ui.CullingMask = 1 << 5;
            ui.ClearColor = Color.Red;
            SpriteAt("w", Assets.Load<Sprite>("Art/w"), Vector3.Zero);
            SpriteAt("u", Assets.Load<Sprite>("Art/u"), Vector3.Zero).Object.Layer = 5;
            // On the world camera's layers but 100 units to the side, so only the view test can
            // keep it out of the draws.
            SpriteAt("off", Assets.Load<Sprite>("Art/off"), new Vector3(100, 0, 0));
        });
        host.Step();
        Assert.Equal(new[] { "Resources/Art/w.svg", "Resources/Art/u.svg" }, DrawnTextures(host));
        // The frame reports the colour of the camera drawn first; the red of the UI camera must
        // not replace it.
        Assert.Equal(Color.Green, host.Renderer.LastFrame!.ClearColor);
    }

    [Fact]
    public void A_sprite_lands_on_screen_where_the_camera_puts_it_with_flips_about_the_pivot()
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/box.svg", SvgBox(200, 100)).Add("Resources/Art/box.svg.meta.json", "{ \"pivot\": [0, 0] }");
        SpriteRenderer r = null!;
        using var host = Host(assets, _ =>
        {
            MainCamera(3.6f, new Vector3(1, 1, -10)); // 100 px per unit on 1280×720; world (1, 1) is the centre
            // The pivot (0, 0) is the image's lower-left corner and sits at world (1, 1), which is
            // pixel (640, 360). At 100 pixels a unit the 200×100 image reaches to 640 + 200 = 840
            // and 360 + 100 = 460.
            r = SpriteAt("box", Assets.Load<Sprite>("Art/box"), new Vector3(1, 1, 0));
            r.Color = new Color(1, 0.5f, 0.5f, 0.25f);
        });
        host.Step();
        // Single also proves that the sprite makes exactly one texture draw.
        var c = host.Renderer.LastFrame!.Commands.Single(x => x.Kind == DrawKind.Texture);
        Assert.Equal(new Rect(0, 0, 200, 100), c.Source);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.25f), c.Color);
        AssertNear(new Vector2(640, 360), c.Corners.BottomLeft);
        AssertNear(new Vector2(840, 360), c.Corners.BottomRight);
        AssertNear(new Vector2(840, 460), c.Corners.TopRight);
        AssertNear(new Vector2(640, 460), c.Corners.TopLeft);
        AssertNear(new Vector2(640, 360), c.Bounds.Min);
        AssertNear(new Vector2(200, 100), c.Bounds.Size);

        r.FlipX = true;
        host.Step();
        // Fetched again after the step, because the earlier command belongs to the frame before
        // the flip.
        c = host.Renderer.LastFrame!.Commands.Single(x => x.Kind == DrawKind.Texture);
        AssertNear(new Vector2(640, 360), c.Corners.BottomLeft, what: "image's left edge stays on the pivot");
        // Corners are named after the image and not after the screen, so a flipped image has its
        // right corner on the left: 640 − 200 = 440.
        AssertNear(new Vector2(440, 360), c.Corners.BottomRight, what: "image's right edge mirrored to the left");

        // The flip is undone first so that the rotation is measured alone. A quarter turn
        // anticlockwise about the pivot sends the right edge upwards, 360 + 200 = 560, and the top
        // edge to the left, 640 − 100 = 540.
        r.FlipX = false;
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        c = host.Renderer.LastFrame!.Commands.Single(x => x.Kind == DrawKind.Texture);
        AssertNear(new Vector2(640, 560), c.Corners.BottomRight);
        AssertNear(new Vector2(540, 360), c.Corners.TopLeft);
    }

    [Fact]
    public void Disabled_or_inactive_renderers_and_renderers_without_a_sprite_draw_nothing()
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/a.svg", SvgBox(100, 100));
        SpriteRenderer a = null!;
        using var host = Host(assets, _ =>
        {
            MainCamera();
            a = SpriteAt("a", Assets.Load<Sprite>("Art/a"), Vector3.Zero);
            // A renderer with a null sprite is allowed in the scene; the single draw below comes
            // from "a" alone.
            SpriteAt("empty", null, Vector3.Zero);
        });
        host.Step();
        Assert.Single(DrawnTextures(host));
        a.Enabled = false;
        host.Step();
        Assert.Empty(DrawnTextures(host));
        // Enabled again before the object is switched off, so that the inactive object is the only
        // reason left for drawing nothing.
        a.Enabled = true;
        a.Object.SetActive(false);
        host.Step();
        Assert.Empty(DrawnTextures(host));
    }
}

/// <summary>
/// Host here is TestScene's own, so the layers that DrawOrderTests registers are not set up by this
/// test; it compares the layer's name and does not look at draw order.
/// </summary>
public class RendererCloneTests
{
    [Fact]
    public void A_cloned_renderer_keeps_its_settings_and_is_drawn_on_its_own()
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/a.svg", SvgBox(100, 100));
        SpriteRenderer copy = null!;
        TextRenderer textCopy = null!;
        using var host = Host(assets, _ =>
        {
            MainCamera();
            var r = SpriteAt("a", Assets.Load<Sprite>("Art/a"), Vector3.Zero);
            r.FlipX = true;
            r.SortingLayer = "interface";
            r.SortingOrder = 3;
            var t = r.Object.AddComponent<TextRenderer>();
            t.Text = "hello";
            t.Size = 2;
            // Cloning through one component copies the whole object, which is why the TextRenderer
            // beside it is found on the copy too.
            copy = SceneObject.Instantiate(r, new Vector3(1, 0, 0), System.Numerics.Quaternion.Identity);
            textCopy = copy.GetComponent<TextRenderer>()!;
        });
        host.Step();
        Assert.Same(Assets.Load<Sprite>("Art/a"), copy.Sprite);
        Assert.Equal((true, "interface", 3), (copy.FlipX, copy.SortingLayer, copy.SortingOrder));
        Assert.Equal(("hello", 2f), (textCopy.Text, textCopy.Size));
        // One texture draw for the source and one for the clone; the two texts do not count as
        // texture draws.
        Assert.Equal(2, DrawnTextures(host).Length);
        // Read after the step, once a camera has drawn the frame.
        Assert.True(copy.IsVisible);
    }
}
