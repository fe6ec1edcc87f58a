/*
 * Tests how images get ready for drawing: which ones a preload path brings in, how a scene load
 * waits for the backend, and what the backend hears when code loads an image itself. Two fake
 * backends stand at the far end: SlowPreparer holds a load back until the test sets Ready, and
 * EarlyPreparer records the images announced to it. The tests put them in place after the host has
 * started, so the first scene does not pass through them. The last test covers the characters that
 * a loaded text adds to the glyph set.
 */
namespace Engine.Tests.SceneLoading;

/// <summary>A scene load makes its images ready through the backend before the scene shows.</summary>
public class PreloadImageTests
{
    /// <summary>A backend whose images become ready when the test says so.</summary>
    private sealed class SlowPreparer : IRenderBackend, ITexturePreparer
    {
        public readonly List<string> Asked = new();
        public bool Ready;

        /// <summary>
        /// Keeps one entry per path, in order of first request, so repeated requests for a texture
        /// leave the list comparable with the scene's preload list.
        /// </summary>
        public void Prepare(SpriteTexture texture) { if (!Asked.Contains(texture.Path)) Asked.Add(texture.Path); }
        /// <summary>
        /// False for an image that was not asked for, even once Ready is set, so a load that
        /// skipped Prepare for one of its images could not pass as ready.
        /// </summary>
        public bool IsPrepared(SpriteTexture texture) => Ready && Asked.Contains(texture.Path);
        public void Render(DrawList list, ScreenState screen) { }
    }

    /// <summary>
    /// Each case is a preload path and the image paths it must yield, in ordinal order. A trailing
    /// slash marks a folder. A path that matches nothing yields an empty list and no exception.
    /// </summary>
    public static TheoryData<string, string[]> Paths => new()
    {
        { "Art/Test/red-square", new[] { "Art/Test/red-square.svg" } },
        // A skeleton brings the images of its parts.
        { "Art/Test/Puppet/Puppet", new[] { "Art/Test/Puppet/arm.svg", "Art/Test/Puppet/head.svg", "Art/Test/Puppet/head_blink.svg", "Art/Test/Puppet/leg.svg", "Art/Test/Puppet/torso.svg", "Art/Test/Puppet/torso_red.svg" } },
        // A folder: every asset in it, the skeleton read as a skeleton (not as text), its images once each.
        { "Art/Test/Puppet/", new[] { "Art/Test/Puppet/arm.svg", "Art/Test/Puppet/head.svg", "Art/Test/Puppet/head_blink.svg", "Art/Test/Puppet/leg.svg", "Art/Test/Puppet/torso.svg", "Art/Test/Puppet/torso_red.svg" } },
        { "Art/Test/missing", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_preload_finds_the_images_of_what_it_loads_also_when_it_was_loaded_before(string path, string[] images)
    {
        using var host = HeadlessHost.Started();
        var first = new List<SpriteTexture>();
        host.Context.Assets.Preload(path, first);
        Assert.Equal(images, first.Select(t => t.Path).OrderBy(p => p, StringComparer.Ordinal).ToArray());
        // By now the assets are loaded. A fresh list shows that the images are reported again on a
        // repeat, not just when an asset is first read.
        var again = new List<SpriteTexture>();
        host.Context.Assets.Preload(path, again);
        Assert.Equal(first.OrderBy(t => t.Path), again.OrderBy(t => t.Path));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_preload_taken_one_asset_a_step_finds_the_same_images_in_the_same_order(string path, string[] images)
    {
        using var whole = HeadlessHost.Started();
        var together = new List<SpriteTexture>();
        whole.Context.Assets.Preload(path, together);
        // The first host is closed before the second starts, so the two do not run side by side
        // and the second reads its assets anew. The using disposes it again at the end of the
        // method, so Dispose has to bear a second call.
        whole.Dispose();

        using var host = HeadlessHost.Started();
        var steps = host.Context.Assets.PreloadSteps(new[] { path });
        // A folder is one step per file, so a load can spread it over frames.
        if (path.EndsWith('/')) Assert.True(steps.Count > 1 && steps.All(s => s.IsFile && s.Path.StartsWith(path, StringComparison.Ordinal)));
        else Assert.Equal(new[] { new PreloadStep(path, IsFile: false) }, steps);
        // One list goes through all the steps. The skeleton uses images that also lie in its
        // folder as files, yet the total must stay at six, so a step may not add an image the list
        // already holds.
        var stepped = new List<SpriteTexture>();
        foreach (var step in steps) host.Context.Assets.Preload(step, stepped);
        Assert.Equal(together.Select(t => t.Path), stepped.Select(t => t.Path));
        Assert.Equal(images.Length, stepped.Count);
    }

    [Fact]
    public void A_load_waits_for_its_images_and_activates_once_the_backend_has_them()
    {
        var backend = new SlowPreparer();
        // The last argument names what the scene preloads. Its order, red-square before apple, is
        // also the order in which the backend must be asked.
        using var host = HeadlessHost.Started(more: list => list.Add("Next", _ => new SceneObject("new"), new[] { "Art/Test/red-square", "Art/Test/apple" }));
        host.Context.Render.Backend = backend;
        var op = Engine.Scenes.LoadAsync("Next")!;
        // Ready is still false, so however many frames pass, progress stays below 0.9 and the old
        // scene stays active.
        host.StepFrames(5);
        Assert.Equal(new[] { "Art/Test/red-square.svg", "Art/Test/apple.svg" }, backend.Asked);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 0.9f, "progress " + op.Progress);
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);

        backend.Ready = true;
        var progress = new List<float>();
        // Limited to four frames, so a load that never activates fails the asserts below and does
        // not hang the run.
        for (int i = 0; i < 4 && !op.IsDone; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal("Next", Engine.Scenes.Active.Name);
        Assert.Contains(0.9f, progress); // a whole frame at 0.9 before activation, as for any load
    }

    /// <summary>A backend that also hears of images loaded by a scene's own code.</summary>
    private sealed class EarlyPreparer : IRenderBackend, ITexturePreparer
    {
        public readonly List<string> Loaded = new();

        public void Prepare(SpriteTexture texture) { }
        public bool IsPrepared(SpriteTexture texture) => false;
        /// <summary>
        /// An explicit implementation, since the class already has a field named Loaded.
        /// SlowPreparer compiles without this method, so the interface brings a default body for
        /// it.
        /// </summary>
        void ITexturePreparer.Loaded(SpriteTexture texture) => Loaded.Add(texture.Path);
        public void Render(DrawList list, ScreenState screen) { }
    }

    [Fact]
    public void Images_loaded_by_code_are_handed_to_the_backend_when_they_load_once_each()
    {
        using var host = HeadlessHost.Started();
        var backend = new EarlyPreparer();
        host.Context.Render.Backend = backend;
        Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/red-square"));
        Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/red-square")); // cached: nothing new to make
        Assert.Equal(new[] { "Art/Test/red-square.svg" }, backend.Loaded);
        // A failed load returns null and announces no image, so the count stays at one.
        Assert.Null(host.Context.Assets.LoadFile<Sprite>("Art/Test/missing"));
        Assert.Single(backend.Loaded);
    }

    [Fact]
    public void Images_loaded_as_data_inside_a_scope_without_early_rasters_are_left_to_the_preloads_that_draw_them()
    {
        using var host = HeadlessHost.Started();
        var backend = new EarlyPreparer();
        host.Context.Render.Backend = backend;
        // Opened first and closed last. The inner scope on the next line ends while this one is
        // still open, which shows that scopes nest and that closing one does not end the other.
        var scope = host.Context.Assets.WithoutEarlyRasters();
        using (host.Context.Assets.WithoutEarlyRasters()) Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/red-square"));
        Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/apple")); // the outer scope still holds
        scope.Dispose();
        scope.Dispose(); // a second dispose does not release another scope
        Assert.Empty(backend.Loaded);
        Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/Puppet/head")); // after the scopes: made at once again
        Assert.NotNull(host.Context.Assets.LoadFile<Sprite>("Art/Test/red-square")); // cached: nothing new to make
        Assert.Equal(new[] { "Art/Test/Puppet/head.svg" }, backend.Loaded);
    }

    [Fact]
    public void The_texts_of_loaded_text_assets_are_gathered_for_the_glyph_atlas()
    {
        var assets = new MemoryAssetSource().Add("Resources/Texts/table.json", "{ \"a\": \"Привет → ★\" }");
        using var host = new HeadlessHost(assets: assets);
        host.Start(new SceneList().Add("InitScene", _ => { }));
        // The text already lies in the asset source here, but its characters count only once the
        // asset is loaded.
        Assert.False(host.Context.Render.Glyphs.Contains('→'));
        Assert.NotNull(Assets.Load<TextAsset>("Texts/table"));
        var glyphs = host.Context.Render.Glyphs;
        Assert.True(glyphs.Contains('→') && glyphs.Contains('★') && glyphs.Contains('П'));
        Assert.False(glyphs.Contains('\n'));
    }
}
