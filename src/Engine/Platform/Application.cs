/*
 * Forwards static calls to the application facts, paths and focus flag of the current
 * EngineContext, which is looked up again on every access, so nothing is cached here and a
 * replaced context shows at the next read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Static view of the current context's application facts.</summary>
public static class Application
{
    private static AppInfo A => EngineContext.Current.App;
    public static RuntimePlatform Platform => A.Platform;
    public static bool IsMobile => A.IsMobile;
    public static bool IsEditor => A.IsEditor;
    public static bool IsDebugBuild => A.IsDebugBuild;
    public static RuntimeProfile Profile => A.Profile;
    public static DeviceInfo Device => A.Device;
    public static string Identifier => A.Identifier;
    public static string Version => A.Version;
    public static string ProductName => A.ProductName;
    public static string CompanyName => A.CompanyName;
    public static CultureInfo SystemCulture => A.SystemCulture;
    /// <summary>
    /// Without an override, each read enumerates the network interfaces again, so code that needs
    /// the answer often should keep it.
    /// </summary>
    public static NetworkReachability InternetReachability => A.Reachability;
    public static string PersistentDataPath => EngineContext.Current.Paths.PersistentData;
    public static string TemporaryCachePath => EngineContext.Current.Paths.TemporaryCache;
    public static string StreamingAssetsPath => EngineContext.Current.Paths.StreamingAssets;
    public static bool OpenUrl(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
    /// <summary>
    /// Asks TryCurrent rather than Current, so having no context gives false here.
    /// </summary>
    public static bool IsPlaying => EngineContext.TryCurrent != null;
    public static bool IsFocused => EngineContext.Current.HasFocus;
}
