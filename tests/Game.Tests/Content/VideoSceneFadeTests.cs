/*
 * Checks the cover of the screen while a video gets ready. SlowBackend wraps the headless player
 * and holds back a stream for a set number of frames, or for good, which makes the time of
 * preparation predictable. Clip creates a file and tells the inner player how long it lasts, and
 * Start installs the backend before the game starts. The tests then step the host frame by frame
 * and compare the cover's alpha and the loading indicator with the state of the player.
 * PrepareFrames and Never have to be set before the video is opened, since they are read at that
 * moment.
 */
using Engine;
using Vumo;
using Vumo.SceneManagement;
using Vumo.Video;

namespace Game.Tests.Content;

/// <summary>
/// The video scene and the fade screen: it arrives dark with the loading indicator, brightens once the video is
/// ready, darkens while the next one gets ready, and a video that never gets ready does not keep it covered.
/// </summary>
public sealed class VideoSceneFadeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shoppingtrip-videofade-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly SlowBackend backend = new();

    /// <summary>
    /// Clip writes its files straight into this folder, so it has to exist before a test runs.
    /// </summary>
    public VideoSceneFadeTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>A file the headless player plays as a clip of <paramref name="seconds"/>.</summary>
    private string Clip(string name, double seconds)
    {
        string path = Path.Combine(folder, name);
        // The content does not matter, because the player takes the length from the script below;
        // the file only has to be there.
        File.WriteAllBytes(path, new byte[] { 0 });
        backend.Inner.Script(path, new VideoInfo(64, 36, seconds, (long)(seconds * 30), 30, false));
        return path;
    }

    private HeadlessHost Start()
    {
        var host = GameRun.Start(beforeStart: ctx =>
        {
            FadeScreenTemplate.Register();
            // Set in beforeStart, so that the backend is in place before the first video is
            // opened.
            VideoSystem.Of(ctx).Backend = backend;
        }, scenes: list => list.Add("VideoPlayer", VideoPlayerScene.Build));
        host.SwitchAndFinish("Other");
        return host;
    }

    private static VideoPlayback Playback => SceneObject.Find("VideoPlayback")!.GetComponent<VideoPlayback>()!;

    /// <summary>
    /// The indicator counts as shown as soon as one child of the fade screen is active.
    /// </summary>
    private static bool LoadingShown => ServiceFade.Instance!.children.Any(c => c.ActiveSelf);

    [Fact]
    public void The_scene_arrives_dark_with_the_loading_indicator_and_brightens_only_once_the_video_is_ready()
    {
        backend.PrepareFrames = 45;
        using var host = Start();
        new VideoHandler("Other").VideoStreamingAssets(Clip("a.mp4", 3)).Play();
        host.StepUntil(() => host.ActiveScene == "VideoPlayer", "the video scene to load");
        var player = Playback.player!;
        // From the first frame of the scene until the video is ready: covered, with the indicator.
        int dark = 0;
        // The state is checked before each step, so the first frame in the scene is covered by the
        // checks as well. The limit of 200 ends the test if the video never gets ready.
        while (!player.IsPrepared)
        {
            Assert.True((GameRun.CoverShown, GameRun.CoverAlpha, LoadingShown) == (true, 1f, true),
                $"frame {dark}: cover {GameRun.CoverShown} at {GameRun.CoverAlpha}, indicator {LoadingShown}");
            host.Step();
            Assert.True(++dark < 200, "the video never got ready");
        }
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        // A few of the 45 frames may already have passed when the loop begins, so 40 is enough to
        // show that the dark time was really observed.
        Assert.True(dark >= 40, "the video was ready after " + dark + " frames");
        Assert.False(LoadingShown);
        // Half a second of brightening, with the video playing underneath.
        host.Step();
        Assert.InRange(GameRun.CoverAlpha, 0.5f, 0.99f);
        host.Run(VideoPlayback.fadeTime);
        Assert.Equal((false, 0f), (GameRun.CoverShown, GameRun.CoverAlpha));
        Assert.True(player.IsPlaying);
        // The playback is registered with the fade screen while it waits for its video, and must
        // be gone once the screen is bright.
        Assert.Null(ServiceFade.FindReceiver<VideoPlayback>());
    }

    [Fact]
    public void Between_two_videos_the_screen_darkens_while_the_second_gets_ready_and_brightens_when_it_is()
    {
        // At 60 frames the wait is about twice as long as the darkening, so there is also a
        // stretch in which the screen is simply held dark.
        backend.PrepareFrames = 60;
        using var host = Start();
        string first = Clip("a.mp4", 1), second = Clip("b.mp4", 1);
        new VideoHandler("Other").VideoStreamingAssets(first).Play();
        // Both requests are made before the scene changes, so they end up in one queue and are
        // played in a single visit.
        new VideoHandler("Other").VideoStreamingAssets(second).Play();
        host.FinishTransition("VideoPlayer");
        var playback = Playback;
        var player = playback.player!;
        host.StepUntil(() => player.IsPlaying && GameRun.CoverAlpha == 0f, "the first video to show");
        host.StepUntil(() => playback.currentVideoIndex == 1, "the first video to end");
        // The same player goes on to the second file; index 1 is now the video being prepared and
        // not the end of the queue.
        Assert.Equal(Path.GetFullPath(second), Path.GetFullPath(player.Url));

        var alphas = new List<float>();
        while (!player.IsPrepared)
        {
            host.Step();
            alphas.Add(GameRun.CoverAlpha);
            // The indicator belongs to the arrival in the scene; between two videos the screen
            // only darkens.
            Assert.False(LoadingShown);
            Assert.True(alphas.Count < 200, "the second video never got ready");
        }
        // Darkening over half a second, then held dark until the video was ready, when the brightening begins.
        var darkening = alphas[..^1];
        // Comparing the list with its sorted copy shows that the cover never got lighter on the
        // way.
        Assert.Equal(darkening.OrderBy(a => a), darkening);
        Assert.Equal(1f, darkening[^1]);
        // Half a second is about 30 frames; the range leaves room for a few frames at either end.
        Assert.InRange(darkening.Count(a => a < 1f), 27, 31);
        Assert.InRange(alphas[^1], 0.5f, 0.99f);
        host.Run(VideoPlayback.fadeTime + 0.05);
        Assert.Equal((false, 0f, true), (GameRun.CoverShown, GameRun.CoverAlpha, player.IsPlaying));
    }

    /// <summary>
    /// Each row is a queue in which "never" is a file whose stream does not get ready, "missing" a
    /// file that is not there, and "ok" a clip that plays normally.
    /// </summary>
    public static TheoryData<string, string[]> Unready => new()
    {
        { "a video that never gets ready", new[] { "never" } },
        { "a missing file", new[] { "missing" } },
        { "the second of two never gets ready", new[] { "ok", "never" } },
    };

    [Theory]
    [MemberData(nameof(Unready))]
    public void A_video_that_cannot_get_ready_skips_on_to_the_next_scene_with_the_screen_clear(string what, string[] queue)
    {
        using var host = Start();
        host.ExpectLogged(LogLevel.Error, "Video playback skipped with error");
        if (queue.Contains("missing")) host.ExpectLogged(LogLevel.Error, "cannot be played");
        int completed = 0;
        for (int i = 0; i < queue.Length; i++)
        {
            string path = queue[i] == "missing" ? Path.Combine(folder, "missing.mp4") : Clip(i + ".mp4", 0.5);
            // Has to be marked before Play, because the backend looks the path up when the stream
            // is opened.
            if (queue[i] == "never") backend.Never.Add(path);
            new VideoHandler("Other").VideoStreamingAssets(path).OnComplete(() => completed++).Play();
        }
        bool visited = false;
        // The limit is the time allowed for preparing plus 5 seconds for transitions and the short
        // clip, turned into steps by dividing by the length of a frame. Visiting the video scene
        // is part of the condition, as "Other" is already active at the start.
        host.StepUntil(() =>
        {
            visited |= host.ActiveScene == "VideoPlayer";
            return visited && host.ActiveScene == "Other" && !SceneLoaderBase.IsLoadingLevel();
        }, what + " to be given up", (int)((VideoPlayback.prepareTimeout + 5) / host.FrameDt));
        // Each request reports completion, including the one that was given up: for "ok" and
        // "never" that makes 2.
        Assert.Equal(queue.Length, completed);
        Assert.Null(VideoHandler.videoQueue);
        host.Run(1);
        Assert.Equal((false, 0f, false), (GameRun.CoverShown, GameRun.CoverAlpha, LoadingShown));
    }

    [Fact]
    public void A_video_scene_left_while_its_video_gets_ready_leaves_the_next_scene_bright()
    {
        using var host = Start();
        string path = Clip("a.mp4", 1);
        backend.Never.Add(path);
        new VideoHandler("Other").VideoStreamingAssets(path).Play();
        host.FinishTransition("VideoPlayer");
        // While it waits, the playback holds the cover, so leaving now is the case in which the
        // cover could be left behind.
        Assert.NotNull(ServiceFade.FindReceiver<VideoPlayback>());
        host.SwitchAndFinish("Other");
        // Runs past the time limit for preparing, so that a wait surviving its scene would show
        // itself by a cover or a change of scene.
        host.Run(VideoPlayback.prepareTimeout + 1);
        Assert.Equal("Other", host.ActiveScene);
        Assert.Null(ServiceFade.FindReceiver<VideoPlayback>());
        Assert.Equal((false, 0f), (GameRun.CoverShown, GameRun.CoverAlpha));
    }

    /// <summary>The headless player, with clips that take some frames to get ready, or never do.</summary>
    private sealed class SlowBackend : IVideoBackend
    {
        /// <summary>
        /// Does the actual playing. Clip scripts the length of its files here, and each stream
        /// opened below wraps one of its streams.
        /// </summary>
        public readonly ManagedVideoBackend Inner = new();
        public readonly HashSet<string> Never = new();
        public int PrepareFrames;

        public string Name => "slow headless";

        /// <summary>
        /// The wait is fixed for a stream when it is opened, so a later change of PrepareFrames
        /// affects only the next one. For a path in Never, int.MaxValue is far more frames than a
        /// test steps through.
        /// </summary>
        public IVideoStream Open(string source, VideoSinks sinks)
            => new Stream(Inner.Open(source, sinks), Never.Contains(source) ? int.MaxValue : PrepareFrames);

        private sealed class Stream(IVideoStream inner, int wait) : IVideoStream
        {
            /// <summary>
            /// Set by Prepare or Play. Until then the frames are not counted, so the wait starts
            /// with the request and not with the opening.
            /// </summary>
            private bool asked;

            public bool Looping { get => inner.Looping; set => inner.Looping = value; }
            public double Time => inner.Time;

            public void Prepare()
            {
                asked = true;
                // The request is passed on at once; the delay comes from Advance, without which
                // the inner stream does not get on.
                inner.Prepare();
            }

            public void Play()
            {
                asked = true;
                inner.Play();
            }

            public void Pause() => inner.Pause();
            public void Stop() => inner.Stop();

            public void Advance(double unscaledDelta)
            {
                // Each held frame uses up one unit and its time is dropped, so playback later
                // begins at the start of the clip. With a wait of 45, the first 45 calls after the
                // request end here and the 46th reaches the inner stream.
                if (asked && wait > 0)
                {
                    wait--;
                    return;
                }
                inner.Advance(unscaledDelta);
            }

            public bool TryTakeEvent(out VideoStreamEvent e) => inner.TryTakeEvent(out e);
            public bool TryCopyFrame(Span<byte> rgba, ref long version) => inner.TryCopyFrame(rgba, ref version);
            public void Dispose() => inner.Dispose();
        }
    }
}
