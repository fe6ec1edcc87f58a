/*
 * Drives FingerTutorial through Play, Pause, Hide, Show, NextStep and Stop, and checks what
 * becomes of its finger. A tutorial given steps takes a finger from the shared pool when it is
 * constructed, Play runs the steps in order, and a stop or the last completion hides the finger
 * and frees it for the next hint. The tests therefore watch two things side by side: whether the
 * finger is shown and whether isAvaliable says it is free. Run advances by a span of time, while a
 * clock, taken right after Play, steps to absolute points in tween time.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

public class FingerTutorialTests
{
    /// <summary>
    /// Away from the origin, so a finger that was never moved fails the position check.
    /// </summary>
    private static readonly Vector3 Trolley = new(2, -1, 0);

    [Fact]
    public void The_game_pattern_shows_the_tap_after_its_delay_and_stop_leaves_no_finger_behind()
    {
        using var host = GameRun.StartHints();
        var hint = new FingerTutorial(new Tap(Trolley).SetLoops(-1, LoopType.Restart).SetDelay(5));
        var finger = hint.GetFinger!;
        Assert.False(finger.Shown());
        // The finger is reserved by the constructor, so it is hidden yet not free before the hint
        // is played.
        Assert.False(finger.isAvaliable);

        hint.Play();
        Assert.True(hint.IsPlaying);
        // Taken straight after Play because the clock allows for the first frame, which advances
        // new tweens by nothing. To(4.9) and To(5.1) then fall just before and just after the 5 s
        // delay.
        var clock = host.Clock();
        clock.To(4.9);
        Assert.False(finger.Shown());
        clock.To(5.1);
        Assert.True(finger.Shown());
        GameRun.Near(Trolley, finger.At());
        clock.To(9.5);
        Assert.True(finger.Shown() && hint.IsPlaying && finger.Clip() == "Tap");

        hint.Stop();
        Assert.False(hint.IsPlaying);
        Assert.False(finger.Shown());
        Assert.True(finger.isAvaliable);
        // Running on well past the stop would expose a delay or loop timer that had outlived it
        // and showed the finger again.
        clock.To(15);
        Assert.All(GameRun.LiveFingers(), f => Assert.False(f.Shown()));
    }

    [Fact]
    public void A_hint_stopped_during_its_delay_never_shows_its_finger()
    {
        using var host = GameRun.StartHints();
        var hint = new FingerTutorial(new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(-1).SetDelay(2));
        hint.Play();
        host.Run(1);
        hint.Stop();
        // The stop came 1 s into a 2 s delay, so this run passes the moment at which the finger
        // would have appeared.
        host.Run(5);
        Assert.Single(GameRun.LiveFingers());
        Assert.False(hint.GetFinger!.Shown());
        Assert.True(hint.GetFinger!.isAvaliable);
    }

    [Fact]
    public void Three_steps_twice_run_in_order_hide_between_steps_but_not_between_passes_and_complete_once()
    {
        using var host = GameRun.StartHints();
        var order = new List<int>();
        int completed = 0, stepCompleted = 0;
        // Each step taps at x = n, so the finger's position tells which step is active, and order
        // records the starts.
        ITutorialPrimitive Step(int n) => new Tap(new Vector3(n, 0, 0)).SetDelay(0.2f).OnStart(() => order.Add(n));
        var tutorial = new FingerTutorial(new[] { Step(1), Step(2), Step(3) })
            .SetLoops(2).OnComplete(() => completed++).OnStepComplete(() => stepCompleted++);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        var clock = host.Clock();

        // Each step: 0.2 s of delay, then one 1 s tap.
        clock.To(1.1);
        // Step 1 taps from 0.2 to 1.2 s. The finger is then hidden through the delay of step 2,
        // which taps from 1.4 to 2.4 s, so it is shown at 1.1, hidden at 1.3 and shown again at
        // 1.5.
        Assert.True(finger.Shown());
        clock.To(1.3);
        Assert.False(finger.Shown());
        clock.To(1.5);
        Assert.True(finger.Shown());
        GameRun.Near(new Vector3(2, 0, 0), finger.At());
        clock.To(2.5);
        Assert.False(finger.Shown());
        // Step 3 ends at about 3.6 s and the second pass begins with another 0.2 s delay. At 3.7 s
        // the finger is inside that delay, yet it stays visible and already stands at step 1's
        // place, unlike in the gaps between steps.
        clock.To(3.7);
        Assert.True(finger.Shown());
        GameRun.Near(new Vector3(1, 0, 0), finger.At());

        // Each new step's tween starts a frame late, so the six steps end a few frames after 7.2 s.
        clock.To(7.1);
        Assert.Equal(0, completed);
        clock.To(7.5);
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, order);
        Assert.Equal(1, completed);
        // Six steps have ended by now, and none of them raised the tutorial's own OnStepComplete.
        Assert.Equal(0, stepCompleted);
        Assert.False(finger.Shown());
        Assert.True(finger.isAvaliable);
        // Leaves time for a seventh start, which would show a third pass.
        clock.To(10);
        Assert.Equal(6, order.Count);
    }

    /// <summary>
    /// On the tutorial, 0 and -3 count as a single pass. This differs from a primitive, where
    /// SetLoops(-1) repeats without end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1)]
    public void A_pass_count_below_one_plays_the_list_once(int loops)
    {
        using var host = GameRun.StartHints();
        int starts = 0, completed = 0;
        var tutorial = new FingerTutorial(new Tap(Vector3.Zero).OnStart(() => starts++)).SetLoops(loops).OnComplete(() => completed++);
        tutorial.Play();
        // One tap takes 1 s, so five seconds leave room for extra passes to show up in the
        // counters.
        host.Run(5);
        Assert.Equal(1, starts);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void NextStep_moves_an_endless_step_on_and_ends_the_tutorial_on_its_last_step()
    {
        using var host = GameRun.StartHints();
        int completed = 0;
        // Both steps loop endlessly and never complete by themselves, so each move onwards here
        // comes from NextStep.
        var first = new Tap(Vector3.Zero).SetLoops(-1);
        var second = new Swipe(Vector3.One, Directions.Right).SetLoops(-1);
        var tutorial = new FingerTutorial(new ITutorialPrimitive[] { first, second }).OnComplete(() => completed++);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(3);
        Assert.Equal("Tap", finger.Clip());

        tutorial.NextStep();
        host.Run(0.1);
        Assert.Equal("Swipe_Right", finger.Clip());
        Assert.True(finger.Shown());
        Assert.Equal(0, completed);

        // On the last step the completion and the release of the finger happen inside the call; no
        // frame is stepped before the checks.
        tutorial.NextStep();
        Assert.Equal(1, completed);
        Assert.False(finger.Shown());
        Assert.True(finger.isAvaliable);
    }

    [Fact]
    public void Hide_then_Show_replays_the_step_from_its_start_and_one_hide_timer_feeds_the_update_callback()
    {
        using var host = GameRun.StartHints();
        int updates = 0;
        // The drag covers 4 units in 1 s, so after 0.6 s the finger is well away from its start
        // and a later return to it can be told apart.
        var tutorial = new FingerTutorial(new Drag(Vector3.Zero, new Vector3(4, 0, 0), 1f).SetLoops(-1)).OnUpdate(() => updates++);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(0.6);
        Assert.True(finger.At().X > 1);

        tutorial.Hide();
        // The second Hide must not start a second timer. Two timers would raise the update
        // callback twice a frame, giving 20 instead of 10 in the count below.
        tutorial.Hide();
        Assert.False(finger.Shown());
        Assert.False(tutorial.IsPlaying);
        // One frame passes before the baseline is read, so the count covers only whole frames of
        // the hide timer.
        host.Step();
        int before = updates;
        host.StepFrames(10);
        Assert.Equal(10, updates - before);
        Assert.False(finger.Shown());

        tutorial.Show();
        Assert.True(finger.Shown());
        Assert.True(tutorial.IsPlaying);
        // Show puts the finger back at the start of the drag within the call. The check two frames
        // later shows that the movement restarted too, instead of jumping to where it was when
        // hidden.
        GameRun.Near(Vector3.Zero, finger.At());
        host.StepFrames(2);
        Assert.True(finger.At().X < 0.1f);
    }

    [Fact]
    public void Pause_freezes_the_clip_and_Play_restarts_from_the_first_step_with_the_clip_running()
    {
        using var host = GameRun.StartHints();
        var first = new Tap(new Vector3(-1, 0, 0)).SetLoops(-1);
        var second = new Shake(new Vector3(1, 0, 0)).SetLoops(-1);
        var tutorial = new FingerTutorial(new ITutorialPrimitive[] { first, second });
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(0.5);
        // Moves to the second step first, so that the later Play can be seen to return to the
        // first one and not just to carry on.
        tutorial.NextStep();
        host.Run(0.5);
        Assert.Equal("Shake", finger.Clip());

        tutorial.Pause();
        Assert.False(tutorial.IsPlaying);
        // The clip's track time is the evidence: it must not change at all over the next half
        // second.
        float frozen = finger.skeleton!.AnimationState!.GetCurrent(0)!.TrackTime;
        host.Run(0.5);
        Assert.Equal(frozen, finger.skeleton.AnimationState.GetCurrent(0)!.TrackTime);

        // Play after Pause is a restart and not a resume. It must also undo the freeze, or Tap
        // would be current with its track time standing still, which the check after 0.3 s would
        // catch.
        tutorial.Play();
        Assert.True(tutorial.IsPlaying);
        Assert.Equal("Tap", finger.Clip());
        host.Run(0.3);
        Assert.True(finger.skeleton.AnimationState.GetCurrent(0)!.TrackTime > 0.2f);
        GameRun.Near(new Vector3(-1, 0, 0), finger.At());
    }

    [Fact]
    public void A_stopped_hint_played_again_takes_its_own_finger_back_while_it_is_free()
    {
        using var host = GameRun.StartHints();
        var hint = new FingerTutorial(new Tap(Vector3.Zero).SetLoops(-1));
        var finger = hint.GetFinger!;
        hint.Play();
        host.Run(0.5);
        hint.Stop();
        // Stop freed the finger and nobody has taken it since, so the hint reclaims the same one.
        // The single live finger at the end shows that no other was made.
        hint.Play();
        host.Run(0.5);
        Assert.Same(finger, hint.GetFinger);
        Assert.False(finger.isAvaliable);
        Assert.True(finger.Shown());
        Assert.Single(GameRun.LiveFingers());
    }

    [Fact]
    public void A_stopped_hint_played_again_never_drives_the_finger_a_newer_hint_was_given()
    {
        using var host = GameRun.StartHints();
        var old = new FingerTutorial(new Tap(new Vector3(-3, 0, 0)).SetLoops(-1));
        var oldFinger = old.GetFinger!;
        old.Play();
        host.Run(0.5);
        old.Stop();

        var newer = new FingerTutorial(new Swipe(new Vector3(3, 0, 0), Directions.Left).SetLoops(-1));
        // The pool hands the freed finger to the newer hint while the old hint still holds a
        // reference to it, which is the situation the rest of the test depends on.
        Assert.Same(oldFinger, newer.GetFinger);
        newer.Play();
        host.Run(0.5);

        // Before driving anything, the old hint has to notice that its former finger is taken and
        // fetch another, so two fingers are alive and each stands at its own hint's place.
        old.Play();
        host.Run(0.5);
        Assert.NotSame(oldFinger, old.GetFinger);
        Assert.Equal(2, GameRun.LiveFingers().Length);
        GameRun.Near(new Vector3(-3, 0, 0), old.GetFinger!.At());
        GameRun.Near(new Vector3(3, 0, 0), newer.GetFinger!.At());
        Assert.Equal("Swipe_Left", newer.GetFinger!.Clip());

        // The old hint's second stop, and its other operations, leave the newer hint's finger alone.
        old.Stop();
        old.Stop();
        old.Hide();
        old.Show();
        old.NextStep();
        host.Run(0.5);
        Assert.True(newer.GetFinger.Shown());
        Assert.False(newer.GetFinger!.isAvaliable);
        Assert.True(newer.IsPlaying);
        // Show and NextStep after a stop do not bring the old hint back either.
        Assert.False(old.GetFinger!.Shown());
    }

    [Fact]
    public void Two_hints_get_two_fingers_and_a_third_after_a_stop_gets_the_free_one()
    {
        using var host = GameRun.StartHints();
        var a = new FingerTutorial(new Tap(Vector3.Zero));
        var b = new FingerTutorial(new Tap(Vector3.One));
        Assert.NotSame(a.GetFinger, b.GetFinger);
        // Stopping a hint that was never played still frees the finger it took on construction.
        a.Stop();
        var c = new FingerTutorial(new Tap(Vector3.One));
        // A stopped hint goes on returning its former finger from GetFinger, even after another
        // hint has been given it.
        Assert.Same(a.GetFinger, c.GetFinger);
        Assert.Equal(2, GameRun.LiveFingers().Length);
    }

    [Fact]
    public void A_finite_drag_and_drop_completed_by_hand_completes_once()
    {
        using var host = GameRun.StartHints();
        int own = 0, tutorialDone = 0;
        var dnd = new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(2).OnComplete(() => own++);
        var tutorial = new FingerTutorial(dnd).OnComplete(() => tutorialDone++);
        tutorial.Play();
        // Half a second falls in the first cycle, during the drag that follows the 0.3 s press.
        host.Run(0.5);
        tutorial.NextStep();
        // Two cycles would have lasted about 2 s by themselves, so this run would reveal a second
        // completion arriving after the one NextStep caused.
        host.Run(3);
        Assert.Equal(1, own);
        Assert.Equal(1, tutorialDone);
    }

    [Fact]
    public void Stopping_a_tutorial_on_a_finite_drag_and_drop_does_not_start_its_next_step()
    {
        using var host = GameRun.StartHints();
        int tapStarts = 0, completed = 0;
        var tutorial = new FingerTutorial(new ITutorialPrimitive[]
        {
            new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(3),
            new Tap(Vector3.One).OnStart(() => tapStarts++),
        }).OnComplete(() => completed++);
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(0.5);
        // Killing a finite drag and drop raises its completion, as the end of this test shows.
        // Stop must keep that completion from moving the tutorial on, or the tap would start and
        // the tutorial could complete.
        tutorial.Stop();
        host.Run(3);
        Assert.Equal(0, tapStarts);
        Assert.Equal(0, completed);
        Assert.False(finger.Shown());
        Assert.True(finger.isAvaliable);

        // Its own kill still brings a finite drag and drop to its end, as a drag and drop killed alone does.
        int ends = 0;
        var alone = new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(3).OnComplete(() => ends++);
        // Adds 10 where the finite one adds 1, so the final total of 1 proves that the finite one
        // completed once and the endless one not at all.
        var endless = new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(-1).OnComplete(() => ends += 10);
        var t1 = new FingerTutorial(alone);
        var t2 = new FingerTutorial(endless);
        t1.Play();
        t2.Play();
        host.Run(0.5);
        alone.Kill();
        endless.Kill();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Hiding_a_tutorial_on_a_finite_drag_and_drop_keeps_it_on_that_step()
    {
        using var host = GameRun.StartHints();
        int tapStarts = 0;
        var tutorial = new FingerTutorial(new ITutorialPrimitive[]
        {
            new DragNDrop(Vector3.Zero, Trolley, 0.4f).SetLoops(3),
            new Tap(Vector3.One).OnStart(() => tapStarts++),
        });
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        host.Run(0.5);
        // Hiding in mid-drag must not count as the end of the step, or the tap would start while
        // the finger is hidden.
        tutorial.Hide();
        host.Run(2);
        Assert.Equal(0, tapStarts);
        Assert.False(finger.Shown());
        tutorial.Show();
        host.Run(0.1);
        // Show replays the step from its press: 0.1 s later the finger is still within the 0.3 s
        // Tap_Down at the starting point.
        Assert.Equal("Tap_Down", finger.Clip());
        GameRun.Near(Vector3.Zero, finger.At());
    }

    [Fact]
    public void After_a_scene_change_a_stopped_hint_is_harmless_and_a_replay_takes_a_finger_of_the_new_scene()
    {
        using var host = GameRun.StartHints();
        var hint = new FingerTutorial(new Tap(Vector3.Zero).SetLoops(-1));
        var other = new FingerTutorial(new Tap(Vector3.One).SetLoops(-1));
        hint.Play();
        other.Play();
        host.Run(0.5);
        // Kept in a local because the replay below gives the hint a different finger.
        var oldFinger = hint.GetFinger!;

        host.LoadScene("Other");
        host.Run(0.5);
        Assert.False(oldFinger.IsAlive());
        // Both hints still refer to fingers that died with the old scene; stopping them must
        // neither throw nor log a warning.
        hint.Stop();
        other.Stop();
        hint.Play();
        host.Run(0.5);
        Assert.True(hint.GetFinger.IsAlive());
        Assert.True(hint.GetFinger!.Shown());
        Assert.Equal("Other", hint.GetFinger!.Object.Scene!.Name);
        // The search dropped both dead fingers and made one new one.
        Assert.Single(FingerManager.fingerList);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void The_empty_tutorial_does_nothing()
    {
        using var host = GameRun.StartHints();
        // Made without steps, the tutorial holds no finger, so each operation has nothing to act
        // on. An empty array is a different case and throws from the constructor.
        var t = new FingerTutorial();
        t.Play();
        t.Pause();
        t.Hide();
        t.Show();
        t.NextStep();
        t.Stop();
        host.Run(0.5);
        Assert.Null(t.GetFinger);
        Assert.False(t.IsPlaying);
        Assert.Throws<IndexOutOfRangeException>(() => new FingerTutorial(Array.Empty<ITutorialPrimitive>()));
        // Neither the empty tutorial nor the failed constructor left a finger in the pool.
        Assert.Empty(FingerManager.fingerList);
    }
}
