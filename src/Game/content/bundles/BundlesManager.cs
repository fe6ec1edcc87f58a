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
    }
}
