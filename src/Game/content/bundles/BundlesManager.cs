using System.Text.Json;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>
/// The bundle catalogue: the settings' bundles by index or postfix, loading them for the next scene or in the
/// background, and start-up, which registers the scene-bound bundles as scene offers.
/// </summary>
public static class BundlesManager
{
    public const int localizedBundle = 0, nonLocalizedBundle = 1;

    private sealed class State
    {
        public BundlesSettingsData? settings;
        public bool initialized;
        public int prepareNowIndex;
        public bool zeroSceneHooked;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The catalogue's settings; none while bundle storage is off.</summary>
    public static BundlesSettingsData? settings
    {
        get
        {
            if (!S.initialized) Init();
            return S.settings;
        }
    }

    public static BundlesSettingsData? Init()
    {
        var s = S;
        s.initialized = true;
        if (!VumoSettings.settings.asset_bundle_storage_enabled) return null;
        s.settings = BundlesSettingsData.Load();
        return s.settings;
    }

    public static ManagedBundle GetBundle(int index) => settings!.bundles[index];

    public static ManagedBundle? GetBundle(string postfix)
        => settings?.bundles.FirstOrDefault(b => b.path.postfix == postfix);

    /// <summary>The number of bundles; 0 while bundle storage is off.</summary>
    public static int CountBundles() => settings?.bundles.Length ?? 0;

    public static void LoadForNextScene(int bundleIndex, Action<Bundle?> completed)
    {
        var b = GetBundle(bundleIndex);
        b.OnNextLoad(completed);
        b.LoadForNextScene();
    }

    public static void LoadAsync(int bundleIndex, Action<Bundle?> completed)
    {
        var b = GetBundle(bundleIndex);
        b.OnNextLoad(completed);
        b.LoadAsync();
    }

    /// <summary>Start-up: once the manifest is known, each bundle takes its part in the scene transitions.</summary>
    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(BundlesManager));
        if (!VumoSettings.settings.asset_bundle_storage_enabled || settings == null) return;
        MainManifest.GetManifest(_ => PrepareLoaders());
    }

    private static void PrepareLoaders()
    {
        foreach (var b in settings?.bundles ?? Array.Empty<ManagedBundle>()) b.InitDependentLogic();
        if (S.zeroSceneHooked) return;
        S.zeroSceneHooked = true;
        Engine.Scenes.Unloaded += ZeroSceneUnload;
    }

    /// <summary>Index of the next bundle the background preloading looks at; it only grows.</summary>
    public static int prepareNowIndex => S.prepareNowIndex;

    /// <summary>Once the start scene has gone, the bundles marked for it are preloaded in the background.</summary>
    private static void ZeroSceneUnload(Scene scene)
    {
        if (scene.BuildIndex != 0) return;
        Engine.Scenes.Unloaded -= ZeroSceneUnload;
        PrepareNext(null);
    }

    /// <summary>Starts the next bundle that wants a background preload; each completion, good or not, goes on with the next.</summary>
    public static void PrepareNext(Bundle? _)
    {
        var list = settings?.bundles;
        if (list == null) return;
        var s = S;
        while (s.prepareNowIndex < list.Length)
        {
            var b = list[s.prepareNowIndex++];
            if (!b.IsNeedPrepareLoad()) continue;
            b.OnNextLoad(PrepareNext);
            b.LoadAsync();
            return;
        }
    }

    /// <summary>
    /// Fetches a fresh manifest (and with it the available languages), then reloads every held bundle and the
    /// current scene, so the transition brings the new versions in before the scene shows again.
    /// </summary>
    public static void UpdateAndReloadAllBundles()
    {
        MainManifest.GetManifest(MainManifest.UpdateAvailableLanguagesList, force_up_version: true);
        MainManifest.GetManifest(ReloadAllBundlesAndScene);
    }

    /// <summary>The reload of <see cref="ReloadAllBundlesAndScene()"/> once a manifest is known; nothing without one.</summary>
    public static void ReloadAllBundlesAndScene(BundleManifest? manifest)
    {
        if (manifest != null) ReloadAllBundlesAndScene();
    }

    public static void ReloadAllBundlesAndScene()
    {
        foreach (var b in settings?.bundles ?? Array.Empty<ManagedBundle>())
        {
            if (!b.isLoaded) continue;
            // Needed everywhere, yet reloaded on purpose: no complaint about the unload.
            bool all = b.dependentAllScenes;
            b.dependentAllScenes = false;
            b.Unload(false);
            b.dependentAllScenes = all;
            b.LoadForNextScene();
        }
        SceneLoaderBase.SwitchToScene(SceneLoaderBase.GetCurrentSceneName());
    }

    /// <summary>The developer menu's "Update bundles" button.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 0)]
    public static void AddReloadBundlesToHiddenMenu(Transform parent)
    {
        // Without bundle storage there is nothing to update.
        if (settings != null) CanvasConstructor.AddButton(parent, "Update bundles", UpdateAndReloadAllBundles);
    }
}
