/*
 * Covers the text tables from raw content to the string a label shows. LocalizationText.TryParse
 * turns JSON, XML or comma-separated text into a table; LoadableLangText fetches a table from the
 * resources or, for an https prefix, from a server with a cache file; LocalizationManager holds
 * the loaded one and answers GetString. The loading tests build a two-language host and set
 * LocalizationManager.textTables after the host starts and before a table is asked for. The last
 * tests check the tables the game ships.
 */
using System.Globalization;
using Engine;
using Vumo;
using Vumo.Localization;
using Language = Languages.Language;

namespace Game.Tests;

public class TextTableTests
{
    /// <summary>
    /// Both constants hold the same four entries. The key twice appears two times to show which
    /// text wins, quote needs escaping in either format, and the extra property other must not
    /// disturb the read.
    /// </summary>
    private const string Json = """{ "data": [ { "key": "quit_dialogue", "text": "Выйти?" }, { "key": "twice", "text": "first" }, { "key": "twice", "text": "second" }, { "key": "quote", "text": "a \"b\" & c" } ], "other": 1 }""";
    private const string Xml = """<?xml version="1.0" encoding="utf-8"?><LocalizationText><data><String key="quit_dialogue" text="Выйти?"/><String key="twice" text="first"/><String key="twice" text="second"/><String key="quote" text="a &quot;b&quot; &amp; c"/></data></LocalizationText>""";

    public static TheoryData<TextFormat, string> Readable => new()
    {
        { TextFormat.JsonSingleRoot, Json },
        { TextFormat.JsonSeveralRoot, Json },
        { TextFormat.XmlSingleRoot, Xml },
        { TextFormat.XmlSeveralRoot, Xml },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Json_and_xml_tables_read_to_the_same_entries_and_the_first_of_a_key_wins(TextFormat format, string content)
    {
        using var host = GameRun.Start();
        Assert.True(LocalizationText.TryParse(content, format, out var table));
        // Duplicates stay in data in file order; the indexer returns the first match, so twice
        // gives first.
        Assert.Equal(new[] { "quit_dialogue", "twice", "twice", "quote" }, table!.data.Select(d => d.key));
        Assert.Equal("Выйти?", table["quit_dialogue"]);
        Assert.Equal("first", table["twice"]);
        Assert.Equal("a \"b\" & c", table["quote"]);
        host.LogCapture.AssertNoErrors();
    }

    public static TheoryData<string, byte[]> EncodedXml
    {
        get
        {
            var body = "<LocalizationText><data><String key=\"quit_dialogue\" text=\"Выйти?\"/></data></LocalizationText>";
            // windows-1251 and koi8-r are not among .NET's built-in encodings, so GetEncoding
            // would throw for them unless this provider is registered first.
            System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
            // Writes the declaration and the body in one encoding. GetBytes never emits a byte
            // order mark, so the preamble is put in front when asked for. The Cyrillic text tells
            // the cases apart: its first letter is byte C2 in windows-1251 and F7 in KOI8-R.
            byte[] In(string encoding, bool bom = false)
            {
                var e = System.Text.Encoding.GetEncoding(encoding);
                var text = e.GetBytes("<?xml version=\"1.0\" encoding=\"" + encoding + "\"?>" + body);
                return bom ? e.GetPreamble().Concat(text).ToArray() : text;
            }
            return new()
            {
                { "windows-1251 as declared", In("windows-1251") },
                { "UTF-16 with its byte order mark", In("utf-16", bom: true) },
                { "UTF-8 with a byte order mark", In("utf-8", bom: true) },
                { "KOI8-R as declared", In("koi8-r") },
            };
        }
    }

    [Theory]
    [MemberData(nameof(EncodedXml))]
    public void An_xml_table_is_read_in_the_encoding_it_declares(string name, byte[] bytes)
    {
        Assert.True(LocalizationText.TryParse(bytes, TextFormat.XmlSingleRoot, out var table, out var reason), name + ": " + reason);
        Assert.Equal("Выйти?", table!["quit_dialogue"]);
    }

    /// <summary>
    /// Name, format and content of texts that must be refused. Some are broken, others well formed
    /// but of the wrong shape, such as a number where a text belongs, a root with another name, or
    /// valid content under the other format. The nesting case puts 40 elements below the three a
    /// table uses, 43 levels in all.
    /// </summary>
    public static TheoryData<string, TextFormat, string> Unreadable => new()
    {
        { "empty", TextFormat.JsonSingleRoot, "" },
        { "cut off", TextFormat.JsonSingleRoot, """{ "data": [ { "key": "a" """ },
        { "an array", TextFormat.JsonSingleRoot, """[ { "key": "a", "text": "b" } ]""" },
        { "no data", TextFormat.JsonSingleRoot, """{ "rows": [] }""" },
        { "a number as text", TextFormat.JsonSingleRoot, """{ "data": [ { "key": "a", "text": 5 } ] }""" },
        { "xml read as json", TextFormat.JsonSingleRoot, Xml },
        { "json read as xml", TextFormat.XmlSingleRoot, Json },
        { "another root", TextFormat.XmlSingleRoot, """<Texts><data><String key="a" text="b"/></data></Texts>""" },
        { "unclosed", TextFormat.XmlSingleRoot, """<LocalizationText><data>""" },
        { "no format", TextFormat.none, Json },
        // A document type could expand entities without end or read local files; it is refused outright.
        { "entity bomb", TextFormat.XmlSingleRoot, """<?xml version="1.0"?><!DOCTYPE LocalizationText [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">]><LocalizationText><data><String key="k" text="&c;"/></data></LocalizationText>""" },
        // Building the tree of a deeply nested document takes time growing with the square of its depth (100,000
        // levels, 700 KB, took a quarter of a minute): anything deeper than a table can be is refused first.
        { "nested far deeper than a table", TextFormat.XmlSingleRoot, "<LocalizationText><data><String key=\"a\" text=\"b\">"
            + string.Concat(Enumerable.Repeat("<x>", 40)) + string.Concat(Enumerable.Repeat("</x>", 40)) + "</String></data></LocalizationText>" },
        { "external entity", TextFormat.XmlSingleRoot, """<?xml version="1.0"?><!DOCTYPE LocalizationText [<!ENTITY x SYSTEM "file:///etc/passwd">]><LocalizationText><data><String key="k" text="&x;"/></data></LocalizationText>""" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_text_that_does_not_read_gives_no_table(string name, TextFormat format, string content)
    {
        Assert.False(LocalizationText.TryParse(content, format, out var table, out var reason), name);
        Assert.Null(table);
        Assert.False(string.IsNullOrEmpty(reason), name);
    }

    [Fact]
    public void The_old_comma_separated_table_reads_only_when_called_directly()
    {
        // The header names the columns, and the last argument of TryParse picks one of them. The
        // rows cover a quoted comma, an empty key, whose row is dropped, padding, which is
        // trimmed, and both kinds of line ending.
        const string csv = "Keys,English,Russian\r\nquit_dialogue,\"Quit, now?\",Выйти?\n,orphan,x\nplay_btn,  Play  ,Играть\n";
        Assert.True(LocalizationText.TryParse(csv, TextFormat.Obsolete, out var table, "English"));
        Assert.Equal(new[] { "quit_dialogue", "play_btn" }, table!.data.Select(d => d.key));
        Assert.Equal("Quit, now?", table["quit_dialogue"]);
        Assert.Equal("Play", table["play_btn"]);
        // German has no column, so the read fails instead of giving an empty table.
        Assert.False(LocalizationText.TryParse(csv, TextFormat.Obsolete, out _, "German"));
        Assert.Empty(CSVReader.Read("Keys,English"));
    }

    /// <summary>
    /// SplitFields has to agree with Regex.Split on SPLIT_RE, so the expression serves as the
    /// reference. Two inputs hold an odd number of quotes, one and five, where it is least clear
    /// which commas count as quoted.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("\"x,y\",z")]
    [InlineData("\"unclosed,a,b")]
    [InlineData("a,\"b\"\"c\",d,\"\"")]
    [InlineData(",,")]
    [InlineData("\"\",\",\"\"")]
    public void Lines_split_where_the_comma_expression_splits_them(string line)
        => Assert.Equal(System.Text.RegularExpressions.Regex.Split(line, CSVReader.SPLIT_RE), CSVReader.SplitFields(line));

    [Fact]
    public void A_long_line_of_quotes_and_commas_reads_whole()
    {
        // 200,000 characters: 40,000 quoted fields "a," after a plain one. Every comma inside the quotes stays.
        var line = new System.Text.StringBuilder("k");
        // Each pass adds five characters, so the length is 1 + 5 × 40,000 = 200,001, and one
        // separator, so there are 40,001 fields.
        for (int i = 0; i < 40_000; i++) line.Append(",\"a,\"");
        string csv = "Keys,Text\n" + line + "\n";
        Assert.Equal(200_001, line.Length);

        var rows = CSVReader.Read(csv);
        Assert.Equal("k", Assert.Single(rows)["Keys"]);
        Assert.Equal("a,", rows[0]["Text"]);
        Assert.Equal(40_001, CSVReader.SplitFields(line.ToString()).Count);
    }

    /// <summary>
    /// The refusal happens in the constructor: one error is logged, format becomes none, there is
    /// no instruction to wait for, and the callback is not called.
    /// </summary>
    [Theory]
    [InlineData(TextFormat.Obsolete)]
    [InlineData(TextFormat.none)]
    public void A_loader_refuses_formats_without_a_table_and_reports_nothing(TextFormat format)
    {
        using var host = GameRun.Start();
        int calls = 0;
        var loader = new LoadableLangText(new PathInfo("LanguageText/Text", ""), format, (_, _, _) => calls++, Language.English);

        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "LoadableLangText are not supported text format " + format));
        Assert.Equal(TextFormat.none, loader.format);
        Assert.Null(loader.GetInstruction());
        Assert.Equal(0, calls);
    }

    // ---------------- loading through the loadables ----------------

    private const string EnglishTable = """{ "data": [ { "key": "play_btn", "text": "Play" }, { "key": "skip", "text": "Skip" } ] }""";
    /// <summary>
    /// Has no skip entry, so a test can ask a loaded table for a key it lacks.
    /// </summary>
    private const string RussianTable = """{ "data": [ { "key": "play_btn", "text": "Играть" } ] }""";

    /// <summary>
    /// The values are pasted in unescaped, so a prefix with a quote or backslash would break the
    /// JSON. Prefix, lower-case language name and postfix together form the resource path, such as
    /// LanguageText/Textenglish.
    /// </summary>
    private static string Settings(string prefix = "LanguageText/Text", string format = "JsonSingleRoot")
        => "{ \"available_languages\": [ \"English\", \"Russian\" ], \"locale_text_format\": \"" + format + "\", \"localized_text_path\": { \"prefix\": \"" + prefix + "\", \"postfix\": \"\" } }";

    private static HeadlessHost Start(string russian = RussianTable, string prefix = "LanguageText/Text")
    {
        var assets = new MemoryAssetSource()
            .Add("Resources/LanguageText/Textenglish.json", EnglishTable)
            .Add("Resources/LanguageText/Textrussian.json", russian);
        var host = GameRun.Start(Settings(prefix), assets: assets);
        // Set before a table is requested, as the device culture decides the starting language.
        host.Context.App.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        LocalizationManager.textTables = new LoadableTextTables();
        return host;
    }

    [Fact]
    public void The_start_scene_loads_its_table_on_the_first_transition_and_a_switch_changes_the_texts()
    {
        using var host = Start();
        host.ExpectLogged(LogLevel.Error, "You try to get the string [play_btn] early.", times: 1);
        // In the start scene Initialize loads nothing yet, so a string asked for now logs the
        // early error and comes back as its fallback.
        LocalizationManager.Initialize(new LocalizationResources());
        Assert.Null(LocalizationManager.localization_text);
        Assert.Equal("Play!", LocalizationManager.GetString("play_btn", "Play!"));

        host.SwitchAndFinish("Other");
        Assert.Equal(Language.English, LocalizationManager.loaded_text_lang);
        Assert.Equal("Play", LocalizationManager.GetString("play_btn"));

        // No frame is stepped before the checks: with tables in the resources, the switch is
        // complete when the call returns.
        Languages.SetLanguage(Language.Russian);
        Assert.Equal(Language.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Играть", LocalizationManager.GetString("play_btn"));
        // A key missing from the loaded table gives the caller's fallback, or #### when none is
        // passed. It is not looked up in the English table, which does have skip.
        Assert.Equal("Пропустить", LocalizationManager.GetString("skip", "Пропустить"));
        Assert.Equal("####", LocalizationManager.GetString("skip"));
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Warning, "LoadableLangText"));
    }

    [Theory]
    [InlineData("{ \"data\": [ { \"key\": ")]
    [InlineData("<LocalizationText/>")]
    public void A_broken_table_is_said_once_and_the_main_language_takes_its_place(string broken)
    {
        using var host = Start(russian: broken);
        // Leaving the start scene first makes Initialize load at once rather than wait for a
        // transition.
        host.LoadScene("Other");
        LocalizationManager.Initialize(new LocalizationResources(), Language.Russian);

        // One warning says the table could not be read, another that the Russian file was not
        // found, and English then takes over. AssertNoErrors still holds because both are
        // warnings.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Warning, "LoadableLangText: the text table LanguageText/Textrussian could not be read: "));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Text file for Russian not found !"));
        Assert.Equal(Language.English, LocalizationManager.loaded_text_lang);
        Assert.Equal("Play", LocalizationManager.GetString("play_btn"));
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void An_https_table_is_downloaded_once_then_read_from_the_cache_and_a_missing_or_damaged_one_falls_back()
    {
        using var server = new LoopbackHttpServer(https: true);
        // One folder serves the three runs below, so a table stored by one is found by the next;
        // the random part keeps separate test runs apart.
        string cache = Path.Combine(Path.GetTempPath(), "shoppingtrip-texts-" + Guid.NewGuid().ToString("N")[..8]);
        const string served = """{ "data": [ { "key": "play_btn", "text": "Play from the server" } ] }""";
        server.Map("/LanguageText/Textenglish.json", ServerReply.Ok(served)).Map("/LanguageText/Textrussian.json", ServerReply.Status(404));
        // Starts a fresh host on the same server and cache folder. The built-in English table says
        // Play and the server says Play from the server, so the text shown tells which source was
        // used. The certificate is trusted before the transition and Initialize, since the https
        // download depends on it.
        HeadlessHost Run()
        {
            var assets = new MemoryAssetSource()
                .Add("Resources/LanguageText/Textenglish.json", EnglishTable)
                .Add("Resources/LanguageText/Textrussian.json", RussianTable);
            var host = GameRun.Start(Settings(server.Url("/LanguageText/Text")), assets: assets, configure: s => s.temporary_cache_path = cache);
            host.Context.App.SystemCulture = CultureInfo.GetCultureInfo("en-US");
            Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
            LocalizationManager.textTables = new LoadableTextTables();
            host.SwitchAndFinish("Other");
            LocalizationManager.Initialize(new LocalizationResources());
            return host;
        }
        try
        {
            string? cached;
            using (var host = Run())
            {
                host.StepUntil(() => LocalizationManager.loaded_text_lang == Language.English, "the English table", 600);
                Assert.Equal("Play from the server", LocalizationManager.GetString("play_btn"));
                // Two more frames pass before the cache file is read, so the check does not need
                // the file to be written in the very frame that sets the language.
                host.StepFrames(2);
                cached = LoadableLangText.GetCachePath(server.Url("/LanguageText/Textenglish"));
                Assert.Equal(served, File.ReadAllText(cached!));

                // The Russian table is not on the server: the built-in one is used, and nothing is cached for it.
                host.ExpectLogged(LogLevel.Warning, "did not arrive", times: 1);
                Languages.SetLanguage(Language.Russian);
                host.StepUntil(() => LocalizationManager.loaded_text_lang == Language.Russian, "the Russian table", 600);
                Assert.Equal("Играть", LocalizationManager.GetString("play_btn"));
                Assert.False(File.Exists(LoadableLangText.GetCachePath(server.Url("/LanguageText/Textrussian"))));
            }
            Assert.Equal(1, server.Requests("/LanguageText/Textenglish.json"));
            // The cached copy is enough for this run: the request count stays at 1.
            using (var host = Run())
            {
                host.StepUntil(() => LocalizationManager.loaded_text_lang == Language.English, "the English table", 600);
                Assert.Equal("Play from the server", LocalizationManager.GetString("play_btn"));
            }
            Assert.Equal(1, server.Requests("/LanguageText/Textenglish.json"));

            // A damaged cache file is dropped and the table downloaded again.
            File.WriteAllText(cached!, "{ broken");
            using (var host = Run())
            {
                host.StepUntil(() => LocalizationManager.loaded_text_lang == Language.English, "the English table", 600);
                Assert.Equal("Play from the server", LocalizationManager.GetString("play_btn"));
            }
            Assert.Equal(2, server.Requests("/LanguageText/Textenglish.json"));
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>
    /// The name is the last part of the URL, the version and .t. Slashes in the version become
    /// underscores, so /../../../etc/cron.d/x turns into _.._.._.._etc_cron.d_x; a last part of ..
    /// is dropped, leaving 1.0.t; with both empty the name is just t.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "https://texts.example.org/T/Textenglish", "Textenglish1.0.0.t")]
    [InlineData("/../../../etc/cron.d/x", "https://texts.example.org/T/Textenglish", "Textenglish_.._.._.._etc_cron.d_x.t")]
    [InlineData("1.0", "https://texts.example.org/T/..", "1.0.t")]
    [InlineData("", "https://texts.example.org/T/", "t")]
    public void The_cache_file_of_a_table_stays_one_file_in_the_cache_folder_whatever_the_version_says(string version, string url, string name)
    {
        using var host = GameRun.Start(configure: s => s.version = version);
        string path = LoadableLangText.GetCachePath(url)!;
        // GetFullPath resolves any .. segment left in the path, so a name that climbed out of
        // CachedText would no longer match.
        Assert.Equal(Path.Combine(Application.TemporaryCachePath, "CachedText", name), Path.GetFullPath(path));
    }

    // ---------------- the shipped tables ----------------

    /// <summary>Every key the game's labels and panels ask for.</summary>
    private static readonly string[] Keys =
    {
        "quit_dialogue", "play_btn", "menu_easy", "menu_hard", "settings_title", "pause_title", "btn_yes", "btn_no",
        "pay_cash", "pay_card", "choice_go", "choice_stay", "book_close", "skip", "final_menu",
        "settings_quality", "settings_policy", "settings_terms", "quality_low", "quality_medium", "quality_high",
    };

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Russian)]
    public void The_shipped_table_of_each_language_has_every_key_once_with_a_text(Language lang)
    {
        using var host = GameRun.Start();
        var settings = VumoSettings.settings;
        var asset = Assets.Load<TextAsset>(settings.localized_text_path.PathResource(lang));
        Assert.NotNull(asset);
        Assert.True(LocalizationText.TryParse(asset!.Text, settings.locale_text_format, out var table));

        // Sorting both sides makes the order in the file irrelevant but keeps duplicates, so a
        // missing, extra or repeated key among the 21 fails.
        Assert.Equal(Keys.Order(StringComparer.Ordinal), table!.data.Select(d => d.key).Order(StringComparer.Ordinal));
        Assert.All(table.data, d => Assert.False(string.IsNullOrWhiteSpace(d.text), d.key));
    }

    [Theory]
    [InlineData("en-US", "Easy", "Do you want to quit ?")]
    [InlineData("ru-RU", "Легко", "Вы хотите выйти?")]
    public void The_game_shows_the_device_language_texts_from_its_first_menu(string culture, string easy, string quit)
    {
        using var host = GameRun.StartGame(ctx => ctx.App.SystemCulture = CultureInfo.GetCultureInfo(culture));
        // Waits at most 600 frames until the menu is active and the loader is done; before that
        // the table may not be loaded.
        Assert.True(host.RunUntil(() => Engine.Scenes.Active.Name == "MainMenu" && !Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel(), 600));

        // The en-US row expects the same words as the fallbacks, so there the two log counts below
        // show that a table was found.
        Assert.Equal(easy, LocalizationManager.GetString(MainMenuScene.easyKey, "Easy"));
        Assert.Equal(quit, LocalizationManager.GetString("quit_dialogue", "Do you want to quit ?"));
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Error, "does not exist"));
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Warning, "Text file for"));
    }
}
