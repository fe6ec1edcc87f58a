namespace Engine;

/// <summary>
/// The application's folders. Linux follows XDG (a relative XDG value is ignored); Windows and macOS use their usual
/// places. Every root can be overridden by the engine settings. Paths have no trailing separator.
/// </summary>
public sealed class AppPaths
{
    private readonly EngineSettings settings;

    public string PersistentData { get; }
    public string TemporaryCache { get; }
    public string Config { get; }
    public string StreamingAssets { get; }
    public string Logs => Path.Combine(PersistentData, "Logs");

    internal AppPaths(EngineSettings settings)
    {
        this.settings = settings;
        PersistentData = Trim(settings.persistent_data_path ?? Root("XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData, "Library/Application Support", ""));
        TemporaryCache = Trim(settings.temporary_cache_path ?? Root("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "Library/Caches", "Cache"));
        Config = ConfigRootFor(settings);
        StreamingAssets = Trim(settings.streaming_assets_path ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
    }

    internal static string ConfigRootFor(EngineSettings s)
    {
        if (s.config_path != null) return Trim(s.config_path);
        return Trim(RootFor(s, "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData, "Library/Application Support", ""));
    }

    private string Root(string xdgVar, string xdgDefault, Environment.SpecialFolder win, string mac, string winSuffix)
        => RootFor(settings, xdgVar, xdgDefault, win, mac, winSuffix);

    internal static string RootFor(EngineSettings s, string xdgVar, string xdgDefault, Environment.SpecialFolder win, string mac, string winSuffix)
        => RootFor(s, xdgVar, xdgDefault, win, mac, winSuffix, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>The rule itself, with the environment passed in so it can be checked for every case.</summary>
    internal static string RootFor(EngineSettings s, string xdgVar, string xdgDefault, Environment.SpecialFolder win, string mac, string winSuffix,
        Func<string, string?> env, bool isWindows, bool isMac)
    {
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (isWindows)
        {
            var b = Path.Combine(Environment.GetFolderPath(win), s.company_name, s.product_name);
            return winSuffix.Length > 0 ? Path.Combine(b, winSuffix) : b;
        }
        if (isMac) return Path.Combine(home, mac, s.company_name, s.product_name);
        var x = env(xdgVar);
        string root = !string.IsNullOrEmpty(x) && Path.IsPathRooted(x) ? x : Path.Combine(home, xdgDefault);
        return Path.Combine(root, s.company_name, s.product_name);
    }

    private static string Trim(string p) => p.Length > 1 ? p.TrimEnd('/', '\\') : p;

    /// <summary>Creates the folder on first use and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
