/*
 * Checks the headless test host itself: the verdict on logged errors that Dispose gives, the
 * mapping from objects to screen points and taps, and the two waiting helpers. The log cases are a
 * table of delegates; one theory runs each against a fresh host and judges the exception that
 * Dispose throws, or its absence. Static calls such as Log.Error, Scenes.Load and Time.FrameCount
 * take no host, so they depend on one having been started first.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Testing;

public class HeadlessHostTests
{
    /// <summary>
    /// An expectation without a count is met by one or more matching lines, while times: 1 is
    /// exact, so two matching lines fail with "logged 2". A look-up through LogCapture.Contains
    /// declares the lines it matches, and no others.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string?> LogChecks => new()
    {
        // case, what the run declares and logs, a part of the failure (null: the run passes)
        { "nothing logged", _ => { }, null },
        { "a warning needs no declaration", _ => Log.Warning("just so"), null },
        { "an undeclared error fails", _ => Log.Error("disk on fire"), "[ERROR] disk on fire" },
        { "an undeclared exception fails", _ => Log.Exception(new InvalidOperationException("boom"), "Loader"), "Loader InvalidOperationException - boom" },
        { "a declared error passes", h => { h.ExpectLogged(LogLevel.Error, "on fire"); Log.Error("disk on fire"); }, null },
        { "a declared pattern passes", h => { h.ExpectLogged(LogLevel.Error, new Regex(@"disk \d+ on fire")); Log.Error("disk 3 on fire"); }, null },
        { "the level must match", h => { h.ExpectLogged(LogLevel.Exception, "on fire"); Log.Error("disk on fire"); }, "[ERROR] disk on fire" },
        { "a declared line that never came fails", h => h.ExpectLogged(LogLevel.Error, "never said"), "\"never said\" at least once, logged 0" },
        { "a declared count must be met", h => { h.ExpectLogged(LogLevel.Error, "again", times: 1); Log.Error("again"); Log.Error("again"); }, "1 time(s), logged 2" },
        { "a line the test looked up counts as declared", h => { Log.Error("seen it"); Assert.True(h.LogCapture.Contains(LogLevel.Error, "seen")); }, null },
        { "a look-up of another line declares nothing", h => { Log.Error("seen it"); Log.Error("not this"); h.LogCapture.Contains("seen"); }, "not this" },
    };

    [Theory]
    [MemberData(nameof(LogChecks))]
    public void Disposing_the_host_fails_on_error_lines_it_did_not_declare(string name, Action<HeadlessHost> run, string? failure)
    {
        // Held without using, because Dispose is the call under test and its exception has to be
        // caught.
        var host = HeadlessHost.Started();
        run(host);
        var e = Record.Exception(host.Dispose);
        if (failure == null) Assert.True(e == null, name + ": " + e?.Message);
        else
        {
            // IsType fails on null too, so a run that should have failed but disposed quietly is
            // caught here.
            var u = Assert.IsType<UnexpectedLogException>(e);
            Assert.Contains(failure, u.Message);
        }
    }

    [Fact]
    public void A_tap_on_an_object_lands_where_the_camera_shows_it()
    {
        using var host = Host(new MemoryAssetSource(), _ => MainCamera(5));
        // 720 pixels for 10 units: 72 pixels a unit, the origin at the centre of the screen.
        var plain = new SceneObject("Plain");
        plain.Transform.Position = new Vector3(2, 1, 0);
        // From the centre (640, 360): 640 + 2 × 72 = 784 and 360 + 1 × 72 = 432, so screen y grows
        // upwards.
        AssertNear(new Vector2(784, 432), HeadlessHost.ScreenPointOf(plain));
        var boxed = new SceneObject("Boxed");
        boxed.Transform.Position = new Vector3(-1, 0, 0);
        boxed.AddComponent<BoxCollider>().Offset = new Vector2(0, 1);
        // The collider's offset counts: y is 360 + 72 = 432 although the object itself sits at y
        // 0.
        AssertNear(new Vector2(568, 432), HeadlessHost.ScreenPointOf(boxed));

        var log = new List<string>();
        var button = Image("Button", Canvas().Transform, 100, 100, 200, 100);
        button.Object.AddComponent<ClickRecorder>().Log = log;
        // The centre of the rectangle: 100 + 200 / 2 = 200 and 100 + 100 / 2 = 150.
        AssertNear(new Vector2(200, 150), HeadlessHost.ScreenPointOf(button.Object));
        host.Tap(button);
        Assert.Equal(new[] { "Button:Click" }, log);
    }

    [Fact]
    public void A_second_dispose_does_not_report_again()
    {
        var host = HeadlessHost.Started();
        Log.Error("once");
        Assert.Throws<UnexpectedLogException>(host.Dispose);
        host.Dispose();
    }

    [Fact]
    public void Waiting_for_a_scene_steps_first_and_names_the_scene_reached_when_it_never_comes()
    {
        using var host = HeadlessHost.Started(more: l => l.Add("Other", _ => { }));
        Scenes.Load("Other");
        // Load only asks for the scene; the switch needs a step, which WaitForScene supplies.
        Assert.Equal("InitScene", host.ActiveScene);
        Assert.True(host.WaitForScene("Other") >= 1);
        Assert.Equal("Other", host.ActiveScene);
        var e = Assert.Throws<StepTimeoutException>(() => host.WaitForScene("Menu", maxFrames: 5));
        Assert.Equal("Waited 5 frames for scene \"Menu\"; the active scene is \"Other\".", e.Message);
    }

    [Fact]
    public void Step_until_steps_before_it_checks_and_names_what_it_waited_for()
    {
        using var host = HeadlessHost.Started();
        long start = Time.FrameCount;
        // Even a condition that already holds costs one step, hence the result 1 and the frame
        // count one higher.
        Assert.Equal(1, host.StepUntil(() => true, "anything"));
        Assert.Equal(start + 1, Time.FrameCount);
        var e = Assert.Throws<StepTimeoutException>(() => host.StepUntil(() => false, "the door to open", maxFrames: 3));
        Assert.Equal("Waited 3 frames for the door to open; it did not happen.", e.Message);
    }
}
