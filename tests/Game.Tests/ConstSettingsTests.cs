/*
 * Checks the version numbers, store links and icon paths that ConstSettings builds, and the asset
 * version that VumoSettings takes from its JSON. The version-number cases call the method
 * directly. The others first start a headless run through GameRun.Start, because the answers
 * depend on its platform, its settings text or its folders. Refused input is as much a subject as
 * good input: the tests pin the fallback value and, in several cases, the log entry that goes with
 * it.
 */
using Engine;
using Vumo;
using Vumo.AppStore;

namespace Game.Tests;

public class ConstSettingsTests
{
    /// <summary>
    /// Text without digits, and a number too big for uint, both give 1. 4294967295 still fits and
    /// is returned, while 4294967296 falls back. In "1.0-rc2" the letters and signs are skipped,
    /// which leaves 1, 0 and 2, so 102.
    /// </summary>
    [Theory]
    [InlineData(null, 1u)]
    [InlineData("", 1u)]
    [InlineData("beta", 1u)]
    [InlineData("2.0.15", 2015u)]
    // Joined digits, as the bundle cache folders are named: distinct texts may share a number.
    [InlineData("1.10.2", 1102u)]
    [InlineData("11.0.2", 1102u)]
    [InlineData("4294967295", uint.MaxValue)]
    [InlineData("4294967296", 1u)]
    [InlineData("1.0-rc2", 102u)]
    // Only ASCII digits count, whatever the culture.
    [InlineData("\u0661.\u0662", 1u)]
    public void The_version_number_joins_the_digits_of_the_text(string? text, uint expected)
        => Assert.Equal(expected, ConstSettings.GetVersionNumber(text));

    [Theory]
    [InlineData("4294967295", 1u, "")]
    [InlineData("0", 203u, "203")]
    [InlineData("7", 7u, "7")]
    public void The_global_assets_version_and_its_folder_follow_the_custom_version(string custom, uint version, string folder)
    {
        // A custom value of 0 hands over to the application version: "2.0.3" joins to 203, which
        // also names the folder. The largest uint gives version 1 with an empty folder name, so
        // the number and the folder do not always match.
        using var host = GameRun.Start("{ \"custom_global_assets_version\": " + custom + " }", s => s.version = "2.0.3");
        Assert.Equal(version, VumoSettings.settings.global_assets_version);
        Assert.Equal(folder, VumoSettings.settings.global_assets_version_folder);
    }

    /// <summary>
    /// The columns are platform, alias, source, medium and expected link. Without a source the
    /// Android link carries no referrer, even when a medium is given. An empty medium is left out
    /// in the same way.
    /// </summary>
    public static TheoryData<string, string, string, string, string> ReferralLinks => new()
    {
        { "Desktop", "com.vumo.shoppingtrip", "OpenSelf", "vumo_referral", "" },
        { "Android", "com.vumo.shoppingtrip", "", "vumo_referral", "market://details?id=com.vumo.shoppingtrip" },
        { "Android", "com.vumo.shoppingtrip", "OpenSelf", "vumo_referral",
            "market://details?id=com.vumo.shoppingtrip&referrer=utm_source%3DOpenSelf%26utm_medium%3Dvumo_referral" },
        // A caller's value cannot add parameters of its own.
        { "Android", "com.vumo.shoppingtrip", "a&b=c", "", "market://details?id=com.vumo.shoppingtrip&referrer=utm_source%3Da%26b%3Dc" },
        { "iOS", "123456", "OpenSelf", "vumo_referral",
            ConstSettings.shortLinkHost + "/?link=https://apps.apple.com/app/id123456&ibi=com.vumo.shoppingtrip&isi=123456&utm_source=OpenSelf&utm_medium=vumo_referral&efr=1" },
    };

    [Theory]
    [MemberData(nameof(ReferralLinks))]
    public void Store_links_with_referral_follow_the_platform(string platform, string alias, string source, string medium, string expected)
    {
        using var host = GameRun.Start(configure: s => s.platform = platform);
        Assert.Equal(expected, ConstSettings.GetUTMLink(alias, source, medium, "", Application.Identifier));
    }

    [Theory]
    // The desktop has no store app: its links open the store's web page, query and referrer kept.
    [InlineData("market://details?id=com.vumo.shoppingtrip&referrer=utm_source%3DOpenSelf", "https://play.google.com/store/apps/details?id=com.vumo.shoppingtrip&referrer=utm_source%3DOpenSelf")]
    [InlineData("https://apps.apple.com/app/id123456", "https://apps.apple.com/app/id123456")]
    // Anything else that is not a web page stays refused.
    [InlineData("market://search?q=x", null)]
    [InlineData("", null)]
    public void Store_links_open_the_stores_web_page(string link, string? opens)
    {
        var opened = new List<string>();
        // The launcher is replaced so that the test records the address instead of opening a
        // browser. It returns true, so a false result from OpenStoreLink means that the link was
        // refused.
        using var host = GameRun.Start(configure: s => s.platform = "Android", beforeStart: ctx => ctx.App.UrlLauncher = u => { opened.Add(u); return true; });
        // A refused link must log one warning, but an empty link is turned down without one being
        // expected.
        if (opens == null && link.Length > 0) host.ExpectLogged(LogLevel.Warning, "OpenUrl refused", 1);
        Assert.Equal(opens != null, ConstSettings.OpenStoreLink(link));
        Assert.Equal(opens == null ? Array.Empty<string>() : new[] { opens }, opened);
    }

    [Fact]
    public void A_store_page_for_a_too_short_alias_is_refused()
    {
        using var host = GameRun.Start(configure: s => s.platform = "Android");
        // One character is too short to be an alias, so it is treated like an empty one, down to
        // the wording of the logged error.
        Assert.Equal("", ConstSettings.GetMarketURL("x"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "ConstSettings: GetMarketURL( app_alias ) is empty"));
    }

    /// <summary>
    /// The id may be stored as a number or as text, but it must be all digits and belong to this
    /// application's bundle id. Otherwise the alias is empty.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("""{ "bundleId": "com.vumo.shoppingtrip", "trackId": 98765 }""", "98765")]
    [InlineData("""{ "bundleId": "com.vumo.shoppingtrip", "trackId": "98765" }""", "98765")]
    [InlineData("""{ "bundleId": "com.other.app", "trackId": "98765" }""", "")]
    [InlineData("""{ "bundleId": "com.vumo.shoppingtrip", "trackId": "1/../x" }""", "")]
    [InlineData("not json", "")]
    public void On_iOS_the_alias_is_the_numeric_store_id_of_this_application(string? cached, string expected)
    {
        using var host = GameRun.Start(configure: s => s.platform = "iOS");
        if (cached != null)
        {
            // The cache file goes in after the start, which sets the folder, and before the alias
            // is asked for.
            Directory.CreateDirectory(Application.TemporaryCachePath);
            File.WriteAllText(Path.Combine(Application.TemporaryCachePath, ApplicationInfo.cacheFileName), cached);
        }
        Assert.Equal(expected, ConstSettings.GetApplicationAlias());
        // Only text that cannot be parsed logs an exception. A foreign bundle id or a malformed
        // track id gives an empty alias without this entry.
        Assert.Equal(cached == "not json", host.LogCapture.Contains(LogLevel.Exception, "Read AppStore Info from Cache"));
    }

    /// <summary>
    /// The part before the slash names the file, so "com.vumo.game/extra" becomes
    /// "com.vumo.game.png". For "../outside" that part is "..", and for "/rooted" it is empty, so
    /// both give null.
    /// </summary>
    [Theory]
    [InlineData("com.vumo.game/extra", "com.vumo.game.png")]
    [InlineData("plain", "plain.png")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("../outside", null)]
    [InlineData("..", null)]
    [InlineData("a\\b", null)]
    [InlineData("/rooted", null)]
    public void Icon_paths_stay_inside_the_icon_folder(string? alias, string? file)
    {
        using var host = GameRun.Start();
        var path = ConstSettings.GetStorageIconPath(alias);
        if (file == null)
        {
            Assert.Null(path);
            return;
        }
        string folder = Application.PersistentDataPath + "/VumoPromo/";
        Assert.Equal(folder + file, path);
        // The folder has to exist once a path is handed out, so a caller can write the icon there.
        Assert.True(Directory.Exists(folder));
    }
}
