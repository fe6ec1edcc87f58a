namespace Vumo;

/// <summary>
/// The root prefix and the postfix of a content path, authored inside settings assets as a pair of texts.
/// A prefix of "main" stands for the settings' <c>global_bundle_storage_path</c>; an empty prefix means no root.
/// </summary>
public partial class PathInfo
{
    public const string postfix_bundles = "Bundles";
    public const string osx_standalone_unified = "StandaloneOSX";
    public const string windows_standalone_unified = "StandaloneWindows";
    public const string android_unified = "Android";
    public const string ios_unified = "iOS";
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
}
