using System.Text.Json;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>The main manifest of the bundle build: each bundle's version hash and the language packs on the server.</summary>
public static class MainManifest
{
    public enum State : byte { Empty = 0, Unloaded = 1, Loaded = 2, NotFound = 3 }

    public const string timeCheckManifestPref = "MainManifestLastTime";
    public const string lastManifestCachePref = "MainManifestCacheVersion";
    public const int cacheVersions = 15;

    private sealed class Holder
    {
        public BundleManifest? instance;
        public State manifest_state = State.Empty;
        public LoadManifestBundle? loader;
    }

    private static Holder H => RunState<Holder>.Current;

    public static BundleManifest? instance => H.instance;
    public static State GetState() => H.manifest_state;
    public static LoadManifestBundle? loader => H.loader;

    public static bool IsEnabledManifestLogic()
        => VumoSettings.settings.asset_bundle_storage_enabled && BundlesManager.settings is { } s && !s.manifest_state.HasState(ManifestLogic.Disabled);

    /// <summary>The stored cache version, read modulo the number of versions.</summary>
    public static int CacheVersion => Prefs.GetInt(lastManifestCachePref, 0) % cacheVersions;

    /// <summary>The manifest's version hash for a cache version: the global assets version times one more than it.</summary>
    public static VersionHash HashFor(int cacheVersion) => VersionHash.FromNumber(unchecked(VumoSettings.settings.global_assets_version * (uint)(cacheVersion + 1)));

    /// <summary>
    /// Calls <paramref name="result_call"/> with the manifest, or none, at once or when its download ends; returns
    /// the running loader, else none. A refresh (forced, or due by the delay) asks a new cache version, which is
    /// stored only once the manifest has arrived, so a failed refresh keeps the cached manifest usable.
    /// </summary>
    public static LoadableObject? GetManifest(Action<BundleManifest?> result_call, bool force_up_version = false)
    {
        ArgumentNullException.ThrowIfNull(result_call, "resul_call");
        var h = H;
        if (!force_up_version && h.manifest_state is State.Loaded or State.NotFound)
        {
            result_call(h.instance);
            return null;
        }
        if (h.loader != null)
        {
            h.loader.OnManifest += result_call;
            return h.loader;
        }
        if (!IsEnabledManifestLogic())
        {
            h.manifest_state = State.NotFound;
            result_call(null);
            return null;
        }
        var settings = BundlesManager.settings!;
        int version = CacheVersion;
        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        bool refresh = online && (force_up_version || h.manifest_state == State.Empty
            && (settings.update_manifest_delay <= 0 || Utils.HasTimePassed(timeCheckManifestPref, settings.update_manifest_delay)));
        int asked = refresh ? version + 1 : version;
        h.manifest_state = State.Empty;
        var loader = new LoadManifestBundle(LoadManifestBundle.GetMainManifestURL());
        h.loader = loader;
        loader.OnManifest += m => BufferManifest(m, refresh, asked, settings.update_manifest_delay);
        loader.OnManifest += result_call;
        loader.bundle_hash = HashFor(asked % cacheVersions);
        loader.allow_update_app_dialogue = false;
        loader.allowed_attempts = 0;
        loader.allow_wait_connection = settings.wait_network_for_sounds;
        loader.LoadOnZeroScene();
        return loader;
    }

    private static void BufferManifest(BundleManifest? manifest, bool refreshed, int asked, int delay)
    {
        var h = H;
        h.loader = null;
        h.instance = manifest;
        h.manifest_state = manifest != null ? State.Loaded : State.NotFound;
        if (manifest == null || !refreshed) return;
        Prefs.SetInt(lastManifestCachePref, asked);
        if (delay >= 1) Utils.SetCurrentTimeToPref(timeCheckManifestPref);
        NextFrameCall.SavePrefs();
    }

    public static void Unload()
    {
        H.instance = null;
        H.manifest_state = State.Unloaded;
    }

    /// <summary>The languages with a pack in the manifest, after the locally stored ones; none without a manifest.</summary>
    public static Languages.Language[]? GetAvailableInManifes(BundleManifest? manifest, List<string>? not_localized_result = null)
    {
        if (manifest == null)
        {
            VumoDebug.AssetBundles.Warning("Main Asset Bundle Manifest are not found and added available languages skipped.\nAsset Bundle with main Manifest must be placed: "
                + LoadManifestBundle.GetMainManifestURL());
            return null;
        }
        var list = new List<Languages.Language>(VumoSettings.settings.localized_local_storage);
        string postfix = BundlesManager.settings?.bundles.Length > 0 ? BundlesManager.GetBundle(BundlesManager.localizedBundle).path.postfix : ".locale";
        foreach (var name in manifest.GetAllBundles())
        {
            // Only names that end in the packs' postfix and start with a language name are packs.
            var lang = name.Length > postfix.Length && name.EndsWith(postfix, StringComparison.OrdinalIgnoreCase)
                ? Languages.ParseName(name[..^postfix.Length]) : null;
            if (lang is { } l && l != Languages.Language.None)
            {
                if (!list.Contains(l)) list.Add(l);
            }
            else not_localized_result?.Add(name);
        }
        return list.ToArray();
    }

    /// <summary>With language checks on, the manifest's languages become the project's available languages.</summary>
    public static void UpdateAvailableLanguagesList(BundleManifest? manifest)
    {
        if (manifest == null || BundlesManager.settings is not { } s || !s.manifest_state.HasState(ManifestLogic.CheckLanguages)) return;
        if (GetAvailableInManifes(manifest) is { Length: > 0 } langs) VumoSettings.settings.available_languages = langs;
    }
}
