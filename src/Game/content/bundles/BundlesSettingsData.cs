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

    private static readonly JsonSerializerOptions json = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>The settings resource, or the defaults when it is missing or unreadable (said once).</summary>
    public static BundlesSettingsData Load()
    {
        var asset = Assets.Load<TextAsset>(resourceName);
        if (asset == null) return new BundlesSettingsData();
        try
        {
            return JsonSerializer.Deserialize<BundlesSettingsData>(asset.Bytes, json) ?? new BundlesSettingsData();
        }
        catch (JsonException e)
        {
            VumoDebug.AssetBundles.Error("The bundle settings could not be read, the defaults are used: " + e.Message);
            return new BundlesSettingsData();
        }
    }
}
