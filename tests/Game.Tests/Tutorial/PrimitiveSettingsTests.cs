/*
 * Checks the settings chained onto a primitive, such as loops, time base, parent and callbacks,
 * and where the primitives treat the same setting differently. A primitive does nothing alone: it
 * is wrapped in a FingerTutorial, which gives it a finger, and Play then starts it with the
 * settings it has at that moment. The theories take factories instead of finished primitives, so
 * each one is built inside the test after its host has started. Some tests call Kill or Pause on
 * the primitive itself, to see its own behaviour apart from the tutorial's.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

/// <summary>The fluent settings of the primitives and the rules that differ between them.</summary>
public class PrimitiveSettingsTests
{
    /// <summary>
    /// Each row asks for unscaled time with SetUpdate(true); the last value says whether the
    /// primitive still completes while the time scale is 0.
    /// </summary>
    public static TheoryData<string, Func<ITutorialPrimitive>, bool> TimeBases => new()
    {
        // The tap always runs in scaled time; the press and hold lets its settings decide.
        { "tap", () => new Tap(Vector3.Zero).SetUpdate(true), false },
        { "press and hold", () => new TapNHold(Vector3.Zero, 1f).SetUpdate(true), true },
        { "point", () => new Point(Vector3.Zero).SetUpdate(true), false },
        { "wipe", () => new Wipe(Vector3.Zero).SetUpdate(true), true },
        { "drag", () => new Drag(Vector3.Zero, Vector3.One, 1f).SetUpdate(true), true },
        { "swipe between points", () => new Swipe(Vector3.Zero, Vector3.One).SetUpdate(true), true },
        { "swipe in place", () => new Swipe(Vector3.Zero, Directions.Up).SetUpdate(true), false },
        // The drag and drop's sequence always runs in scaled time.
        { "drag and drop", () => new DragNDrop(Vector3.Zero, Vector3.One, 0.4f).SetUpdate(true), false },
    };

    [Theory]
    [MemberData(nameof(TimeBases))]
    public void Unscaled_time_is_honoured_only_where_the_primitive_lets_its_settings_decide(string name, Func<ITutorialPrimitive> make, bool runsWhileTimeStands)
    {
        using var host = GameRun.StartHints();
        int completed = 0;
        var tutorial = new FingerTutorial(make()).OnComplete(() => completed++);
        tutorial.Play();
        // One frame passes at normal scale so that the hint is under way before time is stopped.
        host.Step();
        Time.Scale = 0;
        // Long enough for each row that runs unscaled to complete once, so a count of 0 means the
        // primitive was held by the time scale.
        host.Run(2.5);
        Assert.True(runsWhileTimeStands == (completed == 1), name + ": completions " + completed);
    }

    [Fact]
    public void A_hold_without_a_duration_lasts_the_endless_length_and_says_so()
    {
        using var host = GameRun.StartHints();
        var hold = new TapNHold(Vector3.Zero);
        int completed = 0;
        var tutorial = new FingerTutorial(hold).OnComplete(() => completed++);
        tutorial.Play();
        // With no duration given, the hold takes INFINITY, which is a long fixed length and not a
        // real endless loop. The 30 s run below ends far short of it, so nothing completes.
        Assert.Equal(FingerUtils.INFINITY, hold.duration);
        Assert.Contains(host.LogCapture.Entries, e => e.level == LogLevel.Info && e.line.EndsWith("1000", StringComparison.Ordinal));
        host.Run(30);
        Assert.Equal(0, completed);
        Assert.True(tutorial.GetFinger!.Shown());
    }

    [Fact]
    public void Settings_changed_after_Play_wait_for_the_next_Play()
    {
        using var host = GameRun.StartHints();
        int cycles = 0;
        var tap = new Tap(Vector3.Zero).SetLoops(1).OnStepComplete(() => cycles++);
        var tutorial = new FingerTutorial(tap);
        tutorial.Play();
        // Play has already read the loop count, so the running play keeps its single cycle. The 4
        // s run would have had room for three taps of 1 s.
        tap.SetLoops(3);
        host.Run(4);
        Assert.Equal(1, cycles);

        cycles = 0;
        // Playing again reads the settings afresh, and the count set earlier now gives three
        // cycles.
        tutorial.Play();
        host.Run(4);
        Assert.Equal(3, cycles);
    }

    [Fact]
    public void Loops_back_and_forth_run_endlessly()
    {
        using var host = GameRun.StartHints();
        var drag = new Drag(Vector3.Zero, new Vector3(2, 0, 0), 0.4f).SetLoops(-1, LoopType.Yoyo);
        var tutorial = new FingerTutorial(drag);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        var clock = host.Clock();
        for (int cycle = 0; cycle < 20; cycle++)
        {
            clock.To(cycle * 0.4 + 0.1);
            // Each cycle takes 0.4 s for 2 units and is sampled 0.1 s in, a quarter of the way.
            // Even cycles run forwards and stand at 0.5, odd ones run back from 2 and stand at
            // 1.5; cycle 3, for example, is read at 1.3 s and gives 1.5. Twenty cycles would also
            // show timing that drifts.
            GameRun.Near(new Vector3(cycle % 2 == 0 ? 0.5f : 1.5f, 0, 0), finger.At(), 0.03f, "cycle " + cycle);
        }
    }

    /// <summary>
    /// The last value says whether the finger follows the parent. The two double tap rows differ
    /// only in the cast: the static type picks which SetParent is called, so going through
    /// TutorialPrimitiveBase reaches the base rule and not the double tap's own.
    /// </summary>
    public static TheoryData<string, Func<Transform, ITutorialPrimitive>, bool> Parents => new()
    {
        { "tap", p => new Tap(Vector3.Zero).SetLoops(-1).SetParent(p), true },
        { "shake", p => new Shake(Vector3.Zero).SetLoops(-1).SetParent(p), true },
        { "circle", p => new Circle(Vector3.Zero).SetLoops(-1).SetParent(p), false },
        { "drag", p => new Drag(Vector3.Zero, Vector3.One, 10f).SetLoops(-1).SetParent(p), false },
        // The double tap's own parent rule works though the base rule refuses it; through the base type it does nothing.
        { "double tap", p => new DoubleTap(Vector3.Zero).SetLoops(-1).SetParent(p), true },
        { "double tap through its base", p => ((TutorialPrimitiveBase<DoubleTap>)new DoubleTap(Vector3.Zero).SetLoops(-1)).SetParent(p), false },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void A_parent_is_followed_only_by_the_primitives_that_allow_one(string name, Func<Transform, ITutorialPrimitive> make, bool follows)
    {
        using var host = GameRun.StartHints();
        var parent = new SceneObject("Parent").Transform;
        var tutorial = new FingerTutorial(make(parent));
        tutorial.Play();
        host.Run(0.2);
        // The parent starts at the origin, where the hints are too, and moves only after the hint
        // has run for 0.2 s. The check thus shows that the finger follows, not merely that it was
        // placed there. The 10 s drag stays too near the origin to reach this point by itself.
        parent.Position = new Vector3(5, 3, 0);
        host.Run(0.2);
        bool followed = Vector3.Distance(parent.Position, tutorial.GetFinger!.At()) < 0.01f;
        Assert.True(follows == followed, name + ": finger at " + tutorial.GetFinger.At());
    }

    [Fact]
    public void SetParent_on_a_primitive_without_parents_returns_it_unchanged()
    {
        using var host = GameRun.StartHints();
        var circle = new Circle(Vector3.Zero);
        // Refusing a parent still returns the same primitive, so a chain of settings can go on
        // after the call.
        Assert.Same(circle, circle.SetParent(new SceneObject("P").Transform));
    }

    [Fact]
    public void A_swipe_turns_back_when_killed_and_a_point_keeps_its_turn()
    {
        using var host = GameRun.StartHints();
        var swipe = new Swipe(Vector3.Zero, Directions.Left, 30).SetLoops(-1);
        var t1 = new FingerTutorial(swipe);
        t1.Play();
        host.Run(0.2);
        Assert.Equal(30, t1.GetFinger!.TurnZ(), 2);
        // Kills the primitive and not the tutorial, so the turn back to 0 is the swipe's own
        // clean-up; the point below goes through the same steps and stays at 45.
        swipe.Kill();
        Assert.Equal(0, t1.GetFinger.TurnZ(), 2);

        var point = new Point(Vector3.Zero, Directions.Right, 45).SetLoops(-1);
        var t2 = new FingerTutorial(point);
        t2.Play();
        host.Run(0.2);
        point.Kill();
        Assert.Equal(45, t2.GetFinger!.TurnZ(), 2);
    }

    [Fact]
    public void A_paused_tap_freezes_its_clip_while_its_timer_runs_on_to_the_end()
    {
        using var host = GameRun.StartHints();
        var tap = new Tap(Vector3.Zero);
        int completed = 0;
        var tutorial = new FingerTutorial(tap).OnComplete(() => completed++);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(0.3);
        // Pauses the primitive and not the tutorial, which freezes the clip but leaves the 1 s
        // timer running: 0.8 s in nothing has completed, 1.2 s in the tap has ended.
        tap.Pause();
        float frozen = finger.skeleton!.AnimationState!.GetCurrent(0)!.TrackTime;
        host.Run(0.5);
        Assert.Equal(frozen, finger.skeleton.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.Equal(0, completed);
        host.Run(0.4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_drag_and_drop_reports_each_point_of_its_path_and_every_update()
    {
        using var host = GameRun.StartHints();
        int waypoints = 0, updates = 0, starts = 0;
        var dnd = new DragNDrop(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 0.4f)
            .SetLoops(2).OnWayPointChange(() => waypoints++).OnUpdate(() => updates++).OnStart(() => starts++);
        var tutorial = new FingerTutorial(dnd);
        tutorial.Play();
        // A cycle: press 0.3 s, drag 0.4 s, release 0.3 s; the start and the two points are reached by 0.7 s.
        host.Step();
        host.StepFrames(80);
        // The starting point counts as a waypoint, so a path of three points reports three per
        // cycle.
        Assert.Equal(3, waypoints);
        // OnStart is raised twice in a cycle: two calls inside the first and four once the second
        // is under way.
        Assert.Equal(2, starts);
        Assert.True(updates >= 80, "updates " + updates);
        // Brings the time to about 1.8 s. The second cycle reaches its last point at about 1.7 s,
        // so its three waypoints are in.
        host.Run(1);
        Assert.Equal(6, waypoints);
        Assert.Equal(4, starts);
    }

    [Fact]
    public void A_zoom_reports_each_cycle_once_per_play_and_completes_once()
    {
        using var host = GameRun.StartHints();
        int completed = 0;
        var zoom = new Zoom(Vector3.Zero, ZoomType.In).SetLoops(2).OnComplete(() => completed++);
        var tutorial = new FingerTutorial(zoom);
        tutorial.Play();
        host.Run(2.5);
        // The zoom logs this line at the end of each cycle, so two loops must give two entries but
        // a single completion.
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Info, "Step Complete"));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_twist_parented_before_it_has_a_finger_takes_the_parent_when_it_gets_one()
    {
        using var host = GameRun.StartHints();
        var parent = new SceneObject("Parent").Transform;
        var twist = new Twist(Vector3.Zero, RotationType.ClockWise).SetLoops(-1).SetParent(parent);
        var tutorial = new FingerTutorial(twist);
        // Checked without calling Play: SetParent ran when there was no finger to attach, so the
        // twist has to remember the parent and apply it as soon as the tutorial's constructor
        // supplies one.
        Assert.Same(parent, tutorial.GetFinger!.Transform.Parent);
    }
}
