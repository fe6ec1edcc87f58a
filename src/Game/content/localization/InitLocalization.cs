using Engine;

namespace Vumo.Localization;

/// <summary>The start-up step that installs the storage of built-in resources.</summary>
public static class InitLocalization
{
    private sealed class State
    {
        public bool prefetched;
    }

    /// <summary>
    /// Right after the settings are read, the shared clips and those of the language the game will pick begin decoding
    /// on workers, so the storage made after the first scene finds them ready. The game asks for it before its window
    /// opens, so the decoding runs meanwhile; the start-up method then finds it under way.
    /// </summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -990)]
    public static void PrefetchClips()
    {
        var s = RunState<State>.Current;
        if (s.prefetched) return;
        s.prefetched = true;
        if (VumoSettings.settings.asset_bundle_storage_enabled) return;
        Assets.Prefetch<AudioClip>(LocalizationResources.nonlanguage_path);
        Assets.Prefetch<AudioClip>(LocalizationResources.multilanguage_path + Languages.DetectLanguage(checkAvailable: true) + "/");
    }

    /// <summary>With asset-bundle storage on, the language packs install their own storage instead.</summary>
    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void Init()
    {
        AwakeStatic.Done(typeof(InitLocalization));
        // A scene started on its own installs the storage while it is built, before this runs.
        if (LocalizationManager.storage != null) return;
        LocalizationManager.textTables ??= new LoadableTextTables();
        if (VumoSettings.settings.asset_bundle_storage_enabled) return;
        LocalizationManager.Initialize(new LocalizationResources());
    }
}
