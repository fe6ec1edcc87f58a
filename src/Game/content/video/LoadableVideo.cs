using System.Collections;
using Engine;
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
        if (path == null || File.Exists(path))
        {
            Report(path);
            yield break;
        }
        var request = WebRequest.Download(identifier, path);
        load_operation = request;
        request.Send();
        while (!request.IsDone)
        {
            if (isDone)
            {
                request.Abort();
                break;
            }
            if (content_length == 0 && request.ContentLength is { } length) content_length = length;
            yield return null;
        }
        load_operation = null;
        if (request.Result != WebResult.Success || !File.Exists(path))
        {
            if (request.Result != WebResult.Aborted)
                Log.Error("VideoClip " + request.Error + "|Code:" + request.ResponseCode + " " + LogText.Address(identifier));
            path = null;
        }
        request.Dispose();
        Report(path);
    }

    private void Report(string? path)
    {
        var h = videoCached;
        videoCached = null;
        try { h?.Invoke(path); }
        catch (Exception e) { Utils.LogException(e, "LoadableVideo"); }
    }
}
