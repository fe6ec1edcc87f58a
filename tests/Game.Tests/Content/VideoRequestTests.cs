/*
 * Plays videos through VideoHandler requests and checks the way from the request to the video
 * scene and on to the next one. A request is queued by Play, the "VideoPlayer" scene shows the
 * queue through VideoPlayback, and skipping leaves for the scene named in the request. Web videos
 * come from a local https server whose request counts show whether a file was downloaded or taken
 * from the cache. Further tests cover the state that is changed for a video and restored
 * afterwards, the buttons at its end, and caching in the background.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Video;

namespace Game.Tests.Content;

public sealed class VideoRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new(https: true);
    private readonly string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-video-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// A real video from the game's own assets, used both as the reply of the server and as a file
    /// played directly.
    /// </summary>
    private static string Cartoon => Path.Combine(HeadlessHost.FindRepositoryAssets(), "StreamingAssets", "Video", "cartoon.mp4");

    /// <summary>
    /// Registers the video scene next to the usual ones and moves on to "Other", so a test begins
    /// in a plain scene to which the video can also return.
    /// </summary>
    private HeadlessHost Start(MemoryAssetSource? assets = null)
    {
        var host = GameRun.Start(assets: assets, configure: s => s.persistent_data_path = data, scenes: list => list.Add("VideoPlayer", VideoPlayerScene.Build));
        Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        host.SwitchAndFinish("Other");
        return host;
    }

    /// <summary>
    /// Looks the component up anew on each call, because every visit to the video scene builds
    /// another one. Call it only while that scene is loaded.
    /// </summary>
    private static VideoPlayback Playback => SceneObject.Find("VideoPlayback")!.GetComponent<VideoPlayback>()!;

    [Fact]
    public void A_video_is_downloaded_once_played_from_the_cache_and_skip_leaves_for_the_next_scene()
    {
        server.Map("/v/cartoon.mp4", ServerReply.Ok(File.ReadAllBytes(Cartoon), "video/mp4"));
        using var host = Start();
        // The first round fills the cache; the second has to play the same file without another
        // request, so the count stays at 1 in both.
        for (int run = 1; run <= 2; run++)
        {
            int completed = 0;
            new VideoHandler("Other").VideoURLAndCache(server.Url("/v/cartoon.mp4")).OnComplete(() => completed++).Play();
            host.FinishTransition("VideoPlayer");
            var playback = Playback;
            Assert.Equal(Path.GetFullPath(LoadableVideo.GetCacheRootPath() + "cartoon.mp4"), Path.GetFullPath(playback.player!.Url));
            // The queue holds one video, at index 0, so index 1 means that it has ended. The scene
            // then stays open until it is skipped.
            host.StepUntil(() => playback.currentVideoIndex == 1, "the video to end", 2000);
            Assert.Equal(1, completed);
            // The second press comes while the first one is already leaving, and must neither
            // start another transition nor report completion again.
            playback.SkipVideo();
            playback.SkipVideo();
            host.FinishTransition("Other");
            Assert.Equal(1, completed);
            // The queue is cleared on the way out; otherwise the next round would begin with the
            // video just seen.
            Assert.Null(VideoHandler.videoQueue);
            Assert.Equal(1, server.Requests("/v/cartoon.mp4"));
        }
    }

    [Fact]
    public void A_failed_download_leaves_nothing_in_the_cache_and_the_player_error_skips_to_the_next_scene()
    {
        server.Map("/v/gone.mp4", ServerReply.Status(404));
        using var host = Start();
        host.ExpectLogged(LogLevel.Error, "VideoClip");
        host.ExpectLogged(LogLevel.Error, "Video playback skipped with error");
        // The address streams when its download failed; the headless player cannot reach it.
        host.ExpectLogged(LogLevel.Error, "cannot be played");
        int completed = 0;
        // Nobody presses skip here, and the video scene comes and goes by itself. The active scene
        // is therefore noted at each step, to prove afterwards that it was visited at all.
        var visited = new HashSet<string>();
        new VideoHandler("Other").VideoURLAndCache(server.Url("/v/gone.mp4")).OnComplete(() => completed++).Play();
        host.StepUntil(() =>
        {
            visited.Add(host.ActiveScene);
            return completed > 0 && host.ActiveScene == "Other" && !Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel();
        }, "the way back from the video scene", 1200);
        Assert.Contains("VideoPlayer", visited);
        // Completion is reported for a video that failed too, so code waiting for it is not left
        // hanging.
        Assert.Equal(1, completed);
        Assert.False(File.Exists(LoadableVideo.GetCacheRootPath() + "gone.mp4"));
        // The whole folder is checked as well, so a partial download under another name would also
        // be noticed.
        Assert.Empty(Directory.GetFiles(LoadableVideo.GetCacheRootPath()!));
    }

    [Fact]
    public void Request_arguments_are_checked_and_a_bundle_video_needs_bundle_storage()
    {
        using var host = Start();
        Assert.Throws<ArgumentException>(() => new VideoHandler(""));
        Assert.Throws<ArgumentException>(() => new VideoHandler("Other").VideoURLAndCache(""));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new VideoHandler("Other").Video(0, "clip"));
        Assert.Contains("Not found bundle with index 0", e.Message);
    }

    [Theory]
    [InlineData(false, "name")]
    [InlineData(true, "clip")]
    [InlineData(false, "video")]
    public void During_videos_the_screen_stays_awake_the_music_is_muted_and_a_separate_sound_starts_with_the_picture(bool musicMutedBefore, string sound)
    {
        using var host = Start(GameRun.SharedSounds(("Narration", 5f)));
        GameRun.InstallSounds();
        var music = GameRun.Group(Vumo.Audio.AudioGroupSettings.MUSIC);
        // Both starting states are tried, because restoring must bring back the earlier one: music
        // that was muted before has to stay muted afterwards.
        music.Mute(musicMutedBefore);
        GameRun.Group(Vumo.Audio.AudioGroupSettings.VOICE).Mute(true);
        // Any value that differs from NeverSleep would serve; its return at the end shows that the
        // old setting was put back.
        Screen.SleepTimeout = 120;
        var request = new VideoHandler("Other").VideoStreamingAssets(Cartoon).Volume(0.5f);
        // "name" finds the sound by its key, "clip" passes the clip itself, and "video" adds
        // nothing, so the video keeps its own sound.
        if (sound == "name") request.Audio("Narration");
        else if (sound == "clip") request.Audio(LocalizationManager.GetSound("Narration")!);
        request.Play();
        host.FinishTransition("VideoPlayer");
        var playback = Playback;
        Assert.Equal(ScreenState.NeverSleep, Screen.SleepTimeout);
        Assert.True(music.IsMuted());
        host.StepUntil(() => playback.player!.IsPlaying, "the video to play", 600);
        if (sound == "video")
        {
            Assert.Null(playback.audioInfo);
            Assert.Equal(VideoAudioOutputMode.Direct, playback.player!.AudioOutputMode);
            // The video's own sound follows the voice group, muted here.
            Assert.True(playback.player.GetDirectAudioMute(0));
        }
        else
        {
            // With a separate sound the video's own track is switched off, so the two are not
            // heard together. The sound is already started when the player reports that it is
            // playing.
            Assert.Equal(VideoAudioOutputMode.None, playback.player!.AudioOutputMode);
            Assert.True(playback.audioInfo!.isSoundStarted);
            // The volume set on the request goes to the separate sound, which plays in the voice
            // group.
            Assert.Equal((Vumo.Audio.AudioGroupSettings.VOICE, 0.5f), (playback.audioInfo.stream_group_id, playback.audioInfo.Volume()));
        }
        playback.SkipVideo();
        host.FinishTransition("Other");
        Assert.Equal(musicMutedBefore, music.IsMuted());
        Assert.Equal(120, Screen.SleepTimeout);
    }

    [Fact]
    public void At_the_end_the_buttons_grow_in_the_middle_and_restart_sends_the_skip_button_back_to_its_corner()
    {
        using var host = Start();
        new VideoHandler("Other").VideoStreamingAssets(Cartoon).Play();
        host.FinishTransition("VideoPlayer");
        var playback = Playback;
        host.StepUntil(() => playback.currentVideoIndex == 1, "the video to end", 2000);
        // One second is enough for the buttons and the overlay to reach their final state.
        host.Run(1);
        // Both buttons end at the same size, although they start from different ones: the skip
        // button from 100 and the restart button from nothing, as the sizes after the restart
        // show.
        Assert.Equal((new Vector2(150, 150), new Vector2(150, 150)), (playback.skipBtnRect!.SizeDelta, playback.restartBtnRect!.SizeDelta));
        Assert.Equal(100f, playback.skipBtnRect.Transform.LocalPosition.X, 2);
        Assert.Equal(playback.fadeAplha, playback.overlay!.Color.A, 3);
        playback.RestartVideo();
        host.Run(1);
        // The restart undoes the end state: the restart button shrinks to nothing, the skip button
        // returns to its normal size and corner, and the overlay clears.
        Assert.Equal((new Vector2(100, 100), Vector2.Zero), (playback.skipBtnRect.SizeDelta, playback.restartBtnRect.SizeDelta));
        Assert.Equal(VideoPlayback.skipCorner, playback.skipBtnRect.AnchoredPosition);
        Assert.Equal(0f, playback.overlay.Color.A, 3);
        Assert.Equal(0, playback.currentVideoIndex);
        // The same video, still open, has been playing again from its start since the restart.
        Assert.True(playback.player!.IsPlaying);
        Assert.InRange(playback.player.Time, 0.8, 1.0);
    }

    [Fact]
    public void The_background_caching_downloads_only_what_is_missing_one_after_another_and_a_play_button_plays_only_while_it_takes_input()
    {
        var bytes = File.ReadAllBytes(Cartoon);
        server.Map("/v/a.mp4", ServerReply.Ok(bytes, "video/mp4"));
        server.Map("/v/b.mp4", ServerReply.Ok(bytes, "video/mp4"));
        server.Map("/v/c.mp4", ServerReply.Status(500));
        using var host = Start();
        // The broken video fails once in each round.
        host.ExpectLogged(LogLevel.Error, "VideoClip", times: 2);
        // Placed in the cache beforehand, so this video must not be requested at all.
        File.WriteAllBytes(LoadableVideo.GetCacheRootPath() + "a.mp4", bytes);
        var o = new SceneObject("Cache");
        // Activation starts the caching, so the address and the list have to be set while the
        // object is still inactive.
        o.SetActive(false);
        var cache = o.AddComponent<DownloadAndCacheVideos>();
        cache.root = server.Url("/v/");
        // The empty name is there to be passed over. Requested by mistake, it would ask for the
        // bare "/v/" address, which is counted below for that reason.
        cache.urlVideo = new[] { "a.mp4", "", "c.mp4", "b.mp4" };
        o.SetActive(true);
        // The index equals the length of the list once it has been worked through. The broken
        // video stands before "b.mp4", so that file also shows that a failure does not stop the
        // rest.
        host.StepUntil(() => File.Exists(LoadableVideo.GetCacheRootPath() + "b.mp4") && cache.index == 4, "the missing videos", 2000);
        Assert.Equal((0, 1, 1, 0), (server.Requests("/v/a.mp4"), server.Requests("/v/c.mp4"), server.Requests("/v/b.mp4"), server.Requests("/v/")));
        Assert.False(File.Exists(LoadableVideo.GetCacheRootPath() + "c.mp4"));
        // The object survives scene loads; with everything cached but the broken one, only that is asked again.
        host.SwitchAndFinish("Other");
        Assert.True(cache.IsAlive());
        // The new list has three names, so this round is finished at index 3.
        cache.urlVideo = new[] { "a.mp4", "c.mp4", "b.mp4" };
        cache.PrepareAll();
        host.StepUntil(() => server.Requests("/v/c.mp4") == 2 && cache.index == 3, "the second round", 2000);
        Assert.Equal((0, 1), (server.Requests("/v/a.mp4"), server.Requests("/v/b.mp4")));
        cache.StopPrepare();
        // Stopping moves the index beyond the end of any list, so no further video is taken up.
        Assert.Equal(int.MaxValue, cache.index);

        var b = new SceneObject("Play");
        b.SetActive(false);
        var selectable = b.AddComponent<Button>();
        var play = b.AddComponent<PlayVideoButton>();
        play.videoInfo = new VideoHandler("Other").VideoStreamingAssets(Cartoon);
        b.SetActive(true);
        selectable.Interactable = false;
        play.OnPointerClick(new PointerEventData());
        // A press on a button that takes no input must not even queue the video.
        Assert.Null(VideoHandler.videoQueue);
        selectable.Interactable = true;
        play.OnPointerClick(new PointerEventData());
        Assert.Single(VideoHandler.videoQueue!);
        host.FinishTransition("VideoPlayer");
        // Still the two requests of the two rounds: after StopPrepare the broken video is not
        // tried again, not even across the change of scene.
        Assert.Equal(2, server.Requests("/v/c.mp4"));
    }
}
