/*
 * Checks how text is measured, wrapped and drawn from a font file. The metrics tests parse the
 * small font that `TestFont` builds in memory, so expected widths can be worked out from its
 * constants: at size 10 one font unit is 0.01. Later tests write that font to a temporary folder
 * and name it in a host's settings, to follow it from discovery through `TextRenderer` bounds to
 * the draw command. Damaged fonts, odd character maps and a path that is not a regular file check
 * that bad input ends in an exception, a substitute glyph or a fallback font.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Rendering;

public class FontMetricsTests
{
    /// <summary>
    /// Shared by the tests of this class and only read; it has both character maps and the kerning
    /// table.
    /// </summary>
    private static readonly FontMetrics font = FontMetrics.Parse(TestFont.Build());

    /// <summary>
    /// Width is that of the widest line, and height is the size plus 11 for each further line, so
    /// the trailing breaks in "A\n\n" make three lines, 10 + 2 × 11 = 32. Kerning depends on order
    /// and adjacency: AV is 6 + 6.5 − 0.8 = 11.7, while VA and "A V" get none. A tab counts as four
    /// spaces, and an unmapped letter takes the missing glyph's advance. Empty text has no height
    /// either.
    /// </summary>
    public static TheoryData<string, float, float, float> Measures => new()
    {
        // text, size → width, height (size 10: 0.01 per font unit, lines 11 apart)
        { "", 10, 0, 0 },
        { "A", 10, 6, 10 },
        { "AV", 10, (TestFont.A + TestFont.V + TestFont.KernAV) / 100f, 10 },
        { "VA", 10, (TestFont.A + TestFont.V) / 100f, 10 },
        { "A V", 10, (TestFont.A + TestFont.Space + TestFont.V) / 100f, 10 },
        { "W", 10, TestFont.W / 100f, 10 },
        { "Ж", 20, TestFont.Zhe / 50f, 20 },
        { "\U0001F600", 10, TestFont.Smile / 100f, 10 },
        { "q", 10, TestFont.Notdef / 100f, 10 },
        { "A\nVV", 10, 2 * TestFont.V / 100f, 21 },
        { "A\n\n", 10, 6, 32 },
        { "A\tA", 10, (2 * TestFont.A + 4 * TestFont.Space) / 100f, 10 },
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void Measure_adds_advances_and_kerning_per_line(string text, float size, float width, float height)
    {
        var m = font.Measure(text, size);
        Assert.Equal(width, m.X, 4);
        Assert.Equal(height, m.Y, 4);
    }

    [Fact]
    public void Vertical_metrics_follow_the_line_box()
    {
        // The line is (800 + 200 + 100) / 1000 × 10 = 11, and the 2 matches the 200 units of
        // descender.
        Assert.Equal(11f, font.LineHeight(10), 5);
        Assert.Equal(2f, font.BaselineOffset(10), 5);
        Assert.True(font.HasKerning);
    }

    [Fact]
    public void The_bmp_table_alone_gives_the_same_answers_for_the_bmp()
    {
        // Leaving out kerning does not disturb the comparison, because none of the three strings
        // has A directly before V. "VW" goes through the map's glyph list and the others through
        // its deltas.
        var bmpOnly = FontMetrics.Parse(TestFont.Build(withFormat12: false, withKern: false));
        foreach (var s in new[] { "A V", "VW", "Ж" })
            Assert.Equal(font.Measure(s, 10).X, bmpOnly.Measure(s, 10).X, 4);
        // The format 4 map ends at 0xFFFF, so the emoji has no entry and gets glyph 0, the missing
        // glyph.
        Assert.Equal(0, bmpOnly.GlyphIndex(0x1F600));
        Assert.Equal((TestFont.A + TestFont.V) / 100f, bmpOnly.Measure("AV", 10).X, 4);
    }

    /// <summary>
    /// "AV AV" is 11.7 + 2.5 + 11.7 = 25.9 and fits in 30, but a third word would make 40.1. Spaces
    /// at a break are dropped, even two of them. A word too long for a line is cut by letters:
    /// three A's are 18, four would be 24. A width of 0 turns wrapping off, and a line keeps at
    /// least one letter however narrow the limit is, or wrapping could never finish.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        // Every letter is 6–6.5 wide at size 10, a space 2.5.
        { "AV AV AV", 30, new[] { "AV AV", "AV" } },
        { "AV AV AV", 1000, new[] { "AV AV AV" } },
        { "AV  AV", 13, new[] { "AV", "AV" } },
        { "AAAAAA", 20, new[] { "AAA", "AAA" } },
        { "A\nA A", 100, new[] { "A", "A A" } },
        { "AVAV A", 0, new[] { "AVAV A" } },
        { "A", 1, new[] { "A" } },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrapping_breaks_at_spaces_and_inside_words_only_when_they_do_not_fit(string text, float maxWidth, string[] lines)
        => Assert.Equal(lines, font.WrapLines(text, 10, maxWidth));

    /// <summary>
    /// The directory of six tables takes 12 + 6 × 16 = 108 bytes, so a cut at 200 leaves it whole
    /// but ends inside the first table, and the other offsets point past the end of the file.
    /// </summary>
    public static TheoryData<string, byte[]> BadFonts => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not a font", "hello, this is not a font file"u8.ToArray() },
        { "cut short", TestFont.Build()[..200] },
        { "collection", "ttcf\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_bad_font_file_is_refused_as_invalid_data(string what, byte[] bytes)
    {
        // The case name only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(bytes));
    }

    /// <summary>
    /// The font has seven glyphs, 0 to 6, and an index beyond them must measure as the missing
    /// glyph. In the overlap row A ends the first segment and gets glyph 2, while B falls to the
    /// second: 0x42 + 3 − 0x41 = 4, the 700-wide glyph. In the last row A maps to 6 and B to 7,
    /// which is one too many. Its 32,766 segments plus the closing one are as many as the 16-bit
    /// field for twice the count can hold.
    /// </summary>
    public static TheoryData<string, TestFont.Segment[], string, float> OddMaps => new()
    {
        // case, format 4 segments, text, expected width at size 10
        { "a glyph index past the glyph count is the missing glyph", new TestFont.Segment[] { new(0x41, 0x41, 2 - 0x41), new(0x42, 0x43, 100 - 0x42) }, "AB", (TestFont.A + TestFont.Notdef) / 100f },
        { "a glyph list entry past the glyph count is the missing glyph", new TestFont.Segment[] { new(0x41, 0x42, 0, new[] { 2, 4000 }) }, "AB", (TestFont.A + TestFont.Notdef) / 100f },
        { "overlapping segments: the first that ends at or after a code point decides", new TestFont.Segment[] { new(0x41, 0x41, 2 - 0x41), new(0x20, 0x50, 3 - 0x41) }, "AB", (TestFont.A + TestFont.Zhe) / 100f },
        { "32,767 segments over the whole plane", Enumerable.Repeat(new TestFont.Segment(0, 0xFFFE, 6 - 0x41), 32766).ToArray(), "AB", (TestFont.W + TestFont.Notdef) / 100f },
    };

    [Theory]
    [MemberData(nameof(OddMaps))]
    public void A_character_map_that_points_past_the_glyphs_or_overlaps_itself_measures_safely(string what, TestFont.Segment[] segments, string text, float width)
    {
        // Without the format 12 map, lookups have to go through the segments given by the row.
        var odd = FontMetrics.Parse(TestFont.Build(withFormat12: false, withKern: false, segments: segments));
        Assert.True(Math.Abs(width - odd.Measure(text, 10).X) < 1e-3f, what + ": " + odd.Measure(text, 10).X);
    }

    [Fact]
    public void A_fifo_named_as_the_font_is_passed_over_instead_of_blocking_the_start()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(Path.GetTempPath(), "shoppingtrip-font-" + Guid.NewGuid().ToString("N")[..8] + ".ttf");
        Engine.Tests.Storage.Fifo.Make(fifo);
        try
        {
            // Opening a FIFO for reading waits until a writer appears, so a regression here would
            // show as a hang and not as a failed assertion. The host is there to capture the log
            // lines.
            using var host = new HeadlessHost();
            Assert.NotEqual(fifo, FontDiscovery.FindRegular(fifo));
            Assert.Null(FontMetrics.Load(fifo));
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "not a regular file"));
            Assert.True(host.LogCapture.Contains(LogLevel.Error, "FIFO"));
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void A_configured_font_is_what_world_text_is_measured_with_and_a_broken_one_falls_back_with_a_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-font-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "Test.ttf");
            File.WriteAllBytes(good, TestFont.Build());
            // This host is disposed at the end of its block, before the second one starts with
            // another font.
            using (var host = new HeadlessHost(configure: s => s.font_path = good))
            {
                host.Start(new SceneList().Add("InitScene", _ => { }));
                var t = new SceneObject("label").AddComponent<TextRenderer>();
                t.Text = "AV\nA";
                t.Size = 1;
                t.Alignment = TextAnchor.LowerLeft;
                Assert.Equal(good, t.Font.SourcePath);
                // At size 1 the wider line is 1.17 and two lines are 1 + 1.1 = 2.1 high. The
                // lower-left anchor puts that corner at the origin, so the centre is half the
                // size.
                AssertNear(new Vector3(0.585f, 1.05f, 0), t.Bounds.Center, 1e-4f);
                AssertNear(new Vector3(1.17f, 2.1f, 0), t.Bounds.Size, 1e-4f);
            }

            var bad = Path.Combine(dir, "Bad.ttf");
            File.WriteAllText(bad, "nope");
            using (var host = new HeadlessHost(configure: s => s.font_path = bad))
            {
                // The broken file is not fatal: the shared fallback font takes its place, with an
                // error naming the file and a warning about the fixed advance.
                Assert.Same(FontMetrics.Fallback, Fonts.For(host.Context).Regular);
                Assert.True(host.LogCapture.Contains(LogLevel.Error, "Bad.ttf"));
                Assert.True(host.LogCapture.Contains(LogLevel.Warning, "fixed advance"));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void World_text_is_aligned_on_its_anchor_and_drawn_in_screen_pixels()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-font-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "Test.ttf");
        File.WriteAllBytes(path, TestFont.Build());
        try
        {
            using var host = new HeadlessHost(configure: s => s.font_path = path);
            TextRenderer t = null!;
            host.Start(new SceneList().Add("InitScene", _ =>
            {
                MainCamera(3.6f, new Vector3(0, 0, -10)); // 100 px per unit, (0, 0) at (640, 360)
                t = new SceneObject("price").AddComponent<TextRenderer>();
                t.Text = "AV";
                t.Size = 0.5f;
            }));
            // This is 0.585 world units, or 58.5 px at 100 px per unit; the height of 0.5 becomes
            // 50 px.
            float w = (TestFont.A + TestFont.V + TestFont.KernAV) / 1000f * 0.5f;
            // The anchor point stays at (640, 360) and the box moves around it. Screen y grows
            // upwards here, so text hung from its top has its lower edge at 360 − 50 = 310.
            var cases = new (TextAnchor anchor, Vector2 lowerLeft)[]
            {
                (TextAnchor.MiddleCenter, new(640 - w * 50, 360 - 25)),
                (TextAnchor.UpperLeft, new(640, 360 - 50)),
                (TextAnchor.LowerRight, new(640 - w * 100, 360)),
            };
            foreach (var (anchor, lowerLeft) in cases)
            {
                t.Alignment = anchor;
                // A new frame must be drawn after the alignment changes, because the command is
                // read from the last frame.
                host.Step();
                var c = host.Renderer.LastFrame!.Commands.Single(x => x.Kind == DrawKind.Text);
                Assert.Equal("AV", c.Text);
                Assert.Equal(50, c.FontSize, 3);
                AssertNear(lowerLeft, c.Bounds.Min, 1e-2f, anchor.ToString());
                Assert.Equal(w * 100, c.Bounds.Width, 2);
                Assert.Same(t.Font, c.Font);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
