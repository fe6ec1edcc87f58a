/*
 * Tests how store pages and lookup answers become application records, and how those records feed
 * this application's own entry and the house advert. The parser tests build pages as bytes with
 * AppSection, Page and DeveloperPage and need no network. The loading tests start a host, point
 * the store addresses at a loopback server with UseServer and step with Pump until a callback or a
 * state shows the end. The house advert runs the whole chain: developer page, application page,
 * icon, cache file, then the ads path. Cache files and the wall clock are set before the call that
 * reads them, since freshness is judged at that call.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Vumo;
using Vumo.ADS;
using Vumo.AppStore;
using Xunit;

namespace Game.Tests.Services;

public class StoreInformationTests
{
    /// <summary>
    /// The package id that the developer pages link to; the expected store addresses are built from
    /// it too.
    /// </summary>
    private const string Target = "org.example.target";

    private static HeadlessHost Start(string platform = "Android", List<string>? opened = null)
        => GameRun.StartFlow(configure: s => s.platform = platform, beforeStart: ctx =>
        {
            // The network is reported as present whatever the machine has, so the loads are not
            // refused for want of a connection.
            ctx.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
            if (opened != null) ctx.App.UrlLauncher = url => { opened.Add(url); return true; };
        });

    /// <summary>Points the store addresses at the loopback server.</summary>
    private static void UseServer(LoopbackHttpServer server)
    {
        var s = VumoSettings.settings;
        // All three addresses get the same base, so a test only maps paths such as /us/lookup or
        // /store/apps/details, whichever platform it plays.
        s.store_android_url = s.store_ios_lookup_url = s.store_ios_url = server.Url("");
    }

    /// <summary>
    /// Steps until the condition holds, the clock creeping so the requests' time-outs never win against a loopback
    /// answer on a busy machine (a bound, not a timing check).
    /// </summary>
    private static void Pump(HeadlessHost host, Func<bool> done, string what)
    {
        double dt = host.FrameDt;
        // At 0.0005 seconds a step, a thousand steps move the engine's clock by only half a
        // second, while the loopback answer has all the real time it needs.
        host.FrameDt = 0.0005;
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "waited in vain for " + what);
            Thread.Sleep(1);
            host.Step();
        }
        // The caller's frame length comes back, so later StepSeconds or StepFrames calls keep
        // their meaning.
        host.FrameDt = dt;
    }

    /// <summary>
    /// Gives the full path of a file in the application's cache folder, where records, adverts and
    /// failed pages are kept.
    /// </summary>
    private static string Cache(string name) => Path.Combine(Application.TemporaryCachePath, name);

    // ---------------- pages ----------------

    private static string AppSection(string name = "Target Game", string icon = "https://img.example/big=w240",
        string description = "Go shopping with us", string version = "1.2.3", string shot = "https://img.example/shot.png")
        => "<div><img src=\"https://img.example/small=w64\"><img src=\"" + icon + "\">"
           + "<h1 itemprop=\"name\"><span>" + name + "</span></h1>"
           + "<a href=\"/store/apps/dev?id=42\">Maker</a>"
           + "<div data-screenshot-item-index=\"0\"><img srcset=\"" + shot + " 2x\" alt=\"\"></div>"
           + "<meta itemprop=\"description\" content=\"" + description + "\">"
           + "<div>Current Version</div><span>" + version + "</span></div>";

    /// <summary>
    /// Builds a page of an exact length, which the parser tests need because the parser chooses
    /// what to read by size and position.
    /// </summary>
    private static byte[] Page(string before, string section, int size)
    {
        var text = "<html>" + before + section;
        // The 7 is the length of the comment marks, four characters before the filler and three
        // after. A text of 900 characters in a page of 1000 gets 93 of filler. When the text is
        // already too long the filler is empty and the page exceeds the size.
        return Encoding.UTF8.GetBytes(text + "<!--" + new string('x', Math.Max(0, size - text.Length - 7)) + "-->");
    }

    /// <summary>
    /// Parsing needs no callback and no request, so the loader is created with null and given the
    /// bytes directly.
    /// </summary>
    private static ApplicationInfo? ReadAndroid(byte[] page) => new ApplicationInfoLoader(RuntimePlatform.Android, null).ParseAndroidPage(page);

    [Theory]
    // A page of 300,000 bytes is read whole: the first section wins.
    [InlineData(300_000, "First")]
    // One of 500,000 bytes is read from byte 350,000: only the later section is seen.
    [InlineData(500_000, "Second")]
    public void Large_app_pages_are_read_from_byte_350000(int size, string expected)
    {
        using var host = Start();
        string first = AppSection(name: "First");
        // The first section and this padding take 360,007 characters together. With the opening
        // tag the second section starts at 360,013, behind the 350,000 mark, while the first lies
        // wholly before it.
        string padding = "<!--" + new string('p', 360_000 - first.Length) + "-->";
        var page = size > 400_000 ? Page(first + padding, AppSection(name: "Second"), size) : Page("", first, size);
        // Checks the test's own page: if its length were off, the window would begin elsewhere and
        // the result would prove nothing.
        Assert.Equal(size, page.Length);
        Assert.Equal(expected, ReadAndroid(page)!.trackName);
    }

    [Fact]
    public void An_app_page_gives_every_field_by_its_marker()
    {
        using var host = Start();
        var info = ReadAndroid(Page("", AppSection(), 1000))!;
        Assert.Equal("Target Game", info.trackName);
        // The section has a smaller picture ahead of this one, so the icon is chosen by its size
        // mark and not by coming first.
        Assert.Equal("https://img.example/big=w240", info.artworkUrl100);
        // The maker's id is the path of the link without its leading slash, not the bare number.
        Assert.Equal("store/apps/dev?id=42", info.artistId);
        // The srcset also carries the density "2x", which must not end up in the address.
        Assert.Equal("https://img.example/shot.png", info.imageURL);
        Assert.Equal("Go shopping with us", info.description);
        Assert.Equal("1.2.3", info.version);
    }

    // field read, page text, value expected
    public static TheoryData<string, string, string> Fields => new()
    {
        // A numeric character reference between two blanks goes, both blanks stay.
        { "name", AppSection(name: "Tom &#39; Jerry"), "Tom  Jerry" },
        // 120 characters become the first 95 and "...".
        { "description", AppSection(description: new string('d', 120)), new string('d', 95) + "..." },
        { "description", AppSection(description: new string('d', 100)), new string('d', 100) },
        // The version keeps one digit before its first dot.
        { "version", AppSection(version: "12.3"), "2.3" },
        // Only https pictures are kept.
        { "icon", AppSection(icon: "javascript:alert(1)=w240"), "" },
        { "shot", AppSection(shot: "file:///etc/passwd"), "" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void App_page_fields_are_read_as_the_store_writes_them(string field, string section, string expected)
    {
        using var host = Start();
        var info = ReadAndroid(Page("", section, 2000))!;
        // Maps the name in the row to the property to compare; the last arm serves the "shot"
        // rows.
        string got = field switch
        {
            "name" => info.trackName,
            "description" => info.description,
            "version" => info.version,
            "icon" => info.artworkUrl100,
            _ => info.imageURL,
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_page_without_a_large_icon_is_kept_in_the_cache_folder_and_gives_no_record()
    {
        using var host = Start();
        host.ExpectLogged(LogLevel.Warning, "Parse wrong Applciation page", 1);
        // The only large-looking picture ends in w64 here, so the page has no icon the parser
        // accepts although its other fields are complete.
        var page = Page("", AppSection(icon: "https://img.example/big=w64"), 1000);
        Assert.Null(ReadAndroid(page));
        // The page is kept unchanged, so what the parser refused can be looked at afterwards.
        Assert.Equal(Encoding.UTF8.GetString(page), File.ReadAllText(Cache(ApplicationInfoLoader.failedPageFile)));
        // A bare file name is resolved against the working directory; nothing may be written
        // there.
        Assert.False(File.Exists(ApplicationInfoLoader.failedPageFile));
    }

    // ---------------- developer pages ----------------

    private static byte[] DeveloperPage(string link, int head, int tail)
        => Encoding.UTF8.GetBytes(new string('h', head) + "<div>" + link + "</div>" + new string('t', tail));

    // page, platform, id expected
    public static TheoryData<string, int, int, string, string?> DeveloperPages => new()
    {
        { "Android", 190_000, 20_000, "<a href=\"/store/apps/details?id=" + Target + "\">", Target },
        // The link in the first 190,000 bytes is outside the window.
        { "Android", 100_000, 120_000, "<a href=\"/store/apps/details?id=" + Target + "\">", null },
        // Pages under 210,000 bytes give nothing.
        { "Android", 100_000, 20_000, "<a href=\"/store/apps/details?id=" + Target + "\">", null },
        // An id that is not a package id is dropped.
        { "Android", 190_000, 20_000, "<a href=\"/store/apps/details?id=../../x\">", null },
        { "iOS", 15_000, 85_000, "@/us/app/target/id77 &quot;targetId&quot;:&quot;123456&quot;", "123456" },
        { "iOS", 15_000, 85_000, "@/us/app/target/id77 &quot;targetId&quot;:&quot;12;x&quot;", null },
        { "iOS", 15_000, 85_000, "@/us/app/target/id77 no marker", null },
        { "iOS", 5_000, 85_000, "@/us/app/target/id77 &quot;targetId&quot;:&quot;123456&quot;", null },
    };

    [Theory]
    [MemberData(nameof(DeveloperPages))]
    public void Developer_pages_name_their_first_application_from_a_window_of_the_page(string platform, int head, int tail, string link, string? expected)
    {
        using var host = Start(platform);
        // The rows are made without a host, so they hold "@" where the store address belongs, and
        // it is put in once the settings are loaded.
        var page = DeveloperPage(link.Replace("@", VumoSettings.settings.store_ios_url), head, tail);
        // A link behind 190,000 bytes with 20,000 after it is found on Android; the same link at
        // 100,000 is not, even when the page is long enough. On iOS the id comes from the targetId
        // marker, so the 77 in the link is not taken.
        Assert.Equal(expected, platform == "iOS" ? AccountInfo.ParseiOS(page) : AccountInfo.ParseAndroid(page));
    }

    /// <summary>
    /// Android takes a language code and iOS a store country, hence cs against cz and ja against
    /// jp. Ukrainian and None have no entry of their own and take English and the United States.
    /// </summary>
    [Theory]
    [InlineData(Languages.Language.German, "de", "de")]
    [InlineData(Languages.Language.Czech, "cs", "cz")]
    [InlineData(Languages.Language.Japanese, "ja", "jp")]
    [InlineData(Languages.Language.Russian, "ru", "ru")]
    [InlineData(Languages.Language.Ukrainian, "en", "us")]
    [InlineData(Languages.Language.None, "en", "us")]
    public void Store_language_codes(Languages.Language language, string android, string ios)
    {
        Assert.Equal(android, ApplicationInfoLoader.GetLanguageISO2(language, RuntimePlatform.Android));
        Assert.Equal(ios, ApplicationInfoLoader.GetLanguageISO2(language, RuntimePlatform.iOS));
    }

    // ---------------- the iOS lookup over the loopback server ----------------

    private const string Lookup = "{\"resultCount\":1,\"results\":[{\"trackName\":\"Shopping Trip\",\"description\":\"Go shopping\",\"bundleId\":\"org.example.shoppingtrip\",\"trackId\":123456,\"artistId\":\"77\",\"version\":\"1.0.0\",\"artworkUrl100\":\"https://img.example/icon.png\"}]}";

    // what the server answers, the name expected (null: refused), the line logged
    public static TheoryData<string, string?, string?> Answers => new()
    {
        { Lookup, "Shopping Trip", null },
        { "{\"results\":[{\"trackName\":\"Plain\",\"bundleId\":\"org.example.plain\",\"extra\":{\"a\":[1]}}]}", "Plain", null },
        { "{\"results\":[{\"trackName\":", null, "AppiOSLookup refused: not JSON" },
        { "<html>not json</html>", null, "AppiOSLookup refused: not JSON" },
        { "[1,2,3]", null, "AppiOSLookup is empty" },
        { "{\"results\":[]}", null, "AppiOSLookup is empty" },
        { "{\"results\":\"none\"}", null, "AppiOSLookup is empty" },
        { "{\"results\":[{\"trackName\":[\"a\"],\"bundleId\":17}]}", null, "the package id is not well formed" },
        { "{\"results\":[{\"trackName\":\"Evil\",\"bundleId\":\"../../etc/passwd\"}]}", null, "the package id is not well formed" },
        { "{\"results\":[{\"trackName\":\"Evil\",\"trackId\":\"12; drop\"}]}", null, "the store id is not a number" },
        { "", null, "Application info loaded empty data" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Lookup_answers_are_read_or_refused_with_one_line(string body, string? name, string? line)
    {
        using var host = Start("iOS");
        // The lookup path contains the country code, so the English request below has to arrive
        // under /us/.
        using var server = new LoopbackHttpServer().Map("/us/lookup", ServerReply.Ok(body));
        UseServer(server);
        // An empty body and an answer without results are logged as errors; text that is not JSON
        // and ids that are not well formed are warnings. Rows without a line expect a quiet run.
        if (line != null) host.ExpectLogged(line == "Application info loaded empty data" ? LogLevel.Error : line == "AppiOSLookup is empty" ? LogLevel.Error : LogLevel.Warning, new Regex(Regex.Escape(line)), 1);
        // A refusal also delivers null, so the record alone cannot show that the answer has come;
        // the flag does.
        bool done = false;
        ApplicationInfo? got = null;
        new ApplicationInfoLoader(RuntimePlatform.iOS, r => { got = r; done = true; })
            .LoadAppInfo(ApplicationInfoLoader.GetiOSAppInfoURL("org.example.shoppingtrip", Languages.Language.English));
        Pump(host, () => done, "the lookup");
        // Refused rows expect null, and got?.trackName gives null when there is no record, so one
        // comparison covers both outcomes.
        Assert.Equal(name, got?.trackName);
        // The request has to carry the loader's own user agent, which the server noted from the
        // last request on this path.
        Assert.Equal(ApplicationInfoLoader.userAgent, server.LastHeaders("/us/lookup")["User-Agent"]);
    }

    [Theory]
    [InlineData("huge", "Load Application Page error:DataError")]
    [InlineData("slow", "Load Application Page error:Timeout")]
    [InlineData("missing", "Load Application Page error:ProtocolError")]
    public void Huge_slow_or_missing_pages_give_no_record_and_one_line(string how, string line)
    {
        using var host = Start();
        using var server = new LoopbackHttpServer();
        UseServer(server);
        // One byte over the limit is the smallest page that must be refused.
        if (how == "huge") server.Map("/store/apps/details", ServerReply.Ok(new byte[ApplicationInfoLoader.maxPageBytes + 1], "text/html"));
        // The server takes the request and then does not answer. The "missing" row maps no page at
        // all, so the server's refusal is what ends it.
        if (how == "slow") server.Map("/store/apps/details", ServerReply.Stall());
        host.ExpectLogged(LogLevel.Warning, new Regex(Regex.Escape(line)), 1);
        bool done = false;
        // Starts as an empty record, so the null at the end must have been delivered by the
        // callback.
        ApplicationInfo? got = new();
        new ApplicationInfoLoader(RuntimePlatform.Android, r => { got = r; done = true; })
            .LoadAppInfo(ApplicationInfoLoader.GetAndroidAppInfoURL(Target, Languages.Language.English));
        if (how == "slow")
        {
            // Only the stall runs the clock fast: the time-out is the engine clock's. Once it has passed, the
            // cancelled transfer still ends on a worker thread, so the end is waited for as any answer is.
            host.FrameDt = 0.5;
            // Enough frames to pass the time-out, with two to spare: at half a second a frame, a
            // limit of 10 seconds would take 22 frames.
            host.StepFrames((int)(ApplicationInfoLoader.totalTimeout / host.FrameDt) + 2);
        }
        Pump(host, () => done, "the answer");
        Assert.Null(got);
    }

    // ---------------- this application's record ----------------

    [Fact]
    public void The_record_of_this_application_is_refreshed_at_most_every_two_days()
    {
        using var host = Start();
        using var server = new LoopbackHttpServer().Map("/store/apps/details", ServerReply.Ok(Page("", AppSection(name: "Fresh"), 2000), "text/html"));
        UseServer(server);
        // Before any update the record is the one shipped with the application.
        Assert.Equal("Shopping Trip", ApplicationInfo.GetCurrent()!.trackName);

        var got = new List<string?>();
        // UpdateCurrent returns an object while an update is running and null when the stored
        // record is still fresh enough.
        var first = ApplicationInfo.UpdateCurrent(r => got.Add(r?.trackName));
        Assert.NotNull(first);
        // A second caller joins the running update.
        Assert.Same(first, ApplicationInfo.UpdateCurrent(r => got.Add("joined " + r?.trackName)));
        // Both callbacks have to arrive, the one that started the update and the one that joined
        // it, in that order.
        Pump(host, () => got.Count == 2, "the update");
        Assert.Equal(new[] { "Fresh", "joined Fresh" }, got);
        Assert.Equal("Fresh", ApplicationInfo.GetCurrent()!.trackName);
        var cached = ApplicationInfo.FromJson(File.ReadAllText(Cache(ApplicationInfo.fileName)), out _)!;
        Assert.Equal("Fresh", cached.trackName);
        // The page served above does not contain this application's package id, so the id in the
        // cached record must have been filled in from the running application.
        Assert.Equal(Application.Identifier, cached.bundleId);

        // Within two days nothing is asked; forced, or two days later, the store is asked again.
        host.SetWallClock(Time.Now.AddDays(1));
        ApplicationInfo? now = null;
        // One day after the refresh no update starts, but the callback still runs before the call
        // returns and gets the stored record.
        Assert.Null(ApplicationInfo.UpdateCurrent(r => now = r));
        Assert.Equal("Fresh", now!.trackName);
        // Still one request: the joined caller and the call a day later cost the store nothing.
        Assert.Equal(1, server.Requests("/store/apps/details"));
        // The clock moves on from the day already added, so the record is now two and a half days
        // old and past the limit.
        host.SetWallClock(Time.Now.AddDays(1.5));
        bool again = false;
        Assert.NotNull(ApplicationInfo.UpdateCurrent(_ => again = true));
        Pump(host, () => again, "the second update");
        Assert.Equal(2, server.Requests("/store/apps/details"));
    }

    [Theory]
    [InlineData("{\"trackName\":", LogLevel.Exception)]
    [InlineData("[\"not an object\"]", LogLevel.Exception)]
    [InlineData("{\"bundleId\":\"../../x\"}", LogLevel.Warning)]
    public void A_broken_cached_record_is_reported_once_and_the_shipped_one_used(string cached, LogLevel level)
    {
        using var host = Start();
        Directory.CreateDirectory(Application.TemporaryCachePath);
        // The broken file is in place before the record is first read, so reading the cache is
        // what meets it.
        File.WriteAllText(Cache(ApplicationInfo.fileName), cached);
        // The three rows are cut-off JSON, JSON that is not an object, and an object whose package
        // id is not well formed. The first two are logged as exceptions, the last as a warning.
        host.ExpectLogged(level, new Regex("Read AppStore Info from Cache"), 1);
        Assert.Equal("Shopping Trip", ApplicationInfo.GetCurrent()!.trackName);
        // The reader leaves the file as it found it; it neither deletes nor repairs it.
        Assert.Equal(cached, File.ReadAllText(Cache(ApplicationInfo.fileName)));
    }

    // ---------------- icons ----------------

    [Theory]
    [InlineData("https://img.example/icon.png")]
    [InlineData("https://img.example/../../../../etc/passwd")]
    [InlineData("https://img.example/a%2F..%2F..%2Fb.png")]
    [InlineData("https://img.example/C:\\Windows\\x.png")]
    public void Icon_cache_names_stay_in_the_icon_folder(string url)
    {
        using var host = Start();
        string path = StoreInformation.IconCachePath(url);
        // The separator at the end matters: without it a neighbouring folder whose name merely
        // begins the same way would pass the check below.
        string folder = Path.GetFullPath(Path.Combine(Application.TemporaryCachePath, StoreInformation.iconFolder)) + Path.DirectorySeparatorChar;
        // GetFullPath resolves parent steps first, so a path that climbs out of the folder cannot
        // match by its spelling.
        Assert.StartsWith(folder, Path.GetFullPath(path));
        // The file name is 64 hexadecimal digits and the extension, so no part of the address,
        // slashes and drive letters included, appears in it.
        Assert.Matches("^[0-9a-f]{64}\\.png$", Path.GetFileName(path));
        // A changed query gives another name, so two addresses do not share one cached icon.
        Assert.NotEqual(path, StoreInformation.IconCachePath(url + "?2"));
    }

    // ---------------- the house advert ----------------

    private static byte[] AndroidDeveloperPage(string id)
        => DeveloperPage("<a href=\"/store/apps/details?id=" + id + "\">", 190_000, 20_000);

    /// <summary>
    /// The referrer is itself a list of parameters inside one parameter, so its = and &amp; are
    /// written as %3D and %26; otherwise the address would break it into separate parameters.
    /// </summary>
    private static string Referred(LoopbackHttpServer server, string id)
        => server.Url("/store/apps/details?id=" + id + "&referrer=utm_source%3DVumoTargetAd%26utm_medium%3Dvumo_lastpage%26utm_campaign%3D" + Uri.EscapeDataString(Application.Identifier));

    /// <summary>
    /// Starts the ads run without creating the manager, so a test can prepare the server, the cache
    /// and the clock first.
    /// </summary>
    private static HeadlessHost StartAds(LoopbackHttpServer server, List<string>? opened = null, string platform = "Android")
    {
        var host = AdsRun.Start(sdk: c =>
        {
            c.test_mode = false;
            // No paid interstitial fills, so whatever interstitial becomes ready has to be the
            // house advert.
            c.interstitial.fill = SimFill.Never;
        }, startSdk: false, platform: platform, beforeStart: ctx =>
        {
            ctx.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
            if (opened != null) ctx.App.UrlLauncher = url => { opened.Add(url); return true; };
        });
        // The addresses are changed before the tests call CreateManager or Init, which are what
        // begin the requests.
        UseServer(server);
        return host;
    }

    [Fact]
    public void The_house_advert_comes_from_the_developer_page_shows_through_the_ads_path_and_opens_the_store()
    {
        // Declared before the host, so it is disposed after it and still answers while the host
        // shuts down.
        using var server = new LoopbackHttpServer();
        var icon = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
        // The three replies form the chain: the developer page names the target, its page gives
        // the texts and the icon's address, and the icon is served from this same server.
        server.Map("/store/apps/dev", ServerReply.Ok(AndroidDeveloperPage(Target), "text/html"))
            .Map("/store/apps/details", ServerReply.Ok(Page("", AppSection(icon: server.Url("/icon=w240")), 3000), "text/html"))
            .Map("/icon=w240", ServerReply.Ok(icon, "image/png"));
        var opened = new List<string>();
        using var host = StartAds(server, opened);
        AdsManager.CreateManager();
        // The maker's advert stands until the house advert is built.
        Assert.Equal(VumoSettings.settings.maker_developer_name, host.Context.Ads.LastPage!.Headline);

        // The icon is the last part of the chain, so once its path is set the texts and the
        // destination are there as well.
        Pump(host, () => LastPageAd.iconPath != null, "the house advert and its icon");
        var page = host.Context.Ads.LastPage!;
        Assert.Equal("Target Game", page.Headline);
        Assert.Equal("Go shopping with us", page.AdText);
        Assert.Equal(Referred(server, Target), page.DestinationUrl);
        Assert.Equal(icon, File.ReadAllBytes(page.IconFile!));
        Assert.Equal(ApplicationInfoLoader.userAgent, server.LastHeaders("/store/apps/dev")["User-Agent"]);
        // The cache holds the same content that is in use, so a later start can show it without
        // asking the store.
        Assert.Equal(LastPageAd.content!.ToJson(), File.ReadAllText(Cache(LastPageAd.cacheFileName)));

        // No paid advert fills: the interstitial shown is the house advert, and its button opens the store page.
        host.StepUntil(() => AdsManager.IsInterstitialReady(), "the house advert to fill");
        // The delay between interstitials is ignored, because only the path to the house advert is
        // under test.
        Assert.True(AdsManager.ShowInterstitial(ignore_delay: true));
        host.StepFrames(2);
        var overlay = host.Context.Ads.AdvertOverlay!;
        Assert.Contains(overlay.GetComponentsInChildren<Text>(), t => t.Value == "Target Game");
        host.Tap(overlay.GetComponentsInChildren<UiRect>().Single(r => r.Object.Name == "Install"));
        host.StepUntil(() => !host.Context.Ads.IsShowing, "the advert to close");
        // The recorded list must hold just this one address, so a second opening or a changed
        // address fails.
        Assert.Equal(new[] { page.DestinationUrl }, opened);
    }

    [Fact]
    public void A_house_advert_under_two_days_old_comes_from_the_cache_and_three_days_later_the_store_is_asked_again()
    {
        using var server = new LoopbackHttpServer();
        server.Map("/store/apps/dev", ServerReply.Ok(AndroidDeveloperPage(Target), "text/html"))
            .Map("/store/apps/details", ServerReply.Ok(Page("", AppSection(), 3000), "text/html"));
        using var host = StartAds(server);
        Directory.CreateDirectory(Application.TemporaryCachePath);
        // The headline differs from the one on the served page, which shows below where the
        // content came from.
        var cached = new LastPageAdContent { headline = "Cached", destinationURL = "https://play.example/x" };
        File.WriteAllText(Cache(LastPageAd.cacheFileName), cached.ToJson());
        // The file alone is not enough: its age is taken from this stored time, so it is set
        // together with the file and before the clock moves.
        Utils.SetCurrentTimeToPref(LastPageAd.updateTimeStampPref);
        host.SetWallClock(Time.Now.AddDays(1));

        LastPageAd.Init();
        Assert.Equal("Cached", LastPageAd.content!.headline);
        host.StepFrames(5);
        // A few frames have passed, so a request that Init had put off would have shown up by now.
        Assert.Equal(0, server.TotalRequests);

        // Added to the day already passed, this makes the cache four days old, beyond its two
        // days.
        host.SetWallClock(Time.Now.AddDays(3));
        LastPageAd.Init();
        Pump(host, () => LastPageAd.content?.headline == "Target Game", "the new house advert");
        Assert.Equal(1, server.Requests("/store/apps/dev"));
    }

    // what the server does wrong, the line, the headline left
    public static TheoryData<string, string, string> Failures => new()
    {
        // Failures before a cache exists leave the maker's advert.
        { "no developer page", "Target Application ID not found", "maker" },
        { "foreign package", "Target Application ID not found", "maker" },
        { "broken app page", "Target Application Info not loaded", "maker" },
        // With a cache (written earlier, its two days over), the cache is taken.
        { "broken app page, cached", "Target Application Info not loaded", "Cached" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_chain_keeps_the_cache_or_the_makers_advert(string how, string line, string headline)
    {
        using var server = new LoopbackHttpServer();
        // Ten bytes are too short for a developer page to be searched at all, while "x/../y" sits
        // in the right place but is not a package id. Both end in the same line.
        server.Map("/store/apps/dev", ServerReply.Ok(how == "no developer page" ? new byte[10] : AndroidDeveloperPage(how == "foreign package" ? "x/../y" : Target), "text/html"));
        // This page has none of the expected markers; it matters only in the rows where the
        // developer page did give an id.
        server.Map("/store/apps/details", ServerReply.Ok("<html>nothing here</html>"));
        using var host = StartAds(server);
        if (how.EndsWith("cached"))
        {
            Directory.CreateDirectory(Application.TemporaryCachePath);
            // Only the file is written and no time stamp, so the cache does not count as fresh and
            // the chain still runs and fails before falling back to it.
            File.WriteAllText(Cache(LastPageAd.cacheFileName), new LastPageAdContent { headline = "Cached", destinationURL = "https://play.example/x" }.ToJson());
        }
        // A broken application page logs twice, once from the page parser and once from the advert
        // chain that gets no record.
        if (how.StartsWith("broken")) host.ExpectLogged(LogLevel.Warning, "Parse wrong Applciation page", 1);
        host.ExpectLogged(LogLevel.Warning, new Regex(Regex.Escape(line)), 1);
        AdsManager.CreateManager();
        // A failing chain has no callback to wait for, so its log line serves as the sign that it
        // has ended.
        Pump(host, () => host.LogCapture.Entries.Any(e => e.line.Contains(line)), "the failure");
        host.StepFrames(2);
        Assert.Equal(headline == "maker" ? VumoSettings.settings.maker_developer_name : headline, LastPageAd.content!.headline);
        // The content must also have reached the ads side, which holds its own last page to show.
        Assert.Equal(LastPageAd.content.headline, host.Context.Ads.LastPage!.Headline);
    }

    // target record, destination expected ({0}: the store's address)
    public static TheoryData<string, string, string?> IosDestinations => new()
    {
        { "123456", "", "{0}/us/app/id123456" },
        { "123456", Target, "https://vumo123456.link.vumo.example/?link={0}/us/app/id123456&ibi=" + Target + "&isi=123456&utm_source=VumoTargetAd&utm_medium=vumo_lastpage&utm_campaign=0000000000&efr=1" },
        { "", Target, null },
        { "12a", Target, null },
    };

    [Theory]
    [MemberData(nameof(IosDestinations))]
    public void iOS_destinations_are_the_app_page_or_the_short_link_carrying_it(string trackId, string bundleId, string? expected)
    {
        using var host = Start("iOS");
        var target = new ApplicationInfo { trackId = trackId, bundleId = bundleId };
        // Without a package id the destination is the plain application page; with one it is a
        // short link that carries that page. An empty track id, or "12a", gives no destination.
        string? got = LastPageAdContent.Destination(target, RuntimePlatform.iOS, out string? why);
        // The {0} in the expected text is filled with the store address here, because the settings
        // are read only once the host runs.
        Assert.Equal(expected == null ? null : string.Format(expected, VumoSettings.settings.store_ios_url), got);
        // A reason must be given exactly when there is no destination, so a caller can log why.
        Assert.Equal(expected == null, why != null);
    }

    [Theory]
    [InlineData("{\"headline\":")]
    [InlineData("{\"headline\":\"x\",\"destinationURL\":\"javascript:alert(1)\"}")]
    public void A_bad_advert_cache_is_reported_and_left(string text)
    {
        using var host = Start();
        Directory.CreateDirectory(Application.TemporaryCachePath);
        File.WriteAllText(Cache(LastPageAd.cacheFileName), text);
        // The first row is cut-off JSON. The second parses, but its destination is not a web
        // address, so the content is refused after reading; both are reported with one warning.
        host.ExpectLogged(LogLevel.Warning, new Regex("Read Last Page Ad Content from Cache"), 1);
        // False tells the caller that the cache gave nothing and that the advert has to come from
        // elsewhere.
        Assert.False(LastPageAd.TryInitFromCache());
        // The refused file stays unchanged on disk.
        Assert.Equal(text, File.ReadAllText(Cache(LastPageAd.cacheFileName)));
    }
}
