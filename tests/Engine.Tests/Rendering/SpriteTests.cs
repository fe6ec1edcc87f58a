/*
 * Checks how picture files become sprites with a size, pivot and scale, and what is drawn when the
 * art is unusable or missing. The size tests hand raw bytes straight to the header readers. The
 * others put files in an in-memory asset source, start a host on it and load through the static
 * `Assets`, so the host must exist before the first load and stay alive until the last assertion.
 * Settings come from a folder's `_defaults.meta.json`, from the picture itself and from its own
 * `.meta.json`, and several tests pin which of them wins.
 */
using System.Numerics;
using System.Text;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Rendering;

public class SpriteTests
{
    /// <summary>
    /// Absolute units convert at 96 pixels per inch: 75pt is 75 / 72 × 96 = 100, and 25.4mm,
    /// 2.54cm, 1in and 6pc all come to 96. Percentages and em give no absolute length, so the
    /// viewBox steps in. With only one usable side, the other follows the viewBox's aspect: height
    /// 10 with a 64×32 box gives width 20, and width 200 with a 100×50 box gives height 100.
    /// </summary>
    public static TheoryData<string, float, float> SvgSizes => new()
    {
        { Svg("100", "50"), 100, 50 },
        { Svg("100px", "50px"), 100, 50 },
        { Svg(" 120.5px ", "64"), 120.5f, 64 },
        { Svg("75pt", "37.5pt"), 100, 50 },
        { Svg("25.4mm", "12.7mm"), 96, 48 },
        { Svg("2.54cm", "1in"), 96, 96 },
        { Svg("6pc", "6pc"), 96, 96 },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 300 150\"/>", 300, 150 },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"-10,-10, 40,20\"/>", 40, 20 },
        { Svg("100%", "100%", "0 0 64 32"), 64, 32 },
        { Svg("2em", "10", "0 0 64 32"), 20, 10 },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" viewBox=\"0 0 100 50\"/>", 200, 100 },
        { "<?xml version=\"1.0\"?>\n<!-- art -->\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n" + Svg("30", "40"), 30, 40 },
    };

    [Theory]
    [MemberData(nameof(SvgSizes))]
    public void Svg_size_comes_from_width_and_height_at_96_dpi_else_the_viewBox(string svg, float w, float h)
    {
        // The reader's problem text is the assertion message, so a failing row reports why the
        // size was not read.
        Assert.True(ImageHeaders.TryReadSvgSize(Encoding.UTF8.GetBytes(svg), out var size, out var problem), problem);
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }

    [Fact]
    public void Png_size_comes_from_the_header()
    {
        // 2049 is 0x0801, so it comes out right only if more than the lowest byte is read and in
        // big-endian order, as PNG stores it.
        Assert.True(ImageHeaders.TryReadPngSize(PngHeader(37, 2049), out var size, out _));
        Assert.Equal(new Vector2(37, 2049), size);
    }

    /// <summary>
    /// The pivot is the fraction of the image that sits on the object's position, counted from the
    /// lower-left corner. With pivot [1, 1] and 50 pixels per unit the image is 4×2 units and lies
    /// wholly left of and below (2, 3), so its centre is (2 − 2, 3 − 1) = (0, 2). A null stands for
    /// a setting the json leaves out.
    /// </summary>
    public static TheoryData<string, float?, float[]?, Vector3, Vector3> Placements => new()
    {
        // meta json, ppu, pivot → world centre, world size of a 200×100 px image at (2, 3) with scale (1, 1)
        { "", null, null, new Vector3(2, 3, 0), new Vector3(2, 1, 0) },
        { "{ \"pivot\": [0, 0] }", null, new[] { 0f, 0f }, new Vector3(3, 3.5f, 0), new Vector3(2, 1, 0) },
        { "{ \"pivot\": [0.5, 0] }", null, new[] { 0.5f, 0f }, new Vector3(2, 3.5f, 0), new Vector3(2, 1, 0) },
        { "{ \"pivot\": [1, 1], \"pixels_per_unit\": 50 }", 50f, new[] { 1f, 1f }, new Vector3(0, 2, 0), new Vector3(4, 2, 0) },
        { "{ \"pixels_per_unit\": 400 }", 400f, null, new Vector3(2, 3, 0), new Vector3(0.5f, 0.25f, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_bounds_are_pixels_over_ppu_offset_by_the_pivot(string meta, float? ppu, float[]? pivot, Vector3 centre, Vector3 size)
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/box.svg", SvgBox(200, 100));
        // The empty string means that no sidecar file exists at all, which tests the defaults of
        // 100 pixels per unit and a centred pivot.
        if (meta.Length > 0) assets.Add("Resources/Art/box.svg.meta.json", meta);
        SpriteRenderer r = null!;
        // The sprite must be loaded inside the callback, once the host has its asset source; the
        // callback also fills `r`, which the assertions below read.
        using var host = Host(assets, _ => r = SpriteAt("box", Assets.Load<Sprite>("Art/box"), new Vector3(2, 3, 0)));
        var s = r.Sprite!;
        Assert.Equal("box", s.Name);
        Assert.Equal(new Rect(0, 0, 200, 100), s.Rect);
        Assert.Equal(ppu ?? 100, s.PixelsPerUnit);
        Assert.Equal(pivot == null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]), s.Pivot);
        AssertNear(new Vector3(size.X, size.Y, 0), s.Bounds.Size);
        AssertNear(centre, r.Bounds.Center, 1e-5f, "centre");
        AssertNear(size, r.Bounds.Size, 1e-5f, "size");
    }

    [Fact]
    public void Scale_rotation_and_flips_move_the_bounds_with_the_transform()
    {
        var assets = new MemoryAssetSource()
            .Add("Resources/Art/box.png", PngHeader(200, 100))
            .Add("Resources/Art/box.png.meta.json", "{ \"pivot\": [0, 0] }");
        SpriteRenderer r = null!;
        using var host = Host(assets, _ => r = SpriteAt("box", Assets.Load<Sprite>("Art/box"), new Vector3(1, 1, 5)));
        // 200×100 px at 100 per unit is 2×1 units, and pivot [0, 0] puts the lower-left corner at
        // (1, 1), so the centre is (1 + 1, 1 + 0.5).
        AssertNear(new Vector3(2, 1.5f, 5), r.Bounds.Center);

        r.Transform.LocalScale = new Vector3(-2, 3, 1); // mirrored by the scale, 4×3 units
        // The negative scale runs x from 1 down to −3 and y from 1 up to 4. The size must still
        // come out positive.
        AssertNear(new Vector3(-1, 2.5f, 5), r.Bounds.Center);
        AssertNear(new Vector3(4, 3, 0), r.Bounds.Size);

        r.Transform.LocalScale = Vector3.One;
        r.FlipX = true; // about the pivot, the lower-left corner
        // The image now spans x from −1 to 1. A flip about the image's own middle would have left
        // the centre at x = 2.
        AssertNear(new Vector3(0, 1.5f, 5), r.Bounds.Center);
        r.FlipY = true;
        AssertNear(new Vector3(0, 0.5f, 5), r.Bounds.Center);

        // The flips are cleared first so that the rotation is measured alone.
        r.FlipX = r.FlipY = false;
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn takes the centre's offset from the pivot, (1, 0.5), to (−0.5, 1); added
        // to (1, 1) that gives (0.5, 2), and width and height change places.
        AssertNear(new Vector3(0.5f, 2, 5), r.Bounds.Center);
        AssertNear(new Vector3(1, 2, 0), r.Bounds.Size);
    }

    [Fact]
    public void Folder_defaults_apply_below_their_folder_and_a_sidecar_overrides_them_field_by_field()
    {
        // The defaults sit one folder above the fruit, so they have to reach down into subfolders,
        // while `Other` lies outside them and keeps the built-in values.
        var assets = new MemoryAssetSource()
            .Add("Resources/Art/_defaults.meta.json", "{ \"pixels_per_unit\": 200, \"pivot\": [0.5, 0] }")
            .Add("Resources/Art/Fruit/apple.svg", SvgBox(100, 100))
            .Add("Resources/Art/Fruit/pear.svg", SvgBox(100, 100))
            .Add("Resources/Art/Fruit/pear.svg.meta.json", "{ \"pivot\": [0, 1], \"border\": [1, 2, 3, 4] }")
            .Add("Resources/Other/plum.svg", SvgBox(100, 100));
        using var host = Host(assets);
        var apple = Assets.Load<Sprite>("Art/Fruit/apple")!;
        var pear = Assets.Load<Sprite>("Art/Fruit/pear")!;
        var plum = Assets.Load<Sprite>("Other/plum")!;
        Assert.Equal((200f, new Vector2(0.5f, 0)), (apple.PixelsPerUnit, apple.Pivot));
        // The pear's sidecar sets pivot and border but no scale, so the 200 still comes from the
        // folder: settings merge per field and not per file.
        Assert.Equal((200f, new Vector2(0, 1), new Vector4(1, 2, 3, 4)), (pear.PixelsPerUnit, pear.Pivot, pear.Border));
        Assert.Equal((100f, new Vector2(0.5f, 0.5f)), (plum.PixelsPerUnit, plum.Pivot));
        // Loading the same path again must return the same sprite and texture objects, not equal
        // copies.
        Assert.Same(apple, Assets.Load<Sprite>("Art/Fruit/apple"));
        Assert.Same(apple.Texture, Assets.Load<Sprite>("Art/Fruit/apple")!.Texture);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void A_pivot_on_the_svg_root_beats_the_folder_default_but_not_the_files_own_sidecar()
    {
        const string pivoted = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"200\" viewBox=\"0 0 100 200\" data-pivot=\"0.5 1\"/>";
        var assets = new MemoryAssetSource()
            .Add("Resources/Art/_defaults.meta.json", "{ \"pivot\": [0, 0] }")
            .Add("Resources/Art/receipt.svg", pivoted)
            .Add("Resources/Art/tag.svg", pivoted)
            .Add("Resources/Art/tag.svg.meta.json", "{ \"pivot\": [1, 0.5] }")
            .Add("Resources/Art/plain.svg", SvgBox(100, 100));
        using var host = Host(assets);
        // The order of precedence, strongest first, is the file's own sidecar, then `data-pivot`
        // on the root, then the folder default. The three sprites each stop at a different step.
        Assert.Equal(new Vector2(0.5f, 1), Assets.Load<Sprite>("Art/receipt")!.Pivot);
        Assert.Equal(new Vector2(1, 0.5f), Assets.Load<Sprite>("Art/tag")!.Pivot);
        Assert.Equal(new Vector2(0, 0), Assets.Load<Sprite>("Art/plain")!.Pivot);
        // Hanging from its top edge: the bounds lie below the object's position.
        var b = Assets.Load<Sprite>("Art/receipt")!.Bounds;
        // The picture is 200 px or 2 units tall and hangs from its top edge, so it spans y from −2
        // to 0.
        Assert.Equal(-1f, b.Center.Y, 4);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Malformed_settings_are_ignored_with_one_warning()
    {
        // Two kinds of bad settings: the folder file is not valid json, while b's sidecar parses
        // but holds a negative scale. Both sprites fall back to 100.
        var assets = new MemoryAssetSource()
            .Add("Resources/Art/_defaults.meta.json", "{ pixels_per_unit: ")
            .Add("Resources/Art/a.svg", SvgBox(100, 100))
            .Add("Resources/Art/b.svg", SvgBox(100, 100))
            .Add("Resources/Art/b.svg.meta.json", "{ \"pixels_per_unit\": -3 }");
        using var host = Host(assets);
        Assert.Equal(100, Assets.Load<Sprite>("Art/a")!.PixelsPerUnit);
        Assert.Equal(100, Assets.Load<Sprite>("Art/b")!.PixelsPerUnit);
        // Both a and b lie under the broken folder file, yet it may be reported only once.
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.level == LogLevel.Warning && e.line.Contains("_defaults.meta.json")));
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.level == LogLevel.Warning && e.line.Contains("b.svg.meta.json")));
    }

    /// <summary>
    /// The png cut to 20 bytes ends after the width field, because a PNG holds its width in bytes
    /// 16 to 19 and its height in the next four.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "broken.svg", Encoding.UTF8.GetBytes("<svg width=\"10\" height=") },
        { "nosize.svg", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect/></svg>") },
        { "percent.svg", Encoding.UTF8.GetBytes(Svg("50%", "50%")) },
        { "zero.svg", Encoding.UTF8.GetBytes(Svg("0", "10")) },
        { "html.svg", Encoding.UTF8.GetBytes("<html><body/></html>") },
        { "empty.svg", Array.Empty<byte>() },
        { "short.png", PngHeader(10, 10)[..20] },
        { "zero.png", PngHeader(0, 10) },
        { "text.png", Encoding.UTF8.GetBytes("not a picture at all, really") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Unusable_art_gives_a_placeholder_and_one_log_line(string file, byte[] bytes)
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/" + file, bytes);
        using var host = Host(assets, _ => MainCamera());
        // The expectation is set before the load that logs the error.
        host.ExpectLogged(LogLevel.Error, "Sprite 'Resources/Art/" + file + "' is unusable", times: 1);
        string path = "Art/" + Path.GetFileNameWithoutExtension(file);
        var s = Assets.Load<Sprite>(path);
        Assert.NotNull(s);
        Assert.True(s!.IsPlaceholder);
        Assert.Equal(new Vector2(1, 1), s.WorldSize);
        // A second load returns the same placeholder, so the file is not reported again.
        Assert.Same(s, Assets.Load<Sprite>(path));
        SpriteAt("thing", s, Vector3.Zero);
        host.StepFrames(2);
        Assert.Single(DrawnTextures(host));
        // Lines of any level are counted here, so an extra warning or a repeat from the two drawn
        // frames would also fail the test.
        var lines = host.LogCapture.Entries.Where(e => e.line.Contains("Resources/Art/" + file)).ToArray();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].level);
    }

    [Fact]
    public void A_missing_file_loads_as_null_and_its_renderer_draws_nothing()
    {
        using var host = Host(new MemoryAssetSource(), _ => MainCamera());
        // A missing file differs from a broken one: the load gives null with no placeholder, and
        // the renderer has to accept that null and survive a frame.
        var r = SpriteAt("nothing", Assets.Load<Sprite>("Art/missing"), Vector3.Zero);
        host.Step();
        Assert.Null(r.Sprite);
        Assert.Empty(DrawnTextures(host));
        Assert.False(r.IsVisible);
    }
}
