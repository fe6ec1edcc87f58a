/*
 * Runs whole sequences on a headless host and compares a log filled by the callbacks with the
 * expected order. Looping, placement on the timeline, yoyo playback, refused children and control
 * of children through their sequence are covered. The frame counts assume 60 frames per second,
 * and the first step after creation advances by 0 s, so 0.1 s takes 6 further frames.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void A_looping_wait_path_wait_sequence_raises_its_childrens_callbacks_once_per_cycle()
    {
        // Shaped like the finger's drag and drop: press wait, drag along a path, release wait, endless restart.
        using var host = HeadlessHost.Started();
        var finger = new SceneObject("finger").Transform;
        var log = new List<string>();
        var from = new Vector3(0, 0, 0);
        finger.Position = from;
        var seq = Sequence.Create()
            .Append(Tween.Timer(0.2f).OnStart(() => log.Add("press:start")).OnComplete(() => log.Add("press:complete")))
            .Append(finger.DoPath(new[] { from, new Vector3(2, 0, 0) }, 0.4f).SetEase(Ease.Linear)
                .OnStart(() => log.Add("drag:start"))
                .OnWaypointChange(i => log.Add("drag:wp" + i))
                .OnComplete(() => log.Add("drag:complete")))
            .Append(Tween.Timer(0.2f).OnComplete(() => log.Add("release:complete")))
            .SetLoops(-1)
            .OnStepComplete(() => log.Add("seq:step"));
        Assert.Equal(0.8f, seq.Duration, 5);
        host.Step();
        host.StepFrames(24); // 0.4 s: half-way along the drag
        Assert.Equal(1f, finger.Position.X, 3);
        // 108 frames in all are 1.8 s: two cycles of 0.8 s and 0.2 s more, the instant the press
        // ends and the drag begins.
        host.StepFrames(24 + 48 + 12); // 0.2 s into the third cycle
        // Index 0 is the position the path starts from, and the given points count from 1. The
        // first given point equals that position, so drag:wp0 and drag:wp1 come together, and
        // drag:wp2 is the far end.
        string[] cycle = { "press:start", "press:complete", "drag:start", "drag:wp0", "drag:wp1", "drag:wp2", "drag:complete", "release:complete", "seq:step" };
        Assert.Equal(cycle.Concat(cycle).Concat(new[] { "press:start", "press:complete", "drag:start", "drag:wp0", "drag:wp1" }), log);
        // Each new cycle put the finger back at the path's start.
        Assert.Equal(0f, finger.Position.X, 3);
    }

    [Fact]
    public void Append_join_insert_prepend_intervals_and_callbacks_place_things_on_one_timeline()
    {
        using var host = HeadlessHost.Started();
        var log = new List<string>();
        // The frame number in each entry lets one comparison check both order and timing.
        Tween Mark(string name, float d) => Tween.Timer(d).OnStart(() => log.Add(name + "@" + Time.FrameCount)).OnComplete(() => log.Add(name + " end@" + Time.FrameCount));
        var seq = Sequence.Create()
            .Append(Mark("a", 0.1f))          // 0.0 - 0.1
            .Join(Mark("joined", 0.2f))       // 0.0 - 0.2
            .AppendInterval(0.1f)             // the end moves to 0.3
            .AppendCallback(() => log.Add("callback@" + Time.FrameCount)) // 0.3
            .Append(Mark("b", 0.1f))          // 0.3 - 0.4
            .Insert(0.05f, Mark("inserted", 0.05f)) // 0.05 - 0.1
            .Prepend(Mark("first", 0.1f));    // everything moves by 0.1
        Assert.Equal(0.5f, seq.Duration, 5);
        // The first of the 40 steps advances by 0 s, so time 0 falls on the next frame and 0.1 s
        // on f0 + 6.
        long f0 = Time.FrameCount + 1;
        host.StepFrames(40);
        string At(string name, double seconds) => name + "@" + (f0 + (long)Math.Round(seconds * 60));
        // Order counts within a frame too: at 0.4 s the callback comes before b, as it was added
        // first.
        Assert.Equal(new[]
        {
            At("first", 0), At("first end", 0.1), At("a", 0.1), At("joined", 0.1), At("inserted", 0.15),
            At("a end", 0.2), At("inserted end", 0.2), At("joined end", 0.3), At("callback", 0.4), At("b", 0.4), At("b end", 0.5),
        }, log);
    }

    [Fact]
    public void A_yoyo_sequence_runs_its_children_backwards_without_their_start_and_complete()
    {
        using var host = HeadlessHost.Started();
        float v = 0;
        var log = new List<string>();
        Sequence.Create()
            .Append(Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")))
            .SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("seq complete"));
        host.Step();
        // Cycles last 30 frames, so frame 45 is half-way back in the second, frame 75 half-way out
        // in the third and frame 90 its end.
        host.StepFrames(45);
        Assert.Equal(5f, v, 3);
        host.StepFrames(30);
        Assert.Equal(5f, v, 3);
        host.StepFrames(15);
        Assert.Equal(10f, v, 3);
        // The backward cycle contributes just the second "step"; the third, forward again, repeats
        // start and complete.
        Assert.Equal(new[] { "start", "complete", "step", "step", "start", "complete", "step", "seq complete" }, log);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_own()
    {
        using var host = HeadlessHost.Started();
        var started = Tween.Timer(1f);
        host.Step();
        var owned = Tween.Timer(1f);
        var killed = Tween.Timer(1f);
        killed.Kill();
        var endless = Tween.Timer(0.5f).SetLoops(-1);
        // Refused appends warn and add no time, and the chain goes on. Cutting the endless timer
        // warns as well but still adds it.
        var seq = Sequence.Create().Append(started).Append(owned).Append(killed).Append(endless);
        var other = Sequence.Create().Append(owned).Append(seq);
        // Only the owned timer (1 s) and the endless one, cut to one cycle (0.5 s), made it in; then only seq into other.
        Assert.Equal(1.5f, seq.Duration, 5);
        Assert.Equal(1.5f, other.Duration, 5);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "already started"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "killed tween"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "already in a sequence"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "plays one cycle"));
    }

    [Fact]
    public void Pausing_a_sequence_pauses_the_children_it_is_in_the_middle_of_and_a_child_is_controlled_only_through_it()
    {
        using var host = HeadlessHost.Started();
        var log = new List<string>();
        var first = Tween.Timer(0.2f).OnPause(() => log.Add("first paused"));
        var second = Tween.Timer(0.2f).OnPause(() => log.Add("second paused"));
        var seq = Sequence.Create().Append(first).Append(second).OnPause(() => log.Add("seq paused"));
        host.Step();
        host.StepFrames(18); // 0.3 s: inside the second
        seq.Pause();
        // The first child finished at 0.2 s, so it gets no pause callback; the sequence reports
        // before its child.
        Assert.Equal(new[] { "seq paused", "second paused" }, log);
        // An owned child answers Kill with a warning and stays active; it ends when its sequence
        // does, as the last assert shows.
        second.Kill();
        Assert.True(second.IsActive);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "killed with its sequence"));
        host.StepFrames(30);
        Assert.True(seq.IsActive);
        seq.Play();
        // 0.1 s, or 6 frames, is left after the pause; the seventh is spare.
        host.StepFrames(7);
        Assert.False(seq.IsActive);
        Assert.False(second.IsActive);
    }
}
