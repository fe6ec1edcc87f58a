/*
 * Steps a FrameAnimator through a headless host in frames of fixed length and checks its state
 * machine, events, property tracks and loading. Many tests share one JSON machine: a helper builds
 * an actor from it, the test sets parameters or calls Play, steps frames, then reads CurrentState
 * or the helper components that the animator has written to. A transition is answered by a stepped
 * frame and enters its state at time 0, whereas the first step after Play already advances the
 * chosen state. Frame lengths are binary fractions such as 0.125, so their sums land exactly on
 * the points where events and exits are due.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>
/// Keeps received events as text in order of arrival, so a test can compare a whole run with one
/// expected list. It sits on the same object as the animator that sends them.
/// </summary>
public sealed class EventLog : Behaviour, IAnimationEventReceiver
{
    public readonly List<string> Events = new();
    /// <summary>
    /// When set, the handler starts Walk on this animator in the middle of event delivery; when
    /// null, "switch" is only logged.
    /// </summary>
    public FrameAnimator? PlayOn;
    public void OnAnimationEvent(string name, string arg)
    {
        // An event with arg "L" is logged as step(L), one with an empty arg by its name alone. The
        // arg must not be null, since its length is read. Logging comes before Play, so "switch"
        // stays ahead of whatever Walk sends.
        Events.Add(arg.Length > 0 ? name + "(" + arg + ")" : name);
        if (name == "switch") PlayOn?.Play("Walk");
    }
}

/// <summary>A sprite asset stand-in and a component that shows one, as a sprite renderer does.</summary>
public sealed class FakeSprite
{
    public string Path = "";
}

/// <summary>
/// Implements no animation interface, so a track can show its effect only through the Sprite and
/// Color properties.
/// </summary>
public sealed class FakeSpriteView : Behaviour
{
    public FakeSprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>
/// Receives a track's frame value as plain text: "open" arrives as it stands in the JSON, with no
/// asset behind it.
/// </summary>
public sealed class FrameLabel : Behaviour, IFrameTarget
{
    public string? Frame;
    public void SetFrame(string? frame) => Frame = frame;
}

public class FrameAnimatorTests
{
    /// <summary>
    /// Walk lasts 1 second with events at 0, 0.5 and 1, which tells start, middle and loop point
    /// apart. Jump lasts 0.5 seconds, does not loop, and has two events at the same 0.25, so a test
    /// can see what becomes of the second. Mood defaults to 2, which keeps Idle from slipping into
    /// Sulk (less than 1) at the first frame. Frame counts in the tests below are worked out from
    /// these numbers, so a change here shifts them.
    /// </summary>
    private const string Machine = """
    {
      "parameters": [
        { "name": "Walk", "type": "bool" },
        { "name": "Jump", "type": "trigger" },
        { "name": "Wave", "type": "trigger" },
        { "name": "Mood", "type": "int", "default": 2 },
        { "name": "Tired", "type": "float" }
      ],
      "default_state": "Idle",
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "Walk", "clip": "Walk" },
        { "name": "Jump", "clip": "Jump", "loop": false },
        { "name": "Wave", "clip": "Idle" },
        { "name": "Sulk", "clip": "Idle" },
        { "name": "Rest", "clip": "Idle" }
      ],
      "transitions": [
        { "from": "*", "to": "Jump", "conditions": [ { "parameter": "Jump" } ] },
        { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Walk", "mode": "true" } ] },
        { "from": "Idle", "to": "Wave", "conditions": [ { "parameter": "Wave" } ] },
        { "from": "Idle", "to": "Sulk", "conditions": [ { "parameter": "Mood", "mode": "less", "threshold": 1 } ] },
        { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Walk", "mode": "false" } ] },
        { "from": "Walk", "to": "Rest", "exit_time": 0.75, "conditions": [ { "parameter": "Tired", "mode": "greater", "threshold": 0.5 } ] },
        { "from": "Jump", "to": "Idle", "exit_time": 1 },
        { "from": "Wave", "to": "Idle", "exit_time": 1 }
      ],
      "clips": [
        { "name": "Idle", "length": 1 },
        { "name": "Walk", "length": 1,
          "events": [ { "time": 0, "name": "step", "arg": "L" }, { "time": 0.5, "name": "step", "arg": "R" }, { "time": 1, "name": "lap" } ] },
        { "name": "Jump", "length": 0.5, "events": [ { "time": 0.25, "name": "switch" }, { "time": 0.25, "name": "late" } ] }
      ]
    }
    """;

    /// <summary>
    /// Puts the log and the animator on one object, then assigns the parsed data. The caller owns
    /// the returned host and must dispose it, which the tests do through _h.
    /// </summary>
    private static (HeadlessHost host, FrameAnimator anim, EventLog log) Make(string json = Machine, double frameDt = 0.125)
    {
        var host = HeadlessHost.Started();
        host.FrameDt = frameDt;
        var o = new SceneObject("actor");
        var log = o.AddComponent<EventLog>();
        var anim = o.AddComponent<FrameAnimator>();
        anim.Data = AnimatorData.Parse(json, "test");
        // Stops a mistake in the JSON here, before it can show up as a puzzling wrong state later
        // in a test.
        Assert.NotNull(anim.Data);
        return (host, anim, log);
    }

    /// <summary>
    /// One run goes through Idle, Walk, Idle, Wave, Jump, Idle and Sulk, so each part depends on
    /// the state the part before it left behind.
    /// </summary>
    [Fact]
    public void Bool_trigger_and_int_conditions_switch_states_and_a_trigger_waits_until_used()
    {
        var (host, a, _) = Make();
        using var _h = host;
        Assert.Equal("Idle", a.CurrentState.Name);
        host.Step();
        Assert.Equal("Idle", a.CurrentState.Name);

        a.SetBool("Walk", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentState.Name);
        // The frame that takes the transition does not also advance the new state; Walk gets its
        // first 0.125 in the next step.
        Assert.Equal(0, a.CurrentState.NormalizedTime);

        // Only Idle uses "Wave": set while walking, it waits.
        a.SetTrigger("Wave");
        host.StepFrames(3);
        Assert.Equal("Walk", a.CurrentState.Name);
        Assert.True(a.GetTrigger("Wave"));
        a.SetBool("Walk", false);
        // A frame takes one transition here: Walk goes to Idle first, and the waiting Wave trigger
        // is used up only in the frame after that.
        host.Step();
        Assert.Equal("Idle", a.CurrentState.Name);
        host.Step();
        Assert.Equal("Wave", a.CurrentState.Name);
        Assert.False(a.GetTrigger("Wave"));

        // The any-state trigger interrupts at once and is used up; the jump ends by its exit time.
        a.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", a.CurrentState.Name);
        Assert.False(a.GetTrigger("Jump"));
        // Jump lasts 0.5 seconds, so three frames reach 0.375, which is 0.75 of the clip, and the
        // fourth reaches the exit time of 1.
        host.StepFrames(3);
        Assert.Equal("Jump", a.CurrentState.Name);
        host.Step();
        Assert.Equal("Idle", a.CurrentState.Name);

        // The value drops from the default 2 to 0, below the threshold of 1. Unlike a trigger, an
        // int keeps its value when a transition has used it.
        a.SetInt("Mood", 0);
        host.Step();
        Assert.Equal("Sulk", a.CurrentState.Name);
        Assert.Equal(0, a.GetInt("Mood"));

        // A reset trigger is gone before anything sees it.
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        host.Step();
        // Sulk has no transition of its own, so only the any-state Jump could have left it.
        Assert.Equal("Sulk", a.CurrentState.Name);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_waits_for_that_point_of_the_next_pass()
    {
        var (host, a, _) = Make();
        using var _h = host;
        // Walk must be true, or the transition from Walk back to Idle would end the state before
        // the exit time is tested.
        a.SetBool("Walk", true);
        a.Play("Walk");
        host.StepFrames(7);                       // 0.875 of the first pass: past 0.75
        Assert.Equal(0.875f, a.CurrentState.NormalizedTime, 4);
        // The condition holds from here on (1 is greater than 0.5), but this pass is already
        // beyond its exit point. Thirteen frames make 1.625; the fourteenth makes 1.75, which is
        // 0.75 of the second pass.
        a.SetFloat("Tired", 1);
        host.StepFrames(6);                       // up to 1.625: 1.75 not reached
        Assert.Equal("Walk", a.CurrentState.Name);
        host.Step();                              // 1.75
        Assert.Equal("Rest", a.CurrentState.Name);
    }

    /// <summary>
    /// The time covered is speed times frame seconds times frames, on the 1 second Walk clip. One
    /// frame of 0.25 at speed 8 covers 2 seconds and must give the same list as eight frames of
    /// 0.125 at speed 2: events may not depend on how time is cut into frames.
    /// </summary>
    public static TheoryData<string, float, double, int, string> EventRuns => new()
    {
        // speed, frame seconds, frames → events, in order
        // The end of a pass and the start of the next are both due when a run stops exactly on the loop point.
        { "speed 1: one pass", 1f, 0.125, 8, "step(L) step(R) lap step(L)" },
        { "speed 1, stopping short of the end", 1f, 0.125, 7, "step(L) step(R)" },
        { "speed 2: two passes", 2f, 0.125, 8, "step(L) step(R) lap step(L) step(R) lap step(L)" },
        { "speed 2 with frames half a pass long", 2f, 0.25, 4, "step(L) step(R) lap step(L) step(R) lap step(L)" },
        { "speed 8: one frame covers two passes", 8f, 0.25, 1, "step(L) step(R) lap step(L) step(R) lap step(L)" },
        { "speed 0: nothing, not even the start", 0f, 0.125, 8, "" },
        { "a negative speed counts as 0", -1f, 0.125, 8, "" },
    };

    [Theory]
    [MemberData(nameof(EventRuns))]
    public void Events_fire_once_per_pass_in_time_order(string why, float speed, double frameDt, int frames, string expected)
    {
        var (host, a, log) = Make(frameDt: frameDt);
        using var _h = host;
        a.SetBool("Walk", true);
        a.Play("Walk");
        // Set after Play but before any frame has run, so the event at time 0 is still unsent and
        // stays so at speed 0.
        a.Speed = speed;
        host.StepFrames(frames);
        // Assert.True with a built message names the row's reason next to the events received.
        Assert.True(expected == string.Join(" ", log.Events), why + ": got " + string.Join(" ", log.Events));
    }

    [Fact]
    public void A_handler_that_switches_state_drops_the_rest_of_the_old_states_events()
    {
        var (host, a, log) = Make(frameDt: 0.125);
        using var _h = host;
        // Makes the handler call Play on the very animator that is delivering the event.
        log.PlayOn = a;
        a.Play("Jump");
        host.StepFrames(2);                       // "switch" at 0.25 plays Walk
        Assert.Equal("Walk", a.CurrentState.Name);
        // The Walk bool is false here, so the way back to Idle is open, yet step(L) at time 0 must
        // still be logged in this frame. "late" is due at the same 0.25 as "switch"; its absence
        // shows that Jump's remaining events were dropped.
        host.Step();
        Assert.Equal(new[] { "switch", "step(L)" }, log.Events);
    }

    [Fact]
    public void Unscaled_animators_run_at_time_scale_zero_and_disabled_ones_stand_still()
    {
        using var host = HeadlessHost.Started();
        host.FrameDt = 0.125;
        // Walk is both set and playing in each actor, so none falls back to Idle, and one that
        // receives time shows it in NormalizedTime.
        FrameAnimator Actor(string name, AnimatorUpdateMode mode)
        {
            var o = new SceneObject(name);
            var a = o.AddComponent<FrameAnimator>();
            a.Data = AnimatorData.Parse(Machine);
            a.UpdateMode = mode;
            a.SetBool("Walk", true);
            a.Play("Walk");
            return a;
        }
        var scaled = Actor("scaled", AnimatorUpdateMode.Scaled);
        var unscaled = Actor("unscaled", AnimatorUpdateMode.Unscaled);
        var off = Actor("off", AnimatorUpdateMode.Unscaled);
        off.Enabled = false;
        var inactive = Actor("inactive", AnimatorUpdateMode.Unscaled);
        inactive.Object.SetActive(false);

        Time.Scale = 0;
        host.Step();                              // the scale applies from this frame
        host.StepFrames(4);
        // Five frames of 0.125 have passed, so the unscaled actor stands at 0.625 of its 1 second
        // clip. The other three are held at 0 for different reasons: a time scale of 0, a disabled
        // component and an inactive object.
        Assert.Equal(0f, scaled.CurrentState.NormalizedTime);
        Assert.Equal(0.625f, unscaled.CurrentState.NormalizedTime, 4);
        Assert.Equal(0f, off.CurrentState.NormalizedTime);
        Assert.Equal(0f, inactive.CurrentState.NormalizedTime);

        // Transitions without an exit time still answer while paused.
        scaled.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", scaled.CurrentState.Name);
    }

    [Fact]
    public void Tracks_drive_sprites_children_placement_and_colour()
    {
        var assets = new MemoryAssetSource()
            .Add("Resources/Art/a.fake", "")
            .Add("Resources/Art/b.fake", "");
        using var host = new HeadlessHost(assets: assets);
        // Lets the track value "Art/a" load as a FakeSprite that keeps its path, so the test can
        // tell which asset was shown.
        host.Context.Assets.RegisterLoader<FakeSprite>(new[] { ".fake" }, r => new FakeSprite { Path = r.RelativePath });
        host.Start(new SceneList().Add("InitScene", _ => { }));
        host.FrameDt = 0.125;

        var o = new SceneObject("actor");
        var view = o.AddComponent<FakeSpriteView>();
        var eyes = new SceneObject("Eyes");
        // The tracks below find this child by the path "Eyes", so its name and parent have to
        // match.
        eyes.Transform.SetParent(o.Transform, false);
        var label = eyes.AddComponent<FrameLabel>();
        var a = o.AddComponent<FrameAnimator>();
        // The clip gives no length and the machine no default state. Two frames at 4 a second make
        // 0.5, as do the last keys at 0.5, so one pass takes four steps of 0.125; the only state
        // starts by itself.
        a.Data = AnimatorData.Parse("""
        {
          "states": [ { "name": "Blink", "clip": "Blink" } ],
          "clips": [ { "name": "Blink", "sample_rate": 4, "tracks": [
            { "property": "sprite", "frames": [ "Art/a", "Art/b" ] },
            { "path": "Eyes", "property": "sprite", "keys": [ { "frame": 0, "value": "open" }, { "frame": 1, "value": "shut" } ] },
            { "path": "Eyes", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.25, "value": false } ] },
            { "property": "position", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 0.5, "value": [2, 4] } ] },
            { "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 } ] },
            { "property": "color", "keys": [ { "time": 0, "value": "#ffffff" }, { "time": 0.5, "value": [1, 1, 1, 0] } ] }
          ] } ]
        }
        """);
        Assert.Equal(new[] { new AnimationClipInfo("Blink", 0.5f) }, a.Clips);
        // The position keys hold two numbers, so the Z of 3 set here has to survive the track.
        o.Transform.LocalPosition = new Vector3(0, 0, 3);

        host.Step();                              // 0.125
        Assert.Equal("Resources/Art/a.fake", view.Sprite?.Path);
        Assert.Equal("open", label.Frame);
        Assert.True(eyes.ActiveSelf);
        // 0.125 is a quarter of the way to the keys at 0.5. Position from (0, 0) to (2, 4) gives
        // (0.5, 1), rotation from 0 to 90 gives 22.5, and alpha from 1 to 0 gives 0.75.
        Assert.Equal(new Vector3(0.5f, 1, 3), o.Transform.LocalPosition);
        Assert.Equal(22.5f, o.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.75f, view.Color.A, 4);

        host.Step();                              // 0.25
        Assert.Equal("Resources/Art/b.fake", view.Sprite?.Path);
        // The same frame switches Eyes off and still sets its label to "shut". Tracks have to
        // reach an inactive child, or the next pass could not switch it on again.
        Assert.False(eyes.ActiveSelf);
        Assert.Equal("shut", label.Frame);
        host.StepFrames(2);                       // 0.5 = the start of the next pass
        Assert.Equal("Resources/Art/a.fake", view.Sprite?.Path);
        Assert.True(eyes.ActiveSelf);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Sprite_frames_reach_a_sprite_renderer()
    {
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\"/></svg>";
        var assets = new MemoryAssetSource().Add("Resources/Art/f0.svg", svg).Add("Resources/Art/f1.svg", svg);
        using var host = new HeadlessHost(assets: assets);
        host.Start(new SceneList().Add("InitScene", _ => { }));
        host.FrameDt = 0.125;
        var o = new SceneObject("flipbook");
        var r = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<FrameAnimator>();
        a.Data = AnimatorData.Parse("""
        { "states": [ { "name": "Run", "clip": "Run" } ],
          "clips": [ { "name": "Run", "sample_rate": 8, "tracks": [ { "property": "sprite", "frames": [ "Art/f0", "Art/f1" ] } ] } ] }
        """);
        // At 8 frames a second a picture lasts 0.125. The first step reaches f1; the second
        // reaches 0.25, the end of the clip, and wraps to f0. Assert.Same relies on the store
        // returning the same sprite for a repeated load.
        host.Step();
        Assert.Same(Assets.Load<Sprite>("Art/f1"), r.Sprite);
        host.Step();
        Assert.Same(Assets.Load<Sprite>("Art/f0"), r.Sprite);
        host.LogCapture.AssertNoErrors();
    }

    /// <summary>
    /// Each row pairs a reason with a document that must be refused as a whole. "Never wait" means
    /// a transition with neither a condition nor an exit time; the late event lies at 2 in a clip
    /// of length 1.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not JSON", "{ states: " },
        { "no states", """{ "states": [] }""" },
        { "unknown clip", """{ "states": [ { "name": "A", "clip": "Nope" } ] }""" },
        { "transition to nowhere", """{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exit_time": 1 } ] }""" },
        { "bool tested with greater", """{ "parameters": [ { "name": "p", "type": "bool" } ], "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "p", "mode": "greater" } ] } ] }""" },
        { "a transition that can never wait", """{ "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B" } ] }""" },
        { "event after the end", """{ "states": [ { "name": "A", "clip": "c" } ], "clips": [ { "name": "c", "length": 1, "events": [ { "time": 2, "name": "e" } ] } ] }""" },
        { "position with one number", """{ "states": [ { "name": "A", "clip": "c" } ], "clips": [ { "name": "c", "tracks": [ { "property": "position", "keys": [ { "time": 0, "value": [1] } ] } ] } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_data_logs_one_line_and_leaves_the_animator_idle(string why, string json)
    {
        var assets = new MemoryAssetSource().Add("Resources/Anim/bad.anim.json", json);
        using var host = new HeadlessHost(assets: assets);
        host.ExpectLogged(LogLevel.Error, "Animator data 'Resources/Anim/bad.anim.json' is malformed", times: 1);
        host.Start(new SceneList().Add("InitScene", _ => { }));
        var data = Assets.Load<AnimatorData>("Anim/bad");
        Assert.Null(data);
        // A second load must return null again without logging again: the error is expected once
        // for both loads.
        Assert.Null(Assets.Load<AnimatorData>("Anim/bad"));
        // Counts entries of level Error and above whatever their text, so an extra error with
        // other wording fails the row too.
        Assert.True(1 == host.LogCapture.Entries.Count(e => e.level >= LogLevel.Error), why);

        var a = new SceneObject("idle").AddComponent<FrameAnimator>();
        // With null data the calls below must do nothing rather than throw, although no machine
        // defines "x" or "A".
        a.Data = data;
        a.SetBool("x", true);
        a.Play("A");
        host.StepFrames(2);
        Assert.Equal("", a.CurrentState.Name);
        Assert.Empty(a.Clips);
    }

    [Fact]
    public void Loaded_from_the_asset_store_and_a_copy_starts_over_with_the_same_data()
    {
        var assets = new MemoryAssetSource().Add("Resources/Anim/walker.anim.json", Machine);
        using var host = new HeadlessHost(assets: assets);
        host.Start(new SceneList().Add("InitScene", _ => { }));
        var o = new SceneObject("walker");
        var a = o.AddComponent<FrameAnimator>();
        a.Data = Assets.Load<AnimatorData>("Anim/walker");
        // Loads share one AnimatorData object, so the current state and parameter values have to
        // live in the animator and not in the data.
        Assert.Same(a.Data, Assets.Load<AnimatorData>("Anim/walker"));
        a.SetBool("Walk", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentState.Name);

        // The source is in Walk with its bool set when it is copied. The copy shares the data but
        // takes neither the state nor the parameter value, and it reports the default state before
        // any frame has run.
        var copy = SceneObject.Instantiate(o).GetComponent<FrameAnimator>()!;
        Assert.Same(a.Data, copy.Data);
        Assert.Equal("Idle", copy.CurrentState.Name);
        Assert.False(copy.GetBool("Walk"));
        Assert.Equal(new[] { "Idle", "Walk", "Jump" }, copy.Clips.Select(c => c.Name));
    }
}
