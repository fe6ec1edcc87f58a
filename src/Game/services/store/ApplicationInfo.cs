using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// Public store information about an application. <see cref="GetCurrent"/> gives the record of the running
/// application: the one already loaded, else the cache file "AppStoreInfo.json" in the temporary cache folder, else
/// the text resource shipped for the mobile platform. <see cref="UpdateCurrent"/> refreshes it from the store at most
/// every two days.
/// </summary>
public partial class ApplicationInfo
{
    public const string fileName = "AppStoreInfo.json";
    /// <summary>The same file under its older name.</summary>
    public const string cacheFileName = fileName;
    public const string androidResource = "AndroidAppStoreInfo";
    public const string iosResource = "iOSAppStoreInfo";
    public const string androidAccountIdPrefix = "store/apps/dev";
    public const string updateTimeStampPref = "AppStoreInfoUpdateTime";
    /// <summary>Longest text kept from a record's field.</summary>
    public const int maxFieldLength = 4000;

    public string artworkUrl100 = "";
    public List<string> ipadScreenshotUrls = new();
    public string trackName = "";
    public string description = "";
    /// <summary>The iOS store id.</summary>
    public string trackId = "";
    /// <summary>The developer account: on Android the path and query of the developer page, on iOS the developer id.</summary>
    public string artistId = "";
    public string version = "";
    /// <summary>The package id.</summary>
    public string bundleId = "";
    /// <summary>Kept in the format; nothing reads it.</summary>
    public bool updateDisabled;

    public string name => trackName;
    public string iconURL => artworkUrl100;
    public string accountId => artistId;

    /// <summary>The first screenshot's address (empty when there is none); setting it keeps only that one.</summary>
    public string imageURL
    {
        get => ipadScreenshotUrls.Count > 0 ? ipadScreenshotUrls[0] ?? "" : "";
        set => ipadScreenshotUrls = new List<string> { value ?? "" };
    }

    private sealed class State
    {
        public ApplicationInfo? current;
        public ApplicationInfoLoader? loader;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The record of the running application once asked, or null.</summary>
    public static ApplicationInfo? current => S.current;
    /// <summary>The running update of <see cref="current"/>, or null.</summary>
    public static ApplicationInfoLoader? loader => S.loader;

    /// <summary>The store information of this application, or null.</summary>
    public static ApplicationInfo? GetCurrent()
    {
        var s = S;
        if (s.current != null) return s.current;
        s.current = ReadCache() ?? GetCurrentFromResources(Utils.GetTargetPlatform());
        return s.current;
    }

    /// <summary>The record shipped for the platform (Android or iOS), also kept as the current one; null elsewhere.</summary>
    public static ApplicationInfo? GetCurrentFromResources(RuntimePlatform platform)
    {
        string? resource = platform switch
        {
            RuntimePlatform.Android => androidResource,
            RuntimePlatform.iOS => iosResource,
            _ => null,
        };
        if (resource == null) return null;
        var text = Assets.Load<TextAsset>(resource)?.Text;
        if (string.IsNullOrEmpty(text)) return null;
        var info = Read(text, "Read AppStore Info from Resources");
        if (info != null) S.current = info;
        return info;
    }

    private static ApplicationInfo? ReadCache()
    {
        string path = Path.Combine(Application.TemporaryCachePath, fileName);
        try
        {
            if (!File.Exists(path)) return null;
            return Read(File.ReadAllText(path), "Read AppStore Info from Cache");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.LogException(e, "Read AppStore Info from Cache");
            return null;
        }
    }

    // A text that is not a JSON object is logged as the exception it is; a record naming a malformed id as a warning.
    private static ApplicationInfo? Read(string text, string what)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The store information is not a JSON object.");
            var info = FromElement(doc.RootElement, out string? why);
            if (info == null) Engine.Log.Warning(what + ": " + why);
            return info;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a name with half a surrogate pair
        {
            Utils.LogException(e, what);
            return null;
        }
    }

    /// <summary>
    /// Refreshes <see cref="current"/> from the store's page (Android) or lookup (iOS) for this application, in
    /// English. Not forced and within two days of the last refresh, the callback gets <see cref="GetCurrent"/> at once
    /// and null is returned; while an update runs, the callback joins it.
    /// </summary>
    public static WebRequest? UpdateCurrent(Action<ApplicationInfo?>? callback, bool force = false)
    {
        var s = S;
        if (!force && s.loader == null && !Utils.HasTimePassed(updateTimeStampPref, 2))
        {
            callback?.Invoke(GetCurrent());
            return null;
        }
        if (s.loader != null)
        {
            if (callback != null) s.loader.onLoaded += callback;
            return s.loader.operation;
        }
        var platform = Utils.GetTargetPlatform();
        var loader = new ApplicationInfoLoader(platform, callback);
        string bundle = Utils.GetApplicationBundle(platform);
        loader.info = new ApplicationInfo { bundleId = bundle };
        loader.onLoaded += OnCurrentInfoUpdated;
        s.loader = loader;
        string url = platform == RuntimePlatform.iOS
            ? ApplicationInfoLoader.GetiOSAppInfoURL(bundle, Languages.Language.English)
            : ApplicationInfoLoader.GetAndroidAppInfoURL(bundle, Languages.Language.English);
        return loader.LoadAppInfo(url);
    }

    private static void OnCurrentInfoUpdated(ApplicationInfo? info)
    {
        var s = S;
        if (info != null)
        {
            s.current = info;
            if (!Utils.isEditor)
            {
                Utils.SetCurrentTimeToPref(updateTimeStampPref);
                StoreInformation.WriteCacheFile(fileName, info.ToJson(), "Save Curren Application info to cache");
            }
        }
        s.loader = null;
    }

    // ---------------- JSON ----------------

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageIdPattern();

    [GeneratedRegex(@"^[0-9]{1,20}$")]
    private static partial Regex StoreIdPattern();

    /// <summary>A package id of the stores' form (letters, digits and '_' in dotted parts).</summary>
    public static bool IsPackageId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 200 && PackageIdPattern().IsMatch(id);

    /// <summary>A store id: decimal digits only.</summary>
    public static bool IsStoreId(string? id) => !string.IsNullOrEmpty(id) && StoreIdPattern().IsMatch(id);

    /// <summary>
    /// Reads a record from JSON. Ids may come as numbers as well as texts; a key of another type stays at its default;
    /// texts are cut to <see cref="maxFieldLength"/>. Null with the reason when the text is not a JSON object or names
    /// an application by a package or store id that is not well formed.
    /// </summary>
    public static ApplicationInfo? FromJson(string json, out string? why)
    {
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return FromElement(doc.RootElement, out why);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a name with half a surrogate pair
        {
            why = "not JSON (" + e.Message + ")";
            return null;
        }
    }

    internal static ApplicationInfo? FromElement(JsonElement root, out string? why)
    {
        why = null;
        if (root.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return null; }
        var info = new ApplicationInfo
        {
            artworkUrl100 = Text(root, nameof(artworkUrl100)),
            trackName = Text(root, nameof(trackName)),
            description = Text(root, nameof(description)),
            trackId = Text(root, nameof(trackId)),
            artistId = Text(root, nameof(artistId)),
            version = Text(root, nameof(version)),
            bundleId = Text(root, nameof(bundleId)),
            updateDisabled = root.TryGetProperty(nameof(updateDisabled), out var u) && u.ValueKind == JsonValueKind.True,
        };
        if (root.TryGetProperty(nameof(ipadScreenshotUrls), out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray().Take(20))
                if (Engine.JsonText.TryGetString(item, out var url)) info.ipadScreenshotUrls.Add(Cut(url));
        if (info.bundleId.Length > 0 && !IsPackageId(info.bundleId)) { why = "the package id is not well formed"; return null; }
        if (info.trackId.Length > 0 && !IsStoreId(info.trackId)) { why = "the store id is not a number"; return null; }
        return info;
    }

    private static string Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return "";
        return Cut(v.ValueKind switch
        {
            // A text holding half a surrogate pair has no string form and reads as absent.
            JsonValueKind.String => Engine.JsonText.TryGetString(v, out var text) ? text : "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        });
    }

    private static string Cut(string text) => text.Length > maxFieldLength ? text[..maxFieldLength] : text;

    /// <summary>The record as JSON, its keys the field names in their order.</summary>
    public string ToJson()
    {
        return StoreInformation.Json(w =>
        {
            w.WriteStartObject();
            w.WriteString(nameof(artworkUrl100), artworkUrl100);
            w.WriteStartArray(nameof(ipadScreenshotUrls));
            foreach (var url in ipadScreenshotUrls) w.WriteStringValue(url);
            w.WriteEndArray();
            w.WriteString(nameof(trackName), trackName);
            w.WriteString(nameof(description), description);
            w.WriteString(nameof(trackId), trackId);
            w.WriteString(nameof(artistId), artistId);
            w.WriteString(nameof(version), version);
            w.WriteString(nameof(bundleId), bundleId);
            w.WriteBoolean(nameof(updateDisabled), updateDisabled);
            w.WriteEndObject();
        });
    }
}
