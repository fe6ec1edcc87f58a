/*
 * Drives a TimelinePlayer frame by frame and compares the hooks its clips receive with an expected
 * list. Rig registers a ProbeTrack under a fresh type name, parses a two-clip timeline that uses
 * it and starts a host; the player then calls back into the ProbeTrack, which makes a Probe for a
 * clip and hands it the shared Log. Play and pause hooks are logged on each call but PrepareFrame
 * only when it is not playback, so the lists show clips being entered, left or scrubbed, not
 * single frames. The weight and parsing tests work on the timeline data without a player.
 */
namespace Engine.Tests.Timeline;

/// <summary>The timeline's hooks on the fixed 60 fps clock: entering and leaving clips, pause, stop, seek, loop, weights.</summary>
public class TimelinePlayerTests
{
    private sealed class Probe : IClipBehaviour
    {
        public readonly string Name;
        public readonly List<string> Log;
        /// <summary>
        /// Starts outside the 0 to 1 range of the expected weights, so a clip that was not prepared
        /// differs from one prepared at weight 0.
        /// </summary>
        public float LastWeight = -1;
        public bool LastPlayback;
        public Probe(string name, List<string> log) { Name = name; Log = log; }
        public void OnPlay() => Log.Add(Name + ":play");
        public void OnPause() => Log.Add(Name + ":pause");
        public void PrepareFrame(float weight, double delta, bool isPlayback)
        {
            LastWeight = weight;
            LastPlayback = isPlayback;
            if (!isPlayback) Log.Add(Name + ":scrub");
        }
    }

    private sealed class ProbeTrack : ITimelineTrackHandler
    {
        public readonly List<string> Log = new();
        public readonly Dictionary<string, Probe> Probes = new();
        public int Enabled;
        public void OnTrackEnabled(TimelineTrack track, TimelinePlayer player) => Enabled++;
        /// <summary>
        /// Stores the probe under the clip's display name. Two clips sharing a name would overwrite
        /// each other here, so names within a test timeline must differ.
        /// </summary>
        public IClipBehaviour CreateBehaviour(TimelineClip clip, TimelineTrack track, TimelinePlayer player)
            => Probes[clip.DisplayName] = new Probe(clip.DisplayName, Log);
    }

    /// <summary>Clip A 0–1 s with 0.5 s eases, clip B 1–2 s, on a track type unique to the test.</summary>
    private static (HeadlessHost host, TimelinePlayer player, ProbeTrack track) Rig(TimelineWrapMode wrap = TimelineWrapMode.None)
    {
        // Track types are registered through a static call, so a random name keeps one test's
        // handler from receiving another test's clips.
        string type = "Probe" + Guid.NewGuid().ToString("N")[..8];
        var handler = new ProbeTrack();
        TimelinePlayer.RegisterTrackType(type, handler);
        // With two dollar signs only {{type}} is filled in, and single braces stay JSON. The
        // NoSuchTrack track gets no handler here, and its clip ends at 2 s like clip B, so the
        // expected log and duration are the same as without it.
        var data = TimelineData.Parse($$"""
            { "tracks": [ { "type": "{{type}}", "clips": [
                { "start": 0, "duration": 1, "displayName": "A", "easeIn": 0.5, "easeOut": 0.5 },
                { "start": 1, "duration": 1, "displayName": "B" } ] },
              { "type": "NoSuchTrack", "clips": [ { "start": 0, "duration": 2 } ] } ] }
            """, "test");
        // Filled by the scene's build callback, which runs inside Started, so it is set before
        // Data is assigned below.
        TimelinePlayer p = null!;
        var host = HeadlessHost.Started(_ => p = new SceneObject("Director").AddComponent<TimelinePlayer>());
        p.Data = data;
        p.WrapMode = wrap;
        return (host, p, handler);
    }

    [Fact]
    public void Playback_enters_and_leaves_clips_in_time_and_a_plain_end_stops_and_rewinds()
    {
        var (host, p, t) = Rig();
        using var _ = host;
        int stopped = 0;
        p.Stopped += _ => stopped++;
        // The JSON gives no duration, so it comes from the clips: B ends at 1 + 1 = 2.
        Assert.Equal(2.0, p.Duration);
        p.Play();
        Assert.Equal(new[] { "A:play" }, t.Log);
        Assert.Equal(1, t.Enabled);
        // 59 frames reach 0.983 s, still inside A. The 60th reaches 1 s, which already belongs to
        // B, and A is left before B is entered.
        host.StepFrames(59);
        Assert.Equal(new[] { "A:play" }, t.Log);
        host.StepFrames(1);
        Assert.Equal(new[] { "A:play", "A:pause", "B:play" }, t.Log);
        host.StepFrames(60);
        Assert.Equal(new[] { "A:play", "A:pause", "B:play", "B:pause" }, t.Log);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.Time);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Pause_stop_disable_and_destroy_all_run_the_pause_hook_of_the_clip_under_the_play_head()
    {
        var (host, p, t) = Rig();
        using var _ = host;
        p.Play();
        host.StepFrames(10);
        p.Pause();
        host.StepFrames(10);
        Assert.Equal(10 / 60.0, p.Time, 4);
        p.Play();
        // The log holds four play and pause pairs, closed by Pause, this deactivation, Stop and
        // the destruction. The third play comes from SetActive(true), since Play is not called
        // again until after Stop.
        p.Object.SetActive(false);
        p.Object.SetActive(true);
        p.Stop();
        p.Play();
        DestroyAndStep(host, p);
        Assert.Equal(new[] { "A:play", "A:pause", "A:play", "A:pause", "A:play", "A:pause", "A:play", "A:pause" }, t.Log);
    }

    private static void DestroyAndStep(HeadlessHost host, TimelinePlayer p)
    {
        SceneObject.Destroy(p.Object);
        // Destruction is carried out during a frame, so the step is needed before the last pause
        // hook shows in the log.
        host.Step();
    }

    [Fact]
    public void Looping_leaves_the_last_clip_before_entering_the_first_again()
    {
        var (host, p, t) = Rig(TimelineWrapMode.Loop);
        using var _ = host;
        p.Play();
        // 130 frames are 2.167 s; less one round of 2 s, that leaves the play head 10 frames into
        // A.
        host.StepFrames(130);
        Assert.Equal(new[] { "A:play", "A:pause", "B:play", "B:pause", "A:play" }, t.Log);
        Assert.True(p.IsPlaying);
        Assert.Equal(10 / 60.0, p.Time, 4);
    }

    [Fact]
    public void Holding_stays_on_the_last_moment_with_the_last_clip_still_entered()
    {
        var (host, p, t) = Rig(TimelineWrapMode.Hold);
        using var _ = host;
        p.Play();
        // 200 frames would be 3.33 s, but the time is held at exactly 2 and B gets no pause hook.
        host.StepFrames(200);
        Assert.True(p.IsPlaying);
        Assert.Equal(2.0, p.Time);
        Assert.Equal(new[] { "A:play", "A:pause", "B:play" }, t.Log);
    }

    [Fact]
    public void Evaluate_alone_prepares_the_clip_at_the_time_but_never_plays_it()
    {
        var (host, p, t) = Rig();
        using var _ = host;
        p.Evaluate(1.5);
        p.Evaluate(0.25);
        // The player was not started, so these 30 frames add nothing to the log and leave the time
        // at 0.25.
        host.StepFrames(30);
        Assert.Equal(new[] { "B:scrub", "A:scrub" }, t.Log);
        Assert.False(t.Probes["A"].LastPlayback);
        // A quarter second into a half-second ease gives 0.25 / 0.5 = 0.5.
        Assert.Equal(0.5f, t.Probes["A"].LastWeight, 3);
        Assert.Equal(0.25, p.Time);
    }

    [Fact]
    public void A_seek_while_playing_moves_playback_into_the_other_clip()
    {
        var (host, p, t) = Rig();
        using var _ = host;
        p.Play();
        host.Step();
        // While playing, the seek adds no "B:scrub" entry; A is left and B entered as in normal
        // playback.
        p.Evaluate(1.5);
        host.Step();
        Assert.Equal(new[] { "A:play", "A:pause", "B:play" }, t.Log);
        Assert.True(t.Probes["B"].LastPlayback);
    }

    /// <summary>
    /// The ease in rises over 0 to 0.5 s and the ease out falls over 0.5 to 1 s, so 0.75 gives (1 -
    /// 0.75) / 0.5 = 0.5. A time before the start weighs 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 0.5f)]
    [InlineData(0.5, 1f)]
    [InlineData(0.75, 0.5f)]
    [InlineData(1.0, 0f)]
    [InlineData(-0.1, 0f)]
    public void The_weight_follows_the_eases_to_their_edges(double t, float weight)
    {
        var clip = new TimelineClip { Start = 0, Duration = 1, EaseIn = 0.5, EaseOut = 0.5 };
        Assert.Equal(weight, clip.WeightAt(t), 4);
    }

    [Fact]
    public void Unscaled_time_runs_while_the_game_is_paused()
    {
        var (host, p, _) = Rig();
        using var __ = host;
        p.UpdateMode = TimelineUpdateMode.UnscaledGameTime;
        host.Context.Time.Scale = 0;
        p.Play();
        host.StepFrames(30);
        // 30 frames of 1/60 s give 0.5 s, although the scale of 0 stops game time.
        Assert.Equal(0.5, p.Time, 4);
    }

    /// <summary>
    /// Serves both as clip payload and as track settings. Its data sits in fields, which the JSON
    /// serializer skips unless IncludeFields is set on the context.
    /// </summary>
    internal sealed class Payload { public string clip = ""; public int group = -1; }

    [Fact]
    public void Clip_fields_and_typed_payloads_are_read_and_bad_files_give_an_empty_timeline()
    {
        var d = TimelineData.Parse("""
            { "duration": 4, "tracks": [ { "type": "T", "name": "Play FX", "settings": { "group": 3 }, "clips": [
              { "start": 0.5, "duration": 2, "clipIn": 2, "timeScale": 1.5, "type": "AudioPlayClip", "payload": { "clip": "Sounds/hi", "group": 1 } } ] } ] }
            """, "x");
        // The stated duration wins over the clip's end at 2.5.
        Assert.Equal(4, d.Duration);
        var c = d.Tracks[0].Clips[0];
        Assert.Equal((0.5, 2.5, "AudioPlayClip"), (c.Start, c.End, c.PayloadType));
        // clipIn plus timeScale times the time since the clip's start: 2 + 1.5 × (1.5 - 0.5) =
        // 3.5.
        Assert.Equal(2 + 1.5 * 1.0, c.LocalTime(1.5));
        Assert.Equal("Sounds/hi", c.PayloadAs(TimelineTestJson.Default.Payload)!.clip);
        Assert.Equal(3, d.Tracks[0].SettingsAs(TimelineTestJson.Default.Payload)!.group);

        // Created before the parsing so that it captures the errors; its Dispose then checks the
        // count of 4, one for each bad text in the loop. Adding a text means raising the count.
        using var host = new HeadlessHost().ExpectLogged(LogLevel.Error, "Timeline 'bad' cannot be read", times: 4);
        foreach (var bad in new[] { "{", "[1]", """{ "tracks": [ { "clips": [ { "duration": -1 } ] } ] }""", """{ "duration": "long" }""" })
        {
            var e = TimelineData.Parse(bad, "bad");
            Assert.Empty(e.Tracks);
        }
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(TimelinePlayerTests.Payload))]
internal sealed partial class TimelineTestJson : System.Text.Json.Serialization.JsonSerializerContext { }
