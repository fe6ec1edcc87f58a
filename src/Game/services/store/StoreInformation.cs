using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// The store code's files: the caches in the temporary cache folder, written whole or not at all, and the icons,
/// cached under names made from their address.
/// </summary>
public static class StoreInformation
{
    public const double answerTimeout = 15;
    public const string iconFolder = "StoreIcons";

    /// <summary>Writes a file of the cache folder whole or not at all; a failure is one warning beginning with <paramref name="what"/>.</summary>
    public static bool WriteCacheFile(string name, string text, string what) => WriteCacheFile(name, Encoding.UTF8.GetBytes(text), what);

    public static bool WriteCacheFile(string name, byte[] bytes, string what)
    {
        try
        {
            string path = Path.Combine(Application.TemporaryCachePath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning(what + ": " + e.Message);
            return false;
        }
    }

    /// <summary>A JSON text written by <paramref name="write"/>, with text kept as it reads (no escaping beyond JSON's own).</summary>
    public static string Json(Action<System.Text.Json.Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An https address, or a loopback one (the tests' server); only these are fetched or shown.</summary>
    public static bool IsFetchable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.IsLoopback && u.Scheme == Uri.UriSchemeHttp);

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
        if (!IsFetchable(iconUrl))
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
