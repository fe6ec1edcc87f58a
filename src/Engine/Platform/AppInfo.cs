using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Which platform's rules the system follows.</summary>
public enum RuntimePlatform { Desktop, Android, iOS }

/// <summary>Internet reachability, as mobile platforms report it.</summary>
public enum NetworkReachability { NotReachable, ViaCarrier, ViaLocalNetwork }

/// <summary>
/// Application and device facts: the runtime profile (desktop by default; the settings can make it follow the
/// Android or iOS rules so mobile-only code runs against its stand-ins), identifier and version, system language,
/// reachability, opening URLs (http and https only) and quitting.
/// </summary>
public sealed class AppInfo
{
    private readonly EngineContext ctx;

    public RuntimePlatform Platform { get; set; }
    public bool IsEditor { get; set; }
    public bool IsDebugBuild { get; set; }
    public bool IsMobile => Platform != RuntimePlatform.Desktop;
    public string Identifier { get; }
    public string Version { get; }
    public string ProductName { get; }
    public string CompanyName { get; }

    /// <summary>Forces reachability (tests, the settings); null detects it from the network interfaces.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The system's UI culture (or the settings' override).</summary>
    public CultureInfo SystemCulture { get; set; }

    /// <summary>Opens a URL in the browser; replaceable so tests can see what would be launched.</summary>
    public Func<string, bool> UrlLauncher { get; set; } = LaunchBrowser;

    public AppInfo(EngineContext ctx, EngineSettings s)
    {
        this.ctx = ctx;
        Platform = Enum.TryParse<RuntimePlatform>(s.platform, ignoreCase: true, out var p) ? p : RuntimePlatform.Desktop;
        IsEditor = s.editor_like;
        IsDebugBuild = s.debug_build;
        Identifier = s.application_identifier;
        Version = s.version;
        ProductName = s.product_name;
        CompanyName = s.company_name;
        if (s.reachability_override != null && Enum.TryParse<NetworkReachability>(s.reachability_override, true, out var r)) ReachabilityOverride = r;
        SystemCulture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(s.system_language))
        {
            try { SystemCulture = CultureInfo.GetCultureInfo(s.system_language); }
            catch (CultureNotFoundException) { Log.Warning("Unknown system_language '" + s.system_language + "'; using the OS locale."); }
        }
        else if (SystemCulture.Name.Length == 0)
        {
            // An invariant UI culture (no LANG set) still has a language in the environment on Linux.
            var lang = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LC_MESSAGES") ?? Environment.GetEnvironmentVariable("LANG");
            if (!string.IsNullOrEmpty(lang))
            {
                var name = lang.Split('.', '@')[0].Replace('_', '-');
                try { if (name != "C" && name != "POSIX") SystemCulture = CultureInfo.GetCultureInfo(name); }
                catch (CultureNotFoundException) { }
            }
        }
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } o) return o;
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                    if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ViaLocalNetwork;
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Opens http and https addresses in the browser; every other scheme is refused with a log line.</summary>
    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("OpenUrl refused (only http and https open in the browser): " + url);
            return false;
        }
        try { return UrlLauncher(uri.AbsoluteUri); }
        catch (Exception e)
        {
            Log.Error("OpenUrl failed: " + e.Message);
            return false;
        }
    }

    private static bool LaunchBrowser(string url)
    {
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        // The address is passed as a single argument, never through a shell.
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>Quits at the end of the frame through the quit sequence.</summary>
    public void Quit() => ctx.RequestQuit();
}

/// <summary>Static view of the current context's application facts.</summary>
public static class Application
{
    private static AppInfo A => EngineContext.Current.App;
    public static RuntimePlatform Platform => A.Platform;
    public static bool IsMobile => A.IsMobile;
    public static bool IsEditor => A.IsEditor;
    public static bool IsDebugBuild => A.IsDebugBuild;
    public static string Identifier => A.Identifier;
    public static string Version => A.Version;
    public static string ProductName => A.ProductName;
    public static string CompanyName => A.CompanyName;
    public static CultureInfo SystemCulture => A.SystemCulture;
    public static NetworkReachability InternetReachability => A.Reachability;
    public static string PersistentDataPath => EngineContext.Current.Paths.PersistentData;
    public static string TemporaryCachePath => EngineContext.Current.Paths.TemporaryCache;
    public static string StreamingAssetsPath => EngineContext.Current.Paths.StreamingAssets;
    public static bool OpenUrl(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
    public static bool IsPlaying => EngineContext.TryCurrent != null;
    public static bool IsFocused => EngineContext.Current.HasFocus;
}
