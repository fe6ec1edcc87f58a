/*
 * Fetches one video into the VideoCache folder and hands its local path, or null on failure, to
 * the registered callbacks. Stepping through the enumerator from GetInstruction does the work: it
 * checks the address, looks in the cache, waits for internet, then polls the transfer once per
 * step. Callbacks must be added before the routine reports, because Report clears the list as it
 * calls them.
 */
using System.Collections;
using Engine;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;

namespace Vumo.Video;

/// <summary>
/// Downloads a video at an https address into the video cache, once: a cached file is reported at once. The body
/// is written beside its cache path and moved there only when whole, so the cache never holds a failed download.
/// </summary>
public class LoadableVideo : LoadableObject
{
    public const string analyticsTable = "video_clip";

    private event Action<string?>? videoCached;
    private WebRequest? load_operation;
    public NoNetworkPanel network_panel;

    public LoadableVideo(string url) : base(url) { }

    public LoadableVideo OnVideoCached(Action<string?> callback)
    {
        videoCached += callback;
        return this;
    }

    public override float progress => isDone ? 1f : load_operation?.Progress ?? 0f;

    public static string? GetCacheRootPath()
    {
        try
        {
            string root = Path.Combine(Application.PersistentDataPath, "VideoCache") + Path.DirectorySeparatorChar;
            Directory.CreateDirectory(root);
            return root;
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Vumo Video");
            return null;
        }
    }

    public string? GetCachePath()
    {
        var root = GetCacheRootPath();
        // The file name depends only on the address, so a later request for the same address finds
        // the same file; null means the cache folder could not be created.
        return root == null ? null : root + BundleCache.SafeName(BundleCache.NameFromUrl(identifier));
    }

    public bool IsCached() => GetCachePath() is { } p && File.Exists(p);

    public override IEnumerator? GetInstruction() => Routine();

    private IEnumerator Routine()
    {
        if (!IsValidURL())
        {
            Log.Error("LoadableVideo Invalid URL: " + identifier);
            Report(null);
            yield break;
        }
        var path = GetCachePath();
        // Without a cache folder this reports null as a failure; with the file present it reports
        // the path and makes no request.
        if (path == null || File.Exists(path))
        {
            Report(path);
            yield break;
        }
        yield return new WaitAllowInternet();
        // The load can be marked done during the wait for internet, in which case no transfer is
        // started.
        if (isDone)
        {
            Report(null);
            yield break;
        }
        Analytics("Started");
        var request = WebRequest.Download(identifier, path);
        // A transfer that stops giving data is given up like a stalled bundle.
        request.IdleTimeout = LoadAssetBundleStall;
        // Shared through the field so that progress can read the running transfer.
        load_operation = request;
        request.Send();
        while (!request.IsDone)
        {
            // Ending the load from outside cancels the transfer; its Aborted result is then kept
            // out of the error log below.
            if (isDone)
            {
                request.Abort();
                break;
            }
            // The size is taken once, as soon as the response states it.
            if (content_length == 0 && request.ContentLength is { } length) content_length = length;
            network_panel.Check();
            yield return null;
        }
        load_operation = null;
        network_panel.Close();
        // Success alone is not enough: a 404 answer or a missing file also turns the reported path
        // into null.
        if (request.Result == WebResult.Success && request.ResponseCode != 404 && File.Exists(path)) Analytics("Done");
        else
        {
            if (request.Result != WebResult.Aborted)
            {
                string error = request.Error + "|Code:" + request.ResponseCode;
                Log.Error("VideoClip " + error + " " + LogText.Address(identifier));
                Analytics(error);
            }
            path = null;
        }
        request.Dispose();
        Report(path);
    }

    private const double LoadAssetBundleStall = Vumo.AssetBundles.LoadAssetBundle.stallLimit;

    private static void Analytics(string value) => AnalyticsManager.Log(AnalyticsEvents.DownloadFromServer, analyticsTable, value);

    private void Report(string? path)
    {
        // Detaching the callbacks before the call means each is used once, and one added during
        // the call is kept for a later report. An exception from a callback is logged instead of
        // breaking the routine.
        var h = videoCached;
        videoCached = null;
        try { h?.Invoke(path); }
        catch (Exception e) { Utils.LogException(e, "LoadableVideo"); }
    }
}
