namespace Engine;

/// <summary>The operating system whose folder conventions apply.</summary>
internal enum HostOs { Linux, Windows, MacOS }

/// <summary>
/// The application's folders. Linux follows XDG (an unset, empty or relative XDG value falls back to the default
/// under the home folder, as the XDG rules require); Windows and macOS use their usual places. Every root can be
/// overridden by the engine settings; a relative override is taken from the executable's folder, for portable
/// installs. Paths have no trailing separator: callers use <see cref="Path.Combine(string, string)"/>.
/// </summary>
public sealed class AppPaths
{
    public string PersistentData { get; }
    public string TemporaryCache { get; }
    public string Config { get; }
    public string StreamingAssets { get; }
    public string Logs => Path.Combine(PersistentData, "Logs");

    internal static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    internal AppPaths(EngineSettings settings) : this(settings, Environment.GetEnvironmentVariable, CurrentOs) { }

    /// <summary>The rule itself, with the environment passed in so every case can be checked without touching the process's.</summary>
    internal AppPaths(EngineSettings settings, Func<string, string?> environment, HostOs os)
    {
        PersistentData = Override(settings.persistent_data_path)
            ?? RootFor(settings, environment, os, "XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData, "Library/Application Support", "");
        TemporaryCache = Override(settings.temporary_cache_path)
            ?? RootFor(settings, environment, os, "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "Library/Caches", "Cache");
        Config = ConfigRootFor(settings, environment, os);
        StreamingAssets = Override(settings.streaming_assets_path)
            ?? TrimSeparators(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
    }

    internal static string ConfigRootFor(EngineSettings s) => ConfigRootFor(s, Environment.GetEnvironmentVariable, CurrentOs);

    internal static string ConfigRootFor(EngineSettings s, Func<string, string?> env, HostOs os) => Override(s.config_path)
        ?? RootFor(s, env, os, "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData, "Library/Application Support", "");

    /// <summary>
    /// The company and product names as folder names (<see cref="SafeFiles.SafeName"/>): a value such as "/etc" or
    /// "../.." cannot lead the data folder out of its root. A name left empty becomes the default one.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> warnedNames = new();

    internal static (string company, string product) FolderNames(EngineSettings s)
    {
        var defaults = new EngineSettings();
        string company = SafeFiles.SafeName(s.company_name, defaults.company_name);
        string product = SafeFiles.SafeName(s.product_name, defaults.product_name);
        if ((company != s.company_name || product != s.product_name) && warnedNames.TryAdd(s.company_name + "/" + s.product_name, true))
            Log.Warning("Engine settings: company_name '" + s.company_name + "' and product_name '" + s.product_name
                + "' are used as the folder names '" + company + "' and '" + product + "'.");
        return (company, product);
    }

    private static string RootFor(EngineSettings s, Func<string, string?> env, HostOs os, string xdgVar, string xdgDefault,
        Environment.SpecialFolder windowsFolder, string macFolder, string windowsSuffix)
    {
        var (company, product) = FolderNames(s);
        string path;
        if (os == HostOs.Windows)
        {
            path = Path.Combine(Environment.GetFolderPath(windowsFolder), company, product);
            if (windowsSuffix.Length > 0) path = Path.Combine(path, windowsSuffix);
        }
        else if (os == HostOs.MacOS)
        {
            path = Path.Combine(Home(env), macFolder, company, product);
        }
        else
        {
            string? x = env(xdgVar);
            // GetFullPath folds "//" and "/./" that hand-set variables tend to carry.
            string root = !string.IsNullOrEmpty(x) && Path.IsPathFullyQualified(x) ? Path.GetFullPath(x) : Path.Combine(Home(env), xdgDefault);
            path = Path.Combine(root, company, product);
        }
        return TrimSeparators(path);
    }

    // A relative home would put the player's data wherever the game happened to be started from.
    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return home;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathFullyQualified(home) ? home : Path.GetTempPath();
    }

    // An empty override counts as none.
    private static string? Override(string? path) => string.IsNullOrWhiteSpace(path) ? null
        : TrimSeparators(Path.GetFullPath(path, AppContext.BaseDirectory));

    // Keeps a bare root ("/", "C:\") intact; anything longer loses its trailing separators.
    private static string TrimSeparators(string path)
    {
        for (string t = Path.TrimEndingDirectorySeparator(path); t != path; t = Path.TrimEndingDirectorySeparator(path)) path = t;
        return path;
    }

    /// <summary>Creates the folder on first use and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
