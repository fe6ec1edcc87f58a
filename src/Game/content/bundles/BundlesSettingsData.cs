using System.Text.Json;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>The bundle catalogue's settings, read from the resource "AssetBundlesSettings".</summary>
public class BundlesSettingsData
{
    public const string resourceName = "AssetBundlesSettings";

    public ManifestLogic manifest_state = ManifestLogic.Disabled;
    public int update_manifest_delay = 7;
    public bool debug_mode;
    public bool wait_network_for_sounds;
    public string global_bundle_storage_alernativePath = "";
    public ManagedBundle[] bundles =
    {
        new(new PathInfo(PathInfo.main_project_folder, ".locale")) { localized = true },
        new(new PathInfo(PathInfo.main_project_folder, "nonlanguage.locale")),
    };

    /// <summary>The settings resource, or the defaults when it is missing or unreadable (said once).</summary>
    public static BundlesSettingsData Load()
    {
        var asset = Assets.Load<TextAsset>(resourceName);
        if (asset == null) return new BundlesSettingsData();
        try
        {
            return Checked(JsonSerializer.Deserialize(asset.Bytes, BundlesSettingsJson.Default.BundlesSettingsData) ?? new BundlesSettingsData());
        }
        catch (JsonException e)
        {
            VumoDebug.AssetBundles.Error("The bundle settings could not be read, the defaults are used: " + e.Message);
            return new BundlesSettingsData();
        }
    }

    // A file's nulls made whole: no list is an empty one, a bundle without a path is dropped (said once), and the
    // texts and lists a bundle's loader reads are never null.
    private static BundlesSettingsData Checked(BundlesSettingsData read)
    {
        read.global_bundle_storage_alernativePath ??= "";
        var given = read.bundles ?? Array.Empty<ManagedBundle>();
        read.bundles = given.Where(b => b?.path != null).ToArray();
        if (read.bundles.Length < given.Length)
            VumoDebug.AssetBundles.Error("The bundle settings list " + (given.Length - read.bundles.Length) + " bundles without a path; they are left out.");
        foreach (var b in read.bundles)
        {
            b.path.prefix ??= "";
            b.path.postfix ??= "";
            b.versionFolder ??= ManagedBundle.globalVersionFolder;
            b.dependentScenesArray = (b.dependentScenesArray ?? Array.Empty<string>()).Where(n => n != null).ToArray();
        }
        return read;
    }
}

/// <summary>The generated reader of the bundle settings: fields included, nesting past 16 levels refused.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[System.Text.Json.Serialization.JsonSerializable(typeof(BundlesSettingsData))]
internal sealed partial class BundlesSettingsJson : System.Text.Json.Serialization.JsonSerializerContext { }
