/*
 * Tests the finger pool and its template, the clip helpers, Shuffle and the hint delays, each test
 * on a headless host that it starts and disposes itself. The code under test keeps its state in
 * statics such as FingerManager.fingerTemplate, fingerList and the lengths in FingerUtils, so a
 * host is started before they are read. Tests that count or break the template build register
 * their own factory under FingerManager.TEMPLATE_PATH in the beforeStart callback, because a
 * factory put in later could miss the first load. Time passes only when a test steps or runs the
 * host.
 */
using System.Numerics;
using Engine;
using Vumo.AnalyticsLog;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

/// <summary>The finger template and pool, the clip helpers and the hint delays.</summary>
public class FingerEngineTests
{
    /// <summary>
    /// Kept apart from the FingerAnimations enum, whose names the test also looks up, so a clip
    /// missing from the skeleton fails by name whichever list holds it.
    /// </summary>
    private static readonly string[] ClipsTheHintsName =
    {
        "Tap_Down", "Tap", "Tap_Up", "Tap_Down_Idle", "Idle", "Zoom_In", "Zoom_Out", "Double_Tap", "Tap_Scaling",
        "Point_Up", "Point_Down", "Point_Left", "Point_Right", "Swipe_Up", "Swipe_Down", "Swipe_Left", "Swipe_Right",
        "Swipe_Up_Stationary", "Swipe_Down_Stationary", "Swipe_Left_Stationary", "Swipe_Right_Stationary",
        "Twist_ClockWise", "Twist_AntiClockWise", "Shake", "Clean", "Wipe", "Circle_ClockWise", "Circle_CounterClockWise",
        "Twist_CounterClockWise",
    };

    [Fact]
    public void The_finger_template_carries_every_clip_the_hints_play_and_its_lengths_are_read_at_start()
    {
        using var host = GameRun.StartHints();
        var template = FingerManager.fingerTemplate!;
        var finger = template.GetComponent<Finger>()!;
        var data = finger.skeleton!.Data!;
        // A missing skeleton gets a placeholder whose lengths are defaults, so the length checks
        // below mean something only once that is ruled out.
        Assert.False(data.IsPlaceholder);
        foreach (var name in ClipsTheHintsName) Assert.True(data.FindAnimation(name) != null, "missing clip " + name);
        foreach (var name in Enum.GetNames<FingerAnimations>().Where(n => n != "None"))
            Assert.True(data.FindAnimation(name) != null, "missing clip " + name);

        // One clip gives the length for a whole family: Swipe_Up for the swipes, Zoom_In for the
        // zooms, Twist_ClockWise for the twists. The comparison is exact, so each static must hold
        // the clip's own Duration, not a rounded copy.
        var read = new (float length, string clip)[]
        {
            (FingerUtils.SWIPE_ANIM_LEENGTH, "Swipe_Up"), (FingerUtils.TAP_ANIM_LENGTH, "Tap"),
            (FingerUtils.TAP_DOWN_ANIM_LENGTH, "Tap_Down"), (FingerUtils.TAP_UP_ANIM_LENGTH, "Tap_Up"),
            (FingerUtils.SHAKE_ANIM_LENGTH, "Shake"), (FingerUtils.ZOOM_ANIM_LENGTH, "Zoom_In"),
            (FingerUtils.DOUBLE_TAP_ANIM_LENGTH, "Double_Tap"), (FingerUtils.TWIST_ANIM_LENGTH, "Twist_ClockWise"),
            (FingerUtils.POINT_ANIM_LENGTH, "Point_Up"), (FingerUtils.WIPE_ANIM_LENGTH, "Wipe"),
            (FingerUtils.CIRCLE_ANIM_LENGTH, "Circle_ClockWise"),
        };
        foreach (var (length, clip) in read) Assert.Equal(data.FindAnimation(clip)!.Duration, length);
        // The lengths the hints are timed by.
        Assert.Equal(1f, FingerUtils.TAP_ANIM_LENGTH);
        // Other timings build on this value: a drag and drop presses for 0.3 s before its finger
        // begins to travel.
        Assert.Equal(0.3f, FingerUtils.TAP_DOWN_ANIM_LENGTH);
        Assert.Equal(0.8f, FingerUtils.SWIPE_ANIM_LEENGTH);

        // Drawn over the scene.
        Assert.Equal("interface", finger.skeleton.SortingLayer);
        Assert.Equal(100, finger.skeleton.SortingOrder);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    // The game makes its finger after the first frame, unless something needs its template or lengths before then.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_finger_is_made_after_its_first_frame_or_when_first_asked_for(bool askFirst)
    {
        int builds = 0;
        // The factory counts its calls, and beforeStart puts it in place before anything can ask
        // for the template.
        using var host = GameRun.StartGame(beforeStart: ctx => ctx.Assets.RegisterTemplate(FingerManager.TEMPLATE_PATH, () =>
        {
            builds++;
            return FingerPrefab.Build();
        }));
        if (askFirst)
        {
            // Reading a length is enough to force the build, so the count is already 1 before any
            // step has been run here.
            Assert.Equal(0.3f, FingerUtils.TAP_DOWN_ANIM_LENGTH);
            Assert.Equal(1, builds);
        }
        host.Step();
        // The first step builds nothing by itself: the count is still 0, or the 1 from the early
        // request.
        Assert.Equal(askFirst ? 1 : 0, builds);
        host.Step();
        // The second step builds the finger if nobody asked earlier and finds it built otherwise.
        // Both cases meet at 1 here, and the further step below must not add another.
        Assert.Equal(1, builds);
        Assert.Equal(1f, FingerUtils.TAP_ANIM_LENGTH);
        Assert.NotNull(FingerManager.fingerTemplate);
        host.Step();
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Init_loads_the_template_once_however_often_it_is_called()
    {
        int builds = 0;
        using var host = GameRun.StartHints(beforeStart: ctx => ctx.Assets.RegisterTemplate(FingerManager.TEMPLATE_PATH, () =>
        {
            builds++;
            return FingerPrefab.Build();
        }));
        // The hint engine is already set up by the start, so these two calls and the hint made
        // after them are all repeats that must reuse the loaded template.
        FingerManager.Init();
        FingerManager.Init();
        _ = new FingerTutorial(new Tap(Vector3.Zero));
        Assert.Equal(1, builds);
        Assert.True(FingerManager._isInited);
        // The hint above was constructed but not played, and construction alone does not enter it
        // in allTutorials.
        Assert.Empty(FingerManager.allTutorials!);
        // Killing with nothing in the list must pass without throwing.
        FingerManager.KillAll();
    }

    [Fact]
    public void A_finger_template_that_cannot_be_made_leaves_the_hints_working_with_one_error()
    {
        using var host = GameRun.StartHints(beforeStart: ctx => ctx.Assets.RegisterTemplate(FingerManager.TEMPLATE_PATH,
            () => throw new InvalidOperationException("broken")));
        // The factory's exception is logged rather than passed to the caller, and only once,
        // although the hint goes on to need a finger and clip lengths.
        host.ExpectLogged(LogLevel.Exception, "Template FingerTutorial/Prefabs/FingerPrefab InvalidOperationException - broken", times: 1);
        // Endless, so the finger must still be showing when it is checked after 2.5 s.
        var hint = new FingerTutorial(new DragNDrop(Vector3.Zero, Vector3.One, 0.4f).SetLoops(-1));
        hint.Play();
        host.Run(2.5);
        Assert.True(hint.GetFinger!.Shown());
        hint.Stop();
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Finger template \"FingerTutorial/Prefabs/FingerPrefab\" could not be loaded"));
        // Without a template there is no clip to measure, so the length falls back to
        // MissingClipLength and the hint can still be timed.
        Assert.Equal(FingerUtils.MissingClipLength, FingerUtils.TAP_DOWN_ANIM_LENGTH);
    }

    [Fact]
    public void A_missing_finger_skeleton_is_drawn_as_a_placeholder_with_its_lengths_defaulted_and_said_once()
    {
        // Nothing is put into this source, so the finger skeleton cannot be found and its data
        // becomes a placeholder without clips.
        var assets = new MemoryAssetSource();
        using var host = GameRun.StartHints(beforeStart: ctx => ctx.Assets.Source = assets);
        host.ExpectLogged(LogLevel.Error, "Skeleton 'finger' has no clip 'Tap'", times: 1);
        // Two taps of the default length have to fit into the 2.5 s run and end in a single
        // completion.
        var hint = new FingerTutorial(new Tap(Vector3.Zero).SetLoops(2));
        int completed = 0;
        hint.OnComplete(() => completed++).Play();
        host.Run(2.5);
        Assert.Equal(1, completed);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Finger skeleton \"Characters/finger/finger\" is missing"));
        // The missing clips are gathered into one entry that lists them, not logged one by one.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "has no clip Swipe_Up, Tap, Tap_Down"));
    }

    [Fact]
    public void The_pool_drops_dead_fingers_as_it_searches_and_makes_a_finger_only_when_none_is_free()
    {
        using var host = GameRun.StartHints();
        var a = FingerManager.GetAvaliableFinger();
        var b = FingerManager.GetAvaliableFinger();
        Assert.NotSame(a, b);
        // The order matters: b is freed and a destroyed before the next search, which has to pass
        // over the dead a, remove it from fingerList and hand back b instead of making a third
        // finger.
        b.Release();
        SceneObject.DestroyImmediate(a.Object);
        Assert.Same(b, FingerManager.GetAvaliableFinger());
        Assert.Equal(new[] { b }, FingerManager.fingerList);
        // A finger handed out is reserved but hidden; showing it is left to whoever took it.
        Assert.False(b.Shown());
        Assert.False(b.isAvaliable);

        // A scene change takes every finger with it; the next search makes one in the new scene.
        host.LoadScene("Other");
        var c = FingerManager.GetAvaliableFinger();
        Assert.NotSame(b, c);
        Assert.Equal(new[] { c }, FingerManager.fingerList);
        Assert.Equal("Other", c.Object.Scene!.Name);
    }

    [Fact]
    public void A_finger_made_while_a_scene_is_built_can_take_a_hint_before_it_wakes()
    {
        FingerTutorial? hint = null;
        using var host = GameRun.StartHints(scenes: l => l.Add("Hinted", _ =>
        {
            // Made and played inside the scene's build callback, so the hint drives a finger that
            // has not woken yet and cannot count on anything set up on waking.
            hint = new FingerTutorial(new Tap(Vector3.One).SetLoops(-1));
            hint.Play();
        }));
        host.LoadScene("Hinted");
        host.Run(0.3);
        Assert.True(hint!.GetFinger!.Shown());
        Assert.Equal("Tap", hint.GetFinger.Clip());
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void Clips_play_once_then_the_second_clip_loops()
    {
        using var host = GameRun.StartHints();
        var finger = FingerManager.GetAvaliableFinger();
        finger.Show();
        // The loop flag belongs to the second clip. Tap_Down lasts 0.3 s, so it is still current
        // at 0.15 s and has given way to the idle clip by 1.65 s.
        FingerUtils.SetSkeletonAnimation(finger.skeleton, "Tap_Down", "Tap_Down_Idle", loop: true);
        var first = finger.skeleton!.AnimationState!.GetCurrent(0)!;
        Assert.Equal("Tap_Down", first.Name);
        Assert.False(first.Loop);
        host.Run(0.15);
        Assert.Equal("Tap_Down", finger.Clip());
        host.Run(1.5);
        var idle = finger.skeleton.AnimationState.GetCurrent(0)!;
        Assert.Equal("Tap_Down_Idle", idle.Name);
        Assert.True(idle.Loop);

        // A delayed play waits, then plays its clip once.
        FingerUtils.SetSkeletonAnimation(finger.skeleton, "Shake", "", delay: true, delayFrom: 0.5f, delayTo: 0.5f, loop: true);
        // Equal bounds fix the wait at 0.5 s: after 0.3 s the old clip is still current, after 0.7
        // s Shake has taken over. With no second clip given, loop has no effect and Shake plays
        // once.
        host.Run(0.3);
        Assert.Equal("Tap_Down_Idle", finger.Clip());
        host.Run(0.4);
        Assert.Equal("Shake", finger.Clip());
        Assert.False(finger.skeleton.AnimationState.GetCurrent(0)!.Loop);

        // An empty clip name leaves the current clip playing, and a null skeleton is logged at
        // Info instead of throwing.
        FingerUtils.SetSkeletonAnimation(finger.skeleton, "");
        Assert.Equal("Shake", finger.Clip());
        FingerUtils.SetSkeletonAnimation(null, "Tap");
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "SetAnimation: Anim is null"));

        // The starting frame is random, so only its bounds can be checked.
        var entry = FingerUtils.SetAnimationAtRandomFrame(finger.skeleton.AnimationState, 0, "Wipe", true)!;
        Assert.InRange(entry.TrackTime, 0f, entry.Duration);
    }

    [Fact]
    public void Clip_lengths_without_skeleton_data_say_the_engine_is_not_initialised()
    {
        using var host = GameRun.StartHints();
        Assert.Equal(FingerUtils.MissingClipLength, FingerUtils.GetAnimLength(null, "Tap"));
        // The message is matched literally, including the two spaces after "Call".
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Finger Manager Is Not Initialised. Call  \"FingerManager.Init()\" in the main thread once"));
    }

    [Fact]
    public void Shuffle_copies_and_draws_once_per_element()
    {
        using var host = GameRun.StartHints();
        // A fresh source with the same seed replays the draws, so if its next value equals the
        // next Rng.Value, the shuffle consumed exactly the expected count of numbers.
        var seed = host.Context.Random.Seed;
        var empty = new List<int>();
        Assert.Empty(FingerUtils.Shuffle(empty));
        var fresh = new RandomSource(seed);
        // Holds only if neither the start of the host nor shuffling an empty list drew a number.
        Assert.Equal(fresh.Value, Rng.Value);

        host.Context.Random.Reseed(seed);
        var two = new List<int> { 4, 9 };
        var shuffled = FingerUtils.Shuffle(two);
        Assert.Equal(new[] { 4, 9 }, two);
        Assert.Equal(new[] { 4, 9 }, shuffled.OrderBy(x => x));
        fresh = new RandomSource(seed);
        // Two elements cost two draws, over ranges of 2 and then 1. The second can give only 0 but
        // still uses up a number, so leaving it out would shift each later random value.
        fresh.Range(0, 2);
        fresh.Range(0, 1);
        Assert.Equal(fresh.Value, Rng.Value);

        // With 30 elements, a shuffle that happens to return the original order is too unlikely to
        // matter, which makes the NotEqual check below meaningful.
        var array = Enumerable.Range(0, 30).ToArray();
        var mixed = FingerUtils.Shuffle(array);
        Assert.Equal(Enumerable.Range(0, 30), array);
        Assert.Equal(Enumerable.Range(0, 30), mixed.OrderBy(x => x));
        Assert.NotEqual(array, mixed);
    }

    /// <summary>
    /// Each row holds the game mode, the upper bound for Hard and the full set of delays that may
    /// come up. Modes other than Hard and Easy, here 0 and 1, give no delay.
    /// </summary>
    public static TheoryData<int, int, int[]> Delays => new()
    {
        { HintDelay.HardMode, 7, new[] { 5, 6, 7 } },
        { HintDelay.EasyMode, 7, new[] { 1, 2, 3 } },
        { 0, 7, new[] { 0 } },
        { 1, 7, new[] { 0 } },
        // The home scene's book hints reach one second further in Hard.
        { HintDelay.HardMode, 8, new[] { 5, 6, 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Hint_delays_follow_the_difficulty_of_the_trip(int gameMode, int hardMax, int[] values)
    {
        using var host = GameRun.StartHints();
        AnalyticsManager.game_mode = gameMode;
        var seen = new HashSet<int>();
        // Rows with 7 use the overload without arguments, which takes the mode from
        // AnalyticsManager.game_mode set above; the row with 8 passes both values. If drawn evenly
        // from at most four values, 400 draws leave practically no chance of missing one.
        for (int i = 0; i < 400; i++)
            seen.Add(hardMax == 7 ? HintDelay.StartTutorialTime() : HintDelay.StartTutorialTime(gameMode, hardMax));
        // Comparing the whole sorted set catches a delay outside the range as well as one that
        // never came up.
        Assert.Equal(values, seen.OrderBy(v => v));
    }
}
