using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// The store's record of an application, fetched over https from the settings' address, checked, cached in
/// "AppStoreInfo.json", with its icon cached under a name made from the icon's address. An answer that is
/// malformed, of the wrong types, too large or too slow is reported once and changes nothing: the cached record
/// (or the shipped one) stays.
/// </summary>
public static partial class StoreInformation
{
    public const long maxAnswerBytes = 512 * 1024;
    public const double answerTimeout = 15;
    public const string iconFolder = "StoreIcons";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageId();

    [GeneratedRegex(@"^[0-9]{1,20}$")]
    private static partial Regex StoreId();

    /// <summary>A record of the store: the keys of the shipped record; absent or wrong-typed keys stay empty.</summary>
    public sealed class Record
    {
        public string trackName = "";
        public string description = "";
        public string bundleId = "";
        public string trackId = "";
        public string artistId = "";
        public string version = "";
        public string artworkUrl100 = "";
    }

    /// <summary>Fetches the record; the callback gets it, or null after one log line.</summary>
    public static WebRequest? Load(Action<Record?> callback, string? address = null, double timeout = answerTimeout)
    {
        string url = address ?? VumoSettings.settings.store_info_url;
        if (string.IsNullOrEmpty(url) || !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !IsLoopback(url))
        {
            Engine.Log.Warning("Store information: the address is not https; nothing is fetched.");
            callback(null);
            return null;
        }
        var request = WebRequest.Get(url);
        request.FirstByteTimeout = timeout;
        request.TotalTimeout = timeout;
        request.Completed += r =>
        {
            Record? record = null;
            if (r.Result != WebResult.Success) Engine.Log.Warning("Store information not loaded: " + r.Result + " " + r.Error);
            else if (r.Bytes == null || r.Bytes.LongLength > maxAnswerBytes) Engine.Log.Warning("Store information refused: the answer is empty or larger than " + maxAnswerBytes + " bytes.");
            else
            {
                record = Parse(r.Text, out string? why);
                if (record == null) Engine.Log.Warning("Store information refused: " + why);
                else SaveCache(r.Text);
            }
            r.Dispose();
            callback(record);
        };
        return request.Send();
    }

    /// <summary>Tests serve the record from the loopback server over plain http.</summary>
    private static bool IsLoopback(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsLoopback;

    /// <summary>
    /// Reads the store's answer: one record, or a lookup answer whose "results" hold it first. Null with the reason
    /// when it is not JSON, not of that shape, or names an application by an id that is not well formed.
    /// </summary>
    public static Record? Parse(string json, out string? why)
    {
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("results", out var results))
            {
                if (results.ValueKind != JsonValueKind.Array || results.GetArrayLength() == 0) { why = "no results"; return null; }
                root = results[0];
            }
            if (root.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return null; }
            var r = new Record
            {
                trackName = Text(root, "trackName"),
                description = Text(root, "description"),
                bundleId = Text(root, "bundleId"),
                trackId = Text(root, "trackId"),
                artistId = Text(root, "artistId"),
                version = Text(root, "version"),
                artworkUrl100 = Text(root, "artworkUrl100"),
            };
            if (r.bundleId.Length > 0 && !PackageId().IsMatch(r.bundleId)) { why = "the package id is not well formed"; return null; }
            if (r.trackId.Length > 0 && !StoreId().IsMatch(r.trackId)) { why = "the store id is not a number"; return null; }
            if (r.bundleId.Length == 0 && r.trackId.Length == 0) { why = "no application id"; return null; }
            // Only https pictures are shown.
            if (!r.artworkUrl100.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) r.artworkUrl100 = "";
            return r;
        }
        catch (JsonException e)
        {
            why = "not JSON (" + e.Message + ")";
            return null;
        }
    }

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return "";
        string text = v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
        return text.Length > 4000 ? text[..4000] : text;
    }

    private static void SaveCache(string json) => WriteCacheFile(ApplicationInfo.cacheFileName, json, "Store information");

    /// <summary>Writes a file of the cache folder whole or not at all; a failure is one warning naming <paramref name="what"/>.</summary>
    internal static void WriteCacheFile(string name, string text, string what)
    {
        try
        {
            string path = Path.Combine(Application.TemporaryCachePath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning(what + " not cached: " + e.Message);
        }
    }

    /// <summary>
    /// Where an icon from this address is cached: a name made only of the address's SHA-256, so no address can
    /// name a file outside the icon folder.
    /// </summary>
    public static string IconCachePath(string iconUrl)
    {
        string name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(iconUrl ?? ""))).ToLowerInvariant();
        return Path.Combine(Application.TemporaryCachePath, iconFolder, name + ".png");
    }

    /// <summary>Downloads an https icon into the cache (kept when there already); the callback gets the file or null.</summary>
    public static WebRequest? CacheIcon(string iconUrl, Action<string?> callback)
    {
        if (!Uri.TryCreate(iconUrl, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && !u.IsLoopback))
        {
            Engine.Log.Warning("Store icon refused: not an https address.");
            callback(null);
            return null;
        }
        string path = IconCachePath(iconUrl);
        if (File.Exists(path)) { callback(path); return null; }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var request = WebRequest.Download(iconUrl, path);
        request.TotalTimeout = answerTimeout;
        request.Completed += r =>
        {
            bool ok = r.Result == WebResult.Success;
            if (!ok) Engine.Log.Warning("Store icon not loaded: " + r.Result + " " + r.Error);
            r.Dispose();
            callback(ok ? path : null);
        };
        return request.Send();
    }
}
