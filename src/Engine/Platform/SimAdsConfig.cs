using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The simulator's configuration, as "ads-sim.json" or a test gives it.</summary>
public sealed class SimAdsConfig
{
    public Dictionary<string, string> manager_ids { get; set; } = new()
    {
        ["Interstitial"] = "sim-interstitial", ["Rewarded"] = "sim-rewarded", ["Banner"] = "sim-banner",
    };
    /// <summary>The kinds the SDK offers by default.</summary>
    public string[] default_types { get; set; } = { "Interstitial", "Rewarded", "Banner" };
    /// <summary>The banner's size in pixels (width, height).</summary>
    public int[] banner_size { get; set; } = { 320, 50 };
    public bool test_mode { get; set; } = true;
    public bool debug_mode { get; set; }
    /// <summary>The audience the adverts are tagged for.</summary>
    public string tagged_audience { get; set; } = "Children";
    /// <summary>Seconds the SDK keeps between two interstitials.</summary>
    public int interstitial_interval { get; set; } = 60;
    /// <summary>Seconds between two banner refreshes.</summary>
    public int banner_refresh_interval { get; set; } = 30;
    public SimAdKindConfig interstitial { get; set; } = new();
    public SimAdKindConfig rewarded { get; set; } = new();
    public SimAdKindConfig banner { get; set; } = new() { load_delay = 0.2 };

    public SimAdKindConfig For(AdKind kind) => kind switch
    {
        AdKind.Interstitial => interstitial,
        AdKind.Rewarded => rewarded,
        _ => banner,
    };

    public string ManagerId(AdKind kind) => manager_ids.TryGetValue(kind.ToString(), out var id) ? id : "";

    /// <summary>Reads the file; a missing one gives the defaults, a broken one is logged and gives the defaults.</summary>
    public static SimAdsConfig Load(string path)
    {
        if (!File.Exists(path)) return new SimAdsConfig();
        try { return JsonSerializer.Deserialize(File.ReadAllText(path), SimAdsJson.Default.SimAdsConfig) ?? new SimAdsConfig(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Advert simulator configuration '" + path + "' is unreadable; the defaults apply: " + e.Message);
            return new SimAdsConfig();
        }
    }
}

/// <summary>The generated reader of the simulator's file: comments and trailing commas allowed, nesting past 16 refused.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16)]
[JsonSerializable(typeof(SimAdsConfig))]
internal sealed partial class SimAdsJson : JsonSerializerContext { }
