using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// The house advert of the last page: at start the cached content, then content built from the store record of
/// the settings' address, with its icon in the icon cache. Failures keep what was there.
/// </summary>
public static class LastPageAd
{
    public const string cacheFileName = "LastPageAdTargetInfo.json";

    private sealed class State
    {
        public LastPageAdContent? content;
        public string? iconPath;
        public Action? contentChanged;
    }

    private static State S => RunState<State>.Current;

    public static LastPageAdContent? content => S.content;
    public static string? iconPath => S.iconPath;

    /// <summary>Raised when new content is in place (and again when its icon is cached).</summary>
    public static event Action? ContentChanged
    {
        add => S.contentChanged += value;
        remove => S.contentChanged -= value;
    }

    public static void Init(string? address = null)
    {
        TryInitFromCache();
        StoreInformation.Load(record =>
        {
            if (record == null) return;
            var made = LastPageAdContent.From(record, Utils.GetTargetPlatform());
            if (made == null) return;
            S.content = made;
            Save(made);
            S.contentChanged?.Invoke();
            if (made.iconURL.Length > 0)
                StoreInformation.CacheIcon(made.iconURL, path =>
                {
                    if (path == null) return;
                    S.iconPath = path;
                    S.contentChanged?.Invoke();
                });
        }, address);
    }

    public static bool TryInitFromCache()
    {
        string path = Path.Combine(Application.TemporaryCachePath, cacheFileName);
        try
        {
            if (!File.Exists(path)) return false;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            string Get(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            var cached = new LastPageAdContent { headline = Get("headline"), adText = Get("adText"), destinationURL = Get("destinationURL"), imageURL = Get("imageURL"), iconURL = Get("iconURL") };
            if (!cached.destinationURL.StartsWith("https://", StringComparison.Ordinal)) throw new JsonException("no https destination");
            S.content = cached;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Last Page Ad cache unreadable: " + e.Message);
            return false;
        }
    }

    private static void Save(LastPageAdContent c)
        => StoreInformation.WriteCacheFile(cacheFileName, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["headline"] = c.headline, ["adText"] = c.adText, ["destinationURL"] = c.destinationURL, ["imageURL"] = c.imageURL, ["iconURL"] = c.iconURL,
        }), "Last Page Ad");
}
