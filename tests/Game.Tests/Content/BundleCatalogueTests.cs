using Engine;
using Vumo;
using Vumo.AssetBundles;
using Vumo.SceneManagement;

namespace Game.Tests.Content;

/// <summary>The bundle catalogue, the main manifest and the loader against a loopback https server.</summary>
public sealed class BundleCatalogueTests : IDisposable
{
    private readonly LoopbackHttpServer server = new(https: true);
    private readonly string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-bundles-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly string fixtures;

    public BundleCatalogueTests() => fixtures = Path.Combine(data, "fixtures");

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private string Settings(string root) => """{ "available_languages": [ "English", "Russian" ], "asset_bundle_storage_enabled": true, "custom_global_assets_version": 3, "global_bundle_storage_path": """
        + "\"" + root + "\" }";

    private static string Catalogue(string manifestState, int delay, string scenes = "[]", int attempts = 3)
        => "{ \"manifest_state\": " + manifestState + ", \"update_manifest_delay\": " + delay + ", \"bundles\": [ "
           + "{ \"path\": { \"prefix\": \"main\", \"postfix\": \"scene.bundle\" }, \"dependentScenesArray\": " + scenes
           + ", \"allowRestartAfterErrorAttemts\": " + attempts + " } ] }";

    /// <summary>A run past its start scene when <paramref name="leaveStart"/>, so loads queued for the first transition start at once.</summary>
    private HeadlessHost Start(string catalogue, bool leaveStart = true)
    {
        var assets = new MemoryAssetSource().Add("Resources/AssetBundlesSettings.json", catalogue);
        var host = GameRun.Start(Settings(server.Url("/cdn/")), assets: assets, configure: s =>
        {
            s.prefs_in_memory = false;
            s.persistent_data_path = Path.Combine(data, "persistent");
            s.temporary_cache_path = Path.Combine(data, "cache");
        });
        Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        if (leaveStart) host.SwitchAndFinish("Other");
        return host;
    }

    private static string Platform => PathInfo.GetPlatformFolderName();

    /// <summary>Packs a folder holding one text into a bundle and serves it at the path.</summary>
    private (BundleManifestEntry entry, byte[] bytes) ServeBytes(string path, string text = "{\"hello\": 1}")
    {
        string src = Path.Combine(fixtures, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "words.json"), text);
        string file = Path.Combine(fixtures, Path.GetFileName(path) + Guid.NewGuid().ToString("N")[..6]);
        var entry = BundlePacker.PackFolder(src, file, Path.GetFileName(path));
        var bytes = File.ReadAllBytes(file);
        server.Map(path, ServerReply.Ok(bytes));
        return (entry, bytes);
    }

    private BundleManifestEntry Serve(string path, string text = "{\"hello\": 1}") => ServeBytes(path, text).entry;

    private void ServeManifest(params BundleManifestEntry[] entries)
    {
        string file = Path.Combine(fixtures, "manifest-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(fixtures);
        BundlePacker.WriteManifestBundle(file, entries);
        server.Map("/cdn/" + Platform + "/3/" + LoadManifestBundle.manifestBundleName, ServerReply.Ok(File.ReadAllBytes(file)));
    }

    private static BundleManifest? Manifest(HeadlessHost host, bool force = false)
    {
        BundleManifest? got = null;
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
        Prefs.SetInt(MainManifest.lastManifestCachePref, stored);
        Assert.Equal(read, MainManifest.CacheVersion);
    }

    [Fact]
    public void With_the_manifest_disabled_it_answers_none_at_once_and_a_bundle_takes_the_global_version_for_a_zero_hash()
    {
        using var host = Start(Catalogue("1", 7));
        BundleManifest? got = new();
        Assert.Null(MainManifest.GetManifest(m => got = m));
        Assert.Null(got);
        Assert.Equal(MainManifest.State.NotFound, MainManifest.GetState());
        var bundle = BundlesManager.GetBundle(0);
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
            Assert.True(Bundles.IsCached(bundle.GetURL(), VersionHash.TryParse(entry.hash, out var h) ? h : default));
            host.Context.RunQuit();
        }
        Assert.Equal(1, server.Requests(bundlePath));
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
        Assert.Equal(new[] { Languages.Language.English, Languages.Language.Russian }, MainManifest.GetAvailableInManifes(manifest, others));
        Assert.Equal(new[] { "nonlanguage.locale", "1.locale" }, others);
    }
}
