using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>The loader of the main manifest: one try, no dialog; it takes the manifest out of its bundle.</summary>
public class LoadManifestBundle : LoadAssetBundle
{
    public const string manifestBundleName = "manifest.bundle";

    public event Action<BundleManifest?>? OnManifest;

    public LoadManifestBundle(string manifest_url) : base(manifest_url)
    {
        allowed_attempts = 0;
        allow_update_app_dialogue = false;
        OnLoadDone += OnBundleLoadDone;
    }

    /// <summary>Where the main manifest lives: the bundle root, the platform folder and the version folder.</summary>
    public static string GetMainManifestURL()
        => new PathInfo(PathInfo.main_project_folder, manifestBundleName).Path();

    private void OnBundleLoadDone(Bundle? bundle)
    {
        BundleManifest? manifest = null;
        if (bundle != null)
        {
            var bytes = bundle.LoadBytes(BundleManifest.AssetName);
            if (bytes != null)
            {
                try { manifest = System.Text.Json.JsonSerializer.Deserialize(bytes, BundleJson.Default.BundleManifest); }
                catch (System.Text.Json.JsonException e) { VumoDebug.AssetBundles.Error("The main manifest could not be read: " + e.Message); }
            }
            else VumoDebug.AssetBundles.Error("The manifest bundle holds no manifest.");
            bundle.Unload(false);
        }
        var h = OnManifest;
        if (h == null) return;
        foreach (Action<BundleManifest?> x in h.GetInvocationList())
        {
            try { x(manifest); }
            catch (Exception e) { Utils.LogException(e, "LoadManifestBundle"); }
        }
    }
}
