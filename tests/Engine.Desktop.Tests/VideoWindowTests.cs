/*
 * Plays a real video file in a test window and checks what reaches the screen, the audio mixer and
 * the player's events. MakePlayer only sets a player up; each test that uses it subscribes to the
 * events first and then calls Play, so that no early event is missed. Progress is made by stepping
 * frames through StepUntil, whose condition also ends the wait on failure where a test needs that.
 * The last test has no player of its own: it registers a full-screen movie before the engine
 * starts and watches how the first scene is held back.
 */
namespace Engine.Desktop.Tests;

/// <summary>
/// The real clip through libvlc in a window. libvlc can be slow to start (plug-in cache, a busy machine), so every
/// wait has a bound of many seconds' worth of frames and nothing is timed.
/// </summary>
[Collection(WindowCollection.Name)]
public class VideoWindowTests
{
    /// <summary>Frames allowed for libvlc to load, parse and start (about 40 s at 60 fps).</summary>
    private const int StartBudget = 2400;

    private static string Cartoon => Path.Combine(HeadlessHost.FindRepositoryAssets(), "StreamingAssets", "Video", "cartoon.mp4");

    /// <summary>
    /// Runs inside the scene's build callback. FitInside keeps the picture's shape, and black fills
    /// whatever it leaves free.
    /// </summary>
    private static VideoPlayer MakePlayer(string url)
    {
        new SceneObject("Listener").AddComponent<AudioListener>();
        var p = new SceneObject("Video").AddComponent<VideoPlayer>();
        p.Url = url;
        p.AspectMode = VideoAspectMode.FitInside;
        p.BackgroundColor = Color.Black;
        return p;
    }

    /// <summary>
    /// Samples every fourth pixel in both directions, 80 by 45 points for a 320 by 180 frame.
    /// Multiplying by 31 at each step makes the order count, so the same colours in other places
    /// give another sum. The sum may wrap round; it serves only to tell two frames apart.
    /// </summary>
    private static long Checksum(FrameCapture f)
    {
        long sum = 0;
        for (int y = 0; y < f.Height; y += 4)
            for (int x = 0; x < f.Width; x += 4)
            {
                var c = f.GetPixel(x, y);
                sum = sum * 31 + c.R * 7 + c.G * 3 + c.B;
            }
        return sum;
    }

    [WindowFact]
    public void The_cartoon_plays_its_frames_in_the_window_and_its_sound_reaches_the_mixer()
    {
        VideoPlayer player = null!;
        var events = new List<string>();
        using var w = new TestWindow(_ => player = MakePlayer(Cartoon), width: 320, height: 180);
        int main = Environment.CurrentManagedThreadId;
        // Collects the thread of each prepared, started and end event; the set must end up holding
        // just the test's own thread.
        var threads = new HashSet<int>();
        player.Prepared += _ => { events.Add("prepared"); threads.Add(Environment.CurrentManagedThreadId); };
        player.Started += _ => { events.Add("started"); threads.Add(Environment.CurrentManagedThreadId); };
        player.EndReached += _ => { events.Add("end"); threads.Add(Environment.CurrentManagedThreadId); };
        player.Error += (_, m) => events.Add("error " + m);
        player.Play();

        // An error also ends the wait, so a broken clip fails at once in the event comparison
        // below, which then shows the error's text, instead of using up the whole budget.
        Assert.True(w.StepUntil(() => player.Texture != null && player.Time > 0.5 || events.Any(e => e.StartsWith("error")), StartBudget),
            "the clip did not start: " + string.Join(", ", events));
        Assert.Equal(new[] { "prepared", "started" }, events);
        Assert.Equal((320, 180), (player.Width, player.Height));

        // The picture fills the window and moves on (the ball bounces, the sun rises).
        var first = w.Capture();
        // Rows count from the bottom, so row 170 of 180 is near the top.
        var sky = first.GetPixel(10, 170);
        Assert.True(sky.B > 200 && sky.R < 160, "the sky's blue is not at the top left: " + sky);
        double at = player.Time;
        // Also stops when playback ends, which would otherwise leave the time standing still until
        // the budget ran out.
        Assert.True(w.StepUntil(() => player.Time > at + 0.5 || !player.IsPlaying, StartBudget));
        var later = w.Capture();
        Assert.NotEqual(Checksum(first), Checksum(later));

        var stream = player.AudioStream!;
        // Waits for a quarter of a second of mixed sound, because the peak checked next means
        // little before enough samples have gone through.
        Assert.True(w.StepUntil(() => stream.FramesMixed > AudioMixer.OutputRate / 4, StartBudget), "no sound reached the mixer");
        Assert.True(stream.PeakMixed > 0.01f, "the sound that was mixed is silent");

        Assert.True(w.StepUntil(() => events.Contains("end"), StartBudget), "the clip did not end: " + string.Join(", ", events));
        Assert.Equal(new[] { "prepared", "started", "end" }, events);
        Assert.Equal(new[] { main }, threads);
        Assert.False(player.IsPlaying);
    }

    [WindowFact]
    public void A_looping_clip_starts_over_at_its_end_and_goes_on_playing()
    {
        VideoPlayer player = null!;
        int ends = 0, starts = 0;
        using var w = new TestWindow(_ => player = MakePlayer(Cartoon));
        player.Looping = true;
        // Muted playback must still run through the mixer's stream; the zero peak checked at the
        // end shows that no sound got past the mute.
        player.SetDirectAudioMute(0, true);
        player.EndReached += _ => ends++;
        player.Started += _ => starts++;
        player.Play();
        // Twice the budget, because the clip has to start and also play to its end.
        Assert.True(w.StepUntil(() => ends >= 1, StartBudget * 2), "the clip never reached its end");
        // The lower bound shows that playback moves again after the restart, the upper one that
        // the position went back towards the beginning.
        Assert.True(w.StepUntil(() => player.Time > 0.3 && player.Time < 2.5, StartBudget), "the clip did not go on after its end");
        Assert.True(player.IsPlaying);
        // Starting over raises EndReached but not a second Started.
        Assert.Equal(1, starts);
        Assert.Equal(0f, player.AudioStream!.PeakMixed);
    }

    [WindowTheory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_missing_or_damaged_file_raises_one_error_and_the_window_goes_on(string kind)
    {
        // In the missing case nothing is written to this path, so the player gets the name of a
        // file that does not exist.
        using var dir = new TempFolder("video-bad");
        string path = dir.Path("clip.mp4");
        if (kind == "damaged")
        {
            // As long as the real clip, but noise throughout.
            var bytes = File.ReadAllBytes(Cartoon);
            var junk = new byte[bytes.Length];
            // The fixed seed gives the same noise on every run.
            new Random(7).NextBytes(junk);
            File.WriteAllBytes(path, junk);
        }
        VideoPlayer player = null!;
        var errors = new List<string>();
        // The declared log line is checked when the window is disposed, so the test covers the log
        // as well as the Error event.
        using var w = new TestWindow(_ => player = MakePlayer(path)).ExpectLogged(LogLevel.Error, "cannot be played", times: 1);
        player.Error += (_, m) => errors.Add(m);
        player.Play();
        Assert.True(w.StepUntil(() => errors.Count > 0, StartBudget), "no error was raised");
        // Ten more frames give a repeated error time to show up before the count is checked, and
        // prove that the host still steps.
        Assert.True(w.Host.StepFrames(10));
        Assert.Single(errors);
        Assert.False(player.IsPlaying);
    }

    [WindowFact]
    public void The_movie_before_the_first_scene_shows_on_white_and_the_scene_loads_after_it()
    {
        bool sceneBuilt = false;
        // The movie has to be registered before the host starts, which is what beforeStart is for;
        // the scene callback only records that it ran.
        using var w = new TestWindow(_ => sceneBuilt = true, width: 320, height: 240, beforeStart: ctx =>
            ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "movie", () => FullScreenMovie.Play(Cartoon, Color.White, VideoAspectMode.FitInside)));
        Assert.True(w.Context.IsFirstSceneHeld);
        Assert.False(sceneBuilt);
        var video = VideoSystem.Of(w.Context);
        // 16:9 inside 4:3: white bars above and below, the sky's blue at the top of the picture.
        Assert.True(w.StepUntil(() => !w.Context.IsFirstSceneHeld || video.FramesShown >= 2, StartBudget), "the movie never showed a picture");
        Assert.True(w.Context.IsFirstSceneHeld, "the movie ended before it was seen");
        var f = w.Capture();
        // The picture is 320 by 180 in a 240-row window, leaving 30 rows at each end: row 235 is
        // in the upper bar, and row 200 is just under the picture's top edge at 210.
        var bar = f.GetPixel(160, 235);
        var sky = f.GetPixel(10, 200);
        Assert.True(bar.R > 240 && bar.G > 240 && bar.B > 240, "no white bar: " + bar);
        Assert.True(sky.B > 200 && sky.R < 160, "no sky: " + sky);
        Assert.False(sceneBuilt);
        Assert.True(w.StepUntil(() => sceneBuilt, StartBudget), "the first scene did not load after the movie");
        // Once the scene has loaded, the movie's player must no longer be open.
        Assert.Equal(0, video.OpenCount);
    }
}
