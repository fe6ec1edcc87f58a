/*
 * Checks when deferred and repeated callbacks run, how they are stopped and whether they survive a
 * scene switch. A test starts a headless host, schedules work through DelayedCallHandler or
 * CoroutineHandler, steps the host by hand, then compares call counts or recorded times. Expected
 * counts follow from the frames stepped times 0.125 s. The time scale and the handlers are static,
 * so tests touch them after the host has started.
 */
using System.Collections;
using Engine;
using Vumo;

namespace Game.Tests;

public class DelayedCallTests
{
    // An exact binary step, so time sums stay exact.
    private const double Step = 0.125;

    /// <summary>
    /// The frame length is set after the host starts, and one step then passes with it, so Time
    /// already reports a 0.125 s frame when a test schedules its first call.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = GameRun.Start();
        host.FrameDt = Step;
        host.Step();
        return host;
    }

    [Fact]
    public void A_call_shorter_than_the_frame_runs_at_the_next_frame_without_a_handle()
    {
        using var host = Start();
        int calls = 0;
        // A delay of 0 s is below the 0.125 s frame, so no coroutine is made and the handle is
        // null. Stopping that null handle must neither throw nor cancel the call, which still runs
        // in the next step.
        var handle = DelayedCallHandler.Invoke(null, () => calls++, 0f);
        Assert.Null(handle);
        DelayedCallHandler.StopDelayedCall(handle);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void At_time_scale_0_a_zero_time_call_takes_the_routine_path()
    {
        using var host = Start();
        Time.Scale = 0;
        // This step makes the scaled frame time 0 before the call is scheduled. A delay of 0 is
        // then not shorter than the frame, so a coroutine handle comes back.
        host.Step();
        int calls = 0;
        var handle = DelayedCallHandler.Invoke(null, () => calls++, 0f);
        Assert.NotNull(handle);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Repeating_calls_refuse_a_missing_callback_and_a_rate_that_is_not_above_zero()
    {
        using var host = Start();
        var rate = Assert.Throws<ArgumentException>(() => DelayedCallHandler.InvokeRepeating(null, () => { }, 0f));
        // ArgumentException appends the parameter name to its Message, so the test matches the
        // start of the text and checks ParamName separately.
        Assert.StartsWith("cannot be zero", rate.Message);
        Assert.Equal("repeat_rate", rate.ParamName);
        // Comparisons with NaN are false, so a guard written as rate <= 0 would let it through;
        // this line holds the guard to refusing whatever is not above zero.
        Assert.Throws<ArgumentException>(() => DelayedCallHandler.InvokeRepeating(null, () => { }, float.NaN));
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => DelayedCallHandler.InvokeRepeating(null, null!, 1f)).ParamName);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => DelayedCallHandler.Invoke(null, null!, 1f)).ParamName);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void At_time_scale_0_only_real_time_repetition_goes_on(bool realtime, int expected)
    {
        using var host = Start();
        Time.Scale = 0;
        host.Step();
        int calls = 0;
        DelayedCallHandler.InvokeRepeating(null, () => calls++, 0.5f, realtime);
        // 16 frames of 0.125 s are 2 s of real time, which at a rate of 0.5 s gives 4 calls.
        // Scaled time does not advance, so the other case gives 0.
        host.StepFrames(16);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_failing_repeated_callback_is_logged_and_the_repetition_goes_on()
    {
        using var host = Start();
        int calls = 0;
        // The count rises before the throw, so failed calls are counted too. Six frames are 0.75
        // s, which holds three intervals of 0.25 s, and each failure must leave one log entry.
        DelayedCallHandler.InvokeRepeating(null, () => { calls++; throw new InvalidOperationException("tick fails"); }, 0.25f);
        host.StepFrames(6);
        Assert.Equal(3, calls);
        Assert.Equal(3, host.LogCapture.Count(LogLevel.Exception, "CoroutineHandler InvalidOperationException - tick fails"));
    }

    /// <summary>
    /// Pairs each way to defer a callback with whether it should still run after a scene switch;
    /// every delay is 1 s. In the OnComplete row the routine is started like the plain "routine"
    /// row, which outlives the scene, yet its completion callback is expected to go with the scene.
    /// </summary>
    public static TheoryData<string, Func<Action, Coroutine?>, bool> Lifetimes => new()
    {
        { "Invoke", cb => DelayedCallHandler.Invoke(null, cb, 1f), false },
        { "Invoke undestroyable", cb => DelayedCallHandler.Invoke(null, cb, 1f, undestroyable: true), true },
        { "InvokeRepeating", cb => DelayedCallHandler.InvokeRepeating(null, cb, 1f), false },
        { "InvokeRepeating undestroyable", cb => DelayedCallHandler.InvokeRepeating(null, cb, 1f, undestroyable: true), true },
        { "DelayedCall", cb => DelayedCallHandler.DelayedCall(cb, 1f), true },
        { "DelayedCallScaled", cb => DelayedCallHandler.DelayedCallScaled(cb, 1f), true },
        { "DelayedCall bound to the scene", cb => DelayedCallHandler.DelayedCall(cb, 1f, undestroyable: false), false },
        { "instruction and callback", cb => CoroutineHandler.Start(Wait.Seconds(1f), cb), false },
        { "routine", cb => CoroutineHandler.Start(Later(1f, cb)), true },
        { "routine on the scene", cb => CoroutineHandler.StartOnScene(Later(1f, cb)), false },
        { "OnComplete", cb => CoroutineHandler.Start(Later(1f, () => { })).OnComplete(cb), false },
    };

    private static IEnumerator Later(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Deferred_work_dies_with_the_scene_or_outlives_it_by_its_kind(string kind, Func<Action, Coroutine?> start, bool outlives)
    {
        using var host = Start();
        int calls = 0;
        start(() => calls++);
        // The switch comes before the 1 s delay can end, and the 1.5 s after it leave time for a
        // surviving call. The check asks for more than 0 calls, so one-shot and repeating kinds
        // share it.
        host.LoadScene("Other");
        host.StepSeconds(1.5);
        Assert.True(outlives == (calls > 0), kind + ": " + calls + " calls");
    }

    [Fact]
    public void A_real_time_call_started_before_a_scene_switch_runs_on_real_time_at_time_scale_0()
    {
        using var host = Start();
        Time.Scale = 0;
        host.Step();
        double started = Time.Realtime;
        // Starts at -1 so that a call that did not run fails the comparison below instead of
        // passing by chance.
        double ranAt = -1;
        DelayedCallHandler.DelayedCall(() => ranAt = Time.Realtime, 2f);
        host.LoadScene("Other");
        host.StepSeconds(2.5);
        Assert.Equal(started + 2.0, ranAt, precision: 6);
    }

    [Fact]
    public void After_a_scene_change_a_new_scene_bound_host_is_made_in_the_new_scene()
    {
        using var host = Start();
        // The 10 s wait keeps this routine pending, so the scene-bound host still has work when
        // its scene is replaced.
        CoroutineHandler.StartOnScene(Later(10f, () => { }));
        var first = CoroutineHandler.coroutinesOnScene!;
        Assert.Equal("InitScene", first.Object.Scene!.Name);

        host.LoadScene("Other");
        // The static reference must read null once its scene is gone, or the next start would
        // reuse a host belonging to the old scene.
        Assert.Null(CoroutineHandler.coroutinesOnScene);
        CoroutineHandler.StartOnScene(Later(10f, () => { }));

        var second = CoroutineHandler.coroutinesOnScene!;
        Assert.NotSame(first, second);
        Assert.Equal("Other", second.Object.Scene!.Name);
        Assert.Equal(CoroutineHandler.sceneHostName, second.Name);
    }

    [Fact]
    public void Stopping_works_on_either_host_and_ignores_none()
    {
        using var host = Start();
        int calls = 0;
        var persistent = CoroutineHandler.Start(Later(0.25f, () => calls++));
        var scene = DelayedCallHandler.Invoke(null, () => calls++, 0.25f);
        persistent.Kill();
        DelayedCallHandler.StopDelayedCall(scene);
        CoroutineHandler.Stop((Coroutine?)null);
        // Four frames are 0.5 s, twice the 0.25 s delay, so a call that had escaped its stop would
        // show up here.
        host.StepFrames(4);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// A C# iterator throws NotSupportedException from Reset, so this one can be walked through
    /// once and not rewound.
    /// </summary>
    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    [Fact]
    public void A_repeating_wait_over_an_iterator_that_cannot_restart_calls_back_once_a_frame_after_its_first_pass()
    {
        using var host = Start();
        var frames = new List<long>();
        CoroutineHandler.Start(TwoFrames(), () => frames.Add(Time.FrameCount), bindOnScene: false, repeating: true);
        host.StepFrames(10);
        // The first call after the iterator's two frames, then one call in every following frame, never two in one.
        Assert.True(frames.Count >= 7, "calls: " + string.Join(",", frames));
        Assert.Equal(frames.Count, frames.Distinct().Count());
        for (int i = 1; i < frames.Count; i++) Assert.Equal(frames[i - 1] + 1, frames[i]);
    }

    [Fact]
    public void A_repeating_wait_over_a_restartable_instruction_repeats_its_interval()
    {
        using var host = Start();
        var at = new List<double>();
        // The exact comparison below works because 0.125 and 0.25 are exact in binary. Eight
        // frames are 1 s, so the 0.25 s wait must restart without losing a frame to give four
        // calls.
        CoroutineHandler.Start(new CoroutineHandler.WaitRealtime(0.25f), () => at.Add(Time.UnscaledTime), bindOnScene: false, repeating: true);
        double start = Time.UnscaledTime;
        host.StepFrames(8);
        Assert.Equal(new[] { start + 0.25, start + 0.5, start + 0.75, start + 1.0 }, at);
    }
}
