/*
 * Runs the game against a local https server that hands out language packs and checks how voices
 * and texts follow the chosen language. Start builds the host with its settings, and ServePack
 * packs a folder with one wav file and maps it under the address the game asks for. Packs or error
 * replies are mapped before LocalizationBundlesStorage.Init, because loading follows from that
 * call. Settle then steps the host until storage and texts agree on a language. Clips are told
 * apart by their number of samples, so a count of 10, 20 or 30 tells which pack a sound came from.
 */
using Engine;
using Vumo;
using Vumo.AssetBundles;
using Language = Languages.Language;

namespace Game.Tests.Content;

/// <summary>Language packs served as bundles from a loopback https server.</summary>
public sealed class LanguagePackTests : IDisposable
{
    private readonly LoopbackHttpServer server = new(https: true);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own server and
    /// its own folder, and no pack cached by one is seen by another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-packs-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The culture stands for the system language and so decides which language the game starts in:
    /// "en-US" leads to English, while "ru-RU" makes it ask for the Russian pack first.
    /// </summary>
    private HeadlessHost Start(string culture = "en-US")
    {
        var assets = new MemoryAssetSource().Add("Resources/AssetBundlesSettings.json", "{ \"manifest_state\": 1 }")
            .Add("Resources/LanguageText/Textenglish.json", """{ "data": [ { "key": "hello", "text": "Hello" } ] }""")
            .Add("Resources/LanguageText/Textrussian.json", """{ "data": [ { "key": "hello", "text": "Привет" } ] }""");
        // The raw string stops right before its last value, since the address of the server is
        // known only at run time. The assets version 2 given here comes back as the "/2/" folder
        // in the addresses the tests map.
        string settings = """{ "available_languages": [ "English", "Russian" ], "asset_bundle_storage_enabled": true, "custom_global_assets_version": 2, "locale_text_format": "JsonSingleRoot", "localized_text_path": { "prefix": "LanguageText/Text", "postfix": "" }, "global_bundle_storage_path": """
            + "\"" + server.Url("/cdn/") + "\" }";
        var host = GameRun.Start(settings, assets: assets, configure: s =>
        {
            // Both folders lie under the test's own folder, so the bundle cache starts empty and
            // Dispose removes it with the rest.
            s.persistent_data_path = Path.Combine(data, "persistent");
            s.temporary_cache_path = Path.Combine(data, "cache");
        });
        host.Context.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        // The server uses its own certificate, which the host's network has to be told to accept
        // before a pack is requested.
        Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        return host;
    }

    /// <summary>A pack holding one clip "Hello" of <paramref name="samples"/> samples (and a shared one for the non-language pack).</summary>
    private void ServePack(string file, int samples, string clip = "Hello")
    {
        // Each pack gets a source folder of its own, because the whole folder is packed and a
        // shared one would mix the clips of several packs.
        string src = Path.Combine(data, "src-" + file);
        Directory.CreateDirectory(src);
        File.WriteAllBytes(Path.Combine(src, clip + ".wav"), LocalizationTests.Wav(samples));
        string output = Path.Combine(data, file);
        BundlePacker.PackFolder(src, output, file);
        // The address is made of the platform folder, the assets version and the file name, for
        // example "/cdn/", then the platform, then "/2/english.locale". If one part differs from
        // the settings in Start, the game asks for an address that is not mapped.
        server.Map("/cdn/" + PathInfo.GetPlatformFolderName() + "/2/" + file, ServerReply.Ok(File.ReadAllBytes(output)));
    }

    private static void Settle(HeadlessHost host, Language lang)
    {
        // Voices and texts are tracked separately, so both must have reached the language.
        // Readiness alone would not do, as it says nothing about which language is loaded. The
        // wait is limited to 2000 steps.
        host.StepUntil(() => LocalizationManager.storage!.IsLanguageReady() && LocalizationManager.storage.GetLoadedLang() == lang
                                && LocalizationManager.loaded_text_lang == lang, "the " + lang + " pack", 2000);
    }

    /// <summary>A run past its start scene with the language packs installed and the English pack loaded.</summary>
    private HeadlessHost StartWithEnglishAndRussian()
    {
        var host = Start();
        ServePack("english.locale", 10);
        ServePack("russian.locale", 20);
        ServePack("nonlanguage.locale", 30, "Click");
        // Init comes only after the start scene has been left and the packs are on the server.
        host.SwitchAndFinish("Other");
        LocalizationBundlesStorage.Init();
        Assert.IsType<LocalizationBundles>(LocalizationManager.storage);
        Settle(host, Language.English);
        return host;
    }

    [Fact]
    public void A_pack_switches_voices_and_texts_together_and_the_shared_pack_stays()
    {
        using var host = StartWithEnglishAndRussian();
        // The clip was packed as "Hello" and is found as "hello", so the lookup ignores case.
        Assert.Equal(10, LocalizationManager.GetSound("hello")!.Samples);
        Assert.Equal("Hello", LocalizationManager.GetString("hello", "?"));
        // The shared pack is loaded apart from the language pack, and Settle does not wait for it.
        host.StepUntil(() => LocalizationManager.storage!.nonlanguage_sounds.Count == 1, "the shared pack", 2000);

        // Subscribed after English has settled, so the list holds only what the switch to Russian
        // raises.
        var targets = new List<Language>();
        ((LocalizationBundles)LocalizationManager.storage!).OnTargetChanged += targets.Add;
        Languages.SetLanguage(Language.Russian);
        Assert.Equal(Language.Russian, Languages.GetLanguage());
        Settle(host, Language.Russian);
        Assert.Equal(20, LocalizationManager.GetSound("hello")!.Samples);
        Assert.Equal("Привет", LocalizationManager.GetString("hello", "?"));
        // The shared clip is still found after the switch, although the English clips have been
        // replaced by the Russian ones.
        Assert.Equal(30, LocalizationManager.GetSound("click")!.Samples);
        // A single entry shows that the switch went straight to Russian, with no other target on
        // the way and no repeat.
        Assert.Equal(new[] { Language.Russian }, targets);
        Assert.Equal((int)Language.Russian, Prefs.GetInt(Languages.settings_lang_pref));
    }

    [Fact]
    public void A_missing_pack_falls_back_to_the_main_language_and_a_missing_main_pack_still_lets_the_game_on()
    {
        using var host = Start("ru-RU");
        // The two failures are reported differently: the 404 for the Russian pack as a bundle that
        // was not found, the 503 for the shared pack as one that could not be loaded.
        host.ExpectLogged(LogLevel.Error, "could not be loaded");
        host.ExpectLogged(LogLevel.Error, "Bundle not found");
        ServePack("english.locale", 10);
        server.Map("/cdn/" + PathInfo.GetPlatformFolderName() + "/2/russian.locale", ServerReply.Status(404));
        server.Map("/cdn/" + PathInfo.GetPlatformFolderName() + "/2/nonlanguage.locale", ServerReply.Status(503));
        host.SwitchAndFinish("Other");
        LocalizationBundlesStorage.Init();
        // The system language is Russian, but its pack is missing, so the game has to settle on
        // English with both its voices and its texts.
        Settle(host, Language.English);
        Assert.Equal(10, LocalizationManager.GetSound("hello")!.Samples);

        // The shared pack gives up after its bounded retries; the language stays as it is.
        host.StepUntil(() => host.LogCapture.Entries.Any(e => e.line.Contains("could not be loaded")), "the shared pack to give up", 2000);
        Assert.Equal(Language.English, Languages.GetLanguage());
        Assert.Empty(LocalizationManager.storage!.nonlanguage_sounds);
    }

    [Fact]
    public void Without_the_main_pack_the_main_language_is_ready_without_clips_and_nothing_bad_is_cached()
    {
        using var host = Start();
        // One error for the English pack and one for the shared pack; neither is asked for with a
        // further error after its 404.
        host.ExpectLogged(LogLevel.Error, "Bundle not found", times: 2);
        server.Map("/cdn/" + PathInfo.GetPlatformFolderName() + "/2/english.locale", ServerReply.Status(404));
        server.Map("/cdn/" + PathInfo.GetPlatformFolderName() + "/2/nonlanguage.locale", ServerReply.Status(404));
        host.SwitchAndFinish("Other");
        LocalizationBundlesStorage.Init();
        // Settling succeeds even with no pack at all: the language counts as loaded with an empty
        // set of clips, so the game is not held up.
        Settle(host, Language.English);
        host.StepUntil(() => host.LogCapture.Entries.Count(e => e.level == LogLevel.Error && e.line.Contains("Bundle not found")) == 2, "both packs to be given up", 600);
        Assert.Empty(LocalizationManager.storage!.language_sounds);
        // The texts come from the game's own resources and not from the pack, so they are there
        // without it.
        Assert.Equal("Hello", LocalizationManager.GetString("hello", "?"));
        // The cache folder may be absent or present but empty; what must not exist is a file in
        // it, since that would be taken for a downloaded pack later.
        Assert.False(Directory.Exists(Bundles.Cache.FolderFor("english.locale")) && Directory.EnumerateFiles(Bundles.Cache.FolderFor("english.locale"), "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void The_language_button_greys_and_shows_the_target_flag_while_its_pack_loads_and_turns_white_at_the_end()
    {
        using var host = StartWithEnglishAndRussian();

        var o = new SceneObject("LangButton");
        // Kept inactive until the flags, the overlay and the fill image are connected, so both
        // components find them when they become active.
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Vumo.Localization.LangButton>();
        button.lang_array = new[] { GameRun.MakeSprite("English", 1, 1), GameRun.MakeSprite("Russian", 1, 1) };
        var overlay = new SceneObject("Download");
        overlay.Transform.SetParent(o.Transform);
        var fill = overlay.AddComponent<Image>();
        var progress = o.AddComponent<LanguageBundleProgress>();
        progress.progress = fill;
        o.SetActive(true);
        host.StepFrames(3);
        // English is already loaded, so nothing is in progress: the overlay is hidden and the
        // button has its normal colour.
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(Color.White, image.Color);

        Languages.SetLanguage(Language.Russian);
        // No frame has been stepped since SetLanguage, so the grey colour, the overlay and the
        // flag of the target must be set within that call.
        Assert.Equal(LanguageBundleProgress.greyed, image.Color);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal("Russian", fill.Sprite!.Name);
        Settle(host, Language.Russian);
        // The overlay may go some frames after the pack is ready, which is why it gets a short
        // wait of its own.
        host.StepUntil(() => !overlay.ActiveSelf, "the overlay to go", 60);
        Assert.Equal(Color.White, image.Color);
        Assert.Null(fill.Sprite);

        // Back to the loaded language while nothing loads: the button still comes back white.
        Languages.SetLanguage(Language.Russian);
        // Russian is already loaded when it is chosen again, and English follows before a single
        // frame has passed.
        Languages.SetLanguage(Language.English);
        Settle(host, Language.English);
        host.StepUntil(() => !overlay.ActiveSelf && image.Color == Color.White, "the button to turn white", 60);
    }
}
