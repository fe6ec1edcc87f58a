/*
 * Exercises the start-up gate and the splash movie step on a headless host. A gated start-up
 * method calls AwakeStatic.Done first; once the settings have closed the gate, that call throws
 * SkipAwakeStatic, which ends the method and is logged, while later methods still run.
 * SplashMovie.Play matters to both test classes: it reads the settings, and so fixes the gate for
 * what follows, and it can hold back the first scene while a movie plays.
 */
using System.Reflection;
using Engine;
using Vumo;

namespace Game.Tests;

public class StartupGateTests
{
    private const string GateClosed = """{ "static_awake_initialization": false }""";
    private const string GateOpen = """{ "static_awake_initialization": true }""";

    public static TheoryData<string, string?, string[], string[]> Cases => new()
    {
        // A gated method that runs before the settings are read sees the gate open: the splash step reads them.
        { "gate closed", GateClosed, new[] { "early-gated", "before-plain", "after-plain" }, new[] { "before-gated", "after-gated" } },
        { "gate open", GateOpen, new[] { "early-gated", "before-gated", "before-plain", "after-gated", "after-plain" }, Array.Empty<string>() },
        { "no settings asset", null, new[] { "early-gated", "before-gated", "before-plain", "after-gated", "after-plain" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Gated_methods_end_when_the_settings_close_the_gate_and_the_others_run(string name, string? settings, string[] ran, string[] aborted)
    {
        var calls = new List<string>();
        // Acts as a gated start-up method: the label is recorded only if Done returns, so a label
        // absent from calls means the gate ended it.
        void Gated(string label) { AwakeStatic.Done(typeof(StartupGateTests)); calls.Add(label); }

        var assets = new MemoryAssetSource();
        // Without an asset the framework's defaults apply, and they leave the gate open.
        if (settings != null) assets.Add("Resources/ProjectSettings.json", settings);
        using var host = new HeadlessHost(assets: assets, configure: GameRun.GameSettings(null));
        var ctx = host.Context;
        ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "early-gated", () => Gated("early-gated"), order: -2000);
        // The splash step as its own marker schedules it; it is the one that reads the settings.
        var splash = typeof(SplashMovie).GetMethod(nameof(SplashMovie.Play))!.GetCustomAttribute<StartupMethodAttribute>()!;
        ctx.RegisterStartup(splash.Phase, "SplashMovie.Play", SplashMovie.Play, splash.Order);
        // With no order given, these run after the splash step and in the order of registration,
        // which the expected arrays rely on.
        ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "before-gated", () => Gated("before-gated"));
        ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "before-plain", () => calls.Add("before-plain"));
        ctx.RegisterStartup(StartupPhase.AfterSceneLoad, "after-gated", () => Gated("after-gated"));
        ctx.RegisterStartup(StartupPhase.AfterSceneLoad, "after-plain", () => calls.Add("after-plain"));
        host.Start(new SceneList().Add("InitScene", _ => { }));
        host.StepFrames(3);

        Assert.Equal(ran, calls.ToArray());
        foreach (var label in aborted)
            Assert.True(host.LogCapture.Contains(LogLevel.Exception, "Start-up " + label + " SkipAwakeStatic - by Vumo Settings."), name + ": " + label);
        // Counting the aborts makes an unexpected one fail the test even though its label is not
        // listed.
        Assert.Equal(aborted.Length, host.LogCapture.Count(LogLevel.Exception, "by Vumo Settings."));
        // An aborted method must not keep the first scene from loading.
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_abort_carries_its_fixed_message_and_no_trace()
    {
        var skip = Assert.Throws<AwakeStatic.SkipAwakeStatic>(() =>
        {
            using var host = GameRun.Start(GateClosed);
            // This read closes the gate; without it Done would return and nothing would be thrown.
            _ = VumoSettings.settings;
            AwakeStatic.Done(typeof(StartupGateTests));
        });
        Assert.Equal("by Vumo Settings.", skip.Message);
        Assert.Equal("", skip.StackTrace);
        // The setters are accepted without effect: both properties still read empty afterwards.
        skip.Source = "x";
        skip.HelpLink = "y";
        Assert.Equal("", skip.Source);
        Assert.Equal("", skip.HelpLink);
    }

    [Fact]
    public void The_gate_stays_open_until_the_settings_are_first_used()
    {
        using var host = GameRun.Start(GateClosed);
        Assert.True(AwakeStatic.enabled);
        _ = VumoSettings.settings;
        Assert.False(AwakeStatic.enabled);
    }
}

/// <summary>
/// Three outcomes are told apart: a movie that exists holds the first scene, a path to no file logs
/// one error, and an empty path is skipped with no error announced.
/// </summary>
public class SplashMovieTests
{
    [Theory]
    [InlineData("Video/cartoon.mp4", true)]
    [InlineData("Video/none.mp4", false)]
    [InlineData("", false)]
    public void The_settings_movie_plays_from_the_streaming_assets_before_InitScene_and_a_missing_one_is_skipped(string path, bool plays)
    {
        var assets = new MemoryAssetSource();
        assets.Add("Resources/ProjectSettings.json", "{ \"splash_video_path\": \"" + path + "\" }");
        // The settings come from memory but the movie from the repository's own StreamingAssets
        // folder, so cartoon.mp4 has to exist there.
        string streaming = Path.Combine(HeadlessHost.FindRepositoryAssets(), "StreamingAssets");
        using var host = new HeadlessHost(assets: assets, configure: s => s.streaming_assets_path = streaming);
        if (path == "Video/none.mp4") host.ExpectLogged(LogLevel.Error, "Splash movie 'Video/none.mp4' is skipped: the file does not exist.", times: 1);
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "SplashMovie.Play", SplashMovie.Play, -1000);
        host.Start(new SceneList().Add("InitScene", _ => { }));
        host.StepFrames(60);
        // After 60 frames the existing movie still holds InitScene back; the other two paths have
        // let it go.
        Assert.Equal(plays, host.Context.IsFirstSceneHeld);
        if (plays)
        {
            Assert.Contains(host.Renderer.LastFrame!.Commands, c => c.Kind == DrawKind.Rect && c.Color == Engine.Color.White);
            // The movie has to end by itself within 300 more frames; the step after it lets
            // InitScene become active.
            Assert.True(host.RunUntil(() => !host.Context.IsFirstSceneHeld, 300));
            host.Step();
        }
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
    }
}
