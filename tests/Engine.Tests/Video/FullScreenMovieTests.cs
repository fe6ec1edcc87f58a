/*
 * Checks how a start-up movie delays the first scene of a headless host. Start plays the movie in
 * the phase before scene loading and gathers the play result, the scene load and the after-load
 * call in one list. Each test then steps frames and reads that list for the order, so an entry's
 * index matters: the play result comes first, then the scene, then the after-load call.
 */
namespace Engine.Tests.Video;

/// <summary>The movie before the first scene on the headless host: it holds the first scene until it ends or is skipped.</summary>
public class FullScreenMovieTests
{
    private static (HeadlessHost host, List<string> log) Start(string path)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // Both start-up methods must be registered before host.Start, which runs this phase. The
        // result of Play is logged as "played:True" or "played:False".
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "movie",
            () => log.Add("played:" + FullScreenMovie.Play(path, Color.White, VideoAspectMode.FitOutside)));
        host.Context.RegisterStartup(StartupPhase.AfterSceneLoad, "after", () => log.Add("after-load@" + host.Context.Time.FrameCount));
        host.Start(new SceneList().Add("InitScene", _ => log.Add("InitScene@" + host.Context.Time.FrameCount)));
        return (host, log);
    }

    [Fact]
    public void The_first_scene_loads_only_after_the_movie_has_ended_with_white_under_it_meanwhile()
    {
        var (host, log) = Start(VideoPlayerTests.Cartoon);
        using var _ = host;
        // Start has returned, yet the scene callback has not run: the hold is in force.
        Assert.Equal(new[] { "played:True" }, log);
        host.StepFrames(90);
        Assert.True(host.Context.IsFirstSceneHeld);
        var frame = host.Renderer.LastFrame!.Commands;
        Assert.Contains(frame, c => c.Kind == DrawKind.Rect && c.Color == Color.White && c.Bounds.Width == host.Context.Screen.Width);
        // 3 s of clip at 60 fps, plus the starting step.
        Assert.True(host.RunUntil(() => !host.Context.IsFirstSceneHeld, 400));
        // The hold ends inside the last step of RunUntil; one more step makes sure that both load
        // entries are in the log.
        host.Step();
        Assert.Equal(3, log.Count);
        Assert.StartsWith("InitScene@", log[1]);
        Assert.StartsWith("after-load@", log[2]);
        long loadedAt = long.Parse(log[1].Split('@')[1]);
        Assert.InRange(loadedAt, 180, 184);
        Assert.Equal(0, VideoSystem.Of(host.Context).OpenCount);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void A_click_or_the_back_key_skips_the_movie_at_once(string how)
    {
        var (host, log) = Start(VideoPlayerTests.Cartoon);
        using var _ = host;
        host.StepFrames(20);
        if (how == "click") host.Input.PointerDown(new System.Numerics.Vector2(10, 10));
        else host.Input.KeyDown(KeyCode.Escape);
        // After these two steps only 22 frames have run, far short of the clip's 180, so its
        // natural end cannot be what released the scene.
        host.Step();
        host.Step();
        Assert.False(host.Context.IsFirstSceneHeld);
        Assert.Contains(log, e => e.StartsWith("InitScene@"));
        Assert.True(host.LogCapture.Contains("Splash movie skipped."));
    }

    [Theory]
    [InlineData("missing.mp4", "the file does not exist")]
    [InlineData("http://example.org/splash.mp4", "plain http addresses are not played")]
    public void A_movie_that_cannot_play_is_logged_once_and_the_first_scene_loads_at_start(string path, string why)
    {
        var (host, log) = Start(path);
        using var _ = host.ExpectLogged(LogLevel.Error, "Splash movie '" + path + "' is skipped: " + why, times: 1);
        Assert.Equal("played:False", log[0]);
        // No frame is stepped here, so log[1] exists only if Start itself loaded the scene.
        Assert.StartsWith("InitScene@", log[1]);
    }

    [Fact]
    public void A_damaged_movie_lets_the_first_scene_load_in_the_next_frame()
    {
        using var dir = new TempFolder("splash");
        string path = dir.Path("splash.mp4");
        // The file exists, so Play accepts the path; the failure shows only when the content is
        // opened, which is why this test steps frames.
        File.WriteAllText(path, "not a video");
        var (host, log) = Start(path);
        using var _ = host.ExpectLogged(LogLevel.Error, "splash.mp4' cannot be played: ", times: 1);
        host.StepFrames(2);
        Assert.Contains(log, e => e.StartsWith("InitScene@"));
    }

    [Fact]
    public void Only_a_before_load_start_up_method_can_hold_the_first_scene()
    {
        // The host is already started, so the phase that allows a hold is over.
        using var host = HeadlessHost.Started();
        Assert.Throws<InvalidOperationException>(() => host.Context.HoldFirstScene(() => true));
    }
}
