/*
 * Checks how real frame time becomes game time and fixed steps, and how the main-thread queue,
 * repeated runs and application events behave. Each test starts a host, steps whole frames and
 * reads the clock or what a small recording behaviour has noted. A scale set between steps counts
 * only from the next step, so the clock tests step once before they measure it. RunScript plays a
 * fixed script of pointer input and a scale change and returns a text log, which lets two runs be
 * compared line by line.
 */
using System.Numerics;

namespace Engine.Tests.Timing;

public class ClockAndLoopTests
{
    private sealed class FixedCounter : Behaviour, IFixedStep
    {
        public int Steps;
        public void FixedStep() => Steps++;
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02 game seconds: at scale 0.5, ten frames make 0.1 s and 5
    /// steps. In the stall row a 1 s frame is cut to 0.25 s, which holds 12 whole steps, but only 8
    /// run, so two frames give 16.
    /// </summary>
    public static TheoryData<string, float, double, int, float, double, int> Clocks => new()
    {
        // scale, real frame seconds, frames → expected delta, expected game time, fixed steps
        { "scale 1 at 50 fps", 1f, 0.02, 10, 0.02f, 0.2, 10 },
        { "scale 0 freezes game time and fixed steps", 0f, 0.02, 10, 0f, 0, 0 },
        { "scale 0.5", 0.5f, 0.02, 10, 0.01f, 0.1, 5 },
        { "scale 2", 2f, 0.02, 10, 0.04f, 0.4, 20 },
        { "a stall longer than the cap is clamped, at most 8 fixed steps a frame", 1f, 1.0, 2, 0.25f, 0.5, 16 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Clock_table(string name, float scale, double frame, int frames, float delta, double gameTime, int fixedSteps)
    {
        _ = name;
        using var host = HeadlessHost.Started();
        var fc = new SceneObject("f").AddComponent<FixedCounter>();
        host.FrameDt = frame;
        Time.Scale = scale;
        host.Step(); // the counter starts and the scale takes effect
        // Drops the fixed steps of the warm-up frame, which are not part of the table's count.
        fc.Steps = 0;
        var t = host.Context.Time;
        double start = t.Time, startReal = t.Realtime;
        host.StepFrames(frames);
        Assert.Equal(delta, t.DeltaTime, 5);
        Assert.Equal(gameTime, t.Time - start, 5);
        // Real time is neither scaled nor clamped: the stall row expects 2 s here against 0.5 s of
        // game time.
        Assert.Equal(frame * frames, t.Realtime - startReal, 9);
        Assert.Equal(fixedSteps, fc.Steps);
    }

    [Fact]
    public void A_scale_change_applies_from_the_next_frame_and_bad_scales_are_refused()
    {
        using var host = HeadlessHost.Started();
        host.FrameDt = 0.1;
        host.Step();
        Time.Scale = 0.5f;
        // The current frame keeps its delta; the new scale shows only after the next step.
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        host.Step();
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Time.Scale = -1;
        Time.Scale = float.NaN;
        Assert.Equal(0.5f, Time.Scale);
        // Besides checking the message, this look-up declares the error lines, which would
        // otherwise make Dispose throw.
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Time scale"));
    }

    [Fact]
    public void Main_thread_queue_runs_posts_next_frame_and_refuses_off_thread_creation()
    {
        using var host = HeadlessHost.Started();
        var ran = new List<string>();
        Exception? offThread = null;
        var worker = new Thread(() =>
        {
            host.Context.MainThreadQueue.Post(() =>
            {
                ran.Add("from worker on " + (host.Context.IsMainThread ? "main" : "other"));
                host.Context.MainThreadQueue.Post(() => ran.Add("posted during drain"));
            });
            // Caught on the worker itself, because an exception that escapes a thread ends the
            // process. The type is checked later on the test's thread.
            try { _ = new SceneObject(host.Context.Objects, "x", attach: true); }
            catch (Exception e) { offThread = e; }
        });
        worker.Start();
        // Joining first ensures that the post is queued before the step and that offThread has
        // been written before it is read.
        worker.Join();
        host.Step();
        // One entry only: what is posted while the queue drains waits for the next frame.
        Assert.Equal(new[] { "from worker on main" }, ran);
        host.Step();
        Assert.Equal("posted during drain", ran[^1]);
        Assert.IsType<InvalidOperationException>(offThread);
    }

    private sealed class Wanderer : Behaviour, IUpdate
    {
        public List<string>? Log;
        public void Update()
        {
            Transform.Position += new Vector3(Rng.Range(-1f, 1f), Rng.Range(0, 3), 0) * Time.DeltaTime;
            if (Input.GetMouseButtonDown(0)) Log!.Add($"{Time.FrameCount}:click@{Input.MousePosition}");
            // The R format writes floats so that they read back exactly, so even a last-digit
            // difference between runs shows.
            Log!.Add($"{Time.FrameCount}:{Transform.Position.X:R},{Transform.Position.Y:R}");
        }
    }

    private static List<string> RunScript()
    {
        using var host = HeadlessHost.Started();
        var log = new List<string>();
        // The five share one log, so the order in which they update is compared as well.
        for (int i = 0; i < 5; i++) new SceneObject("w" + i).AddComponent<Wanderer>().Log = log;
        for (int f = 0; f < 60; f++)
        {
            if (f == 10) host.Input.PointerDown(new Vector2(100, 200));
            if (f == 11) host.Input.PointerUp();
            if (f == 30) Time.Scale = 0.5f;
            host.Step();
        }
        log.Add(string.Join("|", host.Renderer.LastFrame!.Commands.Select(c => c.Kind + ":" + c.Bounds)));
        return log;
    }

    [Fact]
    public void Two_headless_runs_of_one_script_give_identical_frames()
    {
        var a = RunScript();
        var b = RunScript();
        Assert.Equal(a, b);
        // Proves that the click reached the behaviours; two runs that both lost the input would be
        // equal too.
        Assert.Contains(a, l => l.Contains("click@<100, 200>"));
    }

    private sealed class Sleeper : Behaviour, IAppEvents
    {
        public readonly List<string> Seen = new();
        public void OnAppPause(bool paused) => Seen.Add("pause " + paused);
        public void OnAppFocus(bool focused) => Seen.Add("focus " + focused);
        public void OnAppQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Application_pause_focus_and_quit_reach_behaviours()
    {
        using var host = HeadlessHost.Started();
        var s = new SceneObject("s").AddComponent<Sleeper>();
        host.Step();
        host.Context.RaiseAppFocus(false);
        host.Context.RaiseAppPause(true);
        // Repeats the current state, and the expected list holds "pause True" once, so only a
        // change is reported.
        host.Context.RaiseAppPause(true);
        host.Step();
        host.Context.RaiseAppPause(false);
        host.Context.RaiseAppFocus(true);
        host.Context.RequestQuit();
        host.Step();
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True", "quit" }, s.Seen);
    }
}
