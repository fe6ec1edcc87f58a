/*
 * Once a scene has loaded, puts the language packs in place as the localization storage if bundle
 * storage is on, creating text tables first only where none are set yet.
 */
using System.Collections;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

public static class LocalizationBundlesStorage
{
    /// <summary>With bundle storage on, the language packs become the localization storage.</summary>
    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void Init()
    {
        AwakeStatic.Done(typeof(LocalizationBundlesStorage));
        if (!VumoSettings.settings.asset_bundle_storage_enabled) return;
        LocalizationManager.textTables ??= new LoadableTextTables();
        LocalizationManager.Initialize(new LocalizationBundles());
    }
}
