using System.Text.Json;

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
    /// <summary>Lets requests use plain http to hosts other than loopback ones (https only by default).</summary>
    public bool allow_http { get; set; }
    /// <summary>Refuses every request to a host that is not a loopback one (the headless host sets it).</summary>
    public bool network_loopback_only { get; set; }
    /// <summary>Insets in pixels that simulate a notch or rounded corners; null: the safe area is the whole window.</summary>
    public SafeAreaInsets? simulated_safe_area { get; set; }
    /// <summary>The quality level at start ("Low", "Medium" or "High", or its index); null: "Medium".</summary>
    public string? quality_level { get; set; }
    /// <summary>The advert simulator's configuration file, relative to the config folder; null: "ads-sim.json".</summary>
    public string? ads_sim_config { get; set; }
    /// <summary>Show the simulator's banner at this position (0 to 5) from the start: a developer's look at it; null: none.</summary>
    public int? ads_sim_show_banner { get; set; }
    /// <summary>Show a test interstitial as soon as the first scene runs: a developer's look at it.</summary>
    public bool ads_sim_show_interstitial { get; set; }
    /// <summary>Also write analytics events as JSON Lines to Logs/analytics.jsonl.</summary>
    public bool analytics_log_file { get; set; }
    public string log_level { get; set; } = "Info";
    public int? random_seed { get; set; }
    public int audio_buffer { get; set; } = 1024;
    public float raster_scale { get; set; }
    /// <summary>Folder holding Resources/ and the other asset folders; default: "assets" next to the executable.</summary>
    public string? assets_root { get; set; }
    public string? persistent_data_path { get; set; }
    public string? temporary_cache_path { get; set; }
    public string? config_path { get; set; }

    /// <summary>Keeps the saved data, the cache and the settings folder under one folder (a test's or a bench's own).</summary>
    public EngineSettings KeepStorageUnder(string root)
    {
        persistent_data_path = Path.Combine(root, "data");
        temporary_cache_path = Path.Combine(root, "cache");
        config_path = Path.Combine(root, "config");
        return this;
    }
    public string? streaming_assets_path { get; set; }
    /// <summary>System language override (a culture name such as "ru-RU"); null uses the OS locale.</summary>
    public string? system_language { get; set; }
    /// <summary>A scene of the build to start in instead of the first one (a developer's shortcut); null for the normal start.</summary>
    public string? start_scene { get; set; }
    /// <summary>Extra frames every scene load spends before it is ready: a developer's look at a slow load (0: none).</summary>
    public int scene_load_frames { get; set; }
    /// <summary>Quit after this many frames (0 = never); used by benchmarks.</summary>
    public int exit_after_frames { get; set; }
    /// <summary>The maker and the product: they name the user's folders and the window. The game passes its own.</summary>
    public string company_name { get; set; } = "DefaultCompany";
    public string product_name { get; set; } = "Game";
    public string application_identifier { get; set; } = "com.DefaultCompany.Game";
    /// <summary>The scene a build list must start with (reported when it does not); null accepts any first scene.</summary>
    public string? required_first_scene { get; set; }
    public string version { get; set; } = "1.0.0";
    /// <summary>Keep preferences in memory only (headless tests).</summary>
    public bool prefs_in_memory { get; set; }

    /// <summary>Reads the settings next to the executable, then the user's override; bad files are logged and skipped.</summary>
    public static EngineSettings Load(string baseDirectory, Action<EngineSettings>? defaults = null)
        => Load(baseDirectory, Environment.GetEnvironmentVariable, AppPaths.CurrentOs, defaults);

    /// <summary>
    /// As <see cref="Load(string, Action{EngineSettings})"/>, with the environment passed in. The user's file is looked for in the config
    /// folder the first file names (its <c>config_path</c>), else in the usual one.
    /// </summary>
    internal static EngineSettings Load(string baseDirectory, Func<string, string?> environment, HostOs os, Action<EngineSettings>? defaults = null)
    {
        var s = new EngineSettings();
        // The application's own values (its names above all, which say where the user's file lives) come first.
        defaults?.Invoke(s);
        Apply(s, Path.Combine(baseDirectory, "engine-settings.json"));
        Apply(s, Path.Combine(AppPaths.ConfigRootFor(s, environment, os), "engine-settings.json"));
        return s;
    }

    // Field by field: only the members the file names replace what came before.
    private static void Apply(EngineSettings into, string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            // A FIFO or a device in the file's place would block the start for ever: only a regular file is read.
            var bytes = SafeFiles.TryReadRegular(path, out string why);
            if (bytes == null)
            {
                Log.Error("Engine settings '" + path + "' are unreadable and were ignored: " + why + ".");
                return;
            }
            // Read as text: editors on Windows like to start the file with a byte order mark.
            var text = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Engine settings '" + path + "' are not a JSON object and were ignored.");
                return;
            }
            var info = EngineJson.Default.EngineSettings;
            var over = doc.Deserialize(info)!;
            foreach (var p in info.Properties)
            {
                if (!doc.RootElement.TryGetProperty(p.Name, out var given) || p.Get == null || p.Set == null) continue;
                // A null for a name or a path the engine cannot do without (company, product …) would only fail later.
                if (given.ValueKind == JsonValueKind.Null && !p.PropertyType.IsValueType && !p.IsSetNullable)
                {
                    Log.Warning("Engine settings '" + path + "': " + p.Name + " cannot be null; the earlier value is kept.");
                    continue;
                }
                p.Set(into, p.Get(over));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Engine settings '" + path + "' are unreadable and were ignored: " + e.Message);
        }
    }
}
