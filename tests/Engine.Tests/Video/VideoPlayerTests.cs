/*
 * Tests the video player from its public calls down to the draw commands, on a clock where one
 * step is 1/60 s. Rig builds a started host with one player, swaps in its own backend and writes
 * each player event with its frame number into a list. Tests call Play or Prepare, step the host
 * and compare that list with the player's time and frame. The first step after a start shows the
 * current frame without advancing time, hence the many step counts written as 1 + n. The last
 * class loads a clip through the asset system instead.
 */
namespace Engine.Tests.Video;

/// <summary>The player on the headless backend: timing on the fixed 60 fps clock, the events and their order, errors.</summary>
public class VideoPlayerTests
{
    internal static string Cartoon => Path.Combine(HeadlessHost.FindRepositoryAssets(), "StreamingAssets", "Video", "cartoon.mp4");

    /// <summary>
    /// Owns the host, the backend and, for scripted clips, a temporary folder; dispose it to
    /// release them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly VideoPlayer Player;
        public readonly ManagedVideoBackend Backend = new();
        public readonly List<string> Events = new();

        private readonly TempFolder? dir;

        public Rig(string url, VideoInfo? script = null, bool looping = false)
        {
            if (script != null)
            {
                // A scripted clip still needs a file at its path: the player checks that before the backend runs.
                dir = new TempFolder("video-script");
                // From here url is the path of the written file, so the script registered below
                // and the player's Url use the same key.
                url = dir.Write(url, Array.Empty<byte>());
            }
            VideoPlayer p = null!;
            // The scene callback runs during Started, so p is set by the time it is read below.
            Host = HeadlessHost.Started(_ => p = new SceneObject("Video").AddComponent<VideoPlayer>());
            // The backend is swapped before Url is set and before a test can call Play, so the
            // clip is opened by the one the test controls.
            VideoSystem.Of(Host.Context).Backend = Backend;
            if (script != null) Backend.Script(url, script);
            Player = p;
            Player.Url = url;
            Player.Looping = looping;
            Player.Prepared += _ => Events.Add("prepared@" + Host.Context.Time.FrameCount);
            Player.Started += _ => Events.Add("started@" + Host.Context.Time.FrameCount);
            Player.EndReached += _ => Events.Add("end@" + Host.Context.Time.FrameCount);
            Player.Error += (_, m) => Events.Add("error:" + m);
        }

        public long Frame => Host.Context.Time.FrameCount;
        public void Dispose()
        {
            // The host goes first, while the clip's folder still exists; the finally removes the
            // folder even if disposing the host throws.
            try { Host.Dispose(); }
            finally { dir?.Dispose(); }
        }
    }

    /// <summary>
    /// 64 by 36 pixels, one second, ten frames at ten per second: each clip frame lasts six host
    /// steps.
    /// </summary>
    private static readonly VideoInfo OneSecond = new(64, 36, 1.0, 10, 10, false);

    [Fact]
    public void A_clip_prepares_starts_and_ends_once_in_fixed_frames_and_holds_its_last_frame()
    {
        using var r = new Rig("clip.mp4", OneSecond);
        r.Player.Play();
        Assert.True(r.Player.IsPlaying);
        // This step prepares and starts the clip, both in frame s, and leaves the time at 0.
        r.Host.Step();
        long s = r.Frame;
        Assert.Equal(new[] { $"prepared@{s}", $"started@{s}" }, r.Events);
        Assert.Equal(0, r.Player.Time);
        // 30 steps are 0.5 s, and 0.5 · 10 gives frame 5.
        r.Host.StepFrames(30);
        Assert.Equal(0.5, r.Player.Time, 3);
        Assert.Equal(5, r.Player.Frame);
        // Step 60 after the start reaches 1.0 s. The frame index stays at 9, the last of ten,
        // rather than going on to 10.
        r.Host.StepFrames(30);
        Assert.Equal($"end@{s + 60}", r.Events[^1]);
        Assert.False(r.Player.IsPlaying);
        Assert.Equal(1.0, r.Player.Time, 6);
        Assert.Equal(9, r.Player.Frame);
        // Another second of steps adds no event: the list still holds prepared, started and end.
        r.Host.StepFrames(60);
        Assert.Equal(3, r.Events.Count);
    }

    [Fact]
    public void Looping_wraps_with_an_end_at_every_wrap_and_keeps_playing()
    {
        using var r = new Rig("clip.mp4", OneSecond, looping: true);
        r.Player.Play();
        // 150 steps are 2.5 s of a one-second clip: two wraps, then 0.5 s into the third pass. A
        // wrap raises the end event but not a second start.
        r.Host.StepFrames(1 + 150);
        Assert.Equal(2, r.Events.Count(e => e.StartsWith("end@")));
        Assert.Single(r.Events, e => e.StartsWith("started@"));
        Assert.True(r.Player.IsPlaying);
        Assert.Equal(0.5, r.Player.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_then_play_starts_again_from_the_beginning()
    {
        using var r = new Rig("clip.mp4", OneSecond);
        r.Player.Play();
        r.Host.StepFrames(1 + 12);
        r.Player.Pause();
        double held = r.Player.Time;
        Assert.Equal(0.2, held, 3);
        r.Host.StepFrames(30);
        Assert.False(r.Player.IsPlaying);
        Assert.Equal(held, r.Player.Time);
        // Going on is a start too: its step shows the held frame, time runs from the next.
        r.Player.Play();
        // One step for the held frame and six that advance: 0.2 + 6/60 = 0.3 s.
        r.Host.StepFrames(7);
        Assert.Equal(0.3, r.Player.Time, 3);

        r.Player.Stop();
        // Stop resets the time within the call, with no step needed.
        Assert.Equal(0, r.Player.Time);
        r.Player.Play();
        r.Host.StepFrames(1 + 60);
        // The three starts are the first play, the resume and the play after the stop; only the
        // last of them ran to the end.
        Assert.Equal(3, r.Events.Count(e => e.StartsWith("started@")));
        Assert.Single(r.Events, e => e.StartsWith("end@"));
        // After the end, play starts over.
        r.Player.Play();
        r.Host.StepFrames(1 + 60);
        Assert.Equal(2, r.Events.Count(e => e.StartsWith("end@")));
    }

    [Fact]
    public void Frame_delays_from_the_file_place_each_frame()
    {
        var uneven = new VideoInfo(64, 36, 1.0, 4, 4, false) { FrameTimes = new[] { 0.0, 0.1, 0.5, 0.6 } };
        // The frame shown is the last one whose start time is not later than the asked time: 0.45
        // still gives frame 1, because frame 2 starts at 0.5. Even spacing of 0.25 s would give
        // frame 0 at 0.1 and frame 2 at 0.6, so those two values prove that the listed times are
        // used.
        Assert.Equal(new long[] { 0, 0, 1, 1, 2, 3, 3 }, new[] { 0.0, 0.05, 0.1, 0.45, 0.5, 0.6, 0.99 }.Select(uneven.FrameAt));
    }

    [Fact]
    public void The_cartoon_clip_header_gives_its_size_length_frames_and_sound()
    {
        var info = Mp4Header.Read(Cartoon);
        Assert.Equal((320, 180), (info.Width, info.Height));
        Assert.Equal(75, info.FrameCount);
        Assert.Equal(3.0, info.Length, 2);
        Assert.True(info.HasAudio);
        // 75 frames in 3 s are 25 per second, so the time 1.0 falls on frame 25.
        Assert.Equal(25, info.FrameAt(1.0));

        using var r = new Rig(Cartoon);
        r.Player.Play();
        r.Host.StepFrames(1 + 60);
        Assert.Equal(25, r.Player.Frame);
        Assert.Equal(75, r.Player.FrameCount);
        // With the 60 before, 181 steps have advanced the clip, one more than its 180, so the end
        // has been passed once.
        r.Host.StepFrames(121);
        Assert.Single(r.Events, e => e.StartsWith("end@"));
    }

    /// <summary>
    /// Each row holds a kind and the start of the expected message. A kind with "://" is itself the
    /// url; the others name how the test prepares a local file.
    /// </summary>
    public static TheoryData<string, string> BadSources => new()
    {
        { "missing", "the file does not exist" },
        { "noise", "it is not an MP4 video" },
        { "truncated", "the file is cut short or damaged" },
        { "http://example.org/a.mp4", "plain http addresses are not played" },
        { "https://example.org/a.mp4", "remote addresses cannot be reached" },
        { "ftp://example.org/a.mp4", "the address scheme is not supported" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_source_that_cannot_play_gives_one_error_in_the_frame_one_log_line_and_no_crash(string kind, string message)
    {
        using var dir = new TempFolder("video-bad");
        // For "missing" nothing is written below, so the path points at no file.
        string url = kind.Contains("://") ? kind : dir.Path("clip.mp4");
        if (kind == "noise")
        {
            var junk = new byte[4096];
            // The fixed seed keeps the junk the same from run to run.
            new Random(3).NextBytes(junk);
            File.WriteAllBytes(url, junk);
        }
        // The first 600 bytes of a real clip still look like an MP4, which separates this message
        // from the one for noise.
        if (kind == "truncated") File.WriteAllBytes(url, File.ReadAllBytes(Cartoon)[..600]);
        using var r = new Rig(url);
        r.Host.ExpectLogged(LogLevel.Error, "cannot be played: " + message, times: 1);
        r.Player.Play();
        Assert.Empty(r.Events); // never inside the call
        // Five steps, not one, to show that the error is not raised again in later frames.
        r.Host.StepFrames(5);
        var error = Assert.Single(r.Events);
        Assert.StartsWith("error:" + message, error);
        Assert.False(r.Player.IsPlaying);
        Assert.False(r.Player.IsPrepared);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var r = new Rig("clip.mp4", OneSecond);
        r.Host.ExpectLogged(LogLevel.Exception, "VideoPlayer.Prepared", times: 1);
        // Added before the counting handler on purpose: a plain event call would stop at this
        // exception and leave the count at 0.
        r.Player.Prepared += _ => throw new InvalidOperationException("boom");
        int after = 0;
        r.Player.Prepared += _ => after++;
        // Prepare alone makes the clip ready without starting it.
        r.Player.Prepare();
        r.Host.Step();
        Assert.Equal(1, after);
        Assert.True(r.Player.IsPrepared);
        Assert.False(r.Player.IsPlaying);
    }

    /// <summary>
    /// The width allows a scale of 1280/320 = 4 and the height 720/240 = 3. FitInside takes 3: 960
    /// by 720, with x = (1280 - 960)/2 = 160. FitOutside takes 4: 1280 by 960, with y = (720 -
    /// 960)/2 = -120, so the picture overhangs above and below. None keeps the size and centres it.
    /// </summary>
    [Theory]
    [InlineData(VideoAspectMode.Stretch, 0, 0, 1280, 720)]
    [InlineData(VideoAspectMode.FitInside, 160, 0, 960, 720)]
    [InlineData(VideoAspectMode.FitOutside, 0, -120, 1280, 960)]
    [InlineData(VideoAspectMode.FitVertically, 160, 0, 960, 720)]
    [InlineData(VideoAspectMode.FitHorizontally, 0, -120, 1280, 960)]
    [InlineData(VideoAspectMode.None, 480, 240, 320, 240)]
    public void Aspect_modes_place_a_4_by_3_picture_on_a_16_by_9_screen(VideoAspectMode mode, float x, float y, float w, float h)
        => Assert.Equal(new Rect(x, y, w, h), VideoSystem.Fit(mode, 320, 240, 1280, 720));

    [Fact]
    public void A_full_screen_player_draws_its_background_and_the_new_frame_between_world_and_overlays()
    {
        using var r = new Rig("clip.mp4", new VideoInfo(320, 240, 1.0, 10, 10, false));
        r.Backend.DrawFrames = true;
        r.Player.BackgroundColor = Color.White;
        r.Player.AspectMode = VideoAspectMode.FitInside;
        r.Player.Play();
        r.Host.StepFrames(2);
        var cmds = r.Host.Renderer.LastFrame!.Commands;
        // The position in the command list is the drawing order, so the background must have the
        // lower index to lie under the picture.
        int bg = cmds.FindIndex(c => c.Kind == DrawKind.Rect && c.Color == Color.White);
        int pic = cmds.FindIndex(c => c.Kind == DrawKind.Texture && c.Texture == r.Player.Texture);
        Assert.True(bg >= 0 && pic > bg);
        Assert.Equal(new Rect(160, 0, 960, 720), cmds[pic].Bounds);
        long v = ((IPixelSource)r.Player.Texture!.Pixels!).Version;
        // 12 steps are 0.2 s, two frames of this clip, so the pixel version must have grown.
        r.Host.StepFrames(12);
        Assert.True(r.Player.Texture.Pixels!.Version > v, "a new frame was not copied");

        // Disabling the player both removes its picture and stops playback.
        r.Player.Enabled = false;
        r.Host.Step();
        Assert.DoesNotContain(r.Host.Renderer.LastFrame!.Commands, c => c.Texture == r.Player.Texture);
        Assert.False(r.Player.IsPlaying);
    }
    [Fact]
    public void A_player_off_the_screen_still_takes_new_frames_into_its_texture_and_draws_nothing()
    {
        using var r = new Rig("clip.mp4", new VideoInfo(8, 8, 1.0, 10, 10, false));
        r.Backend.DrawFrames = true;
        r.Player.FullScreen = false;
        r.Player.BackgroundColor = Color.White;
        r.Player.Play();
        r.Host.StepFrames(2);
        long v = r.Player.Texture!.Pixels!.Version;
        r.Host.StepFrames(12);
        Assert.True(r.Player.Texture.Pixels!.Version > v);
        // The background belongs to full-screen drawing too, so no white command may appear
        // either.
        Assert.DoesNotContain(r.Host.Renderer.LastFrame!.Commands, c => c.Texture == r.Player.Texture || c.Color == Color.White);
    }
}

/// <summary>
/// Covers loading a clip by resource name and playing it when its bytes come from memory.
/// </summary>
public class VideoClipAssetTests
{
    [Fact]
    public void A_video_among_the_resources_loads_as_a_clip_that_plays_even_from_an_asset_source_off_disk()
    {
        var assets = new MemoryAssetSource();
        assets.Add("Resources/Video/cartoon.mp4", File.ReadAllBytes(VideoPlayerTests.Cartoon));
        using var host = new HeadlessHost(assets: assets);
        VideoPlayer p = null!;
        host.Start(new SceneList().Add("InitScene", _ => p = new SceneObject("V").AddComponent<VideoPlayer>()));
        // The name leaves out the "Resources/" folder and the extension under which the bytes were
        // added.
        var clip = Assets.Load<VideoClip>("Video/cartoon");
        Assert.NotNull(clip);
        Assert.Equal("cartoon", clip.Name);
        p.Clip = clip;
        p.Play();
        host.StepFrames(2);
        Assert.True(p.IsPrepared);
        Assert.Equal(75, p.FrameCount);
        host.LogCapture.AssertNoErrors();
    }
}

