using Engine;

namespace Vumo.Video;

/// <summary>
/// Fills the video cache in the background, one download after the other: each entry of <see cref="urlVideo"/>
/// after <see cref="root"/> that is not cached yet. Its object survives scene loads.
/// </summary>
public class DownloadAndCacheVideos : Behaviour
{
    public string root = "";
    public string[] urlVideo = Array.Empty<string>();
    public bool awakeCacheInEditor = true;
    public int index;

    protected override void Awake()
    {
        if (Object.Transform.Parent == null) SceneObject.KeepAcrossLoads(Object);
    }

    protected override void Start()
    {
        if (Application.IsEditor && !awakeCacheInEditor) return;
        PrepareAll();
    }

    public void PrepareAll()
    {
        index = 0;
        PrepareNext(null);
    }

    /// <summary>No further download starts; the running one finishes.</summary>
    public void StopPrepare() => index = int.MaxValue;

    private void PrepareNext(string? _)
    {
        while (index < urlVideo.Length)
        {
            string entry = urlVideo[index++] ?? "";
            // An empty entry names no file: the bare root would be no video.
            if (entry.Length == 0) continue;
            string address = (root ?? "") + entry;
            var video = new LoadableVideo(address);
            if (video.IsCached()) continue;
            video.OnVideoCached(PrepareNext).LoadAsync();
            return;
        }
    }
}
