using System.Text;
using System.Text.Json;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// Fills an <see cref="ApplicationInfo"/> from the store: on Android by reading the HTML of the store's app page, on
/// iOS from the store's JSON lookup answer. The addresses are settings (<see cref="VumoSettingsData.store_android_url"/>,
/// <see cref="VumoSettingsData.store_ios_lookup_url"/>); every answer is bounded in size and time.
/// </summary>
public class ApplicationInfoLoader
{
    public const string userAgent = "Mozilla/5.0 (Windows; U; WindowsNT 5.1; en-US; rv1.8.1.6) Gecko/20070725 Firefox/2.0.0.6";
    /// <summary>Largest page or answer read; a larger one fails like a broken download.</summary>
    public const long maxPageBytes = 8L * 1024 * 1024;
    /// <summary>Seconds until the store's answer begins, and for the whole answer.</summary>
    public const double firstByteTimeout = 15, totalTimeout = 30;
    /// <summary>An Android page that could not be read is kept here, in the temporary cache folder, for a look.</summary>
    public const string failedPageFile = "LastPageAdContent.data";

    /// <summary>Gets the record, or null when loading or reading failed.</summary>
    public Action<ApplicationInfo?>? onLoaded;
    public WebRequest? operation;
    public RuntimePlatform platform;
    /// <summary>The record being filled; the caller may give it before loading.</summary>
    public ApplicationInfo? info;

    public ApplicationInfoLoader(RuntimePlatform platform, Action<ApplicationInfo?>? callback)
    {
        this.platform = platform;
        onLoaded = callback;
    }

    /// <summary>The lookup service's answer; other keys are ignored.</summary>
    public sealed class AppiOSLookup
    {
        public List<ApplicationInfo> results = new();
    }

    private static VumoSettingsData Settings => VumoSettings.settings;

    /// <summary>The Android app page of a package in the language's store language.</summary>
    public static string GetAndroidAppInfoURL(string packageId, Languages.Language language)
        => Settings.store_android_url + "/store/apps/details?id=" + Uri.EscapeDataString(packageId ?? "") + "&hl=" + GetLanguageISO2(language, RuntimePlatform.Android);

    /// <summary>The iOS lookup of a package in the language's storefront.</summary>
    public static string GetiOSAppInfoURL(string packageId, Languages.Language language)
        => Settings.store_ios_lookup_url + "/" + GetLanguageISO2(language, RuntimePlatform.iOS) + "/lookup?bundleId=" + Uri.EscapeDataString(packageId ?? "");

    /// <summary>The iOS lookup of a store id in the language's storefront.</summary>
    public static string GetiOSAppInfoURLById(string storeId, Languages.Language language)
        => Settings.store_ios_lookup_url + "/" + GetLanguageISO2(language, RuntimePlatform.iOS) + "/lookup?id=" + Uri.EscapeDataString(storeId ?? "");

    private static readonly Dictionary<Languages.Language, (string android, string ios)> Codes = new()
    {
        [Languages.Language.Arabic] = ("ar", "bh"),
        [Languages.Language.Chinese] = ("zh", "hk"),
        [Languages.Language.Czech] = ("cs", "cz"),
        [Languages.Language.Danish] = ("da", "dk"),
        [Languages.Language.Greek] = ("el", "gr"),
        [Languages.Language.Japanese] = ("ja", "jp"),
        [Languages.Language.Korean] = ("ko", "kr"),
        [Languages.Language.Swedish] = ("sv", "se"),
        [Languages.Language.Dutch] = ("nl", "nl"),
        [Languages.Language.Finnish] = ("fi", "fi"),
        [Languages.Language.French] = ("fr", "fr"),
        [Languages.Language.German] = ("de", "de"),
        [Languages.Language.Italian] = ("it", "it"),
        [Languages.Language.Norwegian] = ("no", "no"),
        [Languages.Language.Polish] = ("pl", "pl"),
        [Languages.Language.Portuguese] = ("pt", "pt"),
        [Languages.Language.Romanian] = ("ro", "ro"),
        [Languages.Language.Russian] = ("ru", "ru"),
        [Languages.Language.Spanish] = ("es", "es"),
        [Languages.Language.Thai] = ("th", "th"),
        [Languages.Language.Turkish] = ("tr", "tr"),
    };

    /// <summary>The store's code for a language: a language code on Android, a storefront country on iOS; "en"/"us" for any other.</summary>
    public static string GetLanguageISO2(Languages.Language language, RuntimePlatform platform)
    {
        bool ios = platform == RuntimePlatform.iOS;
        return Codes.TryGetValue(language, out var c) ? (ios ? c.ios : c.android) : (ios ? "us" : "en");
    }

    /// <summary>A bounded GET of a store address with the store code's browser identity.</summary>
    internal static WebRequest Request(string url)
    {
        var request = WebRequest.Get(url).SetRequestHeader("User-Agent", userAgent);
        request.MaxBodyBytes = maxPageBytes;
        request.FirstByteTimeout = firstByteTimeout;
        request.TotalTimeout = totalTimeout;
        return request;
    }

    /// <summary>Starts the GET; its completion reads the page.</summary>
    public WebRequest LoadAppInfo(string url)
    {
        var request = Request(url);
        operation = request;
        request.Completed += OnAppPageLoaded;
        return request.Send();
    }

    private void OnAppPageLoaded(WebRequest request)
    {
        ApplicationInfo? result = null;
        try
        {
            if (request.Result != WebResult.Success) Engine.Log.Warning("Load Application Page error:" + request.Result + " " + request.Error);
            else if (request.Bytes == null || request.Bytes.Length == 0) Engine.Log.Error("Application info loaded empty data");
            else
            {
                info = platform == RuntimePlatform.iOS ? ParseiOSPage(request.Bytes) : ParseAndroidPage(request.Bytes);
                result = info;
            }
        }
        finally
        {
            var callbacks = onLoaded;
            onLoaded = null;
            operation = null;
            request.Dispose();
            Listeners.Raise(callbacks, result, "ApplicationInfoLoader.onLoaded");
        }
    }

    // ---------------- Android page ----------------

    private const string IconMarker = "<img src=\"";
    private const string NameMarker = "itemprop=\"name\">";
    private const string DeveloperMarker = "href=\"/" + ApplicationInfo.androidAccountIdPrefix;
    private const string ScreenshotMarker = "data-screenshot-item-index=";
    private const string SrcsetMarker = "srcset=\"";
    private const string DescriptionMarker = "<meta itemprop=\"description\" ";
    private const string ContentMarker = "content=\"";
    private const string VersionMarker = ">Current Version<";

    /// <summary>
    /// Reads the store's app page by its markers (a plain text search moving forward; a hit at the very start does
    /// not count). A page with no large icon is unusable: it is kept in <see cref="failedPageFile"/> and null comes
    /// back. Fields whose marker is missing keep their values.
    /// </summary>
    public ApplicationInfo? ParseAndroidPage(byte[] bytes)
    {
        string text = bytes.Length > 400_000 ? Encoding.UTF8.GetString(bytes, 350_000, bytes.Length - 350_000) : Encoding.UTF8.GetString(bytes);
        info ??= new ApplicationInfo();
        int s = 0;
        while (true)
        {
            int p = text.IndexOf(IconMarker, s, StringComparison.Ordinal);
            if (p < 0)
            {
                Engine.Log.Warning("Parse wrong Applciation page");
                StoreInformation.WriteCacheFile(failedPageFile, text, "Keep the unreadable application page");
                info = null;
                return null;
            }
            if (p == 0) { s = 0; break; }
            s = p + IconMarker.Length;
            info.artworkUrl100 = UpTo(text, s, "\"");
            if (info.artworkUrl100.Contains("=w240", StringComparison.Ordinal)) break;
        }

        int at = Hit(text, NameMarker, s);
        if (at > 0)
        {
            int close = text.IndexOf('>', at + NameMarker.Length);
            if (close > 0)
            {
                s = close + 1;
                info.trackName = Utils.UnencodeHtml(UpTo(text, s, "<"));
            }
        }

        at = Hit(text, DeveloperMarker, s);
        if (at > 0)
        {
            s = at + DeveloperMarker.Length;
            info.artistId = ApplicationInfo.androidAccountIdPrefix + UpTo(text, s, "\"");
        }

        at = Hit(text, ScreenshotMarker, s);
        if (at > 0)
        {
            int set = Hit(text, SrcsetMarker, at + ScreenshotMarker.Length);
            if (set > 0)
            {
                s = set + SrcsetMarker.Length;
                int end = text.IndexOfAny(new[] { ' ', '"' }, s);
                info.imageURL = Cut(end < 0 ? text[s..] : text[s..end]);
            }
        }

        at = Hit(text, DescriptionMarker, s);
        if (at > 0)
        {
            int content = Hit(text, ContentMarker, at + DescriptionMarker.Length);
            if (content > 0)
            {
                s = content + ContentMarker.Length;
                info.description = ShortText(UpTo(text, s, "\">"));
            }
        }

        at = Hit(text, VersionMarker, s);
        if (at > 0)
        {
            int dot = Hit(text, ".", at + VersionMarker.Length);
            if (dot > 0) info.version = UpTo(text, dot - 1, "<");
        }

        // Only https pictures are shown, and only a developer page path of the store's own form is followed.
        if (!StoreInformation.IsFetchable(info.artworkUrl100)) info.artworkUrl100 = "";
        if (info.imageURL.Length > 0 && !StoreInformation.IsFetchable(info.imageURL)) info.imageURL = "";
        if (info.artistId.Length > 0 && !AccountInfo.IsAndroidAccount(info.artistId)) info.artistId = "";
        return info;
    }

    /// <summary>A description of more than 100 characters: its first 95 and "...".</summary>
    public static string ShortText(string text) => text.Length > 100 ? text[..95] + "..." : text;

    private static int Hit(string text, string marker, int from)
        => from < 0 || from > text.Length ? -1 : text.IndexOf(marker, from, StringComparison.Ordinal);

    private static string UpTo(string text, int from, string end)
    {
        if (from < 0 || from > text.Length) return "";
        int stop = text.IndexOf(end, from, StringComparison.Ordinal);
        return Cut(stop < 0 ? text[from..] : text[from..stop]);
    }

    private static string Cut(string text) => text.Length > ApplicationInfo.maxFieldLength ? text[..ApplicationInfo.maxFieldLength] : text;

    // ---------------- iOS lookup ----------------

    /// <summary>The first record of the lookup answer; null with one line when there is none or the answer is not one.</summary>
    public ApplicationInfo? ParseiOSPage(byte[] bytes)
    {
        string? why;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("results", out var results)
                && results.ValueKind == JsonValueKind.Array && results.GetArrayLength() > 0)
            {
                var found = ApplicationInfo.FromElement(results[0], out why);
                if (found != null)
                {
                    if (!StoreInformation.IsFetchable(found.artworkUrl100)) found.artworkUrl100 = "";
                    if (found.imageURL.Length > 0 && !StoreInformation.IsFetchable(found.imageURL)) found.ipadScreenshotUrls.Clear();
                    return found;
                }
                Engine.Log.Warning("AppiOSLookup refused: " + why);
                return null;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a name with half a surrogate pair
        {
            Engine.Log.Warning("AppiOSLookup refused: not JSON (" + e.Message + ")");
            return null;
        }
        Engine.Log.Error("AppiOSLookup is empty");
        return null;
    }
}
