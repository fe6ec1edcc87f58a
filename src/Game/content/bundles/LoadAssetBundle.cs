using System.Collections;
using Engine;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

/// <summary>
/// Loads one asset bundle: an https address through the engine's bundle cache at a version hash, with a request
/// time-out, stall detection, a limited number of attempts with a pause between them and a one-way switch to an
/// alternative server; any other identifier is read as a local file. The bundle, or none, goes to
/// <see cref="OnLoadDone"/>.
/// </summary>
public class LoadAssetBundle : LoadableObject
{
    public const float requestTimeout = 30f, stallLimit = 35f, pauseBetweenAttempts = 3f;
    public const int defaultAttempts = 3;
    public const string analyticsTable = "asset_bundle";

    public VersionHash bundle_hash;
    public event Action<Bundle?>? OnLoadDone;
    public bool allow_wait_connection = true;
    public bool allow_update_app_dialogue = true;
    public int allowed_attempts = defaultAttempts;
    public int attempts_left = defaultAttempts;
    public string last_error = "";
    public bool cached_version;
    public Bundle? loaddedBundle;
    private BundleRequest? load_operation;
    private BundleLoadOp? local_operation;
    public NoNetworkPanel network_panel;

    private sealed class State
    {
        public bool isUsingAlternativeServer;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Every loader downloads from the alternative server root from the first failure on.</summary>
    public static bool isUsingAlternativeServer => S.isUsingAlternativeServer;

    public LoadAssetBundle(string url) : base(url) { }

    public override float progress => isDone ? 1f : load_operation?.Progress ?? local_operation?.Progress ?? 0f;

    public LoadAssetBundle SetWaitNetworkReachable(bool is_wait_connection) { allow_wait_connection = is_wait_connection; return this; }
    public LoadAssetBundle AllowRestartAfterError(bool allow) { allowed_attempts = allow ? defaultAttempts : 0; return this; }
    public LoadAssetBundle AllowRestartAfterError(int attempts) { allowed_attempts = attempts; return this; }

    /// <summary>The version of the settings' global assets version.</summary>
    public void SetGlobalVersion() => bundle_hash = VersionHash.FromNumber(VumoSettings.settings.global_assets_version);

    public bool IsCached() => Bundles.IsCached(identifier, bundle_hash);

    public void ClearAllCachedVersions() => Bundles.Cache.ClearAll(BundleCache.NameFromUrl(identifier));

    /// <summary>Clears the done flag and points the loader at another address.</summary>
    public void Retarget(string url)
    {
        identifier = url ?? "";
        isDone = false;
        loadPrepared = false;
    }

    public override IEnumerator? GetInstruction() => Routine();

    /// <summary>The authoring tool and every desktop player: a missing bundle there ends the load instead of asking for an update.</summary>
    public static bool IsEditorOrStandalone => Application.IsEditor || !Application.IsMobile;

    private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

    private void Analytics(string value) => AnalyticsManager.Log(AnalyticsEvents.DownloadFromServer, analyticsTable, value);

    private IEnumerator Routine()
    {
        if (bundle_hash.IsZero) SetGlobalVersion();
        if (!IsValidURL())
        {
            VumoDebug.AssetBundles.Log("Start Local load: " + identifier);
            local_operation = Bundles.LoadFromFileAsync(identifier);
            while (!local_operation.IsDone) yield return null;
            var local = local_operation.Bundle;
            local_operation = null;
            OnLoadDoneReturn(local);
            yield break;
        }
        attempts_left = allowed_attempts;
        last_error = "";
        cached_version = IsCached();
        VumoDebug.AssetBundles.Log("Start Load: " + identifier + " Cached: " + cached_version);
        if (!cached_version)
        {
            VumoDebug.AssetBundles.Log("Is Cached: " + identifier + " Cached: False");
            if (allow_wait_connection)
            {
                yield return new WaitAllowInternet(() => allow_wait_connection && !isDone,
                    () => loadMode == modeLoadForNextScene && SceneLoaderBase.IsLoadingLevel());
                if (isDone) yield break;
                Analytics("Started");
            }
            else if (Online) Analytics("Started");
            else
            {
                VumoDebug.AssetBundles.Log("Skip Load: " + identifier + " Not Reachable network");
                BreakLoad(null);
                yield break;
            }
        }
        string altPath = AlternativePath();
        while (true)
        {
            string address = S.isUsingAlternativeServer && altPath.Length > 0 ? altPath : identifier;
            var request = Bundles.Request(address, bundle_hash, configure: w =>
            {
                w.FirstByteTimeout = requestTimeout;
                w.IdleTimeout = stallLimit;
            });
            load_operation = request;
            while (!request.IsDone && !isDone)
            {
                if (!cached_version)
                {
                    if (content_length == 0 && request.ContentLength is { } length) content_length = length;
                    HandleNotReachableMessage();
                }
                yield return null;
            }
            if (isDone)
            {
                // Disposed while loading: nobody is told.
                request.Abort();
                load_operation = null;
                network_panel.Close();
                yield break;
            }
            load_operation = null;
            if (request.Result == WebResult.Success && request.Bundle != null)
            {
                VumoDebug.AssetBundles.Log("Complete: " + LogText.Address(address) + " Cached: " + cached_version);
                if (!cached_version)
                {
                    Analytics("Done");
                    Bundles.Cache.ClearOthers(BundleCache.NameFromUrl(identifier), bundle_hash);
                }
                BreakLoad(request.Bundle);
                yield break;
            }
            if (request.ResponseCode == 404)
            {
                if (allow_update_app_dialogue && !IsEditorOrStandalone)
                {
                    // A build that misses its content on the server is out of date: the update dialog stays up and
                    // the load never completes.
                    network_panel.Close();
                    ServiceMessage.Hide();
                    Analytics("Not found " + LogText.Address(address));
                    VumoDebug.AssetBundles.Error("Bundle not found, update asked: " + LogText.Address(address));
                    WarningPanel.ShowUpdateApplication();
                    while (!isDone) yield return null;
                    yield break;
                }
                VumoDebug.AssetBundles.Error("Bundle not found: " + LogText.Address(address));
                BreakLoad(null);
                yield break;
            }
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError && altPath.Length > 0 && !S.isUsingAlternativeServer)
            {
                UseAlternativeServer();
                Analytics("Change server");
                continue;
            }
            string error = request.Result switch
            {
                WebResult.Timeout => "Timeout",
                // A body that is no acceptable bundle (truncated, damaged): counted like any failed try.
                WebResult.Success => "Bundle is Null|Code:" + request.ResponseCode,
                _ => request.Error + "|Code:" + request.ResponseCode,
            };
            if (IsBreakOnError(error)) yield break;
            // Without a network wait (and on desktops) a failed try costs a second attempt.
            if ((!allow_wait_connection || IsEditorOrStandalone) && IsBreakOnError(last_error)) yield break;
            yield return Wait.Realtime(pauseBetweenAttempts);
        }
    }

    /// <summary>
    /// While a download that is not cached runs in front of a transition without a network, a waiting panel is
    /// shown above the fade. After a counted error the attempts take over and no panel is opened.
    /// </summary>
    private void HandleNotReachableMessage()
    {
        if (last_error.Length == 0) network_panel.Check();
    }

    /// <summary>Ends the load with a result: the service message and the waiting panel go, the subscribers are told.</summary>
    private void BreakLoad(Bundle? result)
    {
        ServiceMessage.Hide();
        network_panel.Close();
        OnLoadDoneReturn(result);
    }

    /// <summary>The address on the alternative server; empty when there is none or the main root is not set.</summary>
    private string AlternativePath()
    {
        string alt = BundlesManager.settings?.global_bundle_storage_alernativePath ?? "";
        string main = VumoSettings.settings.global_bundle_storage_path ?? "";
        if (alt.Length == 0 || main.Length == 0 || !identifier.Contains(main, StringComparison.Ordinal)) return "";
        return identifier.Replace(main, alt, StringComparison.Ordinal);
    }

    private static void UseAlternativeServer()
    {
        S.isUsingAlternativeServer = true;
        VumoDebug.AssetBundles.Error("Change server from: " + VumoSettings.settings.global_bundle_storage_path + " to: "
            + BundlesManager.settings?.global_bundle_storage_alernativePath);
    }

    /// <summary>Counts a failed try; true when none was left and the subscribers have been told.</summary>
    private bool IsBreakOnError(string message)
    {
        if (message.Length == 0) message = "Skip on lost connection";
        VumoDebug.AssetBundles.Warning("Bundle load error " + LogText.Address(identifier) + ": " + message);
        if (message != last_error) Analytics(message);
        if (attempts_left <= 0)
        {
            VumoDebug.AssetBundles.Error("Bundle " + BundleCache.NameFromUrl(identifier) + " could not be loaded: " + message);
            BreakLoad(null);
            return true;
        }
        attempts_left--;
        VumoDebug.AssetBundles.Log("Attempts left:" + attempts_left);
        last_error = message;
        return false;
    }

    /// <summary>Hands the result to the subscribers.</summary>
    protected virtual void OnLoadDoneReturn(Bundle? bundle)
    {
        loaddedBundle = bundle;
        if (OnLoadDone == null)
        {
            VumoDebug.AssetBundles.Error("Load '" + (bundle?.Name ?? "") + "' bundle has no receiver for OnComplete callback. Is left in memory permanently. It is strongly recommended to manage the downloaded AssetBundles for free resources.");
            return;
        }
        CallLoadDoneEvent(bundle);
    }

    public void CallLoadDoneEvent(Bundle? bundle)
    {
        var h = OnLoadDone;
        if (h == null) return;
        foreach (Action<Bundle?> x in h.GetInvocationList())
        {
            try { x(bundle); }
            catch (Exception e) { Utils.LogException(e, "LoadAssetBundle"); }
        }
    }

    public override void Dispose()
    {
        load_operation?.Abort();
        base.Dispose();
    }
}
