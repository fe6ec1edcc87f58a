using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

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
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.iOS;

    /// <summary>The desktop system this program runs on.</summary>
    public static RuntimePlatform HostDesktop
        => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
            : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
            : RuntimePlatform.LinuxDesktop;

    /// <summary>The platform and build flags together, as mobile-only and editor-only rules read them.</summary>
    public RuntimeProfile Profile => new(Platform, IsEditor, IsDebugBuild);

    public DeviceInfo Device { get; } = new();

    public string Identifier { get; }
    public string Version { get; }
    public string ProductName { get; }
    public string CompanyName { get; }

    /// <summary>Forces reachability (tests, the settings); null detects it from the network interfaces.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The system's UI culture (or the settings' override).</summary>
    public CultureInfo SystemCulture { get; set; }

    /// <summary>Opens a checked URL in the browser; replaceable so tests can see what would be launched.</summary>
    public Func<string, bool> UrlLauncher { get; set; }

    /// <summary>
    /// Starts the browser process the default <see cref="UrlLauncher"/> describes; replaceable so tests see the exact
    /// program and arguments without a browser starting.
    /// </summary>
    public Func<ProcessStartInfo, bool> ProcessLauncher { get; set; } = StartProcess;

    public AppInfo(EngineContext ctx, EngineSettings s)
    {
        this.ctx = ctx;
        UrlLauncher = url => ProcessLauncher(BrowserStartInfo(url));
        Platform = ParseName(s.platform, RuntimePlatform.Desktop);
        IsEditor = s.editor_like;
        IsDebugBuild = s.debug_build;
        Identifier = s.application_identifier;
        Version = s.version;
        ProductName = s.product_name;
        CompanyName = s.company_name;
        if (!string.IsNullOrWhiteSpace(s.reachability_override))
        {
            if (TryParseName<NetworkReachability>(s.reachability_override, out var r)) ReachabilityOverride = r;
            else Log.Warning("Unknown reachability_override '" + s.reachability_override + "'; reachability is detected.");
        }
        SystemCulture = ResolveSystemCulture(s.system_language, CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The settings' override when it names a known culture; else the OS UI culture; and when that is invariant
    /// (a Linux session often leaves .NET without one), the first of LC_ALL, LC_MESSAGES and LANG that is set,
    /// which is the order POSIX gives them for messages.
    /// </summary>
    internal static CultureInfo ResolveSystemCulture(string? overrideName, CultureInfo uiCulture, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideName))
        {
            if (TryCulture(overrideName.Trim()) is { } chosen) return chosen;
            Log.Warning("Unknown system_language '" + overrideName + "'; using the OS locale.");
        }
        if (uiCulture.Name.Length > 0) return uiCulture;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = env(name);
            // An empty variable counts as unset; the first one set decides, even when it is the C locale.
            if (string.IsNullOrEmpty(value)) continue;
            string culture = value.Split('.', '@')[0].Replace('_', '-');
            if (culture is "C" or "POSIX") return uiCulture;
            return TryCulture(culture) ?? uiCulture;
        }
        return uiCulture;
    }

    private static CultureInfo? TryCulture(string name)
    {
        // Only cultures the system knows: ICU would otherwise accept any well-formed name, such as "xx-YY".
        try { return CultureInfo.GetCultureInfo(name, predefinedOnly: true); }
        catch (CultureNotFoundException) { return null; }
        catch (ArgumentException) { return null; }
    }

    // Names only, ignoring case: Enum.TryParse would also take "1" or "Android,iOS" and make up a platform.
    private static T ParseName<T>(string? value, T fallback) where T : struct, Enum
        => TryParseName<T>(value, out var v) ? v : fallback;

    private static bool TryParseName<T>(string? value, out T result) where T : struct, Enum
    {
        string trimmed = value?.Trim() ?? "";
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase))
            {
                result = Enum.Parse<T>(name);
                return true;
            }
        result = default;
        return false;
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } o) return o;
            try
            {
                return FromInterfaces(NetworkInterface.GetAllNetworkInterfaces().Select(ni => (ni.OperationalStatus, ni.NetworkInterfaceType)));
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>
    /// The desktop rule: reachable through a local network when any interface other than loopback is up. A desktop
    /// never reports the mobile data network; only the settings' override can simulate it.
    /// </summary>
    internal static NetworkReachability FromInterfaces(IEnumerable<(OperationalStatus status, NetworkInterfaceType type)> interfaces)
        => interfaces.Any(i => i.status == OperationalStatus.Up && i.type != NetworkInterfaceType.Loopback)
            ? NetworkReachability.ViaLocalNetwork : NetworkReachability.NotReachable;

    /// <summary>
    /// Opens an absolute http or https address in the browser, passing it exactly as given (surrounding blanks
    /// aside); every other scheme (store links, files, scripts) and anything that is not a URL is refused with a
    /// log line and never reaches the launcher.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        string candidate = url?.Trim() ?? "";
        if (!IsBrowserUrl(candidate))
        {
            Log.Warning("OpenUrl refused (only http and https open in the browser): " + Printable(url ?? "(null)"));
            return false;
        }
        try { return UrlLauncher(candidate); }
        catch (Exception e)
        {
            Log.Error("OpenUrl failed: " + e.GetType().Name + " - " + e.Message);
            return false;
        }
    }

    // The scheme is checked on the text itself, not only on what Uri made of it, because Uri quietly repairs
    // some inputs; control characters never belong in an address handed to another program.
    private static bool IsBrowserUrl(string url)
    {
        if (url.Length == 0 || url.Any(char.IsControl)) return false;
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    private static string Printable(string text) => new(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// How the browser is started for a checked address: on Linux "xdg-open" (on macOS "open") with the address as
    /// its one argument and no shell between; on Windows the shell's own opening of the address.
    /// </summary>
    public static ProcessStartInfo BrowserStartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>Quits at the end of the frame through the quit sequence.</summary>
    public void Quit() => ctx.RequestQuit();
}
