/*
 * Drives TextureStore and AtlasPacker through preparing, uploading, drawing, remaking and freeing
 * images, and checks what reached a recording device. Nearly all stores here have no workers, so
 * work happens only when a test asks: Prepare queues a job, RunQueuedJobs makes the raster on the
 * test's own thread, Pump uploads it, and Get hands out the entry to draw, making the raster on
 * the spot if there is none yet. The order of those calls is what many tests are about. Expected
 * places and byte counts follow from four bytes a pixel and a two-pixel edge around images on
 * shared pages.
 */
using System.Text;
using Raylib_cs;

namespace Engine.Desktop.Tests;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>The texture store's bookkeeping with a recording device in place of the GPU: no window needed.</summary>
public class TextureStoreTests : IDisposable
{
    /// <summary>
    /// Hands out ids from 100 upwards and writes down each call instead of touching a GPU. Pixels
    /// are copied on arrival, because the span is valid only during the call and the store gives
    /// its buffers back after the upload.
    /// </summary>
    private sealed class FakeDevice : ITextureDevice
    {
        private uint next = 100;
        public readonly List<(uint id, int w, int h)> Created = new();
        public readonly List<(uint id, int x, int y, int w, int h, byte[] pixels)> Updates = new();
        public readonly List<uint> Freed = new();

        public Texture2D Create(int w, int h, ReadOnlySpan<byte> pixels)
        {
            var t = new Texture2D { Id = next++, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Created.Add((t.Id, w, h));
            // Pixels passed at creation are logged as an update of the whole texture, so tests
            // find uploads in one list whichever way they were sent. A null argument becomes an
            // empty span and logs no update.
            if (!pixels.IsEmpty) Updates.Add((t.Id, 0, 0, w, h, pixels.ToArray()));
            return t;
        }

        public void Update(Texture2D texture, int x, int y, int w, int h, ReadOnlySpan<byte> pixels) => Updates.Add((texture.Id, x, y, w, h, pixels.ToArray()));
        public void Free(Texture2D texture) => Freed.Add(texture.Id);
        public readonly List<(uint from, uint to, int w, int h)> Enlarged = new();

        public Texture2D Enlarge(Texture2D texture, int w, int h)
        {
            // Copies no pixels: the log shows only that one texture took the place of another. The
            // new id enters Created too, and the old one is freed here, so a caller must neither
            // use nor free it afterwards.
            var t = Create(w, h, null);
            Enlarged.Add((texture.Id, t.Id, w, h));
            Free(texture);
            return t;
        }

        public Texture2D CreatePlaceholder() => Create(32, 32, null);
    }

    /// <summary>
    /// xunit makes a new instance of the class for each test, so the random part gives each test a
    /// cache folder of its own and no entries leak from one to another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shoppingtrip-rastercache-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly FakeDevice device = new();

    public void Dispose()
    {
        // Most tests use no cache and leave no folder behind, so a missing one is no error.
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Makes a new texture object on each call, even for equal arguments, with a single solid
    /// rectangle as its content. The default name comes from fill and size, so images that must
    /// differ only in place or group pass a name.
    /// </summary>
    private static SpriteTexture Svg(int w, int h, string fill = "red", string? name = null)
    {
        var bytes = Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\"><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>");
        return new SpriteTexture(name ?? $"Art/{fill}-{w}x{h}.svg", SpriteImageKind.Svg, w, h, () => bytes);
    }

    /// <summary>
    /// With workerCount 0 no thread takes the jobs; they wait for RunQueuedJobs, which keeps the
    /// order of events fixed.
    /// </summary>
    private TextureStore Store(bool cache = false, int pageSize = 256)
        => new(device, cache ? new RasterCache(folder) : null, workerCount: 0, pageSize: pageSize);

    /// <summary>
    /// The screen height is measured against 1080: 1350 / 1080 = 1.25, while 720 gives 0.67 and is
    /// raised to 1, and 2880 gives 2.67 and is lowered to 2. A setting of 0 leaves the choice to
    /// the height; the last row's 1.25 overrides it.
    /// </summary>
    [Theory]
    [InlineData(480, 0f, 1f)]
    [InlineData(720, 0f, 1f)]
    [InlineData(1080, 0f, 1f)]
    [InlineData(1350, 0f, 1.25f)]
    [InlineData(1620, 0f, 1.5f)]
    [InlineData(2160, 0f, 2f)]
    [InlineData(2880, 0f, 2f)]
    [InlineData(1080, 1.25f, 1.25f)]
    public void The_raster_scale_follows_the_screen_height_clamped_to_one_to_two_unless_the_setting_gives_one(int height, float setting, float expected)
        => Assert.Equal(expected, SvgRaster.ScaleFor(height, setting), 3);

    [Fact]
    public void A_prepared_image_is_made_off_the_frame_and_drawn_without_work_once_uploaded()
    {
        using var store = Store();
        var t = Svg(40, 20);
        store.Prepare(t);
        store.Prepare(t); // asking again while under way queues nothing
        Assert.Equal(1, store.Pending);
        Assert.False(store.IsPrepared(t));
        Assert.Equal(1, store.RunQueuedJobs());
        Assert.False(store.IsPrepared(t)); // made, not yet uploaded
        Assert.Equal(1, store.Pump());
        Assert.True(store.IsPrepared(t));
        // Get finds the uploaded raster, so FrameRasters, which counts rasters made while drawing,
        // stays at 0.
        var e = store.Get(t, 1);
        Assert.Equal(0, store.FrameRasters);
        Assert.Equal((40f, 20f), (e.ScaleX * 40, e.ScaleY * 20));
        Assert.Equal(0, store.Pending);
    }

    [Fact]
    public void An_image_nobody_prepared_is_made_at_its_first_draw_and_counted()
    {
        using var store = Store();
        var e = store.Get(Svg(40, 20), 1);
        Assert.True(e.Ready);
        Assert.Equal(1, store.FrameRasters);
        // FrameRasters covers one frame. Tests that do not call EndFrame see it add up over their
        // whole run.
        store.EndFrame();
        Assert.Equal(0, store.FrameRasters);
    }

    /// <summary>
    /// With 100,000 bytes two rasters fit (86,528) and a third would not, hence 2, 2 and then
    /// nothing left. 1 &lt;&lt; 20 holds all four, 173,056 bytes together.
    /// </summary>
    [Theory]
    [InlineData(100_000, new[] { 2, 2, 0 })] // each padded 100×100 raster is 104×104×4 = 43,264 bytes
    [InlineData(1, new[] { 1, 1, 1, 1, 0 })] // a budget below one image still uploads one a frame
    [InlineData(1 << 20, new[] { 4, 0 })]
    public void Each_frame_uploads_at_most_its_budget_and_always_at_least_one_image(int budget, int[] perFrame)
    {
        using var store = Store();
        for (int i = 0; i < 4; i++) store.Prepare(Svg(100, 100, name: "Art/" + i + ".svg"));
        store.RunQueuedJobs();
        // ToArray runs the Select at once, calling Pump once per expected entry and in order; the
        // values in perFrame are ignored here.
        var uploaded = perFrame.Select(_ => store.Pump(budget)).ToArray();
        Assert.Equal(perFrame, uploaded);
        Assert.True(store.LastUploadBytes <= Math.Max(budget, 43_264));
    }

    [Fact]
    public void An_image_too_big_for_a_frame_goes_up_in_bands_and_is_drawn_only_once_whole()
    {
        using var store = Store(pageSize: 256);
        var big = Svg(300, 40, "green"); // wider than a page: a texture of its own, 300×40×4 = 48,000 bytes
        var small = Svg(20, 20, "blue");
        store.Prepare(big);
        store.Prepare(small);
        store.RunQueuedJobs();
        var frames = new List<(int applied, int bytes, bool bigReady)>();
        // The tuple is evaluated from left to right, so the byte count and readiness are read
        // after that frame's Pump. The limit of 20 makes an upload that gets stuck fail the
        // comparison below instead of looping for ever.
        while (store.Pending > 0 && frames.Count < 20)
            frames.Add((store.Pump(budgetBytes: 12_000), store.LastUploadBytes, store.IsPrepared(big)));
        // Ten rows (12,000 bytes) a frame: four frames for the big one, then the small one (24×24 with its edge) after it.
        Assert.Equal(new[] { (0, 12_000, false), (0, 12_000, false), (0, 12_000, false), (1, 12_000, true), (1, 2_304, true) }, frames);
        var e = store.Get(big, 1);
        Assert.Equal(0, store.FrameRasters);
        // A texture of its own has no copied edge, so bands start at x = 0 and are exactly 300
        // wide. Each holds 300×10 = 3000 pixels, and the SVG colour green is (0, 128, 0).
        var bands = device.Updates.Where(u => u.id == e.Texture.Id).ToArray();
        Assert.Equal(new[] { 0, 10, 20, 30 }, bands.Select(b => b.y));
        Assert.All(bands, b => Assert.Equal((0, 300, 10), (b.x, b.w, b.h)));
        // Whole and in order: every pixel of the raster is the fill.
        Assert.All(bands, b => Assert.Equal(Enumerable.Repeat(new byte[] { 0, 128, 0, 255 }, 3000).SelectMany(x => x), b.pixels));
    }

    [Fact]
    public void A_new_raster_scale_remakes_the_image_in_the_background_and_the_old_raster_is_drawn_until_then()
    {
        using var store = Store();
        var t = Svg(40, 20);
        var e = store.Get(t, 1);
        // The entry is changed in place when a new raster arrives, so its values are copied out
        // now to compare with later.
        var before = (e.Texture.Id, e.X, e.Y, e.ScaleX);
        store.CurrentScale = 2;
        Assert.False(store.IsPrepared(t));

        // The caller gets the entry it already holds, with the old raster still on it; the request
        // at 2 only queues a job.
        Assert.Same(e, store.Get(t, 2));
        Assert.Equal(before, (e.Texture.Id, e.X, e.Y, e.ScaleX)); // still the old raster
        Assert.Equal(1, store.Pending);
        store.Get(t, 2); // drawn again before the job ends: no second job
        Assert.Equal(1, store.Pending);

        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(2f, e.ScaleX);
        Assert.Equal(2f, e.Scale);
        Assert.True(store.IsPrepared(t));
        Assert.Equal((84, 44), (device.Updates[^1].w, device.Updates[^1].h)); // 80×40 and the 2-pixel edge
        Assert.Equal(1, store.FrameRasters); // only the very first draw made one in the frame
    }

    /// <summary>
    /// Beyond the tolerance the size goes up to the next quarter: 1.22 × 4 = 4.88 becomes 5, giving
    /// 1.25, and 1.3 × 4 = 5.2 becomes 6, giving 1.5. 3.5 is held at 2.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 1f)]  // within the tolerance: the raster is kept
    [InlineData(1.19f, 1f)]
    [InlineData(1.22f, 1.25f)] // rounded up to a quarter
    [InlineData(1.3f, 1.5f)]
    [InlineData(3.5f, 2f)]   // no larger than the cap
    public void Art_drawn_larger_than_its_raster_is_made_again_at_the_size_it_is_drawn_at(float drawn, float expected)
    {
        using var store = Store();
        var t = Svg(40, 20);
        var e = store.Get(t, 1);
        store.DrawnAt(e, drawn);
        store.DrawnAt(e, 1f); // drawn smaller again meanwhile (a pulse): the largest size counts
        Assert.Same(e, store.Get(t, 1));
        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(expected, store.Get(t, 1).Scale);
        // The last argument is a float, which xunit takes as a tolerance of 3 pixels, not as a
        // number of decimals.
        Assert.Equal(expected * 40, e.ScaleX * 40, 3f);
        Assert.True(store.IsPrepared(t));
        store.Prepare(t); // a scene preparing it again at the screen's scale does not undo it
        Assert.Equal(0, store.Pending);
        Assert.Equal(1, store.FrameRasters);
    }

    [Fact]
    public void A_magnified_image_follows_the_screen_again_once_the_screen_scale_changes_and_a_png_is_never_remade()
    {
        using var store = Store();
        var t = Svg(40, 20);
        var e = store.Get(t, 1);
        store.DrawnAt(e, 1.5f);
        store.Get(t, 1);
        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(1.5f, e.Scale);
        // A new screen scale discards the magnification remembered from DrawnAt: the image is
        // remade at 1.25, although it had been drawn at 1.5 before.
        store.CurrentScale = 1.25f;
        store.Get(t, 1.25f);
        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(1.25f, e.Scale);

        var png = new SpriteTexture("Art/dot.png", SpriteImageKind.Png, 2, 1, () => Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII="));
        var p = store.Get(png, 1.25f);
        // For an SVG this size would queue a raster at 2. A PNG has a fixed number of pixels, so
        // nothing is queued.
        store.DrawnAt(p, 3f);
        store.Get(png, 1.25f);
        Assert.Equal(0, store.Pending);
    }

    [Fact]
    public void A_result_overtaken_by_a_newer_request_is_dropped()
    {
        using var store = Store();
        var t = Svg(40, 20);
        store.Get(t, 1);
        store.Get(t, 2); // job at 2
        store.RunQueuedJobs();
        // The raster at 2 is already made here and only waits for its upload. Pump must still
        // discard it, and returns 1 because only the raster at 1.5 is applied.
        store.Get(t, 1.5f); // still drawn at 1; asks for 1.5, which makes the job at 2 stale
        store.RunQueuedJobs();
        Assert.Equal(1, store.Pump());
        Assert.Equal(1.5f, store.Get(t, 1.5f).Scale);
        Assert.Equal(0, store.Pending);
    }

    [Fact]
    public void Small_images_share_an_atlas_page_and_one_larger_than_a_page_gets_its_own_texture()
    {
        using var store = Store(pageSize: 256);
        var a = store.Get(Svg(40, 20), 1);
        var b = store.Get(Svg(30, 30, "blue"), 1);
        var big = store.Get(Svg(300, 40, "green"), 1);
        Assert.Equal(a.Texture.Id, b.Texture.Id);
        Assert.Equal(0, a.PageIndex);
        Assert.NotEqual((a.X, a.Y), (b.X, b.Y));
        Assert.Equal(-1, big.PageIndex);
        Assert.NotEqual(a.Texture.Id, big.Texture.Id);
        // The texture measures exactly 300×40: the edge is added only on shared pages, where
        // neighbours could bleed into each other.
        Assert.Equal((300, 40), (big.Texture.Width, big.Texture.Height));
        // The rectangles on the page, edges included, do not overlap.
        var onPage = device.Updates.Where(u => u.id == a.Texture.Id).Select(u => new Rect(u.x, u.y, u.w, u.h)).ToArray();
        Assert.Equal(2, onPage.Length);
        // The comparisons are strict, so rectangles that merely touch do not count as overlapping:
        // one ending at x = 44 and one starting there pass.
        static bool Share(Rect p, Rect q) => p.XMax > q.XMin && q.XMax > p.XMin && p.YMax > q.YMin && q.YMax > p.YMin;
        Assert.False(Share(onPage[0], onPage[1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Images_land_on_the_same_pages_and_places_whichever_order_the_workers_finish_them(bool lastFirst)
    {
        using var store = Store(pageSize: 128);
        // With the edge these take 64×64, 64×64, 34×44, 64×34 and 74×74. The first two fill the
        // 128-pixel row; the next two start a row at y = 64, at x = 0 and 34. That row ends at
        // 108, leaving too little for the last. Entry positions are 2 further in, past the edge.
        var images = new[] { Svg(60, 60, "red"), Svg(60, 60, "blue"), Svg(30, 40, "green"), Svg(60, 30, "navy"), Svg(70, 70, "teal") };
        foreach (var t in images) store.Prepare(t);
        store.RunQueuedJobs(lastFirst);
        while (store.Pending > 0) Assert.True(store.Pump(budgetBytes: 1) > 0);
        var placed = images.Select(t => { var e = store.Get(t, 1); return (e.PageIndex, e.X, e.Y); }).ToArray();
        // Placed in the order they were asked for: two in the first row, two in the second, the last on a new page.
        Assert.Equal(new[] { (0, 2f, 2f), (0, 66f, 2f), (0, 2f, 66f), (0, 36f, 66f), (1, 2f, 2f) }, placed);
    }

    /// <summary>
    /// A leading "Resources/" does not count. Below Art/scenes the first folder names the group,
    /// however deep the image lies, so buttons share pages with the rest of their scene; a file
    /// with no such folder falls into the common group "".
    /// </summary>
    [Theory]
    [InlineData("Characters/dad/parts/arm.svg", "Characters/")]
    [InlineData("Resources/Characters/mam/parts/leg.svg", "Characters/")]
    [InlineData("Art/ui/Logo.svg", "")]
    [InlineData("Art/scenes/MainMenu/PlayEasy.svg", "Art/scenes/MainMenu")]
    [InlineData("Art/scenes/MainMenu/buttons/Play.svg", "Art/scenes/MainMenu")]
    [InlineData("Art/scenes/loose.svg", "")]
    [InlineData("Loading/ring.svg", "")]
    [InlineData("logo.svg", "")]
    public void A_scenes_own_art_has_pages_of_its_own_characters_have_theirs_and_the_rest_shares(string path, string group)
        => Assert.Equal(group, TextureStore.PageGroup(path));

    [Fact]
    public void Characters_parts_and_other_art_never_share_a_page_and_other_folders_share_the_arts()
    {
        // All five images would fit on one 256 page with room to spare, so any difference in
        // PageIndex comes from the grouping alone.
        using var store = Store(pageSize: 256);
        var arm = store.Get(Svg(40, 20, "red", "Characters/dad/parts/arm.svg"), 1);
        var button = store.Get(Svg(40, 20, "red", "Art/ui/Button.svg"), 1);
        var leg = store.Get(Svg(40, 20, "blue", "Resources/Characters/mam/parts/leg.svg"), 1);
        var logo = store.Get(Svg(40, 20, "blue", "Art/ui/Logo.svg"), 1);
        var ring = store.Get(Svg(40, 20, "green", "Resources/ServiceUi/ProgressRing.svg"), 1);
        Assert.NotEqual(arm.PageIndex, button.PageIndex);
        Assert.Equal(arm.PageIndex, leg.PageIndex);
        Assert.Equal(button.PageIndex, logo.PageIndex);
        Assert.Equal(button.PageIndex, ring.PageIndex);
    }

    [Fact]
    public void Pages_are_opened_as_they_fill_and_freed_when_nothing_on_them_is_used()
    {
        // 60 + 60 exceeds 100 in both directions, so the second item needs a new page. The third
        // fits beside the first: 60 + 30 = 90 wide, and 40 is within the row's height of 60.
        var packer = new AtlasPacker(100);
        var (p0, x0, y0) = packer.Allocate(60, 60, out bool created0);
        var (p1, x1, y1) = packer.Allocate(60, 60, out bool created1); // no room left beside or below the first
        var (p2, x2, _) = packer.Allocate(30, 40, out bool created2);  // beside the first, on its shelf
        Assert.True(created0);
        Assert.True(created1);
        Assert.False(created2);
        Assert.NotSame(p0, p1);
        Assert.Same(p0, p2);
        Assert.Equal((0, 0, 60), (x0, y0, x2));
        // Release returns true only when the last item leaves the page. The first page holds two
        // items, so the first call returns false, and after the second only the other page
        // remains.
        Assert.False(packer.Release(p0));
        Assert.True(packer.Release(p0));
        Assert.Single(packer.Pages);
        Assert.Equal((0, 0), (x1, y1));
    }

    [Fact]
    public void Room_given_back_goes_only_to_an_item_of_exactly_its_size()
    {
        var packer = new AtlasPacker(100);
        var (page, ax, ay) = packer.Allocate(40, 30, out _);
        packer.Allocate(30, 30, out _); // keeps the page alive
        // This overload also says which rectangle is given back, so the place can be handed out
        // again. It returns false because the 30×30 item is still there.
        Assert.False(packer.Release(page, ax, ay, 40, 30));
        var (smaller, sx, sy) = packer.Allocate(38, 30, out _); // fits, but would leave the image no place to come back to
        var (back, rx, ry) = packer.Allocate(40, 30, out bool created);
        Assert.Same(page, smaller);
        Assert.NotEqual((ax, ay), (sx, sy));
        Assert.Equal((page, ax, ay, false), (back, rx, ry, created));
    }

    [Fact]
    public void An_image_freed_after_a_scene_switch_comes_back_to_its_page_and_place_when_the_scene_returns()
    {
        using var store = Store(pageSize: 128);
        // With edges, kept and gift take 44×24 each and lie side by side, 88 wide; other takes
        // 64×24 and goes elsewhere. All three belong to the Characters group, so they compete for
        // the same pages.
        var kept = Svg(40, 20, "green", "Characters/dad/arm.svg"); // drawn by every scene: keeps the page
        var gift = Svg(40, 20, "red", "Characters/gifts/gift.svg"); // drawn by the menu only
        var other = Svg(60, 20, "blue", "Characters/car/wheel.svg"); // the next scene's, of another size
        store.Get(kept, 1);
        var first = store.Get(gift, 1);
        // Copied before the sweep, because the image's entry is gone once it has been freed.
        var (page, x, y) = (first.PageIndex, first.X, first.Y);
        store.EndFrame();
        store.RequestSweep();
        for (int i = 0; i <= TextureStore.SweepDelayFrames; i++)
        {
            store.Get(kept, 1);
            store.Get(other, 1);
            store.EndFrame();
        }
        // The image's link to its entry is cleared when it is freed, so the next Get must make and
        // place it anew.
        Assert.Null(gift.BackendHandle);
        var again = store.Get(gift, 1);
        Assert.Equal((page, x, y), (again.PageIndex, again.X, again.Y));
    }

    // Items "w×h" put on a 1024 page one after another; the texture then needs a power of two wide and whole
    // quarters (256 rows) high, and never shrinks while the page lives.
    [Theory]
    [InlineData("100x50", 128, 256)]
    [InlineData("100x50 30x50", 256, 256)]
    [InlineData("600x200 600x200", 1024, 512)]
    [InlineData("1000x250 20x200", 1024, 256)]
    [InlineData("1000x250 1000x10", 1024, 512)]
    [InlineData("1024x1024", 1024, 1024)]
    public void A_page_texture_covers_the_rows_in_use_and_grows_with_them(string items, int width, int height)
    {
        // Two items of 600 do not fit side by side in 1024, so they stack to 400 rows, which takes
        // two quarters: 512. 1000 + 20 does fit, and the 250 rows need one quarter. 1000x250 with
        // 1000x10 below comes to 260 rows, again two quarters. 100 + 30 = 130 takes the width from
        // 128 to 256.
        var packer = new AtlasPacker(1024);
        AtlasPacker.Page? page = null;
        foreach (var item in items.Split(' '))
        {
            var wh = item.Split('x');
            var (p, _, _) = packer.Allocate(int.Parse(wh[0]), int.Parse(wh[1]), out _);
            // On the first round page is null and p is compared with itself; after that each item
            // must land on the page of the one before.
            Assert.Same(page ?? p, p);
            page = p;
        }
        Assert.Equal((width, height), (page!.Width, page.Height));
    }

    [Fact]
    public void A_page_that_outgrows_its_texture_gets_a_larger_one_and_its_images_keep_their_places()
    {
        using var store = Store(pageSize: 256); // quarters of 64 rows
        var a = store.Get(Svg(200, 40, "red", "Art/a.svg"), 1);   // 204×44 with its edge: 256×64
        // Texture2D is a struct, so this copy keeps the old id and size after the entry moves on
        // to the larger texture.
        var first = a.Texture;
        var placeA = (a.X, a.Y, a.PageIndex);
        Assert.Equal((256, 64), (first.Width, first.Height));
        // 204 + 204 is more than 256, so the image goes below the first. The 88 rows then in use
        // no longer fit in 64.
        var b = store.Get(Svg(200, 40, "blue", "Art/b.svg"), 1);  // a second row: 128 rows
        Assert.Equal(a.PageIndex, b.PageIndex);
        Assert.Equal((256, 128), (b.Texture.Width, b.Texture.Height));
        Assert.Equal((first.Id, b.Texture.Id, 256, 128), Assert.Single(device.Enlarged));
        Assert.Contains(first.Id, device.Freed);
        Assert.Equal(b.Texture.Id, a.Texture.Id); // the first image draws from the new texture, where it was
        Assert.Equal(placeA, (a.X, a.Y, a.PageIndex));
        store.Get(Svg(20, 20, "green", "Art/c.svg"), 1); // beside the second: no larger texture needed
        Assert.Single(device.Enlarged);
    }

    [Fact]
    public void The_store_says_once_when_a_burst_of_queued_images_has_all_gone_up()
    {
        using var store = Store();
        int settled = 0;
        // The callback runs on the test's own thread, here during Pump, so the count can be
        // checked straight after each call. It should come when the last pending image has gone
        // up, not for every Pump that finds nothing to do.
        store.Settled = () => settled++;
        store.Pump();
        Assert.Equal(0, settled); // nothing was asked for: no burst
        var a = Svg(20, 20, "red");
        var b = Svg(20, 20, "blue");
        store.Prepare(a);
        store.Prepare(b);
        store.Pump();
        Assert.Equal(0, settled); // still queued
        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(1, settled);
        store.Get(a, 1);
        store.Pump();
        store.Pump(); // steady frames
        Assert.Equal(1, settled);
        store.CurrentScale = 2;
        store.Prepare(a);
        store.Pump();
        store.RunQueuedJobs();
        store.Pump();
        Assert.Equal(2, settled); // the next burst
    }

    [Fact]
    public void A_small_image_takes_room_in_a_tall_row_before_a_new_page_is_opened()
    {
        // The first item makes a row 95 high with only 5 rows below it. The 40×10 item therefore
        // goes beside it at x = 40, the 20-wide one at 80 fills the row exactly to 100, and the
        // 30-wide one finds no room.
        var packer = new AtlasPacker(100);
        var (tall, _, _) = packer.Allocate(40, 95, out _);
        var (low, lx, ly) = packer.Allocate(40, 10, out bool created);   // on the page, in the tall row: no room below
        var (again, ax, _) = packer.Allocate(20, 40, out bool createdAgain); // still room in that row
        var (next, _, _) = packer.Allocate(30, 40, out bool createdNext);    // none: a new page
        Assert.Equal((false, false, true), (created, createdAgain, createdNext));
        Assert.Same(tall, low);
        Assert.Same(tall, again);
        Assert.NotSame(tall, next);
        Assert.Equal((40, 0, 80), (lx, ly, ax));
    }

    // 2×1: red, blue.
    private static SpriteTexture RedBluePng() => new("Art/red-blue.png", SpriteImageKind.Png, 2, 1, () => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII="));

    [Fact]
    public void The_edge_copied_around_an_image_repeats_its_border_pixels()
    {
        using var store = Store();
        var e = store.Get(RedBluePng(), 1);
        // 2×1 with two pixels on each side is 6×5, and the image itself lies at (2, 2) and (3, 2).
        // Corner (0, 0) therefore repeats the left pixel and (5, 4) the right one.
        var up = device.Updates[^1];
        Assert.Equal((e.Texture.Id, 6, 5), (up.id, up.w, up.h)); // on a page, with the 2-pixel edge
        Assert.Equal((up.x + 2f, up.y + 2f), (e.X, e.Y));
        byte[] Px(int x, int y) => up.pixels.AsSpan((y * 6 + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(2, 2));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(3, 2));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(5, 4));
    }

    [Fact]
    public void Raster_pixels_are_given_back_once_uploaded_dropped_or_the_store_is_gone()
    {
        // There is no using here, because disposing the store with a raster still waiting is the
        // last step tested.
        var store = Store(pageSize: 256);
        var small = Svg(40, 20);
        var big = Svg(300, 40, "green"); // its own texture, sent up in bands
        var stale = Svg(30, 30, "blue");
        store.Prepare(small);
        store.Prepare(big);
        store.Prepare(stale);
        store.RunQueuedJobs();
        Assert.Equal(3, store.HeldPixelBuffers);
        store.Get(stale, 1); // drawn before its raster was uploaded: made in the frame, and the worker's raster is dropped
        Assert.Equal(3, store.HeldPixelBuffers);
        // The small image takes 44×24×4 = 4,224 bytes of the budget; what is left cannot hold the
        // 48,000 of the big one.
        store.Pump(budgetBytes: 12_000); // the small one up, the first band of the big one
        Assert.Equal(2, store.HeldPixelBuffers); // the big one's, until its last band; the blue one's
        while (store.Pending > 0) store.Pump(budgetBytes: 12_000);
        Assert.Equal(0, store.HeldPixelBuffers);
        Assert.True(store.IsPrepared(small) && store.IsPrepared(big));

        store.Get(small, 1); // drawn at once: made and uploaded in the frame, nothing kept
        Assert.Equal(0, store.HeldPixelBuffers);
        store.CurrentScale = 2;
        store.Prepare(small);
        store.RunQueuedJobs();
        Assert.Equal(1, store.HeldPixelBuffers);
        store.Dispose(); // made but never uploaded
        Assert.Equal(0, store.HeldPixelBuffers);
    }

    [Fact]
    public void Workers_start_no_new_raster_while_those_waiting_for_upload_fill_their_limit()
    {
        // One real worker thread here, unlike in the other tests, so the checks wait with a time
        // limit instead of calling RunQueuedJobs.
        using var store = new TextureStore(device, null, workerCount: 1, pageSize: 256);
        // 1024×512: 2 MiB each, so four fill the limit.
        var images = Enumerable.Range(0, 7).Select(i => Svg(1024, 512, name: "Art/wide" + i + ".svg")).ToArray();
        foreach (var t in images) store.Prepare(t);
        Assert.True(SpinWait.SpinUntil(() => store.WorkersWaiting == 1, 30_000), "the worker never held back");
        Assert.Equal(4, store.HeldPixelBuffers);
        // Pending counts an image until it is uploaded, so the four that are made and the three
        // not yet begun are all in it.
        Assert.Equal(7, store.Pending);
        // Uploads make room again, and every image gets made.
        Assert.True(SpinWait.SpinUntil(() => { store.Pump(); return store.Pending == 0; }, 30_000), "the images were not all made");
        Assert.All(images, t => Assert.True(store.IsPrepared(t)));
        Assert.Equal(0, store.HeldPixelBuffers);
    }

    [Fact]
    public void The_raster_cache_is_written_once_under_a_hex_name_and_read_by_the_next_run()
    {
        byte[] first, second;
        using (var store = Store(cache: true))
        {
            store.Get(Svg(40, 20), 1.5f);
            Assert.Equal((0, 1), (store.Cache!.Hits, store.Cache.Misses));
            first = device.Updates[^1].pixels;
        }
        var files = Directory.GetFiles(folder);
        var name = Assert.Single(files);
        // The name carries the raster's size, 40×20 at 1.5, after 32 hex digits.
        Assert.Matches("^[0-9a-f]{32}-60x30-r1\\.png$", Path.GetFileName(name));
        using (var store = Store(cache: true))
        {
            store.Get(Svg(40, 20), 1.5f); // a new texture object, same bytes: as after a restart
            Assert.Equal((1, 0), (store.Cache!.Hits, store.Cache.Misses));
            // Taken before the next Get, since Updates[^1] is whatever was uploaded last; both
            // stores write to the same device. These pixels come from the cached file and the
            // first ones from the SVG, so equality shows that nothing is lost on the way through
            // the cache.
            second = device.Updates[^1].pixels;
            store.Get(Svg(40, 20, "blue"), 1.5f); // other content: another entry
            Assert.Equal(1, store.Cache.Misses);
        }
        Assert.Equal(first, second);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_cache_entry_is_a_miss_and_is_replaced()
    {
        using (var store = Store(cache: true)) store.Get(Svg(40, 20), 1);
        var file = Directory.GetFiles(folder).Single();
        // Three bytes are not a readable PNG. The store must fall back to the SVG and write the
        // file again, which the length check at the end confirms.
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        using (var store = Store(cache: true))
        {
            var e = store.Get(Svg(40, 20), 1);
            Assert.False(e.IsPlaceholder);
            Assert.Equal((0, 1), (store.Cache!.Hits, store.Cache.Misses));
        }
        Assert.True(new FileInfo(file).Length > 3);
    }

    [Fact]
    public void After_a_scene_switch_only_what_neither_scene_uses_is_freed_and_only_after_a_delay()
    {
        using var store = Store();
        var old = Svg(40, 20, "red");
        var kept = Svg(40, 20, "green"); // drawn by both scenes
        var next = Svg(40, 20, "blue");  // prepared by the new scene's load, not drawn at once
        store.Get(old, 1);
        store.Get(kept, 1);
        store.EndFrame();
        store.Prepare(next);
        store.RunQueuedJobs();
        store.Pump();
        store.RequestSweep();
        for (int i = 0; i < TextureStore.SweepDelayFrames; i++)
        {
            store.Get(kept, 1);
            store.EndFrame();
            // Images are not judged by the first frame alone: old is already unused here but still
            // counted.
            if (i == 0) Assert.Equal(3, store.Count); // nothing goes for missing the first frames
        }
        // One more frame takes the count past the delay, and the sweep has then run. next was
        // never drawn, yet it stays because it was prepared for the new scene.
        store.EndFrame();
        Assert.Equal(2, store.Count);
        Assert.Null(old.BackendHandle);
        Assert.True(store.IsPrepared(next));
        Assert.True(store.IsPrepared(kept));
    }

    [Fact]
    public void An_image_that_cannot_be_made_shows_the_placeholder_and_counts_as_ready()
    {
        using var store = Store();
        var broken = new SpriteTexture("Art/broken.svg", SpriteImageKind.Svg, 40, 20, () => Encoding.UTF8.GetBytes("<svg"));
        store.Prepare(broken);
        store.RunQueuedJobs();
        // A failed image must end up prepared as well, or code that waits for IsPrepared would
        // wait for ever. Failures stays at 1 after the Get below, so drawing the placeholder does
        // not try the image again.
        store.Pump();
        Assert.True(store.IsPrepared(broken));
        Assert.True(store.Get(broken, 1).IsPlaceholder);
        Assert.Equal(1, store.Failures);
    }
}
