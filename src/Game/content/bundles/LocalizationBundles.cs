using System.Collections;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>
/// The localization storage of the language packs: the current language's clips from bundle 0 (the pack named
/// by the language) and the shared clips from bundle 1. A switch loads another pack; a failed pack keeps the
/// loaded language or falls back to the main one, and the main one without a pack is declared ready without
/// clips, so the game goes on with texts and shared sounds.
/// </summary>
public class LocalizationBundles : LocalizationStorage
{
    public event Action<Languages.Language>? OnTargetChanged;
    public Languages.Language target_lang = Languages.Language.None;

    public LocalizationBundles()
    {
        MainManifest.GetManifest(InitMainManifest);
    }

    private void InitMainManifest(BundleManifest? manifest)
    {
        var shared = BundlesManager.GetBundle(BundlesManager.nonLocalizedBundle);
        shared.OnEachLoad(InitNonLanguage);
        shared.GetLoader().SetWaitNetworkReachable(BundlesManager.settings?.wait_network_for_sounds ?? false);
        shared.LoadOnZeroScene();
        MainManifest.UpdateAvailableLanguagesList(manifest);
        InitLanguage(Languages.GetOverrideLanguage(Languages.DetectLanguage(checkAvailable: false)));
    }

    public override Languages.Language GetLoadedLang()
        => target_lang != Languages.Language.None ? target_lang : Languages.DetectLanguage(checkAvailable: true);

    public override bool IsLanguageReady() => loaded_lang == target_lang && loaded_lang != Languages.Language.None;

    public override void InitLanguage() { }

    public override void InitLanguage(Languages.Language required_lang)
    {
        if (required_lang == target_lang) return;
        var pack = BundlesManager.GetBundle(BundlesManager.localizedBundle);
        if (target_lang != Languages.Language.None) pack.AbortLoad();
        var main = Languages.GetMainLanguage();
        var lang = required_lang;
        if (MainManifest.GetState() == MainManifest.State.Loaded && !Languages.IsAvailable(required_lang))
        {
            if (loaded_lang != Languages.Language.None)
            {
                target_lang = loaded_lang;
                RaiseTarget(target_lang);
                return;
            }
            if (required_lang == main)
            {
                VumoDebug.Localization.Error("Initialization language are skipped because " + main + " bundles not found.");
                return;
            }
            lang = main;
        }
        target_lang = lang;
        RaiseTarget(lang);
        if (lang == loaded_lang) return;
        bool allow = MainManifest.GetState() == MainManifest.State.Loaded || lang == main;
        pack.PrepareLoader(pack.GetURL(lang));
        pack.OnNextLoad(InitLanguage);
        pack.GetLoader().AllowRestartAfterError(allow);
        pack.GetLoader().allow_update_app_dialogue = allow;
        pack.GetLoader().SetWaitNetworkReachable(BundlesManager.settings?.wait_network_for_sounds ?? false);
        pack.LoadOnZeroScene();
    }

    private void RaiseTarget(Languages.Language lang)
    {
        try { OnTargetChanged?.Invoke(lang); }
        catch (Exception e) { Utils.LogException(e, "LocalizationBundles"); }
    }

    /// <summary>The language pack's completion: its clips, or the fallback when it did not arrive.</summary>
    public void InitLanguage(Bundle? bundle)
    {
        if (bundle != null)
        {
            new LoadAudioAsync(this, localized: true).Load(bundle);
            return;
        }
        VumoDebug.Localization.Warning("InitLanguage failure - AssetBundle is null!");
        if (loaded_lang != Languages.Language.None) return;
        var main = Languages.GetMainLanguage();
        if (target_lang == main) SetReadyLanguage(main, save: false);
        else
        {
            // The failed loader is still reporting: the main pack gets a loader of its own, so this handler runs
            // once for each pack.
            BundlesManager.GetBundle(BundlesManager.localizedBundle).AbortLoad();
            target_lang = Languages.Language.None;
            InitLanguage(main);
        }
    }

    public void InitNonLanguage(Bundle? bundle)
    {
        if (bundle == null)
        {
            VumoDebug.Localization.Error("InitNonLanguage failure - AssetBundle is null!");
            return;
        }
        new LoadAudioAsync(this, localized: false).Load(bundle);
    }

    [Obsolete("Deprecated! Use BundlesManager.GetBundle(0).path.Path(language) instead")]
    public static string GetLangBundlePath(Languages.Language language)
        => language == Languages.Language.None || BundlesManager.CountBundles() == 0 ? "" : BundlesManager.GetBundle(BundlesManager.localizedBundle).GetURL(language);

    public void LanguageBundleFreeMemory()
    {
        language_sounds.Clear();
        BundlesManager.GetBundle(BundlesManager.localizedBundle).Unload(true);
        loaded_lang = Languages.Language.None;
    }

    private void BufferClips(AudioClip[]? clips, bool localized)
    {
        if (clips == null || clips.Length == 0)
            VumoDebug.Localization.Error((localized ? "Localized" : "Non-Localized") + " AssetBundle have no AudioClips");
        else
        {
            var table = localized ? language_sounds : nonlanguage_sounds;
            table.Clear();
            foreach (var clip in clips) AddSound(clip, table);
        }
        if (localized) SetReadyLanguage(target_lang, save: true);
    }

    /// <summary>Takes every clip of one pack in the background; the next transition waits for it.</summary>
    public sealed class LoadAudioAsync
    {
        public readonly bool localized;
        public readonly LocalizationBundles handler;

        public LoadAudioAsync(LocalizationBundles handler, bool localized)
        {
            this.handler = handler;
            this.localized = localized;
        }

        public void Load(Bundle bundle)
        {
            var op = bundle.LoadAllAsync<AudioClip>();
            new LoadableObject.LoadableEnumerator(Wait(op), bundle.Name).LoadForNextScene();
            op.Completed += _ => handler.BufferClips(op.Assets, localized);
        }

        private static IEnumerator Wait(AsyncOp op)
        {
            while (!op.IsDone) yield return null;
        }
    }
}
