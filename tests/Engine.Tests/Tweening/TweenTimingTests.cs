/*
 * Pins down how tweens use time: which frame they start in, how long cycles and delays last, and
 * what loops, pauses, time scales and speed do to the result. A shared probe holds one float,
 * tweens it and records the callbacks, and the tests compare both after a counted number of
 * frames; transforms take its place where position, rotation or scale matters. The arithmetic
 * rests on 60 frames per second and on a first advance of 0 s, so one step starts a tween and only
 * later ones add time.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    // At 60 fps a half-second cycle is 30 frames; frame 0 is the creation frame's 0 s advance.
    private const float Half = 0.5f;

    /// <summary>
    /// The tween reads Value through the getter when it starts, not when Make is called, so a test
    /// may still change it during a delay.
    /// </summary>
    private sealed class Probe
    {
        public float Value;
        public readonly List<string> Events = new();
        public int Updates;

        public Tweener<float> Make(float to, float duration)
            => Tween.To(() => Value, x => Value = x, to, duration)
                .SetEase(Ease.Linear)
                .OnStart(() => Events.Add("start"))
                .OnUpdate(() => Updates++)
                .OnStepComplete(() => Events.Add("step"))
                .OnComplete(() => Events.Add("complete"))
                .OnKill(() => Events.Add("kill"));

        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>
    /// With 30 frames a cycle, value and steps follow from the frame count: 66 frames are two
    /// cycles and 6 frames, so restart gives 10 * 6 / 30 = 2 with 2 steps; 135 are four cycles and
    /// 15 frames, so the yoyo is on its way out again at 5. Incremental starts each cycle where the
    /// last one ended, hence 20 after two.
    /// </summary>
    public static TheoryData<string, int, LoopType, int, float, int, bool> LoopCases => new()
    {
        // name, loops, type, frames after creation, value, step completes, completed
        { "one cycle, mid-way", 1, LoopType.Restart, 15, 5f, 0, false },
        { "one cycle, done", 1, LoopType.Restart, 30, 10f, 1, true },
        { "restart x3, into the third", 3, LoopType.Restart, 66, 2f, 2, false },
        { "restart x3, done", 3, LoopType.Restart, 90, 10f, 3, true },
        { "yoyo x2, half-way back", 2, LoopType.Yoyo, 45, 5f, 1, false },
        { "yoyo x2, done ends at the start", 2, LoopType.Yoyo, 60, 0f, 2, true },
        { "yoyo x3, done ends at the end", 3, LoopType.Yoyo, 90, 10f, 3, true },
        { "incremental x2, done", 2, LoopType.Incremental, 60, 20f, 2, true },
        { "endless yoyo, fifth cycle", -1, LoopType.Yoyo, 135, 5f, 4, false },
        { "endless restart, many cycles", -1, LoopType.Restart, 612, 4f, 20, false },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loop_counts_values_and_callbacks(string name, int loops, LoopType type, int frames, float value, int steps, bool completed)
    {
        _ = name;
        using var host = HeadlessHost.Started();
        var p = new Probe();
        var t = p.Make(10f, Half).SetLoops(loops, type);
        host.Step();
        host.StepFrames(frames);
        Assert.Equal(value, p.Value, 3);
        Assert.Equal(steps, p.Count("step"));
        Assert.Equal(1, p.Count("start"));
        Assert.Equal(completed ? 1 : 0, p.Count("complete"));
        Assert.Equal(!completed, t.IsActive);
        // The extra one is the 0 s advance. The finished rows stop on the very frame that
        // completes, so that frame's update counts too.
        Assert.Equal(frames + 1, p.Updates);
        if (completed) Assert.Equal(new[] { "complete", "kill" }, p.Events.TakeLast(2));
        if (!completed) return;
        host.StepFrames(60);
        Assert.Equal(1, p.Count("complete"));
    }

    [Fact]
    public void Delay_comes_before_the_first_cycle_only_and_the_start_value_is_read_when_it_ends()
    {
        using var host = HeadlessHost.Started();
        var p = new Probe();
        var t = p.Make(10f, Half).SetDelay(0.25f).SetLoops(2);
        host.Step();
        host.StepFrames(10);
        p.Value = 4; // moved by someone else during the delay
        // 14 of the 15 delay frames have passed, so not even start has been raised.
        host.StepFrames(4);
        Assert.Empty(p.Events);
        host.StepFrames(1); // 0.25 s: started
        Assert.Equal(new[] { "start" }, p.Events);
        Assert.Equal(4f, t.StartValue);
        host.StepFrames(15);
        // Half-way from the 4 read at the start to 10.
        Assert.Equal(7f, p.Value, 3);
        host.StepFrames(30);
        Assert.Equal(7f, p.Value, 3); // the second cycle restarted from 4, with no second delay
        Assert.Equal(1, p.Count("step"));
        host.StepFrames(15);
        Assert.Equal(new[] { "start", "step", "step", "complete", "kill" }, p.Events);
    }

    /// <summary>
    /// Even with endless loops asked there is exactly one step, since cycles of zero length could
    /// never use up a frame's time. Making the tween writes nothing; the value changes at the first
    /// step.
    /// </summary>
    [Fact]
    public void A_zero_duration_tween_applies_its_end_and_completes_at_the_first_advance()
    {
        using var host = HeadlessHost.Started();
        var p = new Probe();
        p.Make(7f, 0f).SetLoops(-1);
        Assert.Equal(0f, p.Value);
        host.Step();
        Assert.Equal(7f, p.Value);
        Assert.Equal(new[] { "start", "step", "complete", "kill" }, p.Events);
    }

    [Fact]
    public void First_advance_is_0_s_in_the_creation_frame_and_tweens_made_in_a_callback_wait_for_the_next_frame()
    {
        using var host = HeadlessHost.Started();
        var p = new Probe();
        long startedAt = -1, chainedAt = -1;
        // Fires in the first step and makes a timer in the middle of the tween phase; chainedAt
        // still being -1 after that step shows the new timer was not advanced with the rest.
        Tween.DelayedCall(0f, () =>
        {
            Tween.Timer(1f).OnStart(() => chainedAt = Time.FrameCount);
        });
        p.Make(10f, Half).OnStart(() => startedAt = Time.FrameCount);
        host.Step();
        Assert.Equal(Time.FrameCount, startedAt);
        Assert.Equal(0f, p.Value);
        Assert.Equal(-1, chainedAt);
        host.Step();
        Assert.Equal(Time.FrameCount, chainedAt);
    }

    [Fact]
    public void Speed_based_relative_and_from()
    {
        using var host = HeadlessHost.Started();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.Position = new Vector3(1, 0, 0);
        b.Position = new Vector3(1, 0, 0);
        c.Position = new Vector3(5, 5, 0);
        // Speed 4 over a distance of 2: half a second.
        var speed = a.DoMove(new Vector3(3, 0, 0), 4f).SetSpeedBased().SetEase(Ease.Linear);
        // Relative to where b is when the tween starts, not when it is made.
        b.DoMoveX(2f, Half).SetRelative().SetEase(Ease.Linear);
        b.Position = new Vector3(10, 0, 0);
        // From jumps to the given value at once and comes back.
        c.DoMove(Vector3.Zero, Half).From().SetEase(Ease.Linear);
        // Asserted before any step, because From acts when it is called.
        Assert.Equal(Vector3.Zero, c.Position);
        host.Step();
        host.StepFrames(15);
        Assert.Equal(Half, speed.Duration, 4);
        Assert.Equal(2f, a.Position.X, 3);
        // 10 at the start plus half of 2; had the position been read at creation, it would be 1 +
        // 1 = 2.
        Assert.Equal(11f, b.Position.X, 3);
        Assert.Equal(2.5f, c.Position.X, 3);
        host.StepFrames(15);
        Assert.Equal(3f, a.Position.X, 3);
        Assert.Equal(12f, b.Position.X, 3);
        Assert.Equal(new Vector3(5, 5, 0), c.Position);
    }

    /// <summary>
    /// A tween that ignores the engine scale still obeys the library scale, so a 0 there stops both
    /// kinds.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool> TimeBaseCases => new()
    {
        // name, ignore engine scale, engine scale, library scale, moves
        { "scaled at engine scale 0", false, 0f, 1f, false },
        { "unscaled at engine scale 0", true, 0f, 1f, true },
        { "scaled at engine scale 1", false, 1f, 1f, true },
        { "unscaled under library scale 0", true, 1f, 0f, false },
        { "scaled under library scale 0", false, 1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(TimeBaseCases))]
    public void Time_bases(string name, bool ignoreTimeScale, float engineScale, float libraryScale, bool moves)
    {
        _ = name;
        using var host = HeadlessHost.Started();
        Time.Scale = engineScale;
        Tween.GlobalTimeScale = libraryScale;
        host.Step(); // the engine scale applies from the next frame
        var p = new Probe();
        p.Make(10f, Half).SetUpdate(ignoreTimeScale);
        bool called = false;
        Tween.DelayedCall(Half, () => called = true, ignoreTimeScale);
        // One 0 s advance and 30 frames of time make 0.5 s, the length of both the tween and the
        // delayed call.
        host.StepFrames(31);
        Assert.Equal(moves ? 10f : 0f, p.Value, 3);
        Assert.Equal(moves, called);
        Assert.Equal(moves ? 1 : 0, p.Count("complete"));
    }

    [Fact]
    public void Library_time_scale_refuses_bad_values()
    {
        using var host = HeadlessHost.Started();
        // Set to 2 first, so that a bad value resetting the scale to 1 would show. 0 is not a bad
        // value: Time_bases relies on it.
        Tween.GlobalTimeScale = 2f;
        Tween.GlobalTimeScale = float.NaN;
        Tween.GlobalTimeScale = -1f;
        Assert.Equal(2f, Tween.GlobalTimeScale);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "tween time scale"));
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        using var host = HeadlessHost.Started();
        var p = new Probe();
        int pauses = 0, plays = 0;
        var t = p.Make(10f, Half).OnPause(() => pauses++).OnPlay(() => plays++);
        host.Step();
        host.StepFrames(15);
        t.Pause();
        // The second Pause finds the tween already paused and raises no callback.
        t.Pause();
        host.StepFrames(20);
        Assert.Equal(5f, p.Value, 3);
        Assert.False(t.IsPlaying);
        t.Play();
        // 6 frames add 2: the first frame after Play counts in full, and the 20 paused ones are
        // not made up for.
        host.StepFrames(6);
        Assert.Equal(7f, p.Value, 3);
        t.Restart();
        // Restart writes the start value at once, leaves the tween playing and does not raise
        // start again.
        Assert.Equal(0f, p.Value);
        host.StepFrames(3);
        Assert.Equal(1f, p.Value, 3);
        Assert.Equal((1, 1), (pauses, plays));
        Assert.Equal(1, p.Count("start"));
    }

    [Fact]
    public void Rotation_beyond_360_turns_through_every_degree_while_shortest_takes_the_short_way()
    {
        using var host = HeadlessHost.Started();
        var spin = new SceneObject("spin").Transform;
        var turn = new SceneObject("turn").Transform;
        // 1500 degrees are four turns and 60, so Beyond360 is at 375 after a quarter and ends at
        // 60. The default mode reaches 350 by turning back 10, so its quarter is -2.5, read as
        // 357.5.
        spin.DoRotate(new Vector3(0, 0, 1500), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        turn.DoRotate(new Vector3(0, 0, 350), 1f).SetEase(Ease.Linear);
        host.Step();
        host.StepFrames(15); // a quarter
        Assert.Equal(15f, spin.EulerAngles.Z, 1); // 375 degrees
        Assert.Equal(357.5f, turn.EulerAngles.Z, 1); // -2.5 degrees
        host.StepFrames(45);
        Assert.Equal(60f, spin.EulerAngles.Z, 1);
        Assert.Equal(350f, turn.EulerAngles.Z, 1);
    }

    [Fact]
    public void Punch_and_shake_come_back_to_the_start_and_stay_within_their_strength()
    {
        using var host = HeadlessHost.Started();
        var punched = new SceneObject("p").Transform;
        var shaken = new SceneObject("s").Transform;
        punched.LocalPosition = new Vector3(1, 1, 0);
        shaken.LocalScale = Vector3.One;
        punched.DoPunchPosition(new Vector3(0.5f, 0, 0), Half, vibrato: 3, elasticity: 0);
        shaken.DoShakeScale(Half, new Vector3(0.2f, 0.2f, 0), vibrato: 10, randomness: 90, fadeOut: false);
        host.Step();
        float minX = 1, maxX = 1, maxShake = 0;
        // 29 frames stop one short of the 30-frame end, so the extremes are taken while both
        // tweens still run, and the last step below lands on the start values.
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            minX = MathF.Min(minX, punched.LocalPosition.X);
            maxX = MathF.Max(maxX, punched.LocalPosition.X);
            maxShake = MathF.Max(maxShake, MathF.Abs(shaken.LocalScale.X - 1));
        }
        Assert.True(maxX > 1.2f, "the punch went out");
        Assert.True(minX >= 1f - 1e-5f, "elasticity 0 never swings past the start");
        // The lower bound proves the shake moved at all, the upper one that it kept to its 0.2
        // strength, with slack for float rounding.
        Assert.InRange(maxShake, 0.01f, 0.2f + 1e-4f);
        host.Step();
        Assert.Equal(new Vector3(1, 1, 0), punched.LocalPosition);
        Assert.Equal(Vector3.One, shaken.LocalScale);
    }

    [Fact]
    public void WaitForCompletion_resumes_a_routine_after_the_tween_completes_or_dies()
    {
        using var host = HeadlessHost.Started();
        var host2 = new SceneObject("routines").AddComponent<RoutineHost>();
        var done = new List<string>();
        var finishing = Tween.Timer(Half);
        var killed = Tween.Timer(10f);
        // Adds the name when the routine resumes, so the list records the order in which the waits
        // ended.
        IEnumerator Wait(Tween t, string name)
        {
            yield return t.WaitForCompletion();
            done.Add(name);
        }
        host2.StartCoroutine(Wait(finishing, "finished"));
        host2.StartCoroutine(Wait(killed, "killed"));
        host.StepFrames(10);
        // Killed at about 0.15 s, ahead of the other tween's 0.5 s, so its name comes first; a
        // wait that watched only for completion would hang here.
        killed.Kill();
        host.StepFrames(30);
        Assert.Equal(new[] { "killed", "finished" }, done);
    }

    /// <summary>
    /// Adds nothing to Behaviour; it gives the test a component to start routines on.
    /// </summary>
    public sealed class RoutineHost : Behaviour { }
}
