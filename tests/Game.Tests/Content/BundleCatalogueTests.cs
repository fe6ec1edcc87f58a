/*
 * Runs bundle loading from catalogue to loaded content, with real downloads from a local server. A
 * test starts a host with a catalogue text, packs bundles and maps them on the server, calls
 * BundlesManager.StaticAwake where scenes or preloads matter, and then steps frames or switches
 * scenes. The server's request counts tell a download from a cache hit. Preferences and cached
 * files lie in one folder per test, so a second host in the same test behaves like a restarted
 * player. Server paths contain the platform folder, so they are built after the host has started.
 */
using Engine;
using Vumo;
using Vumo.AssetBundles;
using Vumo.SceneManagement;

namespace Game.Tests.Content;

/// <summary>The bundle catalogue, the main manifest and the loader against a loopback https server.</summary>
public sealed class BundleCatalogueTests : IDisposable
{
    private readonly LoopbackHttpServer server = new(https: true);
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// empty cache and preferences.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-bundles-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly string fixtures;

    /// <summary>
    /// Set here because a field initializer cannot read another instance field.
    /// </summary>
    public BundleCatalogueTests() => fixtures = Path.Combine(data, "fixtures");

    public void Dispose()
    {
        // The hosts are closed by their using statements inside the tests, so by now only the
        // server and the folder are left to clear.
        server.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The custom version 3 is where the "/3/" in the server paths comes from, and also the number
    /// behind the fallback hash. The root is pasted in unescaped, so it must hold no quotes or
    /// backslashes.
    /// </summary>
    private string Settings(string root) => """{ "available_languages": [ "English", "Russian" ], "asset_bundle_storage_enabled": true, "custom_global_assets_version": 3, "global_bundle_storage_path": """
        + "\"" + root + "\" }";

    /// <summary>
    /// The state, scenes and extra entries are pasted in as raw JSON. State "1" turns the manifest
    /// off and "4" uses it. The scene bundle is always entry 0, and text passed as more must begin
    /// with a comma, as Preloaded's does.
    /// </summary>
    private static string Catalogue(string manifestState, int delay, string scenes = "[]", int attempts = 3, string more = "")
        => "{ \"manifest_state\": " + manifestState + ", \"update_manifest_delay\": " + delay + ", \"bundles\": [ "
           + "{ \"path\": { \"prefix\": \"main\", \"postfix\": \"scene.bundle\" }, \"dependentScenesArray\": " + scenes
           + ", \"allowRestartAfterErrorAttemts\": " + attempts + " }" + more + " ] }";

    /// <summary>A catalogue entry marked for the background preload.</summary>
    private static string Preloaded(string postfix) => ", { \"path\": { \"prefix\": \"main\", \"postfix\": \"" + postfix + "\" }, \"awakePrepare\": true }";

    /// <summary>
    /// Reads back the text that ServeBytes packed as words.json, asked for without its extension.
    /// The result is null when the bundle is not held or has no such asset.
    /// </summary>
    private static string? Words(ManagedBundle b) => b.loadedBundle?.LoadBytes("words") is { } w ? System.Text.Encoding.UTF8.GetString(w) : null;

    /// <summary>The download values the loaders send to analytics from now on.</summary>
    private static List<string> DownloadEvents()
    {
        var values = new List<string>();
        // Only events sent after this call are collected, so tests call it before the load begins.
        // The list keeps the sending order, for example "Started" and then "Done".
        Vumo.AnalyticsLog.AnalyticsManager.OnLogEvent += (name, fields) =>
        {
            if (name == "DownloadFromServer" && fields != null && fields.TryGetValue(LoadAssetBundle.analyticsTable, out var v)) values.Add(v.ToString()!);
        };
        return values;
    }

    /// <summary>
    /// Null stands for no panel, a destroyed one or one that is still an empty template, so a test
    /// can wait for a text to appear. Any name other than "title" reads the message.
    /// </summary>
    private static string? PanelText(string name) => WarningPanel.Instance is { } p && p.IsAlive() && !p.is_empty_template
        ? (name == "title" ? p.tigle_text : p.warning_text)?.Value : null;

    /// <summary>A run past its start scene when <paramref name="leaveStart"/>, so loads queued for the first transition start at once.</summary>
    private HeadlessHost Start(string catalogue, bool leaveStart = true, string platform = "Desktop")
    {
        var assets = new MemoryAssetSource().Add("Resources/AssetBundlesSettings.json", catalogue);
        var host = GameRun.Start(Settings(server.Url("/cdn/")), assets: assets, configure: s =>
        {
            // Preferences must reach the disk here, otherwise the stored manifest version would be
            // lost between two hosts of one test.
            s.prefs_in_memory = false;
            s.persistent_data_path = Path.Combine(data, "persistent");
            s.temporary_cache_path = Path.Combine(data, "cache");
            s.platform = platform;
        }, beforeStart: ctx => ServicePanelTemplates.Register(ctx.Assets));
        // The certificate is trusted through the host's own context, so this has to follow the
        // start and come before the first request to the server.
        Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        // Tests that watch the first transition itself pass false and switch scenes on their own.
        if (leaveStart) host.SwitchAndFinish("Other");
        return host;
    }

    /// <summary>
    /// Follows the platform of the running host: a host started as Android gives another folder
    /// than a desktop one, so read it only after Start.
    /// </summary>
    private static string Platform => PathInfo.GetPlatformFolderName();

    /// <summary>Packs a folder holding one text into a bundle and serves it at the path.</summary>
    private (BundleManifestEntry entry, byte[] bytes) ServeBytes(string path, string text = "{\"hello\": 1}")
    {
        string src = Path.Combine(fixtures, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "words.json"), text);
        // The random ending lets a test serve the same path twice, as the update test does,
        // without packing over the earlier file.
        string file = Path.Combine(fixtures, Path.GetFileName(path) + Guid.NewGuid().ToString("N")[..6]);
        var entry = BundlePacker.PackFolder(src, file, Path.GetFileName(path));
        var bytes = File.ReadAllBytes(file);
        // Mapping a path again replaces its reply. The bytes are also returned, so that a test can
        // serve a cut or stalled copy of a valid bundle.
        server.Map(path, ServerReply.Ok(bytes));
        return (entry, bytes);
    }

    private BundleManifestEntry Serve(string path, string text = "{\"hello\": 1}") => ServeBytes(path, text).entry;

    /// <summary>
    /// The entries come from Serve, so a bundle is packed first and the manifest then carries the
    /// hash of just that content.
    /// </summary>
    private void ServeManifest(params BundleManifestEntry[] entries)
    {
        string file = Path.Combine(fixtures, "manifest-" + Guid.NewGuid().ToString("N")[..6]);
        // No bundle may have been packed yet, in which case the fixtures folder does not exist.
        Directory.CreateDirectory(fixtures);
        BundlePacker.WriteManifestBundle(file, entries);
        server.Map("/cdn/" + Platform + "/3/" + LoadManifestBundle.manifestBundleName, ServerReply.Ok(File.ReadAllBytes(file)));
    }

    private static BundleManifest? Manifest(HeadlessHost host, bool force = false)
    {
        BundleManifest? got = null;
        // A separate flag is needed because null is a valid answer: it means that no manifest
        // could be had, not that the callback is still to come.
        bool done = false;
        MainManifest.GetManifest(m => { got = m; done = true; }, force);
        host.StepUntil(() => done, "the manifest to arrive", 2000);
        return got;
    }

    private string ManifestPath => "/cdn/" + Platform + "/3/" + LoadManifestBundle.manifestBundleName;

    [Fact]
    public void The_manifest_cache_version_moves_only_when_a_refresh_is_due_and_the_manifest_arrived()
    {
        // Delay 7 days: the first start refreshes (no stamp yet) and stores version 1; the second uses the cache.
        string manifestPath;
        using (var host = Start(Catalogue("4", 7)))
        {
            // Kept in a local because the server is questioned again after this host is gone.
            manifestPath = ManifestPath;
            ServeManifest(Serve("/cdn/" + Platform + "/3/scene.bundle"));
            Assert.NotNull(Manifest(host));
            Assert.Equal(1, Prefs.GetInt(MainManifest.lastManifestCachePref));
            Assert.Equal(MainManifest.State.Loaded, MainManifest.GetState());
            host.Context.RunQuit();
        }
        Assert.Equal(1, server.Requests(manifestPath));
        using (var host = Start(Catalogue("4", 7)))
        {
            Assert.NotNull(Manifest(host));
            Assert.Equal(1, Prefs.GetInt(MainManifest.lastManifestCachePref));
            host.Context.RunQuit();
        }
        Assert.Equal(1, server.Requests(manifestPath));
        // Delay 0: every start asks a new version (a new hash), so the manifest is downloaded again.
        using (var host = Start(Catalogue("4", 0)))
        {
            Assert.NotNull(Manifest(host));
            Assert.Equal(2, Prefs.GetInt(MainManifest.lastManifestCachePref));
            // With global version 3, cache version 2 gives the hash of the number 9. A stored
            // manifest is found only under its hash, so a new cache version forces a download.
            Assert.Equal(MainManifest.HashFor(2), VersionHash.FromNumber(3 * 3));
            host.Context.RunQuit();
        }
        Assert.Equal(2, server.Requests(manifestPath));
        // A forced refresh that fails keeps the stored version, so the cached manifest stays usable.
        server.Map(manifestPath, ServerReply.Status(500));
        using (var host = Start(Catalogue("4", 7)))
        {
            host.ExpectLogged(LogLevel.Error, "could not be loaded");
            Assert.NotNull(Manifest(host));
            // The forced request reports null although a usable copy is still cached, and the
            // state turns to NotFound. The version stays at 2, so the next ordinary start can find
            // that copy.
            Assert.Null(Manifest(host, force: true));
            Assert.Equal(2, Prefs.GetInt(MainManifest.lastManifestCachePref));
            Assert.Equal(MainManifest.State.NotFound, MainManifest.GetState());
        }
    }

    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(0, 0)]
    public void The_stored_cache_version_is_read_modulo_fifteen(int stored, int read)
    {
        using var host = Start(Catalogue("4", 7));
        // The wrap happens on reading: 15 % 15 is 0 and 16 % 15 is 1, while the preference itself
        // may hold a larger number.
        Prefs.SetInt(MainManifest.lastManifestCachePref, stored);
        Assert.Equal(read, MainManifest.CacheVersion);
    }

    [Fact]
    public void With_the_manifest_disabled_it_answers_none_at_once_and_a_bundle_takes_the_global_version_for_a_zero_hash()
    {
        using var host = Start(Catalogue("1", 7));
        // Starts out non-null, so finding null afterwards proves that the callback ran before
        // GetManifest returned.
        BundleManifest? got = new();
        Assert.Null(MainManifest.GetManifest(m => got = m));
        Assert.Null(got);
        Assert.Equal(MainManifest.State.NotFound, MainManifest.GetState());
        var bundle = BundlesManager.GetBundle(0);
        // Without a manifest there is no hash for the bundle, so the global version 3 supplies
        // one. The bare loader below keeps its zero hash, which shows that the bundle makes this
        // substitution and not the loader.
        Assert.Equal(VersionHash.FromNumber(3), bundle.GetHash());
        Assert.Equal(server.Url("/cdn/" + Platform + "/3/scene.bundle"), bundle.ToString());
        var loader = new LoadAssetBundle(server.Url("/x.bundle"));
        Assert.True(loader.bundle_hash.IsZero);
    }

    [Fact]
    public void A_scene_bound_bundle_loads_before_its_scene_from_the_server_then_from_the_cache_with_the_manifest_hash()
    {
        BundleManifestEntry entry;
        string bundlePath;
        using (var host = Start(Catalogue("4", 7, "[\"Other\"]"), leaveStart: false))
        {
            bundlePath = "/cdn/" + Platform + "/3/scene.bundle";
            entry = Serve(bundlePath, "{\"shelf\": 7}");
            ServeManifest(entry);
            BundlesManager.StaticAwake();
            var bundle = BundlesManager.GetBundle(0);
            host.SwitchAndFinish("Other");
            Assert.True(bundle.isLoaded, "the bundle was loaded by the transition");
            Assert.Contains("shelf", bundle.loadedBundle!.LoadBytes("words") is { } b ? System.Text.Encoding.UTF8.GetString(b) : "");
            // The download must be stored under the manifest's hash. Stored under another one, it
            // would not be found by the second host.
            Assert.True(Bundles.IsCached(bundle.GetURL(), VersionHash.TryParse(entry.hash, out var h) ? h : default));
            host.Context.RunQuit();
        }
        Assert.Equal(1, server.Requests(bundlePath));
        // From here the server can no longer deliver the bundle, so the second host can load it
        // only from the cache. The request count staying at 1 confirms it.
        server.Map(bundlePath, ServerReply.Status(500));
        using (var host = Start(Catalogue("4", 7, "[\"Other\"]"), leaveStart: false))
        {
            BundlesManager.StaticAwake();
            host.SwitchAndFinish("Other");
            Assert.True(BundlesManager.GetBundle(0).isLoaded, "the cached bundle was used");
        }
        Assert.Equal(1, server.Requests(bundlePath));
    }

    public static TheoryData<string> BadBundles => new() { "missing", "stalls", "truncated", "server error" };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_scene_whose_bundle_fails_opens_after_a_bounded_retry_with_nothing_cached(string how)
    {
        using var host = Start(Catalogue("1", 7, "[\"Other\"]"), leaveStart: false);
        string path = "/cdn/" + Platform + "/3/scene.bundle";
        var (_, bytes) = ServeBytes(path);
        server.Map(path, how switch
        {
            "missing" => ServerReply.Status(404),
            "stalls" => ServerReply.StallAfter(bytes, 10),
            "truncated" => ServerReply.Truncated(bytes, bytes.Length / 2),
            _ => ServerReply.Status(503),
        });
        // The error is expected once for the whole load, however many attempts it takes. A 404 has
        // a message of its own.
        host.ExpectLogged(LogLevel.Error, how == "missing" ? "Bundle not found" : "could not be loaded", times: 1);
        // Only the stall needs the clock to run fast; a real answer must never lose the race against a time-out.
        if (how == "stalls") host.FrameDt = 0.5;
        BundlesManager.StaticAwake();
        host.SwitchAndFinish("Other");
        Assert.Equal("Other", host.ActiveScene);
        Assert.False(BundlesManager.GetBundle(0).isLoaded);
        // A desktop player spends two attempts on each failed try.
        int tries = Application.Platform == RuntimePlatform.Desktop ? 2 : LoadAssetBundle.defaultAttempts + 1;
        // A stalled try is given up on the engine's clock, which may run out before the server has seen the request.
        if (how == "stalls") Assert.InRange(server.Requests(path), 0, tries);
        else Assert.Equal(how == "missing" ? 1 : tries, server.Requests(path));
        // A partial or failed download must leave nothing under the hash of version 3, or a later
        // start would take it for a valid bundle.
        Assert.False(Bundles.IsCached(BundlesManager.GetBundle(0).GetURL(), VersionHash.FromNumber(3)));
    }

    [Fact]
    public void The_manifest_names_the_language_packs_and_the_other_bundles_apart()
    {
        using var host = Start("{ \"manifest_state\": 6 }");
        var manifest = new BundleManifest
        {
            bundles = { new() { name = "english.locale" }, new() { name = "russian.locale" }, new() { name = "nonlanguage.locale" }, new() { name = "1.locale" } },
        };
        var others = new List<string>();
        // A name counts as a language pack only when the part before ".locale" is a known
        // language. "1.locale" is there so that a number is not read as a language's position. The
        // rest go to the second list in manifest order.
        Assert.Equal(new[] { Languages.Language.English, Languages.Language.Russian }, MainManifest.GetAvailableInManifes(manifest, others));
        Assert.Equal(new[] { "nonlanguage.locale", "1.locale" }, others);
    }

    [Theory]
    [InlineData("Android", true)]
    [InlineData("Desktop", false)]
    public void A_missing_bundle_asks_for_an_update_on_mobile_and_holds_the_transition_while_a_desktop_goes_on(string platform, bool dialog)
    {
        using var host = Start(Catalogue("1", 7, "[\"Other\"]"), leaveStart: false, platform: platform);
        string path = "/cdn/" + Platform + "/3/scene.bundle";
        server.Map(path, ServerReply.Status(404));
        host.ExpectLogged(LogLevel.Error, "Bundle not found", times: 1);
        var events = DownloadEvents();
        BundlesManager.StaticAwake();
        if (!dialog)
        {
            host.SwitchAndFinish("Other");
            Assert.Null(PanelText("title"));
        }
        else
        {
            // Only the switch is requested, since waiting for this transition to finish would
            // never end.
            Vumo.SceneManagement.SceneLoaderBase.SwitchToScene("Other");
            host.StepUntil(() => PanelText("title") != null, "the update dialog", 2000);
            Assert.Equal(("Update is available!", "Please update!"), (PanelText("title"), PanelText("message")));
            // The dialog stays and the transition waits for the bundle that never comes.
            for (int i = 0; i < 300; i++) host.Step();
            Assert.True(Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel());
            Assert.Equal("Update is available!", PanelText("title"));
            Assert.Equal(new[] { "Started", "Not found " + LogText.Address(server.Url(path)) }, events);
        }
        // The count is still 1 after the long wait on mobile, so an open dialog does not keep
        // asking the server.
        Assert.Equal(1, server.Requests(path));
        Assert.False(BundlesManager.GetBundle(0).isLoaded);
    }

    [Fact]
    public void Offline_in_front_of_a_transition_the_waiting_panel_shows_until_the_network_returns_and_the_bundle_then_arrives()
    {
        using var host = Start(Catalogue("1", 7, "[\"Other\"]"), leaveStart: false, platform: "Android");
        string path = "/cdn/" + Platform + "/3/scene.bundle";
        Serve(path, "{\"late\": 1}");
        var events = DownloadEvents();
        // Start sets the network as reachable, so it is cut here, before the switch asks for the
        // bundle.
        host.Context.App.ReachabilityOverride = NetworkReachability.NotReachable;
        BundlesManager.StaticAwake();
        Vumo.SceneManagement.SceneLoaderBase.SwitchToScene("Other");
        host.StepUntil(() => PanelText("message") == "Waiting for network connection", "the waiting panel", 600);
        for (int i = 0; i < 100; i++) host.Step();
        // While offline the load waits without trying the server, so the wait uses up no attempts.
        Assert.Equal(0, server.Requests(path));
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        host.FinishTransition("Other", 2000);
        Assert.Contains("late", Words(BundlesManager.GetBundle(0)));
        Assert.Null(PanelText("message"));
        // The wait belongs to the same load: "Started" appears once, and the pause adds no event.
        Assert.Equal(new[] { "Started", "Done" }, events);
    }

    [Fact]
    public void The_progress_display_keeps_its_look_until_a_load_moves_and_shows_a_full_bar_and_a_blank_when_the_bundle_is_held()
    {
        using var host = Start(Catalogue("1", 7));
        var holder = new SceneObject("Progress");
        // The holder stays inactive until the bar and the text are assigned, so the component is
        // not switched on with empty fields.
        holder.SetActive(false);
        var bar = holder.AddComponent<Image>();
        bar.FillAmount = 0.3f;
        var text = new SceneObject("Percent").AddComponent<Text>();
        text.Value = "authored";
        var display = holder.AddComponent<DoneCounter>();
        display.progress = bar;
        display.percent = text;
        holder.SetActive(true);
        for (int i = 0; i < 5; i++) host.Step();
        // Several idle frames must leave the authored look alone: 0.3 on the bar, the original
        // text and no end reported.
        Assert.Equal((0.3f, "authored", 0), (bar.FillAmount, text.Value, display.done));

        Serve("/cdn/" + Platform + "/3/scene.bundle");
        bool loaded = false;
        BundlesManager.LoadAsync(0, b => loaded = b != null);
        host.StepUntil(() => loaded && display.done > 0, "the load and its end on the display", 2000);
        for (int i = 0; i < 5; i++) host.Step();
        // The extra frames show that the end is reported once and not again on each frame. The
        // full bar comes with a single space, the text for a value of 1.
        Assert.Equal((1f, " ", 1), (bar.FillAmount, text.Value, display.done));
    }

    private sealed class DoneCounter : BundleLoadingProgress
    {
        public int done;
        public override void OnDone() => done++;
    }

    /// <summary>
    /// The value is cut, not rounded: 0.256 shows 25% where rounding would give 26%, and 0.999
    /// stays at 99%, so 100% is never shown before the end.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.256f, "25%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, " ")]
    public void The_percent_is_cut_to_a_whole_number_and_blank_at_the_end(float value, string shown)
        => Assert.Equal(shown, BundleLoadingProgress.PercentText(value));

    [Fact]
    public void Without_bundle_storage_the_bundle_components_remove_themselves_and_the_menu_gets_no_update_button()
    {
        using var host = GameRun.Start();
        var o = new SceneObject("Bundle UI");
        var progress = o.AddComponent<BundleLoadingProgress>();
        var button = o.AddComponent<UpdateAssetBundlesButton>();
        // The components are gone after one frame, so the check must follow a step.
        host.Step();
        Assert.False(progress.IsAlive() || button.IsAlive());
        Assert.Equal(0, Vumo.Video.BundleCatalogueLink.CountBundles());
        var row = new SceneObject("Row");
        BundlesManager.AddReloadBundlesToHiddenMenu(row.Transform);
        Assert.Equal(0, row.Transform.ChildCount);
    }

    [Fact]
    public void The_update_button_fetches_a_fresh_manifest_once_and_the_scene_comes_back_with_the_new_bundle_while_a_failed_update_keeps_the_old_one()
    {
        using var host = Start(Catalogue("4", 7, "[\"Other\"]"), leaveStart: false);
        string path = "/cdn/" + Platform + "/3/scene.bundle";
        ServeManifest(Serve(path, "{\"version\": \"old\"}"));
        BundlesManager.StaticAwake();
        host.SwitchAndFinish("Other");
        var bundle = BundlesManager.GetBundle(0);
        Assert.Contains("old", Words(bundle));

        // The developer menu lists the button; the catalogue's count is found by name as the video module finds it.
        var row = new SceneObject("Row");
        BundlesManager.AddReloadBundlesToHiddenMenu(row.Transform);
        Assert.Equal("Update bundles", row.Transform.GetChild(0).Object.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(1, Vumo.Video.BundleCatalogueLink.CountBundles());

        // A refresh that fails changes nothing: no reload, the old bundle stays held.
        server.Map(ManifestPath, ServerReply.Status(500));
        host.ExpectLogged(LogLevel.Error, "could not be loaded", times: 1);
        BundlesManager.UpdateAndReloadAllBundles();
        host.StepUntil(() => MainManifest.GetState() == MainManifest.State.NotFound, "the failed refresh", 2000);
        // Gives a wrongly started reload time to show itself before the checks.
        for (int i = 0; i < 30; i++) host.Step();
        Assert.False(Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel());
        Assert.Contains("old", Words(bundle));

        // The path is the same but the content is new, so the fresh manifest carries another hash
        // and the cached old bundle no longer matches.
        ServeManifest(Serve(path, "{\"version\": \"new\"}"));
        var updater = new SceneObject("Update").AddComponent<UpdateAssetBundlesButton>();
        host.Step();
        updater.OnPointerClick(null);
        // The second click comes while the first update is still running and must not start
        // another.
        updater.OnPointerClick(null);
        host.StepUntil(() => Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel(), "the reload of the scene", 2000);
        host.FinishTransition("Other", 2000);
        Assert.Contains("new", Words(bundle));
        // The bundle is fetched twice, old and new. The manifest is fetched three times: at first,
        // in the failed refresh and once for both clicks.
        Assert.Equal(2, server.Requests(path));
        Assert.Equal(3, server.Requests(ManifestPath));
    }

    [Fact]
    public void After_the_start_scene_the_marked_bundles_preload_one_after_another_and_a_failed_one_does_not_stop_the_chain()
    {
        // The catalogue has four entries: the unmarked scene bundle at 0, then a, b and c at 1 to
        // 3.
        using var host = Start(Catalogue("1", 7, more: Preloaded("a.bundle") + Preloaded("b.bundle") + Preloaded("c.bundle")), leaveStart: false);
        server.Map("/cdn/" + Platform + "/3/a.bundle", ServerReply.Status(404));
        host.ExpectLogged(LogLevel.Error, "Bundle not found", times: 1);
        Serve("/cdn/" + Platform + "/3/b.bundle", "{\"b\": 1}");
        Serve("/cdn/" + Platform + "/3/c.bundle", "{\"c\": 1}");
        BundlesManager.StaticAwake();
        for (int i = 0; i < 30; i++) host.Step();
        // Thirty frames in the start scene must not begin the chain, since preloading waits for
        // the first scene change.
        Assert.Equal(0, BundlesManager.prepareNowIndex);
        host.SwitchAndFinish("Other");
        host.StepUntil(() => BundlesManager.GetBundle(3).isLoaded, "the last preload", 2000);
        Assert.True(BundlesManager.GetBundle(2).isLoaded);
        Assert.False(BundlesManager.GetBundle(0).isLoaded || BundlesManager.GetBundle(1).isLoaded);
        // The index ends one past the last of the four entries. It passes over the unmarked entry
        // 0 and the failed entry 1 on the way, and the scene bundle is never requested.
        Assert.Equal(4, BundlesManager.prepareNowIndex);
        Assert.Equal(0, server.Requests("/cdn/" + Platform + "/3/scene.bundle"));
    }

    [Fact]
    public void The_shipped_bundle_settings_are_the_two_language_packs_with_every_check_off()
    {
        // Reads the settings file from the repository's assets, so a change to that file has to be
        // matched by the values below.
        string shipped = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Resources", BundlesSettingsData.resourceName + ".json");
        using var host = Start(File.ReadAllText(shipped));
        var s = BundlesManager.settings!;
        Assert.Equal((ManifestLogic.Disabled, 7, false, ""), (s.manifest_state, s.update_manifest_delay, s.wait_network_for_sounds, s.global_bundle_storage_alernativePath));
        // The localized entry has only ".locale" as its postfix, with no language in it, while the
        // second entry names its file in full.
        Assert.Equal(new[] { ".locale", "nonlanguage.locale" }, s.bundles.Select(b => b.path.postfix));
        Assert.Equal(new[] { true, false }, s.bundles.Select(b => b.localized));
        Assert.All(s.bundles, b => Assert.Equal((ManagedBundle.globalVersionFolder, 3, 0), (b.versionFolder, b.allowRestartAfterErrorAttemts, b.dependentScenesArray.Length)));
    }
}
