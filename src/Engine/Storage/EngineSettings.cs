using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The engine's own settings: <c>engine-settings.json</c> next to the executable, overridden field by field by one in
/// the user's config folder. Tests construct them directly.
/// </summary>
public sealed class EngineSettings
{
    public int window_width { get; set; } = 1280;
    public int window_height { get; set; } = 720;
    public bool fullscreen { get; set; }
    public bool vsync { get; set; } = true;
    public string? font_path { get; set; }
    /// <summary>"Android", "iOS" or "Desktop": which platform's rules the system follows.</summary>
    public string platform { get; set; } = "Desktop";
    public bool editor_like { get; set; }
    public bool debug_build { get; set; }
    /// <summary>"NotReachable", "ViaCarrier" or "ViaLocalNetwork" to force reachability; null to detect.</summary>
    public string? reachability_override { get; set; }
    public string log_level { get; set; } = "Info";
    public int? random_seed { get; set; }
    public int audio_buffer { get; set; } = 1024;
    public float raster_scale { get; set; }
    /// <summary>Folder holding Resources/ and the other asset folders; default: "assets" next to the executable.</summary>
    public string? assets_root { get; set; }
    public string? persistent_data_path { get; set; }
    public string? temporary_cache_path { get; set; }
    public string? config_path { get; set; }
    public string? streaming_assets_path { get; set; }
    /// <summary>System language override (a culture name such as "ru-RU"); null uses the OS locale.</summary>
    public string? system_language { get; set; }
    /// <summary>Quit after this many frames (0 = never); used by benchmarks.</summary>
    public int exit_after_frames { get; set; }
    public string company_name { get; set; } = "Vumo";
    public string product_name { get; set; } = "ShoppingTrip";
    public string application_identifier { get; set; } = "com.vumo.shoppingtrip";
    public string version { get; set; } = "1.0.0";
    /// <summary>Keep preferences in memory only (headless tests).</summary>
    public bool prefs_in_memory { get; set; }

    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        MaxDepth = 16,
    };

    /// <summary>Reads the settings next to the executable, then the user's override; bad files are logged and skipped.</summary>
    public static EngineSettings Load(string baseDirectory)
    {
        var s = new EngineSettings();
        Apply(s, Path.Combine(baseDirectory, "engine-settings.json"));
        var user = Path.Combine(AppPaths.ConfigRootFor(s), "engine-settings.json");
        Apply(s, user);
        return s;
    }

    private static void Apply(EngineSettings into, string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            var over = doc.Deserialize<EngineSettings>(options);
            if (over == null) return;
            foreach (var p in typeof(EngineSettings).GetProperties())
                if (doc.RootElement.TryGetProperty(p.Name, out _)) p.SetValue(into, p.GetValue(over));
        }
        catch (Exception e)
        {
            Log.Error("Engine settings '" + path + "' are unreadable and were ignored: " + e.Message);
        }
    }
}
