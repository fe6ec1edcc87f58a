/*
 * Exercises LocalizationManager together with Languages: sound clips by name, language switching
 * and its announcements, start-up installation, and texts by key. Tests build in-memory assets,
 * start a headless host with a chosen culture, then call Initialize with a LocalizationResources
 * storage, which selects the language and loads its data. Event handlers and text tables must be
 * attached before Initialize, since it announces the language and requests texts. Clips are
 * recognised by their sample count, and the outcome of refused or early calls is read from the
 * captured log.
 */
using System.Globalization;
using Engine;
using Vumo;
using Vumo.Localization;
using Language = Languages.Language;

namespace Game.Tests;

public class LocalizationTests
{
    private const string EnglishRussian = """{ "available_languages": [ "English", "Russian" ] }""";

    /// <summary>A 16-bit mono WAV of <paramref name="samples"/> silent samples, so clips can be told apart by length.</summary>
    internal static byte[] Wav(int samples)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals write the raw four bytes of a chunk name. Writing an ordinary string
        // here would put a length prefix in front and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 4 bytes for WAVE, 24 for the fmt chunk, 8
        // for the data header, then two bytes per sample. Ten samples give 56, in a file of 64
        // bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts matter, because the writer emits as many bytes as the argument's type has:
        // these fields are two bytes wide, and a plain int would take four and shift the rest of
        // the header. In order they are PCM format and one channel.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of one channel at two bytes. It must change along with
        // the rate, channel count or sample width.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>
    /// Every clip has its own length, so a sample count tells which folder a clip came from: 10 and
    /// 11 are English, 20 is Russian, 30 and 31 are shared. Both exists in English and in the
    /// shared folder but not in Russian, which lets tests see which one wins. With shared set to
    /// false the NonLanguage folder is absent.
    /// </summary>
    private static MemoryAssetSource Sounds(bool shared = true)
    {
        var a = new MemoryAssetSource()
            .Add("Resources/Sounds/MultiLanguage/English/Hello.wav", Wav(10))
            .Add("Resources/Sounds/MultiLanguage/English/Both.wav", Wav(11))
            .Add("Resources/Sounds/MultiLanguage/Russian/Hello.wav", Wav(20));
        if (shared)
        {
            a.Add("Resources/Sounds/NonLanguage/Button - Click.wav", Wav(30))
             .Add("Resources/Sounds/NonLanguage/Both.wav", Wav(31));
        }
        return a;
    }

    /// <summary>
    /// The culture is replaced after the host starts but before the test calls Initialize, which is
    /// when the language is detected from it.
    /// </summary>
    private static HeadlessHost Start(MemoryAssetSource assets, string culture = "en-US", string settings = EnglishRussian)
    {
        var host = GameRun.Start(settings, assets: assets);
        host.Context.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
        return host;
    }

    [Fact]
    public void Clips_are_found_by_name_ignoring_case_and_the_language_folder_wins()
    {
        using var host = Start(Sounds());
        LocalizationManager.Initialize(new LocalizationResources());

        Assert.Equal(30, LocalizationManager.GetSound("Button - Click")!.Samples);
        Assert.Equal(30, LocalizationManager.GetSound("BUTTON - CLICK")!.Samples);
        // Both folders hold this name; 11 is the English clip and 31 would be the shared one.
        Assert.Equal(11, LocalizationManager.GetSound("both")!.Samples);
        Assert.Equal(10, LocalizationManager.GetSound("Hello")!.Samples);

        Languages.SetLanguage(Language.Russian);
        Assert.Equal(20, LocalizationManager.GetSound("hello")!.Samples);
        // The English-only clip went with the English table; the shared one stays.
        Assert.Equal(31, LocalizationManager.GetSound("Both")!.Samples);
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Error, "not found"));
    }

    /// <summary>
    /// The English clips are loaded in both rows, so the presence of shared clips alone decides
    /// whether a miss is logged. The caller gets null either way.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_missing_clip_is_none_and_is_reported_only_when_shared_clips_exist(bool shared, int errors)
    {
        using var host = Start(Sounds(shared));
        LocalizationManager.Initialize(new LocalizationResources());

        Assert.Null(LocalizationManager.GetSound("Nowhere"));
        Assert.Equal(errors, host.LogCapture.Count(LogLevel.Error, "Sound [Nowhere] not found!"));
    }

    [Fact]
    public void Calls_before_a_storage_is_installed_are_reported_and_harmless()
    {
        // The device is Russian so that the refused switch to English below leaves a visible
        // difference.
        using var host = Start(Sounds(), culture: "ru-RU");
        host.ExpectLogged(LogLevel.Error, "You try to set the language [English] early.", times: 1);

        Assert.Null(LocalizationManager.GetSound("Hello"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "You try to get the AudioClip [Hello] early. " + LocalizationManager.earlyTryMessage));
        LocalizationManager.AddSound(AudioClip.Create("Mine", new float[4], 1, 8000), multilanguage: true);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "You try to add the AudioClip [Mine] early."));
        // A null clip gets its own message, although the storage is missing here as well.
        LocalizationManager.AddSound(null, multilanguage: true);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "You try to add the NULL AudioClip"));
        Languages.SetLanguage(Language.English);
        // Without a storage the current language still comes from the device, so it reads as
        // Russian.
        Assert.Equal(Language.Russian, Languages.GetLanguage());
    }

    [Fact]
    public void Clips_whose_names_differ_only_in_case_keep_the_first()
    {
        var assets = Sounds();
        // Lookups ignore case, so these two names collide. The first added, 40 samples long, is
        // kept; the second is refused with one logged exception and loading carries on.
        assets.Add("Resources/Sounds/NonLanguage/Dup.wav", Wav(40)).Add("Resources/Sounds/NonLanguage/dup.wav", Wav(41));
        using var host = Start(assets);
        LocalizationManager.Initialize(new LocalizationResources());

        Assert.Equal(40, LocalizationManager.GetSound("DUP")!.Samples);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Exception, "Can't add sound [dup]"));

        // A clip can also be added at run time once a storage exists, and is then found under the
        // same case-blind rule.
        LocalizationManager.AddSound(AudioClip.Create("Extra", new float[4], 1, 8000), multilanguage: false);
        Assert.Equal(4, LocalizationManager.GetSound("extra")!.Samples);
    }

    [Fact]
    public void A_switch_announces_and_saves_the_language_and_refusals_announce_the_current_one_again()
    {
        using var host = Start(Sounds());
        var announced = new List<Language>();
        // Subscribed before Initialize, because the first announcement is made during that call.
        LocalizationManager.OnLanguageLoaded += announced.Add;
        LocalizationManager.Initialize(new LocalizationResources());
        Assert.Equal(new[] { Language.English }, announced);
        Assert.Equal((int)Language.English, Prefs.GetInt(Languages.settings_lang_pref));

        // Asking for the language already in use is a no-op: the list still holds the single entry
        // from Initialize.
        Languages.SetLanguage(Language.English);
        Assert.Single(announced);

        // A language the project does not offer is refused, yet listeners are told the current
        // language again, so English appears twice.
        Languages.SetLanguage(Language.French);
        Assert.Equal(new[] { Language.English, Language.English }, announced);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Language are not available for project French"));
        Assert.Equal(Language.English, Languages.GetLanguage());

        // The handler was added through LocalizationManager.OnLanguageLoaded and is removed
        // through Languages.OnLangChange, so both names must lead to the same subscriber list.
        // Removal works although announced.Add creates a new delegate, since delegates compare by
        // target and method. The count staying at 2 after the next switch proves it.
        Languages.OnLangChange -= announced.Add;
        Languages.SetLanguage(Language.Russian);
        Assert.Equal(2, announced.Count);
        Assert.Equal((int)Language.Russian, Prefs.GetInt(Languages.settings_lang_pref));
        // The preference value is readable at once, but the count of completed saves is checked
        // after a frame has been stepped.
        host.Step();
        Assert.True(NextFrameCall.SavesDone >= 1);
    }

    [Fact]
    public void A_refusal_before_any_language_is_ready_does_nothing()
    {
        using var host = Start(Sounds());
        host.ExpectLogged(LogLevel.Error, "Language are not available for project French", times: 1);
        var storage = new LocalizationResources();
        var announced = new List<Language>();
        LocalizationManager.OnLanguageLoaded += announced.Add;
        // The second argument takes the place of detection, which would have given English on this
        // device. As French is refused and no earlier language exists, there is nothing to
        // announce, nothing becomes ready and no preference is written.
        LocalizationManager.Initialize(storage, Language.French);
        Assert.Empty(announced);
        Assert.False(storage.IsLanguageReady());
        Assert.False(Prefs.HasKey(Languages.settings_lang_pref));
    }

    /// <summary>
    /// The second column says whether start-up should install the resource storage. Enabling bundle
    /// storage prevents it quietly, while turning off static awake initialization also logs an
    /// exception.
    /// </summary>
    public static TheoryData<string, bool> StartUps => new()
    {
        { """{ "available_languages": [ "English", "Russian" ] }""", true },
        { """{ "available_languages": [ "English", "Russian" ], "asset_bundle_storage_enabled": true }""", false },
        { """{ "available_languages": [ "English", "Russian" ], "static_awake_initialization": false }""", false },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Start_up_installs_the_resource_storage_with_the_detected_language_unless_bundles_or_the_gate_say_no(string settings, bool installed)
    {
        var assets = Sounds();
        // The host is built directly here, so the settings are supplied as the asset the game
        // reads them from.
        assets.Add("Resources/ProjectSettings.json", settings);
        using var host = new HeadlessHost(assets: assets, configure: GameRun.GameSettings(null));
        if (settings.Contains("static_awake_initialization")) host.ExpectLogged(LogLevel.Exception, "Start-up InitLocalization.Init SkipAwakeStatic", times: 1);
        // Ukrainian tells the two outcomes apart: an installed storage checks what the project
        // offers and ends with Russian, while without one the device language is reported as it
        // is.
        host.Context.App.SystemCulture = CultureInfo.GetCultureInfo("uk-UA");
        // Registration has to precede Start, which runs the phases. Settings are read in the
        // earlier phase, so they are loaded by the time InitLocalization.Init looks at them.
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "settings", () => _ = VumoSettings.settings);
        host.Context.RegisterStartup(StartupPhase.AfterSceneLoad, "InitLocalization.Init", InitLocalization.Init);
        host.Start(new SceneList().Add("InitScene", _ => { }));

        Assert.Equal(installed, LocalizationManager.storage is LocalizationResources);
        Assert.Equal(installed ? Language.Russian : Language.Ukrainian, Languages.GetLanguage());
    }

    // ---------------- texts ----------------

    private sealed class Tables : ITextTableSource
    {
        public readonly Dictionary<Language, LocalizationText> byLanguage = new();
        public readonly List<Language> requested = new();

        /// <summary>
        /// Answers before returning, so tests need no frame step to see the result. Each request is
        /// recorded in order, and a language without a table is answered with null and false;
        /// format and path play no part.
        /// </summary>
        public void Request(Language lang, TextFormat format, PathInfo path, Action<LocalizationText?, bool, Language> onDone)
        {
            requested.Add(lang);
            if (byLanguage.TryGetValue(lang, out var t)) onDone(t, true, lang);
            else onDone(null, false, lang);
        }
    }

    /// <summary>
    /// Entries are passed on as a sequence and not a dictionary, so a repeated key reaches
    /// LocalizationText and its handling can be tested.
    /// </summary>
    private static LocalizationText Table(params (string key, string text)[] entries)
        => new(entries.Select(e => new LocalTextData(e.key, e.text)));

    /// <summary>
    /// Naming a text format is what makes the manager request text tables; with EnglishRussian none
    /// is requested.
    /// </summary>
    private const string WithTexts = """{ "available_languages": [ "English", "Russian" ], "locale_text_format": "JsonSingleRoot" }""";

    [Fact]
    public void Without_a_text_format_lookups_give_their_defaults_silently()
    {
        using var host = Start(Sounds());
        var tables = new Tables();
        LocalizationManager.textTables = tables;
        LocalizationManager.Initialize(new LocalizationResources());

        Assert.Empty(tables.requested);
        // A project without texts is a normal setup, so a miss gives the default, or #### when
        // there is none, and logs nothing at warning level or above.
        Assert.Equal("d", LocalizationManager.GetString("k", "d"));
        Assert.Equal("####", LocalizationManager.GetString("k"));
        Assert.Equal(0, host.LogCapture.Entries.Count(e => e.level >= LogLevel.Warning));
    }

    /// <summary>
    /// Columns are key, default, expected text and number of errors. An error is logged when the
    /// key is missing and the default is empty; passing #### as the default returns the same text
    /// without an error. A repeated key gives its first entry. Unlike clip names, keys are
    /// case-sensitive, so QUIT misses quit.
    /// </summary>
    public static TheoryData<string, string, string, int> Lookups => new()
    {
        { "quit", "", "Выйти?", 0 },
        { "twice", "", "first", 0 },
        { "quit", "fallback", "Выйти?", 0 },
        { "missing", "fallback", "fallback", 0 },
        { "missing", "", "####", 1 },
        { "missing", "####", "####", 0 },
        { "QUIT", "", "####", 1 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Texts_by_key_fall_back_to_the_default_or_the_missing_mark(string key, string defValue, string expected, int errors)
    {
        using var host = Start(Sounds(), culture: "ru-RU", settings: WithTexts);
        var tables = new Tables();
        tables.byLanguage[Language.Russian] = Table(("quit", "Выйти?"), ("twice", "first"), ("twice", "second"));
        LocalizationManager.textTables = tables;
        LocalizationManager.Initialize(new LocalizationResources());

        Assert.Equal(expected, LocalizationManager.GetString(key, defValue));
        Assert.Equal(errors, host.LogCapture.Count(LogLevel.Error, "Text with key '" + key + "'  does not exist ."));
        Assert.Equal(Language.Russian, LocalizationManager.loaded_text_lang);
    }

    [Fact]
    public void A_missing_table_falls_back_to_the_main_language_and_an_early_lookup_is_reported()
    {
        using var host = Start(Sounds(), culture: "ru-RU", settings: WithTexts);
        // A lookup before Initialize still returns its default but logs an error, whereas after
        // loading a supplied default keeps a miss silent.
        Assert.Equal("d", LocalizationManager.GetString("hello", "d"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "You try to get the string [hello] early. "));

        var tables = new Tables();
        tables.byLanguage[Language.English] = Table(("hello", "Hello"));
        LocalizationManager.textTables = tables;
        LocalizationManager.Initialize(new LocalizationResources());

        // Russian is requested first for the device; its failure logs a warning and leads to a
        // request for English, the project's main language. From then on loaded_text_lang names
        // the table in use, not the language first asked for.
        Assert.Equal(new[] { Language.Russian, Language.English }, tables.requested);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Text file for Russian not found !"));
        Assert.Equal("Hello", LocalizationManager.GetString("hello"));
        Assert.Equal(Language.English, LocalizationManager.loaded_text_lang);

        // The loaded table's language is not asked for again.
        Languages.SetLanguage(Language.English);
        Assert.Equal(2, tables.requested.Count);
    }

    /// <summary>
    /// Single-root and several-root variants share an extension; the formats without a file give an
    /// empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(TextFormat.JsonSingleRoot, ".json")]
    [InlineData(TextFormat.JsonSeveralRoot, ".json")]
    [InlineData(TextFormat.XmlSingleRoot, ".xml")]
    [InlineData(TextFormat.XmlSeveralRoot, ".xml")]
    [InlineData(TextFormat.none, "")]
    [InlineData(TextFormat.Obsolete, "")]
    public void File_extensions_by_format(TextFormat format, string expected)
        => Assert.Equal(expected, LocalizationManager.FileExtension(format));
}
