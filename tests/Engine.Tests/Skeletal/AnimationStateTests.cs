/*
 * Tests how AnimationState runs clips on its tracks: when a queued clip takes over, which events
 * come out and in what order, and how fades and tracks combine into a bone's rotation. Make reads
 * a small skeleton from JSON and returns the state with a log of its events, written as clip:what.
 * No engine loop drives it: a test calls Update by hand, then Apply to pose a skeleton. The first
 * Update after SetAnimation starts the clip without moving its time, so many step counts here
 * carry one extra.
 */
namespace Engine.Tests.Skeletal;

/// <summary>Track timing, queueing and events, driven by hand with an exact step (1/64 s).</summary>
public class AnimationStateTests
{
    /// <summary>
    /// A power of two, so sums of it are exact in float: 16 steps are 0.25 s and 64 are 1 s, and a
    /// clip's end falls right on an update.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Clip angles add to the arm's setup rotation of 10°, so A turns it from 10° to 100° and has
    /// it at 55° after half a second. B has a length but no keys. The events of Keys stand out of
    /// time order, and the tests expect them by time.
    /// </summary>
    private const string Json = """
    {
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "rotation": 10 } ],
      "slots": [ { "name": "arm", "bone": "arm" } ],
      "events": { "mark": {} },
      "clips": {
        "A": { "duration": 1.0, "bones": { "arm": { "rotate": [ { "t": 0, "angle": 0 }, { "t": 1, "angle": 90 } ] } } },
        "B": { "duration": 0.5 },
        "Keys": { "duration": 1.0, "events": [
          { "t": 1.0, "name": "last" }, { "t": 0, "name": "first" }, { "t": 0.5, "name": "mid", "int": 7 } ] }
      }
    }
    """;

    private static (AnimationState state, List<string> log) Make(Action<SkeletonData>? tweak = null)
    {
        var data = SkeletonJson.Read(Json, "test");
        // JSON that could not be read would give a placeholder, and the tests would then fail far
        // from the cause.
        Assert.False(data.IsPlaceholder);
        tweak?.Invoke(data);
        var state = new AnimationState(data);
        var log = new List<string>();
        state.Started += e => log.Add(e.Name + ":start");
        state.Completed += e => log.Add(e.Name + ":complete");
        state.Ended += e => log.Add(e.Name + ":end");
        state.Interrupted += e => log.Add(e.Name + ":interrupt");
        state.Event += (e, ev) => log.Add(e.Name + ":" + ev.Name);
        return (state, log);
    }

    /// <summary>
    /// With a delay of zero or less, B starts at the end of A's current pass plus the delay, minus
    /// the mix: 1 - 0.25 = 0.75. A positive delay counts from A's start instead. At 1.25 a looping
    /// A is in its second pass, which ends at 2. "A:complete" comes only when A reaches the end of
    /// a pass before the switch.
    /// </summary>
    public static TheoryData<string, bool, float?, float, float, float, float?, string[]> QueueCases => new()
    {
        // name, A loops, A's track time set before queueing, B's delay, default mix, state time scale,
        // A's track time when B starts (null: never), what the switching update raised
        { "after A ends", false, null, 0f, 0f, 1f, 1f, new[] { "A:complete", "A:end", "B:start" } },
        { "earlier by a negative delay", false, null, -0.25f, 0f, 1f, 0.75f, new[] { "A:end", "B:start" } },
        { "a positive delay counts from A's start", false, null, 0.25f, 0f, 1f, 0.25f, new[] { "A:end", "B:start" } },
        { "less the mix time", false, null, 0f, 0.25f, 1f, 0.75f, new[] { "A:end", "B:start" } },
        { "after a looping A, at the end of its loop", true, null, 0f, 0f, 1f, 1f, new[] { "A:complete", "A:end", "B:start" } },
        { "after a looping A moved into its second loop", true, 1.25f, 0f, 0f, 1f, 2f, new[] { "A:complete", "A:end", "B:start" } },
        { "at half speed the same track time", false, null, 0f, 0f, 0.5f, 1f, new[] { "A:complete", "A:end", "B:start" } },
        { "time scale 0 never gets there", false, null, 0f, 0f, 0f, null, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(QueueCases))]
    public void Queued_clip_starts_by_its_delay(string name, bool loop, float? aTime, float delay, float mix, float scale, float? expected, string[] raised)
    {
        _ = name;
        var (state, log) = Make();
        state.DefaultMix = mix;
        state.TimeScale = scale;
        var a = state.SetAnimation(0, "A", loop)!;
        state.Update(Dt); // the first update only starts it
        if (aTime is float t) a.TrackTime = t;
        var b = state.AddAnimation(0, "B", false, delay)!;
        float? startedAt = null;
        // Starts at 1 for the update that started A, so updates - 1 counts those that moved time:
        // 1 / (1/64) = 64 at full speed and 128 at half speed.
        int updates = 1;
        b.Started += _ => startedAt = a.TrackTime;
        // The slowest case that switches needs 128 updates, so 400 is ample, and with a time scale
        // of 0 the loop runs to its limit and startedAt stays null.
        for (; updates < 400 && startedAt == null; updates++)
        {
            // Cleared before each update, so what is left after the loop was raised by the
            // switching update alone.
            log.Clear();
            state.Update(Dt);
        }
        if (expected == null)
        {
            Assert.Null(startedAt);
            Assert.Same(a, state.GetCurrent(0));
            return;
        }
        Assert.Equal(expected.Value, startedAt!.Value, 4);
        Assert.Same(b, state.GetCurrent(0));
        Assert.Equal(raised, log);
        // Counted in updates that moved time (the first one only started A).
        if (aTime == null) Assert.Equal((int)Math.Round(expected.Value / (Dt * scale)), updates - 1);
    }

    [Fact]
    public void Jump_then_JumpEnd_then_a_looping_idle_chain_on_their_own()
    {
        var (state, log) = Make();
        state.SetAnimation(0, "A", false);
        state.AddAnimation(0, "B", false, 0.25f);
        state.AddAnimation(0, "A", true, 0f);
        // One update starts A, 16 bring it to B's delay of 0.25 s, and 32 play B's 0.5 s. A is cut
        // short and so raises no complete; B runs to its end and does.
        for (int i = 0; i < 1 + 16 + 32; i++) state.Update(Dt); // 0.75 s
        Assert.Equal(new[] { "A:start", "A:end", "B:start", "B:complete", "B:end", "A:start" }, log);
        Assert.True(state.GetCurrent(0)!.Loop);
    }

    /// <summary>
    /// Here the wait itself uses up the updates, with no extra one to start: after 31 the track
    /// stands at 0.484 s and is still empty, and the 32nd reaches 0.5 s.
    /// </summary>
    [Fact]
    public void A_clip_queued_on_an_empty_track_starts_after_its_delay()
    {
        var (state, log) = Make();
        var b = state.AddAnimation(0, "B", false, 0.5f)!;
        for (int i = 0; i < 31; i++) state.Update(Dt);
        Assert.Null(state.GetCurrent(0));
        state.Update(Dt);
        Assert.Same(b, state.GetCurrent(0));
        Assert.Equal(new[] { "B:start" }, log);
    }

    /// <summary>
    /// Twelve steps of 0.25 s make three passes, and at exactly 3.0 the fourth begins, hence the
    /// last "first". One step of 2.5 s must raise the keys of two and a half passes in order.
    /// Updates of zero length raise nothing, not even the key at time 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 3.0f, "first mid last complete first mid last complete first mid last complete first")]
    [InlineData(true, 2.5f, 2.5f, "first mid last complete first mid last complete first mid")]
    [InlineData(false, 0.25f, 3.0f, "first mid last complete")]
    [InlineData(true, 0f, 3.0f, "")]
    public void Event_keys_fire_once_per_pass_in_time_order(bool loop, float step, float total, string expected)
    {
        var (state, log) = Make();
        state.SetAnimation(0, "Keys", loop);
        state.Update(step);
        log.Clear();
        // The small margin keeps float rounding in t from adding one step too many.
        if (step > 0)
            for (float t = 0; t < total - 1e-4f; t += step) state.Update(step);
        else
            for (int i = 0; i < 100; i++) state.Update(0);
        Assert.Equal(expected, string.Join(" ", log.Select(l => l[(l.IndexOf(':') + 1)..])));
    }

    [Fact]
    public void Event_values_come_from_the_key_and_a_replaced_clip_fading_out_raises_none()
    {
        var (state, log) = Make();
        var events = new List<SkeletonEvent>();
        var keys = state.SetAnimation(0, "Keys", true)!;
        keys.Event += (_, e) => events.Add(e);
        state.Update(Dt);
        // 40 moving updates are 0.625 s, past the keys at 0 and 0.5 but short of the one at 1.
        for (int i = 0; i < 40; i++) state.Update(Dt);
        Assert.Equal(new[] { "first", "mid" }, events.Select(e => e.Name));
        Assert.Equal(7, events[1].Int);
        // With a mix of 1 s, Keys goes on fading through the 64 updates below and would pass its
        // end from 0.625 s. A replaced clip must stay silent about that.
        state.DefaultMix = 1f;
        state.SetAnimation(0, "B", true);
        // Cleared after SetAnimation, yet the interrupt, end and start are still found in the log:
        // they are raised by the next Update, not by the call.
        log.Clear();
        for (int i = 0; i < 64; i++) state.Update(Dt);
        Assert.Equal(new[] { "Keys:interrupt", "Keys:end", "B:start" }, log.Take(3));
        Assert.DoesNotContain(log, l => l is "Keys:first" or "Keys:mid" or "Keys:last" or "Keys:complete");
        Assert.Equal(2, events.Count);
    }

    /// <summary>
    /// The clip is asked for three times by the state and once through DurationOf, and the log
    /// still holds one line. The failed calls return null and leave track 0 as it was; an unknown
    /// clip's duration reads as 0.
    /// </summary>
    [Fact]
    public void Unknown_clip_is_logged_once_and_the_current_clip_keeps_playing()
    {
        using var host = HeadlessHost.Started();
        host.ExpectLogged(LogLevel.Error, "no clip 'Nope'", times: 1);
        var (state, _) = Make();
        var a = state.SetAnimation(0, "A", true);
        Assert.Null(state.SetAnimation(0, "Nope", false));
        Assert.Null(state.AddAnimation(0, "Nope", false, 0));
        Assert.Null(state.SetAnimation(0, "Nope", true));
        Assert.Same(a, state.GetCurrent(0));
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.line.Contains("no clip 'Nope'")));
        Assert.Equal(0f, state.Data.DurationOf("Nope"));
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.line.Contains("no clip 'Nope'")));
        Assert.Equal(0.5f, state.Data.FindAnimation("B")!.Duration);
    }

    [Fact]
    public void An_empty_clip_fades_back_to_the_setup_pose_and_empties_the_track()
    {
        var (state, log) = Make();
        var skeleton = new Skeleton(state.Data);
        var arm = skeleton.FindBone("arm")!;
        state.SetAnimation(0, "A", false);
        for (int i = 0; i < 33; i++) state.Update(Dt); // 0.5 s
        state.Apply(skeleton);
        Assert.Equal(55f, arm.Rotation, 3);
        state.SetEmptyAnimation(0, 0.25f);
        // Starts the empty clip and moves neither the fade nor A. The 8 updates that follow are
        // 0.125 s of the 0.25 s mix, which takes A from 0.5 s to 0.625 s.
        state.Update(Dt);
        for (int i = 0; i < 8; i++) state.Update(Dt); // half the mix
        state.Apply(skeleton);
        // Half-way between A (still moving on: 0.625 s, 66.25°) and the setup pose (10°).
        Assert.Equal((66.25f + 10f) / 2f, arm.Rotation, 2);
        // The 16th step completes the mix. The empty clip then leaves the track by itself, so
        // GetCurrent gives null, and its end is the last event.
        for (int i = 0; i < 8; i++) state.Update(Dt);
        state.Apply(skeleton);
        Assert.Equal(10f, arm.Rotation, 4);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal("<empty>:end", log[^1]);
    }

    [Fact]
    public void Track_alpha_weights_a_higher_track_over_a_lower_one()
    {
        var (state, _) = Make();
        var skeleton = new Skeleton(state.Data);
        state.SetAnimation(0, "A", false)!.TrackTime = 1f;   // 100°
        var over = state.SetAnimation(1, "A", false)!;
        over.TrackTime = 0f;                                  // 10°
        over.Alpha = 0.25f;
        // A zero update starts both clips and keeps the track times set by hand.
        state.Update(0);
        state.Apply(skeleton);
        // The upper track pulls the lower result towards its own by its alpha: 100 - 90 * 0.25 =
        // 77.5°.
        Assert.Equal(100f + (10f - 100f) * 0.25f, skeleton.FindBone("arm")!.Rotation, 3);
        over.Alpha = 0f;
        // No Update in between: alpha is read when the pose is applied, and at 0 the upper track
        // leaves the lower one unchanged.
        state.Apply(skeleton);
        Assert.Equal(100f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    /// <summary>
    /// The arm has no setup rotation here, so key angles are the bone's own angles. Each clip pair
    /// lies 20° apart across 180° but 340° apart through zero.
    /// </summary>
    private const string WrapJson = """
    {
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
      "slots": [ { "name": "arm", "bone": "arm" } ],
      "clips": {
        "Across": { "duration": 1.0, "bones": { "arm": { "rotate": [ { "t": 0, "angle": 170 }, { "t": 1, "angle": -170 } ] } } },
        "Left": { "duration": 1.0, "bones": { "arm": { "rotate": [ { "t": 0, "angle": 170 } ] } } },
        "Right": { "duration": 1.0, "bones": { "arm": { "rotate": [ { "t": 0, "angle": -170 } ] } } }
      }
    }
    """;

    /// <summary>The angle folded into (−180, 180], so 180° and −180° compare equal.</summary>
    private static float Folded(float degrees)
    {
        // Either sign can come out for a half turn, depending on the direction of the mix, so
        // -180° is turned into 180° before comparing.
        float d = MathX.DeltaAngle(0f, degrees);
        return d == -180f ? 180f : d;
    }

    [Theory]
    [InlineData("between two keys")]
    [InlineData("mixing one clip into another")]
    [InlineData("a higher track at half alpha")]
    public void Rotations_turn_the_short_way_across_180_degrees(string how)
    {
        var data = SkeletonJson.Read(WrapJson, "wrap");
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        // Three separate places blend angles: interpolation between keys, the mix from an old clip
        // to a new one, and the layering of tracks. Each is brought to its half-way point, so one
        // expected value serves for all.
        switch (how)
        {
            case "between two keys":
                state.SetAnimation(0, "Across", false)!.TrackTime = 0.5f;
                state.Update(0);
                break;
            case "mixing one clip into another":
                state.SetAnimation(0, "Left", true);
                state.Update(Dt);
                state.SetAnimation(0, "Right", true)!.MixDuration = 32 * Dt;
                for (int i = 0; i < 17; i++) state.Update(Dt); // the first update only starts it: 16 steps of 32
                break;
            default:
                state.SetAnimation(0, "Left", true);
                state.SetAnimation(1, "Right", true)!.Alpha = 0.5f;
                state.Update(0);
                break;
        }
        state.Apply(skeleton);
        // Half-way from 170° to −170° the short way is 180°; through zero it would be 0°.
        Assert.Equal(180f, Folded(skeleton.FindBone("arm")!.Rotation), 2);
    }

    // Keys written out of time order play in time order; two keys at one time keep their file order (the first is
    // left as the second arrives), so the arm jumps from 30° to 60° at half time.
    [Theory]
    [InlineData(0.25f, 15f)]
    [InlineData(0.75f, 75f)]
    [InlineData(1.0f, 90f)]
    public void Keys_out_of_order_play_in_time_order_and_keys_of_one_time_in_file_order(float at, float angle)
    {
        // By time the keys read 0°, 30°, 60° and 90° at 0, 0.5, 0.5 and 1. At 0.25 the arm is
        // half-way from 0° to 30°, so 15°; at 0.75 it is half-way from 60° to 90°, so 75°.
        // Swapping the two keys at 0.5 would give 30° and 60° instead.
        const string json = """
        {
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
          "slots": [ { "name": "arm", "bone": "arm" } ],
          "clips": { "Shuffled": { "duration": 1.0, "bones": { "arm": { "rotate": [
            { "t": 1, "angle": 90 }, { "t": 0.5, "angle": 30 }, { "t": 0, "angle": 0 }, { "t": 0.5, "angle": 60 } ] } } } }
        }
        """;
        var data = SkeletonJson.Read(json, "shuffled");
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        state.SetAnimation(0, "Shuffled", false)!.TrackTime = at;
        state.Update(0);
        state.Apply(skeleton);
        Assert.Equal(angle, skeleton.FindBone("arm")!.Rotation, 2);
    }
}
