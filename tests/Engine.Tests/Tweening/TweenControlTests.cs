/*
 * Exercises the ways a tween is steered from outside or ends early: kill with or without
 * completion, pause and play, lookup by target or id, a destroyed target, a throwing callback.
 * Paths and visual shortcuts are checked at chosen frames as well. The tests create tweens on a
 * headless host, advance it frame by frame and compare values and callback logs. The first step
 * after creation advances by 0 s, and at the usual 60 frames per second 15 frames are 0.25 s.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// Builds a linear tween whose callbacks write name:event to the log, so it can serve as a lone
    /// tween or as a child of a sequence.
    /// </summary>
    private static Tweener<float> Logged(List<string> log, string name, Func<float> get, Action<float> set, float to, float d)
        => Tween.To(get, set, to, d).SetEase(Ease.Linear)
            .OnStart(() => log.Add(name + ":start"))
            .OnComplete(() => log.Add(name + ":complete"))
            .OnKill(() => log.Add(name + ":kill"));

    /// <summary>
    /// With 0.5 s cycles, 15 frames are half a cycle, so a plain kill leaves 10 * 0.5 = 5.
    /// Completion plays out what remains, including starts that have not happened yet, and ends on
    /// the last cycle's final value. An endless tween has no such value, so asking for completion
    /// changes nothing. Children of a killed sequence raise no kill callback of their own: a:kill
    /// appears in no row.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool, float, string[]> KillCases => new()
    {
        // name, sequence, loops, frames played before the kill, complete, value after, callbacks
        { "tween, mid-cycle, no completion", false, 2, 15, false, 5f, new[] { "t:start", "t:kill" } },
        { "tween, mid-cycle, completion (a yoyo of two ends at its start)", false, 2, 15, true, 0f, new[] { "t:start", "t:complete", "t:kill" } },
        { "tween, in its delay, completion", false, 1, 3, true, 10f, new[] { "t:start", "t:complete", "t:kill" } },
        { "tween, in its delay, no completion", false, 1, 3, false, 0f, new[] { "t:kill" } },
        { "endless tween, completion asked", false, -1, 15, true, 5f, new[] { "t:start", "t:kill" } },
        { "sequence, mid-way, no completion", true, 2, 15, false, 5f, new[] { "s:start", "a:start", "s:kill" } },
        {
            "sequence, mid-way, completion", true, 2, 15, true, 10f,
            new[] { "s:start", "a:start", "a:complete", "b:start", "b:complete", "a:start", "a:complete", "b:start", "b:complete", "s:complete", "s:kill" }
        },
        { "endless sequence, completion asked", true, -1, 15, true, 5f, new[] { "s:start", "a:start", "s:kill" } },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_with_and_without_completion(string name, bool sequence, int loops, int frames, bool complete, float value, string[] expected)
    {
        // Only labels the row in the test output; the discard marks it as used.
        _ = name;
        using var host = HeadlessHost.Started();
        var log = new List<string>();
        float a = 0, b = 0;
        Tween killed;
        if (sequence)
        {
            killed = Sequence.Create()
                .Append(Logged(log, "a", () => a, x => a = x, 10f, 0.5f))
                .Append(Logged(log, "b", () => b, x => b = x, 10f, 0.5f))
                .SetLoops(loops)
                .OnStart(() => log.Add("s:start")).OnComplete(() => log.Add("s:complete")).OnKill(() => log.Add("s:kill"));
        }
        else
        {
            // The two rows played for 3 frames get a 0.25 s delay, 15 frames, so their kill falls
            // inside it.
            killed = Logged(log, "t", () => a, x => a = x, 10f, 0.5f).SetLoops(loops, LoopType.Yoyo).SetDelay(frames < 10 ? 0.25f : 0f);
        }
        host.Step();
        host.StepFrames(frames);
        killed.Kill(complete);
        Assert.False(killed.IsActive);
        Assert.Equal(value, a, 3);
        Assert.Equal(expected, log);
        // A dead tween must stay dead: 30 more frames may add no callback and move no value.
        host.StepFrames(30);
        Assert.Equal(expected, log);
        Assert.Equal(value, a, 3);
        if (sequence && complete && loops > 0) Assert.Equal(10f, b, 3);
    }

    [Fact]
    public void A_callback_that_throws_in_the_tween_phase_is_logged_and_kills_the_tween_but_reaches_a_caller_of_Kill()
    {
        using var host = HeadlessHost.Started();
        int updates = 0;
        // The third update throws. The count staying at 3 after 5 frames proves there was no
        // fourth, and the other timer shows that the rest of the phase went on.
        var phase = Tween.Timer(1f).OnUpdate(() => { updates++; if (updates == 3) throw new InvalidOperationException("boom"); });
        var other = Tween.Timer(1f);
        host.StepFrames(5);
        Assert.False(phase.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(3, updates);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "boom"));

        var called = Tween.Timer(1f).OnComplete(() => throw new InvalidOperationException("in complete"));
        host.Step();
        // Here the test itself triggers the callback through Kill, so the exception comes back to
        // it; the tween still ends up dead.
        var e = Assert.Throws<InvalidOperationException>(() => called.Kill(complete: true));
        Assert.Equal("in complete", e.Message);
        Assert.False(called.IsActive);
    }

    [Fact]
    public void PauseAll_returns_only_what_it_paused_while_PausedTweens_also_lists_the_owners_pauses()
    {
        using var host = HeadlessHost.Started();
        var running = Tween.Timer(5f);
        var ownerPaused = Tween.Timer(5f);
        var done = Tween.Timer(0.1f);
        // The 0.1 s timer lasts 6 frames, so it is gone before the pauses and must be in none of
        // the lists.
        host.StepFrames(10);
        ownerPaused.Pause();
        Assert.False(done.IsActive);

        var paused = Tween.PauseAll();
        Assert.Equal(new[] { running }, paused);
        Assert.Equal(new[] { running, ownerPaused }, Tween.PausedTweens());

        // Playing back what PauseAll returned leaves the owner's pause alone …
        foreach (var t in paused) t.Play();
        Assert.True(running.IsPlaying);
        Assert.False(ownerPaused.IsPlaying);

        // … while replaying the paused list, as the framework's pause does, resumes it too.
        Tween.PauseAll();
        foreach (var t in Tween.PausedTweens()) t.Play();
        Assert.True(running.IsPlaying && ownerPaused.IsPlaying);

        Tween.PauseAll();
        Assert.Equal(new[] { running, ownerPaused }, Tween.PlayAll());
    }

    [Fact]
    public void Tweens_are_found_paused_and_killed_by_target_or_id()
    {
        using var host = HeadlessHost.Started();
        var tr = new SceneObject("o").Transform;
        var move = tr.DoMoveX(5, 1);
        var scale = tr.DoScale(2, 1);
        var tagged = Tween.Timer(1).SetId("hint");
        var unrelated = Tween.Timer(1);
        host.Step();
        // The shortcuts register the transform as their target, so both tweens are counted though
        // SetTarget was not called.
        Assert.Equal(2, tr.PauseTweens());
        Assert.True(Tween.IsTweening("hint"));
        // Paused tweens do not count as tweening.
        Assert.False(Tween.IsTweening(tr));
        Assert.Equal(2, tr.PlayTweens());
        Assert.Equal(1, Tween.KillOf("hint"));
        Assert.Equal(2, tr.KillTweens(complete: true));
        // No time has passed beyond the 0 s advance, so X is 5 only because the completing kill
        // applied the end value.
        Assert.Equal(5f, tr.Position.X, 3);
        Assert.False(move.IsActive || scale.IsActive || tagged.IsActive);
        Assert.True(unrelated.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently()
    {
        using var host = HeadlessHost.Started();
        var obj = new SceneObject("finger");
        var events = new List<string>();
        int setterCalls = 0;
        // The setter counts its calls, so a write after the object's death would show up in the
        // count.
        var move = Tween.To(() => obj.Transform.Position.X, x => { setterCalls++; var p = obj.Transform.Position; p.X = x; obj.Transform.Position = p; }, 5f, 1f)
            .SetTarget(obj.Transform)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        // A timer with no target whose callback touches the object: the object's death ends it quietly too.
        var timer = Tween.Timer(1f).SetLoops(-1).OnUpdate(() => obj.SetActive(true)).OnKill(() => events.Add("timer kill"));
        var path = obj.Transform.DoPath(new[] { Vector3.One }, 1f);
        // The sequence has no target of its own; it dies because its only child's target does.
        var seq = Sequence.Create().Append(obj.Transform.DoScale(3, 1)).OnKill(() => events.Add("seq kill"));
        host.StepFrames(10);
        int before = setterCalls;
        SceneObject.Destroy(obj);
        host.StepFrames(3);
        Assert.Equal(before, setterCalls);
        Assert.False(move.IsActive || timer.IsActive || path.IsActive || seq.IsActive);
        // Death by a lost target raises neither complete nor kill, unlike a call to Kill, and logs
        // nothing at warning level or above.
        Assert.Empty(events);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
        // Killing a tween that is already dead does nothing, even with completion asked.
        move.Kill(complete: true);
        Assert.Empty(events);
    }

    [Fact]
    public void A_delayed_call_has_no_target_and_survives_a_scene_change()
    {
        var host = new HeadlessHost();
        using var _ = host;
        host.Start(new SceneList().Add("InitScene", _ => { }).Add("Next", _ => { }));
        bool called = false;
        Tween.DelayedCall(0.2f, () => called = true);
        host.Step();
        // The call is still pending here, having had only its 0 s advance; it needs 12 frames of
        // time, and 20 are stepped after the load.
        Scenes.Load("Next");
        host.StepFrames(20);
        Assert.Equal("Next", Scenes.Active.Name);
        Assert.True(called);
    }

    [Fact]
    public void Applying_a_parameter_record_sets_every_item_and_replaces_the_update_action()
    {
        using var host = HeadlessHost.Started();
        var log = new List<string>();
        var floatReports = 0;
        var p = new TweenParams()
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetDelay(0.1f);
        // The action given to Float is held as the update action, so OnUpdate from the record
        // takes its place and floatReports stays 0.
        var t = Tween.Float(0, 1, 0.1f, _ => floatReports++).SetAs(p);
        Assert.Equal((2, LoopType.Yoyo, Ease.Linear, true, 0.1f), (t.Loops, t.LoopType, t.Ease, t.IgnoresTimeScale, t.Delay));
        Time.Scale = 0;
        // The 0.1 s delay and two cycles of 0.1 s are 18 frames, plus the 0 s one. They pass at
        // engine scale 0 because SetUpdate(true) in the record ignores that scale.
        host.StepFrames(20);
        Assert.Equal(0, floatReports);
        Assert.Equal("start", log[0]);
        Assert.Equal("complete", log[^1]);
        Assert.Equal((1, 2, 1), (log.Count(x => x == "start"), log.Count(x => x == "step"), log.Count(x => x == "complete")));
        Assert.Contains("update", log);
    }

    [Fact]
    public void Catmull_Rom_path_passes_through_its_points_and_reports_each_waypoint()
    {
        using var host = HeadlessHost.Started();
        // The path is some 8.7 units long, so at 600 frames per second the walker moves about
        // 0.015 a frame, which fits the 0.02 tolerance below; at 60 it could step over the points.
        host.FrameDt = 1.0 / 600.0;
        var tr = new SceneObject("walker").Transform;
        var points = new[] { new Vector3(1, 2, 0), new Vector3(3, 0, 1), new Vector3(5, 2, -1) };
        var reached = new List<(int index, Vector3 at)>();
        var path = tr.DoPath(points, 1f, PathType.CatmullRom).SetEase(Ease.Linear)
            .OnWaypointChange(i => reached.Add((i, tr.Position)));
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        float offChord = 0;
        for (int f = 0; f < 700 && path.IsActive; f++)
        {
            host.Step();
            for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(tr.Position, points[i]));
            // The "is var d" part always matches and just names the distance. The X window lies
            // inside the first chord, which runs from 1 to 3, so the other legs are not measured
            // against it.
            offChord = MathF.Max(offChord, DistanceToSegment(tr.Position, points[0], points[1]) is var d && tr.Position.X > 1.2f && tr.Position.X < 2.8f ? d : 0);
        }
        Assert.All(closest, c => Assert.True(c < 0.02f, "closest approach " + c));
        Assert.True(offChord > 0.05f, "a Catmull-Rom path curves between its points");
        Assert.Equal(points[^1], tr.Position);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached.Select(r => r.index));
        // Waypoint 0 is the start position, which is not in points, hence Skip(1) and index - 1.
        Assert.All(reached.Skip(1), r => Assert.True(Vector3.Distance(r.at, points[r.index - 1]) < 0.02f));
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the fraction to 0..1, so beyond an end
    /// the distance is to that end. The ends must differ, or the division is 0 / 0. For a (1, 2,
    /// 0), b (3, 0, 1) and p (2, 2, 0) the fraction is 2 / 9 and the distance about 0.745.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void A_linear_path_moves_at_constant_speed_and_a_yoyo_reports_waypoints_on_the_way_back()
    {
        using var host = HeadlessHost.Started();
        var tr = new SceneObject("walker").Transform;
        var reached = new List<int>();
        // Two segments of lengths 1 and 3: at a quarter of the time the walker is at the first point.
        tr.DoPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 1f).SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo).OnWaypointChange(reached.Add);
        host.Step();
        host.StepFrames(15);
        Assert.Equal(new Vector3(1, 0, 0), tr.Position, new Vec3Near(1e-3f));
        host.StepFrames(105);
        Assert.Equal(Vector3.Zero, tr.Position, new Vec3Near(1e-4f));
        // The far end is reported once, though it closes one cycle and opens the next.
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, reached);
    }

    [Fact]
    public void Colour_fade_and_typewriter_shortcuts()
    {
        using var host = HeadlessHost.Started();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        var label = new SceneObject("t").AddComponent<TextRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        label.DoColor(new Color(1, 0, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        label.DoText("0000", 0.5f).SetEase(Ease.Linear);
        host.Step();
        host.StepFrames(15);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f).ToString(), sprite.Color.ToString());
        Assert.Equal("00", label.Text);
        host.StepFrames(30);
        Assert.Equal(0f, sprite.Color.A, 4);
        Assert.Equal("0000", label.Text);
        // Midway between the label's starting white (1, 1, 1, 1) and (1, 0, 0, 0): DoColor moves
        // alpha along with the colour.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f).ToString(), label.Color.ToString()); // half-way back
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float eps;
        public Vec3Near(float eps) { this.eps = eps; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality within a tolerance cannot be split into hash buckets, so one shared value keeps
        /// the rule that equal items hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
