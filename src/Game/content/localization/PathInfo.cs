using System.Text;
using Engine;

namespace Vumo;

/// <summary>
/// The root prefix and the postfix of a content path, authored inside settings assets as a pair of texts, from
/// which the per-platform, per-version and per-language paths of bundles, language packs and text tables are
/// built. A prefix of "main" stands for the settings' <c>global_bundle_storage_path</c>; an empty prefix means no
/// root.
/// </summary>
public class PathInfo : IEquatable<PathInfo>
{
    public const string postfix_bundles = "Bundles";
    public const string osx_standalone_unified = "StandaloneOSX";
    public const string windows_standalone_unified = "StandaloneWindows";
    public const string android_unified = "Android";
    public const string ios_unified = "iOS";
    /// <summary>The platform folder of the Linux desktop player, which the mobile engines never named.</summary>
    public const string linux_standalone_unified = "StandaloneLinux";
    public const string separator = "/";
    public const string main_project_folder = "main";
    /// <summary>The version value that means no version folder.</summary>
    public const uint without_version_folder = uint.MaxValue;

    public string prefix = "";
    public string postfix = "";

    public PathInfo() { }

    public PathInfo(string prefix, string postfix)
    {
        this.prefix = prefix;
        this.postfix = postfix;
    }

    /// <summary>A path with no root (<paramref name="unique"/>) or under the global storage root.</summary>
    public PathInfo(string postfix, bool unique = true)
    {
        this.postfix = postfix;
        prefix = unique ? "" : main_project_folder;
    }

    public bool IsUnique() => prefix != main_project_folder;

    public void SetUnique(bool unique) => prefix = unique ? "" : main_project_folder;

    /// <summary>
    /// The root of the path: none when the language's content ships with the application (and that is allowed);
    /// otherwise the global storage root for "main", else the prefix itself.
    /// </summary>
    public string? GetRoot(Languages.Language lang = Languages.Language.None, bool allow_local_lang = true)
    {
        if (allow_local_lang && Languages.IndexOfLocalStorage(lang) >= 0) return null;
        return prefix == main_project_folder ? VumoSettings.settings.global_bundle_storage_path : prefix;
    }

    /// <summary>
    /// The full path: a remote root with the platform and version folders, or without a root the local root with
    /// the platform folder (never a version folder); then the language's name in lower case and the postfix.
    /// The authoring tool's redirect to a local bundle folder does not exist outside it, so
    /// <paramref name="allow_editor_redirect"/> has no effect here.
    /// </summary>
    public string Path(Languages.Language lang, string? local_root, string? platform, string? version,
        bool allow_editor_redirect = true, bool allow_local_lang = true)
    {
        var sb = new StringBuilder();
        string? root = GetRoot(lang, allow_local_lang);
        if (!string.IsNullOrEmpty(root))
        {
            sb.Append(root);
            if (!string.IsNullOrEmpty(platform)) sb.Append(platform).Append(separator);
            if (!string.IsNullOrEmpty(version)) sb.Append(version).Append(separator);
        }
        else
        {
            if (!string.IsNullOrEmpty(local_root)) sb.Append(local_root).Append(separator);
            if (!string.IsNullOrEmpty(platform)) sb.Append(platform).Append(separator);
        }
        if (lang != Languages.Language.None) sb.Append(LanguageFolder(lang));
        sb.Append(postfix);
        return sb.ToString();
    }

    /// <summary>The full path for the running platform and the global assets version, with the streaming-assets folder as the local root.</summary>
    public string Path(Languages.Language lang = Languages.Language.None)
        => Path(lang, Application.StreamingAssetsPath, GetPlatformFolderName(), VumoSettings.settings.global_assets_version_folder);

    public string Path(Languages.Language lang, string? platform, string? version, bool allow_editor_redirect)
        => Path(lang, Application.StreamingAssetsPath, platform, version, allow_editor_redirect, allow_local_lang: true);

    /// <summary>
    /// The root of a resource path: the base root (global root for "main", none for no prefix, else the prefix),
    /// cut to its last folder when the content is local (asked for, or the language ships with the application).
    /// </summary>
    public string? GetRootForResource(Languages.Language lang, bool allow_local_lang = true, bool force_local = false)
    {
        string? root = prefix == main_project_folder ? VumoSettings.settings.global_bundle_storage_path
            : string.IsNullOrEmpty(prefix) ? null : prefix;
        if (root == null) return null;
        if (force_local || (allow_local_lang && Languages.IndexOfLocalStorage(lang) >= 0))
        {
            int last = root.LastIndexOf('/');
            int secondLast = last > 0 ? root.LastIndexOf('/', last - 1) : -1;
            if (secondLast >= 0) root = root[(secondLast + 1)..];
        }
        return root;
    }

    /// <summary>The resource path: the resource root, the language's lower-case name and the postfix, with no separator added.</summary>
    public string PathResource(Languages.Language lang, bool allow_local_lang = true, bool force_local = false)
    {
        var sb = new StringBuilder();
        sb.Append(GetRootForResource(lang, allow_local_lang, force_local));
        if (lang != Languages.Language.None) sb.Append(LanguageFolder(lang));
        sb.Append(postfix);
        return sb.ToString();
    }

    public bool IsHttps(Languages.Language lang = Languages.Language.None, bool allow_local_lang = true)
    {
        string? root = GetRoot(lang, allow_local_lang);
        return root != null && root.StartsWith("https://", StringComparison.Ordinal);
    }

    public bool IsLocal(Languages.Language lang = Languages.Language.None, bool allow_local_lang = true)
        => !IsHttps(lang, allow_local_lang);

    /// <summary>The root and the postfix, or the postfix alone.</summary>
    public override string ToString() => Path(Languages.Language.None, "", "", "", allow_editor_redirect: false);

    /// <summary>The bundle folder of the running platform; the desktop player names the system it runs on.</summary>
    public static string GetPlatformFolderName()
    {
        var platform = Application.Platform;
        return GetPlatformFolderName(platform == RuntimePlatform.Desktop ? AppInfo.HostDesktop : platform);
    }

    /// <summary>
    /// The bundle folder of the platform asked, whatever the program runs on; a platform without a folder of its
    /// own (the system-neutral desktop value) takes its own name.
    /// </summary>
    public static string GetPlatformFolderName(RuntimePlatform platform)
    {
        string name = platform switch
        {
            RuntimePlatform.Android => android_unified,
            RuntimePlatform.iOS => ios_unified,
            RuntimePlatform.WindowsDesktop => windows_standalone_unified,
            RuntimePlatform.MacDesktop => osx_standalone_unified,
            RuntimePlatform.LinuxDesktop => linux_standalone_unified,
            _ => platform.ToString(),
        };
        return name + postfix_bundles;
    }

    /// <summary>
    /// Removes from the engine's bundle cache every cached version of the bundle named by the last path segment of
    /// <paramref name="bundle"/> (a path or an address), except <paramref name="version"/>.
    /// </summary>
    public static void ClearOtherCachedVersions(string? bundle, VersionHash version)
    {
        if (string.IsNullOrEmpty(bundle)) return;
        Bundles.Cache.ClearOthers(BundleCache.NameFromUrl(bundle), version);
    }

    // A language that is no value of the enum (a stored or authored number) would name a folder "42": such a
    // path names no content, so it gets no language part rather than a made-up one.
    private static string LanguageFolder(Languages.Language lang)
        => Enum.IsDefined(lang) ? lang.ToString().ToLowerInvariant() : "";

    public bool Equals(PathInfo? other)
        => other is not null && string.Equals(prefix, other.prefix, StringComparison.Ordinal)
            && string.Equals(postfix, other.postfix, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PathInfo p && Equals(p);

    public override int GetHashCode()
        => HashCode.Combine(prefix == null ? 0 : StringComparer.Ordinal.GetHashCode(prefix),
            postfix == null ? 0 : StringComparer.Ordinal.GetHashCode(postfix));

    public static bool operator ==(PathInfo? a, PathInfo? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(PathInfo? a, PathInfo? b) => !(a == b);
}
