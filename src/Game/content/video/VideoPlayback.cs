using System.Numerics;
using Engine;
using Vumo.Audio;
using Vumo.SceneManagement;

namespace Vumo.Video;

/// <summary>
/// The video scene's player: plays the queued requests one after the other full screen, with a skip button in
/// the corner. While it runs the screen stays awake and the music is muted; a video's sound comes from the video
/// itself (following the voice group's mute and volume) or from the sound system's voice group, started with the
/// picture. When the queue has ended the last frame stays darkened with large skip and restart buttons. Skip
/// completes the remaining requests, drops the queue and goes to the last request's next scene; a player error,
/// or a video that does not get ready in <see cref="prepareTimeout"/>, does the same.
///
/// With the fade screen: the scene arrives dark (the transition that brought it ends without brightening) and shows
/// the loading indicator while the first video gets ready; the screen brightens when it is ready, and darkens
/// again while each later video gets ready.
/// </summary>
public class VideoPlayback : Behaviour, IFadeCallbackReceiver, IOrderedView, IUpdate
{
    public const string noQueueError = "Info of Video are not found. This Scene must be loaded by VideoPlayback logic.";
    public const float middleSize = 150, normalSize = 100, animationTime = 0.5f;
    /// <summary>Seconds of the screen's brightening when a video is ready, and of its darkening before the next one.</summary>
    public const float fadeTime = 0.5f;
    /// <summary>Real seconds a video may take to get ready before it counts as failed.</summary>
    public const float prepareTimeout = 20f;
    /// <summary>Below every other overlay of the ordered views.</summary>
    public const int viewOrder = -50;
    public static readonly Vector2 skipCorner = new(-55, -55);
    public static readonly Vector3 skipEndedPosition = new(100, 0, 0);

    public VideoPlayer? player;
    public UiRect? skipBtnRect;
    public UiRect? restartBtnRect;
    public Image? overlay;
    public float fadeAplha = 0.5f;
    public AudioHandler? audioInfo;
    public int lastSleepTimeout;
    public int currentVideoIndex;
    /// <summary>The music group was muted before the scene.</summary>
    public bool musicEnabledBefore;
    private bool saved;
    private List<VideoHandler>? queue;
    private bool preparing;
    private double prepareStartedAt;

    protected override void Start()
    {
        queue = VideoHandler.videoQueue;
        if (player == null) return;
        if (queue == null || queue.Count == 0)
        {
            Log.Error(noQueueError);
            queue = null;
            // Nothing to play and nothing to skip to: back to the first scene.
            TransitionHandler.Stop();
            SceneLoaderBase.SwithToFirstScene();
            return;
        }
        lastSleepTimeout = Screen.SleepTimeout;
        Screen.SleepTimeout = ScreenState.NeverSleep;
        var music = AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC);
        musicEnabledBefore = music?.IsMuted() ?? false;
        if (music != null && !musicEnabledBefore) music.Mute(true);
        saved = true;
        OrderedViewsManager.AddView(this, viewOrder);

        // The scene arrives dark: the transition that brought it ends without brightening, and the loading
        // indicator shows until the first video can play.
        var transition = SceneLoaderBase.GetTransitionHandler();
        if (transition != null)
        {
            transition.FadeOutDuration(0);
            ServiceFade.AddReceiver(this);
        }
        else OnScreenBecameFullyVisible();

        player.EndReached += OnVideoEnded;
        player.Started += OnPlayerStarted;
        player.Error += OnPlayerError;
        currentVideoIndex = 0;
        InitVideoPlayable();
    }

    protected override void OnDestroy()
    {
        // A scene left while a video still prepares must not darken the next one when its transition ends.
        StopWaitingForPrepare();
        if (player != null)
        {
            player.EndReached -= OnVideoEnded;
            player.Started -= OnPlayerStarted;
            player.Error -= OnPlayerError;
        }
        // Only what the start changed is put back.
        if (!saved) return;
        saved = false;
        OrderedViewsManager.RemoveView(this);
        AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC)?.Mute(musicEnabledBefore);
        Screen.SleepTimeout = lastSleepTimeout;
    }

    /// <summary>The fade screen has brightened while the first video still prepares: it goes dark again at once, with the loading indicator.</summary>
    public void OnScreenBecameFullyVisible() => ServiceFade.FadeScreen(1, 0, ServiceFade.ShowLoadingUI);

    public void OnScreenBeganToGetDark() { }

    public void OnVisibilityChanged(bool visible) { }

    public void Update()
    {
        // A video that never gets ready would leave the screen covered for good.
        if (preparing && queue != null && Engine.Time.Realtime - prepareStartedAt > prepareTimeout)
            OnPlayerError(player!, "the video did not get ready within " + prepareTimeout + " s");
    }

    private void OnVideoEnded(VideoPlayer _)
    {
        if (queue == null || player == null) return;
        if (currentVideoIndex >= 0 && currentVideoIndex < queue.Count) Complete(queue[currentVideoIndex]);
        currentVideoIndex++;
        if (currentVideoIndex < queue.Count)
        {
            PrepareCurrentVideo();
            return;
        }
        Animate(ended: true);
    }

    private void OnPlayerError(VideoPlayer _, string message)
    {
        // Once the queue is gone the scene is being left; stopping that transition would hold the child here.
        if (queue == null) return;
        TransitionHandler.Stop();
        StopWaitingForPrepare();
        Log.Error("Video playback skipped with error: " + message);
        SkipVideo();
    }

    /// <summary>Darkens the screen while the current request's video prepares; it brightens again once the video is ready.</summary>
    private void PrepareCurrentVideo()
    {
        ServiceFade.FadeScreen(1, fadeTime, null, Color.Black);
        InitVideoPlayable();
    }

    /// <summary>Sets the player up for the current request, with its sound, and asks it to prepare.</summary>
    private void InitVideoPlayable()
    {
        var request = queue![currentVideoIndex];
        var p = player!;
        p.Stop();
        p.AspectMode = request.aspectRatio;
        audioInfo = null;
        switch (request.audioMode)
        {
            case AudioMode.AudioClip:
                CreateAudio(AudioControllerBase.Play(request.audioClip), request.volume);
                break;
            case AudioMode.AudioName:
                CreateAudio(AudioControllerBase.Play(request.audioName), request.volume);
                break;
            default:
                var voice = AudioControllerBase.GetGroup(AudioGroupSettings.VOICE);
                p.AudioOutputMode = VideoAudioOutputMode.Direct;
                p.EnableAudioTrack(0, true);
                p.SetDirectAudioMute(0, voice?.IsMuted() ?? false);
                p.SetDirectAudioVolume(0, (voice?.VolumeMultiplierForStreams() ?? 1f) * request.volume);
                break;
        }
        p.Url = request.PlayablePath() ?? "";
        if (!preparing) p.Prepared += OnPrepared;
        preparing = true;
        prepareStartedAt = Engine.Time.Realtime;
        p.Prepare();
        // The same file again is still open and ready.
        if (p.IsPrepared) PrepareCompleted();
    }

    private void OnPrepared(VideoPlayer _) => PrepareCompleted();

    /// <summary>The video can play: the loading indicator hides, the screen brightens and the video starts.</summary>
    private void PrepareCompleted()
    {
        StopWaitingForPrepare();
        ServiceFade.HideLoadingUI();
        ServiceFade.FadeScreen(0, fadeTime, null, Color.Black);
        player?.Play();
    }

    private void StopWaitingForPrepare()
    {
        if (preparing && player != null) player.Prepared -= OnPrepared;
        preparing = false;
        ServiceFade.RemoveReceiver<VideoPlayback>();
    }

    /// <summary>A separate sound for the video: on the voice group at the request's volume, started with the picture.</summary>
    private void CreateAudio(AudioHandler request, float volume)
    {
        audioInfo = request.Group(AudioGroupSettings.VOICE).Volume(volume);
        player!.AudioOutputMode = VideoAudioOutputMode.None;
    }

    private void OnPlayerStarted(VideoPlayer _)
    {
        if (audioInfo != null && !audioInfo.isSoundStarted) audioInfo.Start();
    }

    /// <summary>
    /// The buttons' change over half a second: at the end the overlay darkens and the skip and restart buttons
    /// grow side by side in the middle; when the videos play again the skip button goes back to its corner.
    /// </summary>
    private void Animate(bool ended)
    {
        StopAllCoroutines();
        float alphaFrom = overlay?.Color.A ?? 0f;
        float alphaTo = ended ? fadeAplha : 0f;
        Vector3 skipFrom = skipBtnRect?.Transform.LocalPosition ?? Vector3.Zero;
        Vector2 skipAnchoredFrom = skipBtnRect?.AnchoredPosition ?? Vector2.Zero;
        Vector2 skipSizeFrom = skipBtnRect?.SizeDelta ?? Vector2.Zero;
        Vector2 restartFrom = restartBtnRect?.SizeDelta ?? Vector2.Zero;
        Vector2 skipSizeTo = Vector2.One * (ended ? middleSize : normalSize);
        Vector2 restartTo = ended ? Vector2.One * middleSize : Vector2.Zero;
        StartCoroutine(new DoSmoothInstruction(0f, 1f, animationTime, t =>
        {
            if (overlay.IsAlive()) overlay!.Color = overlay.Color.WithAlpha(alphaFrom + (alphaTo - alphaFrom) * t);
            if (skipBtnRect.IsAlive())
            {
                if (ended) skipBtnRect!.Transform.LocalPosition = Vector3.Lerp(skipFrom, skipEndedPosition, t);
                else skipBtnRect!.AnchoredPosition = Vector2.Lerp(skipAnchoredFrom, skipCorner, t);
                skipBtnRect.SizeDelta = Vector2.Lerp(skipSizeFrom, skipSizeTo, t);
            }
            if (restartBtnRect.IsAlive()) restartBtnRect!.SizeDelta = Vector2.Lerp(restartFrom, restartTo, t);
        }));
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
        StopWaitingForPrepare();
        var q = queue;
        if (q == null) return;
        queue = null;
        VideoHandler.DropQueue();
        if (q.Count == 0) return;
        for (int i = Math.Max(currentVideoIndex, 0); i < q.Count; i++) Complete(q[i]);
        currentVideoIndex = q.Count;
        SceneLoaderBase.SwitchToScene(q[^1].nextScene);
    }

    /// <summary>Plays the queue again from its first request; a separate sound of the video now playing stops first.</summary>
    public void RestartVideo()
    {
        if (queue == null || player == null) return;
        Animate(ended: false);
        if (currentVideoIndex >= 0 && currentVideoIndex < queue.Count)
        {
            var now = queue[currentVideoIndex];
            string? name = now.audioMode switch
            {
                AudioMode.AudioClip => now.audioClip?.Name,
                AudioMode.AudioName => now.audioName,
                _ => null,
            };
            if (!string.IsNullOrEmpty(name)) AudioControllerBase.StopSound(name);
        }
        currentVideoIndex = 0;
        PrepareCurrentVideo();
    }
}
