/*
 * Checks sprites, text, textures and clipping by drawing them in a real window and reading pixels
 * back. Each window test writes its art into the window's asset folder inside the setup callback,
 * builds a scene with a shared camera at 100 px per unit, steps a few frames and probes a capture.
 * Pixel coordinates start at the bottom left. The last test needs no window and checks the raster
 * size arithmetic alone.
 */
using System.Numerics;
using System.Text;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class SpriteWindowTests
{
    private static readonly Color32 red = new(255, 0, 0, 255), blue = new(0, 0, 255, 255), grey = new(51, 51, 51, 255);

    /// <summary>
    /// Compares each channel on its own with an inclusive tolerance and ignores alpha.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance = 6)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Copies the repository's test art into the window's asset folder.</summary>
    private static void CopyArt(EngineContext ctx, string file, string? asName = null)
    {
        var from = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Art", "Test", file);
        // Files go under Resources, and Assets.Load is then given the path below that folder
        // without its extension: Resources/Art/apple.svg is loaded as "Art/apple".
        var to = Path.Combine(ctx.Settings.assets_root!, "Resources", "Art", asName ?? file);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    /// <summary>
    /// Encoding.UTF8 makes WriteAllText put a byte order mark first, so the reader meets three
    /// extra bytes before the text.
    /// </summary>
    private static void WriteArt(EngineContext ctx, string file, string text)
    {
        var to = Path.Combine(ctx.Settings.assets_root!, "Resources", "Art", file);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, text, Encoding.UTF8);
    }

    /// <summary>
    /// With this camera a world point (x, y) lands on pixel (160 + 100x, 120 + 100y); for example
    /// (-0.8, 0.4) gives (80, 160). The probe coordinates in the tests depend on it.
    /// </summary>
    private static Camera Camera100PxPerUnit()
    {
        // 320×240 window: size 1.2 gives 240 px over 2.4 units.
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = 1.2f;
        c.ClearColor = grey.ToColor();
        return c;
    }

    /// <summary>
    /// The art file must be in place before this runs, since the sprite is loaded at once.
    /// </summary>
    private static SpriteRenderer Sprite(string path, Vector3 at)
    {
        var o = new SceneObject(path);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.Load<Sprite>(path);
        return r;
    }

    [WindowFact]
    public void A_known_svg_renders_where_the_camera_puts_it_the_right_way_up_and_mirrored_when_flipped()
    {
        SpriteRenderer flipped, faded;
        using var w = new TestWindow(ctx =>
        {
            CopyArt(ctx.Engine, "red-square.svg");
            Camera100PxPerUnit();
            // 1×1 unit squares: one left of centre, one right (flipped), one faded at the bottom.
            Sprite("Art/red-square", new Vector3(-0.8f, 0.4f, 0));
            flipped = Sprite("Art/red-square", new Vector3(0.8f, 0.4f, 0));
            // Centred on pixel (240, 160), this square covers x 190–290, and the flip moves its
            // blue quarter to the upper left.
            flipped.FlipX = true;
            faded = Sprite("Art/red-square", new Vector3(0, -0.7f, 0));
            // At half alpha over grey 51, a full channel becomes (255 + 51) / 2 = 153 and an empty
            // one 25.5, which gives the 153 and 26 in the probes.
            faded.Color = new Color(1, 1, 1, 0.5f);
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        // The plain square covers x 30–130, y 110–210 (screen pixels from the bottom left); blue is its top-right quarter.
        var probes = new (string what, int x, int y, Color32 expected)[]
        {
            ("plain, lower left", 40, 120, red),
            ("plain, upper left", 40, 200, red),
            ("plain, lower right", 120, 120, red),
            ("plain, upper right (blue quarter)", 120, 200, blue),
            ("between the squares", 160, 160, grey),
            ("flipped, upper left (blue quarter mirrored)", 200, 200, blue),
            ("flipped, upper right", 280, 200, red),
            ("flipped, lower left", 200, 120, red),
            ("faded, lower left: half red over grey", 120, 20, new Color32(153, 26, 26, 255)),
            ("faded, upper right: half blue over grey", 200, 60, new Color32(26, 26, 153, 255)),
            ("corner", 2, 2, grey),
        };
        // Collects the failing probes first, so one run reports all of them with their actual
        // colours.
        var wrong = probes.Where(p => !Near(f.GetPixel(p.x, p.y), p.expected, 8))
            .Select(p => $"{p.what} at ({p.x}, {p.y}): {f.GetPixel(p.x, p.y)}, expected {p.expected}").ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong));
        // The edges are where the header says: a 100 px square, to within a pixel of filtering.
        Assert.True(Near(f.GetPixel(31, 130), red) && Near(f.GetPixel(28, 130), grey), "left edge of the plain square");
        Assert.True(Near(f.GetPixel(128, 130), red) && Near(f.GetPixel(132, 130), grey), "right edge of the plain square");
        Assert.True(Near(f.GetPixel(40, 208), red) && Near(f.GetPixel(40, 212), grey), "top edge of the plain square");
    }

    [WindowFact]
    public void Malformed_art_shows_a_magenta_checker_and_logs_once()
    {
        using var w = new TestWindow(ctx =>
        {
            // The text ends in the middle of an attribute, so it cannot be parsed as XML.
            WriteArt(ctx.Engine, "broken.svg", "<svg width=\"10\" height=");
            Camera100PxPerUnit();
            Sprite("Art/broken", new Vector3(-0.6f, 0, 0)).Transform.LocalScale = new Vector3(1, 2, 1);
        });
        w.Host.StepFrames(3);
        var f = w.Capture();
        int magenta = 0, black = 0;
        // The stretched sprite is centred on (100, 120). This region of 90 by 180 pixels holds
        // 16,200, so more than 5000 of each colour means that both cover a large share.
        for (int y = 30; y < 210; y++)
            for (int x = 60; x < 150; x++)
            {
                var p = f.GetPixel(x, y);
                if (Near(p, new Color32(255, 0, 255, 255))) magenta++;
                else if (Near(p, new Color32(0, 0, 0, 255))) black++;
            }
        Assert.True(magenta > 5000 && black > 5000, $"checker not drawn: {magenta} magenta, {black} black");
        // Three frames and a capture have been drawn by now, so a count of one shows that the
        // error is not repeated for each frame.
        Assert.Equal(1, w.LogCapture.Count(LogLevel.Error, "Sprite 'Resources/Art/broken.svg' is unusable"));
        Assert.Single(w.LogCapture.Entries, e => e.line.Contains("broken.svg"));
    }

    [WindowFact]
    public void World_text_ink_stays_inside_its_measured_box()
    {
        TextRenderer t = null!;
        using var w = new TestWindow(ctx =>
        {
            Camera100PxPerUnit();
            t = new SceneObject("label").AddComponent<TextRenderer>();
            t.Text = "Яблоко 42";
            t.Size = 0.4f;
            t.Color = Color.White;
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        var box = t.Bounds; // world units; 100 px per unit around (160, 120)
        // Rounding outwards keeps pixels the box covers only in part inside it.
        int x0 = (int)MathF.Floor(160 + box.Min.X * 100), x1 = (int)MathF.Ceiling(160 + box.Max.X * 100);
        int y0 = (int)MathF.Floor(120 + box.Min.Y * 100), y1 = (int)MathF.Ceiling(120 + box.Max.Y * 100);
        // Guards the later checks: a box that was far too wide would contain the ink without
        // proving anything.
        Assert.InRange(x1 - x0, 120, 260);
        int inside = 0, outside = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
            {
                // The wide tolerance counts the faintest antialiased pixels as background.
                if (Near(f.GetPixel(x, y), grey, 30)) continue;
                // Two pixels of slack on each side allow for filtering at glyph edges.
                if (x >= x0 - 2 && x <= x1 + 2 && y >= y0 - 2 && y <= y1 + 2) inside++;
                else outside++;
            }
        Assert.True(inside > 300, "too little ink: " + inside);
        Assert.Equal(0, outside);
        // The first and last glyphs reach the ends of the measured line.
        bool InkInColumns(int from, int to)
        {
            for (int x = from; x <= to; x++)
                for (int y = y0; y <= y1; y++)
                    if (!Near(f.GetPixel(x, y), grey, 30)) return true;
            return false;
        }
        // The end checks allow for side bearings, the blank space beside a glyph: 7 columns on the
        // left and 9 on the right.
        Assert.True(InkInColumns(x0, x0 + 6), "no ink at the left end");
        Assert.True(InkInColumns(x1 - 8, x1), "no ink at the right end");
    }

    [WindowFact]
    public void Textures_nothing_drew_for_a_while_after_a_sweep_are_freed_and_come_back_when_drawn()
    {
        SpriteRenderer a = null!;
        using var w = new TestWindow(ctx =>
        {
            CopyArt(ctx.Engine, "red-square.svg");
            CopyArt(ctx.Engine, "apple.svg");
            Camera100PxPerUnit();
            a = Sprite("Art/red-square", Vector3.Zero);
            Sprite("Art/apple", new Vector3(1, 0, 0));
        });
        w.Host.StepFrames(2);
        var store = w.Host.Renderer!.Textures;
        Assert.Equal(2, store.Count);
        // Disabling the renderer stops it drawing its texture, while the apple goes on drawing and
        // so must survive the sweep.
        a.Enabled = false;
        store.RequestSweep();
        w.Host.StepFrames(2);
        Assert.Equal(2, store.Count); // not freed for missing one frame
        w.Host.StepFrames(TextureStore.SweepDelayFrames);
        Assert.Equal(1, store.Count);
        a.Enabled = true;
        // No frame is stepped after enabling the sprite, so the capture itself has to draw one and
        // bring the texture back.
        var f = w.Capture();
        Assert.Equal(2, store.Count);
        Assert.True(Near(f.GetPixel(150, 110), red));
    }

    /// <summary>A real PNG, written here: RGBA rows top first, stored with no filter.</summary>
    private static byte[] Png(int w, int h, Func<int, int, Color32> pixel)
    {
        // A PNG chunk is length, type, data and checksum. The length counts the data alone, but
        // the checksum covers type and data. BinaryWriter writes little-endian, so both numbers
        // are reversed to get the big-endian order PNG demands.
        static void Chunk(BinaryWriter o, string type, byte[] data)
        {
            var head = System.Text.Encoding.ASCII.GetBytes(type);
            o.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(data.Length));
            o.Write(head);
            o.Write(data);
            o.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc32(head.Concat(data))));
        }
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each row starts with its filter type; 0 means the bytes follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                raw.Write(new[] { c.R, c.G, c.B, c.A });
            }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, because closing it writes the last
        // block and the checksum. leaveOpen keeps z usable afterwards.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var ms = new MemoryStream();
        using var o = new BinaryWriter(ms);
        o.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits a channel and colour type 6, which is RGBA. The three bytes left at zero
        // select standard compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z.ToArray());
        Chunk(o, "IEND", Array.Empty<byte>());
        // Buffered bytes must reach the stream before ToArray copies it.
        o.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the low end. For an IEND chunk, which
    /// has no data, it runs over the four type letters and gives 0xAE426082.
    /// </summary>
    private static uint Crc32(IEnumerable<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [WindowFact]
    public void A_png_draws_the_right_way_up_and_a_clip_rectangle_cuts_what_is_drawn_after_it()
    {
        using var w = new TestWindow(ctx =>
        {
            var to = Path.Combine(ctx.Engine.Settings.assets_root!, "Resources", "Art", "bands.png");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // 100×100: top half blue, bottom half red.
            File.WriteAllBytes(to, Png(100, 100, (_, y) => y < 50 ? blue : red));
            Camera100PxPerUnit();
            // At 100 px per unit the image covers x 30–130 and y 70–170, with the colour change at
            // y 120.
            Sprite("Art/bands", new Vector3(-0.8f, 0, 0));
            ctx.Engine.Render.AddPass(5, list =>
            {
                list.PushClip(new Rect(200, 100, 40, 40));
                list.PushClip(new Rect(220, 0, 100, 240)); // nested: only x 220–240, y 100–140 remain
                // Covers x 180–300 and y 80–180, so the three grey probes lie within it and only
                // the clips can keep them grey.
                list.FillRect(new Rect(180, 80, 120, 100), Color.Green);
                list.PopClip();
                list.PopClip();
                // Drawn after both pops and outside both clips, so it shows only if popping really
                // restores the full area.
                list.FillRect(new Rect(300, 0, 20, 20), Color.Green);
            });
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        var green = Color.Green.ToColor32();
        var probes = new (string what, int x, int y, Color32 expected)[]
        {
            ("png, upper half", 80, 150, blue),
            ("png, lower half", 80, 90, red),
            ("inside both clips", 230, 120, green),
            ("inside the outer clip only", 210, 120, grey),
            ("inside the inner clip only", 230, 160, grey),
            ("outside every clip", 190, 90, grey),
            ("drawn after the clips ended", 310, 10, green),
        };
        var wrong = probes.Where(p => !Near(f.GetPixel(p.x, p.y), p.expected, 8))
            .Select(p => $"{p.what} at ({p.x}, {p.y}): {f.GetPixel(p.x, p.y)}, expected {p.expected}").ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Raster_size_is_natural_size_times_scale_capped_at_4096_a_side()
    {
        Assert.Equal((100, 50), TextureStore.RasterSize(100, 50, 1));
        // Fractions round up: 50.2 * 1.5 = 75.3 becomes 76.
        Assert.Equal((151, 76), TextureStore.RasterSize(100.4f, 50.2f, 1.5f));
        // 6000 by 3000 is too large, so both sides shrink by 4096 / 6000 and the proportions hold.
        Assert.Equal((4096, 2048), TextureStore.RasterSize(3000, 1500, 2));
        // The capped width would be about 0.05 pixel, yet a side is at least 1.
        Assert.Equal((1, 4096), TextureStore.RasterSize(0.1f, 8000, 1));
    }
}
