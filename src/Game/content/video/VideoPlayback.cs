using System.Numerics;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Video;

/// <summary>
/// The video scene's player: plays the queued requests one after the other full screen, with a skip button in
/// the corner. When the queue has ended the last frame stays darkened with large skip and restart buttons. Skip
/// completes the remaining requests, drops the queue and goes to the last request's next scene; a player error
/// does the same.
/// </summary>
public class VideoPlayback : Behaviour
{
    public const float middleSize = 150, normalSize = 100;

    public VideoPlayer? player;
    public UiRect? skipBtnRect;
    public UiRect? restartBtnRect;
    public Image? overlay;
    public float fadeAplha = 0.6f;
    public int currentVideoIndex;
    private List<VideoHandler>? queue;

    protected override void Start()
    {
        queue = VideoHandler.videoQueue;
        if (player == null) return;
        player.EndReached += _ => PlayNext();
        player.Error += (_, message) =>
        {
            Log.Error("Video playback skipped with error: " + message);
            SkipVideo();
        };
        if (queue == null || queue.Count == 0)
        {
            Log.Warning(VideoHandler.log_prefix + "The video scene opened with nothing to play.");
            return;
        }
        currentVideoIndex = -1;
        PlayNext();
    }

    private void PlayNext()
    {
        if (queue == null || player == null) return;
        if (currentVideoIndex >= 0 && currentVideoIndex < queue.Count) Complete(queue[currentVideoIndex]);
        currentVideoIndex++;
        if (currentVideoIndex < queue.Count)
        {
            var request = queue[currentVideoIndex];
            player.AspectMode = request.aspectRatio;
            player.SetDirectAudioVolume(0, request.volume);
            player.Url = request.PlayablePath() ?? "";
            player.Play();
            ShowEnded(false);
            return;
        }
        ShowEnded(true);
    }

    private void ShowEnded(bool ended)
    {
        if (overlay != null) overlay.Color = new Color(0, 0, 0, ended ? fadeAplha : 0);
        if (skipBtnRect != null) skipBtnRect.SizeDelta = Vector2.One * (ended ? middleSize : normalSize);
        if (restartBtnRect != null) restartBtnRect.SizeDelta = ended ? Vector2.One * middleSize : Vector2.Zero;
    }

    private static void Complete(VideoHandler request)
    {
        try { request.complete?.Invoke(); }
        catch (Exception e) { Utils.LogException(e, "VideoPlayback"); }
    }

    /// <summary>Ends the queue: the remaining requests complete and the last one's next scene follows.</summary>
    public void SkipVideo()
    {
        player?.Stop();
        var q = queue;
        if (q == null) return;
        queue = null;
        VideoHandler.DropQueue();
        if (q.Count == 0) return;
        for (int i = Math.Max(currentVideoIndex, 0); i < q.Count; i++) Complete(q[i]);
        currentVideoIndex = q.Count;
        SceneLoaderBase.SwitchToScene(q[^1].nextScene);
    }

    /// <summary>Plays the queue again from its first request.</summary>
    public void RestartVideo()
    {
        if (queue == null || player == null) return;
        player.Stop();
        currentVideoIndex = 0;
        var first = queue[0];
        player.AspectMode = first.aspectRatio;
        player.Url = first.PlayablePath() ?? "";
        player.Play();
        ShowEnded(false);
    }
}
