/*
 * Keeps one bundle's load cycle in two fields: the loader, which is prepared, running or failed,
 * and the bundle that the last successful load delivered. PrepareLoader creates the loader on
 * demand and gives it an address, a version hash and an attempt limit; settings and one-time
 * callbacks live on that loader and go when it is dropped. The load methods hook OnBundleLoaded to
 * it, which swaps the new bundle in, tells the eachLoad listeners and clears the loader, so the
 * next load starts with a new one. InitDependentLogic and TryShow start the same path from scene
 * changes.
 */
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>
/// One bundle of the catalogue: where it lives, which version it must have, which scenes need it, its current
/// loader and the bundle it holds. As a scene offer it loads itself before a scene of its list.
/// </summary>
public class ManagedBundle : ISceneOffer, IDisposable
{
    /// <summary>
    /// A marker rather than a real folder: GetURL replaces it with the global folder from the
    /// settings, and InitHash picks the global version when it is set.
    /// </summary>
    public const string globalVersionFolder = "gvf";
    public const int infinityAttempts = int.MaxValue;

    public Bundle? bundle;
    public LoadAssetBundle? loader;
    public PathInfo path;
    public string versionFolder = globalVersionFolder;
    public int allowRestartAfterErrorAttemts = LoadAssetBundle.defaultAttempts;
    public string[] dependentScenesArray = Array.Empty<string>();
    public bool dependentAllScenes;
    public bool localized;
    public bool awakePrepare;
    public bool unloadOnOtherScenes;
    public event Action<Bundle>? eachLoad;

    public ManagedBundle() : this(new PathInfo()) { }

    public ManagedBundle(PathInfo path) => this.path = path;

    public bool isLoaded => bundle != null;
    public Bundle? loadedBundle => bundle;
    public float progress => loader != null ? loader.progress : isLoaded ? 1f : 0f;
    public bool IsGlobalVersionFolder => versionFolder == globalVersionFolder;

    /// <summary>The bundle's file name.</summary>
    public string name
    {
        // A loader's address wins, because it may point to another language than the current one.
        // Without a loader the name comes from the path: the postfix "sounds/shared.bundle" has
        // its last slash at 6, so the name is "shared.bundle".
        get
        {
            if (loader != null) return BundleCache.NameFromUrl(loader.identifier);
            if (localized) return LocalizationManager.GetLanguage().ToString().ToLowerInvariant() + path.postfix;
            int slash = path.postfix.LastIndexOf('/');
            return slash >= 0 ? path.postfix[(slash + 1)..] : path.postfix;
        }
    }

    /// <summary>The location for <paramref name="lang"/>.</summary>
    public string GetURL(Languages.Language lang = Languages.Language.None)
        => path.Path(lang, Application.StreamingAssetsPath, PathInfo.GetPlatformFolderName(),
            IsGlobalVersionFolder ? VumoSettings.settings.global_assets_version_folder : versionFolder);

    public override string ToString() => GetURL(localized ? LocalizationManager.GetLanguage() : Languages.Language.None);

    public LoadAssetBundle GetLoader() => PrepareLoader();

    /// <summary>
    /// The callback sits on the current loader, which is created here if needed, so it is lost when
    /// AbortLoad drops that loader; OnEachLoad is for listeners that must outlive it.
    /// </summary>
    public ManagedBundle OnNextLoad(Action<Bundle?> callback)
    {
        PrepareLoader().OnLoadDone += callback;
        return this;
    }

    [Obsolete("Use OnNextLoad")]
    public ManagedBundle OnComplete(Action<Bundle?> callback) => OnNextLoad(callback);

    [Obsolete("Use UnsubscribeNextLoad")]
    public ManagedBundle Unsubscripted(Action<Bundle?> callback) => UnsubscribeNextLoad(callback);

    public bool isAllowedRestartAfterError => allowRestartAfterErrorAttemts != 0;
    public bool isInfinityAttemptsRestartAfterError => allowRestartAfterErrorAttemts == infinityAttempts;

    public ManagedBundle WaitNetworkReachable(bool wait_connection)
    {
        PrepareLoader().SetWaitNetworkReachable(wait_connection);
        return this;
    }

    public ManagedBundle AllowUpdateApp(bool allow)
    {
        PrepareLoader().allow_update_app_dialogue = allow;
        return this;
    }

    public ManagedBundle AllowRestartAfterError(bool allow)
    {
        PrepareLoader().AllowRestartAfterError(allow);
        return this;
    }

    public ManagedBundle AllowRestartAfterError(int attempts)
    {
        PrepareLoader().AllowRestartAfterError(attempts);
        return this;
    }

    /// <summary>The manifest's version of this bundle; nothing without a manifest.</summary>
    public ManagedBundle SetHash(BundleManifest? manifest)
    {
        if (manifest != null) SetHash(manifest.GetHash(name));
        return this;
    }

    public ManagedBundle UnsubscribeNextLoad(Action<Bundle?> callback)
    {
        if (loader != null) loader.OnLoadDone -= callback;
        return this;
    }

    public ManagedBundle OnEachLoad(Action<Bundle> callback)
    {
        eachLoad += callback;
        return this;
    }

    public ManagedBundle SetHash(VersionHash hash)
    {
        PrepareLoader().bundle_hash = hash;
        return this;
    }

    /// <summary>
    /// When the version comes from the manifest, the hash is filled in only once the manifest has
    /// arrived, so an earlier call can read the loader's previous value.
    /// </summary>
    public VersionHash GetHash() => PrepareLoader().bundle_hash;

    /// <summary>Re-targets the loader to the pack of <paramref name="target"/>.</summary>
    public ManagedBundle SetTargetLang(Languages.Language target)
    {
        PrepareLoader(GetURL(target));
        return this;
    }

    public bool IsCached()
    {
        bool cached = PrepareLoader().IsCached();
        VumoDebug.AssetBundles.Log("Cached " + cached);
        return cached;
    }

    public bool IsCached(Languages.Language target, VersionHash hash)
    {
        bool cached = Bundles.IsCached(GetURL(target), hash);
        VumoDebug.AssetBundles.Log("Cached " + cached);
        return cached;
    }

    /// <summary>
    /// An empty url keeps the address of an existing loader, or gives a new one the address for the
    /// current language. Each change of address needs InitHash after it, since the hash belongs to
    /// the file at that address.
    /// </summary>
    internal LoadAssetBundle PrepareLoader(string url = "")
    {
        if (loader == null)
        {
            loader = new LoadAssetBundle(url.Length > 0 ? url : ToString());
            InitHash();
        }
        else if (url.Length > 0)
        {
            loader.Retarget(url);
            InitHash();
        }
        if (loader.allowed_attempts != allowRestartAfterErrorAttemts) loader.allowed_attempts = allowRestartAfterErrorAttemts;
        return loader;
    }

    private void InitHash()
    {
        var l = loader!;
        if (BundlesManager.settings?.manifest_state.HasState(ManifestLogic.CheckHashVersion) == true)
        {
            // The answer can come at once or after the manifest's download. By then the loader may
            // have been replaced, so the check drops a late answer; the file name is read inside
            // the callback so that it follows a retargeted loader.
            MainManifest.GetManifest(m =>
            {
                if (m != null && ReferenceEquals(loader, l)) l.bundle_hash = m.GetHash(BundleCache.NameFromUrl(l.identifier));
            });
        }
        else if (IsGlobalVersionFolder) l.SetGlobalVersion();
        else l.bundle_hash = VersionHash.FromNumber((uint)ConstSettings.GetVersionNumber(versionFolder));
    }

    // ---------------- loading ----------------

    private bool PrepareLoadAction()
    {
        // Names are compared, not just presence: holding one language's pack while the loader
        // points to another still starts a load.
        if (bundle != null && bundle.Name == name)
        {
            loader?.CallLoadDoneEvent(bundle);
            VumoDebug.AssetBundles.Log("Already loaded bundle: " + name);
            return false;
        }
        var l = PrepareLoader();
        // Removing before adding keeps the handler subscribed once however often a load is
        // requested. Subscribed twice, its second run would unload the bundle that the first had
        // just stored.
        l.OnLoadDone -= OnBundleLoaded;
        l.OnLoadDone += OnBundleLoaded;
        return true;
    }

    public void LoadForNextScene()
    {
        // A finished loader with no bundle held is a failed one; dropping it lets
        // PrepareLoadAction build a new loader for another try.
        if (bundle == null && loader is { isDone: true }) AbortLoad();
        VumoDebug.AssetBundles.Log("State: " + (loader?.isDone ?? false));
        if (!PrepareLoadAction()) return;
        VumoDebug.AssetBundles.Log("Init load for next scene bundle: " + name);
        loader!.LoadForNextScene();
    }

    public void LoadAsync()
    {
        if (!PrepareLoadAction()) return;
        VumoDebug.AssetBundles.Log("Init Async load bundle: " + name);
        loader!.LoadAsync();
    }

    public void LoadOnZeroScene()
    {
        if (!PrepareLoadAction()) return;
        VumoDebug.AssetBundles.Log("Init Zero scene load bundle: " + name);
        loader!.LoadOnZeroScene();
    }

    /// <summary>
    /// A failed load leaves the held bundle as it was. On success the old bundle goes first, with
    /// its objects, and the field is set before the listeners run, so they can already use it.
    /// Their exceptions are caught so that the loader is still cleared.
    /// </summary>
    private void OnBundleLoaded(Bundle? loaded)
    {
        if (loaded == null)
        {
            VumoDebug.AssetBundles.Log("OnBundleLoaded is Null");
            return;
        }
        Unload(true);
        bundle = loaded;
        try { eachLoad?.Invoke(loaded); }
        catch (Exception e) { Utils.LogException(e, "ManagedBundle"); }
        loader = null;
        VumoDebug.AssetBundles.Log("Loaded in memory " + loaded.Name);
    }

    /// <summary>
    /// For a bundle needed by all scenes the error is only logged; the unload still goes ahead.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (bundle == null) return;
        VumoDebug.AssetBundles.Log("Unload from memory " + bundle.Name);
        if (dependentAllScenes)
            VumoDebug.AssetBundles.Error(bundle.Name + " is dependent all scenes but you call unload Bundle. You must Load again for use Assets in Bundle");
        bundle.Unload(unloadAllLoadedObjects);
        bundle = null;
    }

    public void AbortLoad()
    {
        loader?.Dispose();
        loader = null;
    }

    public void Dispose()
    {
        AbortLoad();
        Unload(false);
    }

    public bool TryLoadAsset<T>(string assetName, out T? result) where T : class
    {
        result = bundle?.Load<T>(assetName);
        return result != null;
    }

    // ---------------- scene offer ----------------

    /// <summary>
    /// Whether the background preloading should load it: marked for it, not needed everywhere and not held; a
    /// bundle released on other scenes only when it is not cached yet.
    /// </summary>
    internal bool IsNeedPrepareLoad()
    {
        if (dependentAllScenes || !awakePrepare || bundle != null) return false;
        // IsCached prepares a loader, so this check can create one even when the answer is no.
        if (unloadOnOtherScenes && dependentScenesArray.Length > 0) return !IsCached();
        return true;
    }

    /// <summary>
    /// A bundle for all scenes loads at once and is not registered as an offer. One with a scene
    /// list is registered, and loads now only if the scene being entered is on the list; with an
    /// empty list nothing happens.
    /// </summary>
    internal void InitDependentLogic()
    {
        if (!dependentAllScenes)
        {
            if (dependentScenesArray.Length == 0) return;
            SceneLoaderBase.AddOffer(this);
            if (Array.IndexOf(dependentScenesArray, SceneLoaderBase.GetTargetSceneName()) < 0) return;
        }
        LoadForNextScene();
    }

    public int priority => 500;
    public bool IsEmpty() => dependentAllScenes || dependentScenesArray.Length == 0;
    public bool IsValid() => true;
    public IEnumerable<string>? ScenesList() => dependentScenesArray;
    public string? OfferScene() => name;

    /// <summary>
    /// Works only through its side effects, as every path replies Skipped. With "Boss" as the only
    /// listed scene, going from "Menu" to "Boss" starts the load, and going back unloads the bundle
    /// if unloadOnOtherScenes is set, without asking for its loaded objects to be destroyed.
    /// </summary>
    public OfferReply TryShow(string current_scene, string target_scene)
    {
        VumoDebug.AssetBundles.Log("Check '" + name + "'bundle dependencies for scene " + target_scene);
        if (current_scene == target_scene) return OfferReply.Skipped;
        bool needed = Array.IndexOf(dependentScenesArray, target_scene) >= 0;
        if (bundle != null && unloadOnOtherScenes && !needed) Unload(false);
        if (bundle == null && needed) LoadForNextScene();
        return OfferReply.Skipped;
    }

    /// <summary>
    /// Equality rests on the path alone, not on version, loader or held bundle; replacing the path
    /// while the object is a key in a hashed collection can make it impossible to find.
    /// </summary>
    public override bool Equals(object? obj) => obj is ManagedBundle other && Equals(path, other.path);
    public override int GetHashCode() => path?.GetHashCode() ?? 0;
}
