/*
 * Describes one full-screen video and gets it to the video scene. Chained setters fill in the
 * source, fit, sound and completion callbacks, then Play starts any needed download or bundle
 * load, adds the request to the shared queue and switches scene. Downloads and bundle loads finish
 * later and write their result back into the same object, so PlayablePath gives the final location
 * only after they complete. The request in the queue is this instance, not a copy, so later
 * changes to it are seen there too.
 */
using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Video;

/// <summary>
/// A request to play a video full screen in the video scene: which video, how it fits, which sound, where to go
/// afterwards. <see cref="Play"/> queues it and goes to the video scene, which plays the queue in order.
/// </summary>
public class VideoHandler
{
    public const string log_prefix = "VideoHandler: ";

    private sealed class State
    {
        public List<VideoHandler>? videoQueue;
    }

    /// <summary>
    /// Looked up on each access, so callers work with the current state instead of holding on to an
    /// earlier one.
    /// </summary>
    private static State S => RunState<State>.Current;

    /// <summary>The requests waiting for or playing in the video scene; none until the first <see cref="Play"/>.</summary>
    public static List<VideoHandler>? videoQueue => S.videoQueue;

    public VideoMode videoMode = VideoMode.LocalPath;
    public VideoClip? videoClip;
    public string? videoSource;
    public int bundleIndex;
    public VideoAspectMode aspectRatio = VideoAspectMode.FitHorizontally;
    public AudioMode audioMode = AudioMode.FromVideo;
    public AudioClip? audioClip;
    public string? audioName;
    public float volume = 1f;
    public string nextScene;
    public Action? complete;

    public VideoHandler(string nextScene)
    {
        // The following scene is required up front, so a request can't be built without somewhere
        // to go after the video.
        if (string.IsNullOrEmpty(nextScene)) throw new ArgumentException("The scene after the video is missing.", nameof(nextScene));
        this.nextScene = nextScene;
    }

    public VideoHandler Video(VideoClip clip)
    {
        // The null check runs before either field changes, so a rejected clip leaves the request
        // as it was.
        videoClip = clip ?? throw new ArgumentNullException(nameof(clip));
        videoMode = VideoMode.VideoClip;
        return this;
    }

    /// <summary>A video inside the streaming-assets folder.</summary>
    public VideoHandler VideoStreamingAssets(string videoName)
    {
        if (string.IsNullOrEmpty(videoName)) throw new ArgumentException("The video name is empty.", nameof(videoName));
        videoMode = VideoMode.LocalPath;
        videoSource = videoName;
        return this;
    }

    [Obsolete("Use VideoStreamingAssets() to path in Streaming Assets or VideoURLAndCache() for other paths.")]
    public VideoHandler Video(string path) => VideoStreamingAssets(path);

    /// <summary>
    /// The index is checked here and not in Play: with 3 bundles, 0 to 2 pass and 3 throws.
    /// Counting goes through the catalogue link, which throws when the catalogue is not loaded.
    /// </summary>
    public VideoHandler Video(int bundleIndex, string videoName)
    {
        if (string.IsNullOrEmpty(videoName)) throw new ArgumentException("The video name is empty.", nameof(videoName));
        // Without bundle storage the catalogue counts no bundle.
        if (bundleIndex < 0 || bundleIndex >= BundleCatalogueLink.CountBundles())
            throw new ArgumentOutOfRangeException(nameof(bundleIndex), "Not found bundle with index " + bundleIndex);
        videoMode = VideoMode.AssetBundle;
        videoSource = videoName;
        this.bundleIndex = bundleIndex;
        return this;
    }

    /// <summary>A video at an https address, downloaded into the video cache before it plays.</summary>
    public VideoHandler VideoURLAndCache(string url)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("The address is empty.", nameof(url));
        videoMode = VideoMode.URLAndCache;
        videoSource = url;
        return this;
    }

    public VideoHandler AspectRatio(VideoAspectMode mode) { aspectRatio = mode; return this; }
    public VideoHandler Audio(AudioClip clip) { audioMode = AudioMode.AudioClip; audioClip = clip; return this; }
    /// <summary>
    /// Dropping the clip leaves the name as the only sound source set on the request.
    /// </summary>
    public VideoHandler Audio(string name) { audioMode = AudioMode.AudioName; audioClip = null; audioName = name; return this; }
    public VideoHandler AudioFromVideo() { audioMode = AudioMode.FromVideo; audioClip = null; audioName = null; return this; }
    public VideoHandler Volume(float volume) { this.volume = volume; return this; }
    /// <summary>
    /// Callbacks add up: a second call keeps the first one, and they run in the order they were
    /// added.
    /// </summary>
    public VideoHandler OnComplete(Action callback) { complete += callback; return this; }
    public AudioMode CurrentAudioMode() => audioMode;
    public VideoMode CurrentVideoMode() => videoMode;

    /// <summary>Where the player finds the video: the clip's file, a file in streaming assets, or a path as given.</summary>
    public string? PlayablePath()
    {
        // The clip comes first whatever the mode, which is how a bundle video is found: OnBundle
        // fills videoClip while the mode stays AssetBundle.
        if (videoClip != null) return videoClip.Path;
        if (string.IsNullOrEmpty(videoSource)) return null;
        // A bare name such as "intro.mp4" is joined to the streaming-assets folder. A rooted path,
        // such as the cache path set by OnCached, and anything containing "://" are returned
        // unchanged.
        if (videoMode == VideoMode.LocalPath && !Path.IsPathRooted(videoSource) && !videoSource.Contains("://", StringComparison.Ordinal))
            return Path.Combine(Application.StreamingAssetsPath, videoSource);
        return videoSource;
    }

    /// <summary>
    /// Works in three steps: prepare the source, queue the request, switch scene. A request whose
    /// bundle can't be loaded returns before queuing, so it never reaches the video scene; the
    /// return value is the same object either way.
    /// </summary>
    public VideoHandler Play()
    {
        switch (videoMode)
        {
            case VideoMode.URLAndCache:
                // The callback is attached before loading starts, so even a file that is already
                // cached reaches OnCached.
                new LoadableVideo(videoSource!).OnVideoCached(OnCached).LoadForNextScene();
                break;
            case VideoMode.AssetBundle:
                if (!VumoSettings.settings.asset_bundle_storage_enabled)
                {
                    Log.Error(log_prefix + "Play video skipped because Asset Bundle Storage disabled in Vumo Settings.");
                    return this;
                }
                try { BundleCatalogueLink.LoadForNextScene(bundleIndex, OnBundle); }
                catch (Exception e)
                {
                    // The catalogue link rethrows the catalogue's own exception, so the log shows
                    // the real cause and not the reflection wrapper.
                    Utils.LogException(e, "Play video skipped.");
                    return this;
                }
                break;
        }
        (S.videoQueue ??= new List<VideoHandler>()).Add(this);
        // The request is already queued at this point, so both early returns below only put off
        // playback; they don't discard it.
        string scene = VumoSettings.settings.video_player_scene_name;
        if (SceneLoaderBase.IsLoadingLevel())
        {
            Log.Warning(log_prefix + "Play video delayed because Scene transition still in progress.");
            return this;
        }
        // The video scene is already working through the queue, so switching to it again is not
        // needed.
        if (SceneLoaderBase.GetCurrentSceneName() == scene)
        {
            Log.Warning(log_prefix + "Play video delayed because current scene already played video.");
            return this;
        }
        SceneLoaderBase.SwitchToScene(scene);
        return this;
    }

    private void OnCached(string? path)
    {
        // A failed download reports null, and the request then keeps its mode and address.
        if (string.IsNullOrEmpty(path)) return;
        // Mode and source change together: the cached file's full path is rooted, so PlayablePath
        // returns it as it is.
        videoMode = VideoMode.LocalPath;
        videoSource = path;
    }

    private void OnBundle(Bundle? bundle)
    {
        // Without a bundle there is nothing to load from, so videoClip is left untouched and only
        // the log records the failure.
        if (bundle == null)
        {
            Log.Error("LoadAssetAsync: AssetBundle with index " + bundleIndex + " not found.");
            return;
        }
        var op = bundle.LoadAsync<VideoClip>(videoSource!);
        // Wrapping the asset load as a loadable makes it part of the next transition too,
        // following the bundle load that led here.
        new LoadableObject.LoadableEnumerator(WaitFor(op), videoSource ?? "").LoadForNextScene();
        // An operation can complete without an asset, for example when the bundle has no video of
        // that name; only a real asset is stored for PlayablePath.
        op.Completed += _ =>
        {
            if (op.Asset == null) Log.Error(log_prefix + "Video " + videoSource + " not found in AssetBundle.");
            else videoClip = op.Asset;
        };
    }

    /// <summary>
    /// Turns the operation into an enumerator that ends once it is done; the result itself is
    /// handled by the Completed callback.
    /// </summary>
    private static IEnumerator WaitFor(AsyncOp op)
    {
        while (!op.IsDone) yield return null;
    }

    /// <summary>Drops the queue, except while the video scene plays it.</summary>
    public static void ClearPlayQueue()
    {
        // The check goes by scene name, so the refusal holds for as long as the video scene is
        // current, even if its queue is empty.
        if (SceneLoaderBase.GetCurrentSceneName() == VumoSettings.settings.video_player_scene_name)
        {
            Log.Error(log_prefix + "You can't clear playable queue because video playing right now.");
            return;
        }
        // Setting null rather than emptying the list returns to the state before the first Play,
        // which creates a new list when needed.
        S.videoQueue = null;
    }

    /// <summary>
    /// Unlike ClearPlayQueue, this drops the queue without checking the scene, so the caller must
    /// know that the video scene no longer needs it.
    /// </summary>
    internal static void DropQueue() => S.videoQueue = null;
}
