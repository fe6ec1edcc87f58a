using System.Text.Json;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// Public store information about an application. <see cref="GetCurrent"/> gives the record of the running
/// application: the one already loaded, else the cache file "AppStoreInfo.json" in the temporary cache folder, else
/// the text resource shipped for the mobile platform.
/// </summary>
public class ApplicationInfo
{
    public const string cacheFileName = "AppStoreInfo.json";
    public const string androidResource = "AndroidAppStoreInfo";
    public const string iosResource = "iOSAppStoreInfo";

    /// <summary>The application identifier the record describes.</summary>
    public string bundleId = "";
    /// <summary>The store's numeric application id.</summary>
    public string trackId = "";

    private sealed class State
    {
        public ApplicationInfo? current;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The store information of this application, or null.</summary>
    public static ApplicationInfo? GetCurrent()
    {
        var s = S;
        if (s.current != null) return s.current;
        s.current = ReadCache() ?? ReadResource();
        return s.current;
    }

    private static ApplicationInfo? ReadCache()
    {
        try
        {
            string path = Path.Combine(Application.TemporaryCachePath, cacheFileName);
            if (!File.Exists(path)) return null;
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Read AppStore Info from Cache");
            return null;
        }
    }

    private static ApplicationInfo? ReadResource()
    {
        string? name = Utils.GetTargetPlatform() switch
        {
            RuntimePlatform.Android => androidResource,
            RuntimePlatform.iOS => iosResource,
            _ => null,
        };
        if (name == null) return null;
        var text = Assets.Load<TextAsset>(name)?.Text;
        if (string.IsNullOrEmpty(text)) return null;
        try { return Parse(text); }
        catch (Exception e)
        {
            Utils.LogException(e, "Read AppStore Info from Resources");
            return null;
        }
    }

    /// <summary>Reads a record from JSON; store ids may come as numbers as well as texts.</summary>
    internal static ApplicationInfo? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The store information is not a JSON object.");
        var info = new ApplicationInfo
        {
            bundleId = Text(doc.RootElement, nameof(bundleId)),
            trackId = Text(doc.RootElement, nameof(trackId)),
        };
        return info;
    }

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
    }
}
