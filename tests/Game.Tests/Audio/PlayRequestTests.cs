/*
 * Checks the life of a sound from request to end: AudioControllerBase.Play gives an AudioHandler
 * to configure, and Start turns it into a PlayingSound handle. The tests step a headless host in
 * fixed frames of 0.125 s and compare the handle, the group's list of playing sounds, the
 * callbacks and the mixer's recorded events. Single clips and sequences follow different rules for
 * time left, looping and counts. A sound's end is noticed in a frame after its last sample is
 * mixed, so many step counts go past the clip's length.
 */
using System.Collections;
using Engine;
using Vumo;
using Vumo.Audio;
using static Game.Tests.GameRun;
using static Engine.Testing.TestScene;

namespace Game.Tests.Audio;

public class PlayRequestTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Time_left_counts_down_at_the_pitch_and_reaches_0_at_the_natural_end(float pitch)
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("a", 4f)).Pitch(pitch).Start();
        // Pitch shortens or stretches the time: the 4 s clip lasts 2 s at pitch 2 and 8 s at pitch
        // 0.5.
        float length = 4f / pitch;
        Assert.Equal(length, (float)sound, 4);
        Assert.Equal(length, sound.Length(), 4);

        // At pitch 2 this is 2 / 0.125 = 16 frames. The loop covers the first 15, and the last one
        // is stepped separately because its result must be exactly 0.
        int frames = (int)Math.Round(length / AudioStep);
        for (int i = 1; i < frames; i++)
        {
            host.Step();
            // The rest of the clip, at the pitch: the same number a caller would wait from now.
            Assert.Equal(length - (float)(i * AudioStep), (float)sound, 3);
        }
        host.Step();
        // The mixer has played the last sample; the stream notices in the next frame.
        Assert.True(sound.IsPlaying());
        Assert.Equal(0f, (float)sound);
        host.Step();
        Assert.False(sound.IsPlaying());
        // A finished handle converts to 0.1 rather than 0, so a caller that waits on the number
        // still waits a little.
        Assert.Equal(0.1f, (float)sound);
        Assert.Single(host.Events(AudioEventKind.End, "a"));
    }

    [Fact]
    public void A_request_turned_into_a_number_starts_and_gives_its_length()
    {
        using var host = StartAudio();
        // Announces the error that the empty request at the end of this test logs, once.
        host.ExpectLogged(LogLevel.Error, "ArgumentNull - AudioClips can not be empty!", times: 1);
        AudioHandler request = AudioControllerBase.Play(Tone("a", 2f)).Pitch(2f);
        // The conversion to float itself starts the sound, and gives 2 s / pitch 2 = 1 s.
        float wait = request;
        Assert.Equal(1f, wait, 4);
        Assert.True(request.isSoundStarted);
        host.StepFrames(4);
        // Converting again does not restart it: four frames of 0.125 s have passed, which leaves
        // 0.5 s.
        Assert.Equal(0.5f, (float)request, 4);

        float nothing = AudioControllerBase.Play(Array.Empty<AudioClip>());
        Assert.Equal(0.1f, nothing);
    }

    [Fact]
    public void A_negative_volume_counts_as_full_volume()
    {
        using var host = StartAudio();
        var request = AudioControllerBase.Play(Tone("a", 1f)).Volume(-3f);
        Assert.Equal(1f, request.Volume());
        var sound = request.Volume(0.5f).Start();
        Assert.Equal(0.5f, sound.Volume());
        // The request still reaches the sound it started, and the rule for negative values holds
        // on that path too.
        request.Volume(-3f);
        Assert.Equal(1f, sound.Volume());
    }

    /// <summary>
    /// Pairs the name used in the error message with the setter that should log it. LikeMusic
    /// reports as "Group" and AddIntervals as "Intervals", so names repeat.
    /// </summary>
    public static TheoryData<string, Action<AudioHandler>> RefusedAfterStart => new()
    {
        { "Group", r => r.Group(2) },
        { "Group", r => r.LikeMusic() },
        { "Ignore Pause", r => r.IgnorePause(true) },
        { "Intervals", r => r.Intervals(new[] { 1f }) },
        { "Intervals", r => r.AddIntervals(new[] { 1f }) },
        { "AllowDuplicate", r => r.AllowDuplicate(false) },
        { "StartTime", r => r.StartTime(1f) },
    };

    [Theory]
    [MemberData(nameof(RefusedAfterStart))]
    public void Setters_that_shape_the_start_are_refused_while_the_sound_plays(string reported, Action<AudioHandler> set)
    {
        using var host = StartAudio();
        var request = AudioControllerBase.Play(Tone("a", 2f));
        var sound = request.Start();
        set(request);
        // The whole message is matched, so the names in the table must keep their exact spelling,
        // including the space in "Ignore Pause".
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Can't be changed " + reported + " after start"));
        // The sound is still in the FX group, so neither Group(2) nor LikeMusic moved it.
        Assert.True(Group(AudioGroupSettings.FX).GetPlaying("a") == sound);
        // No frame has been stepped, so a StartTime that had taken effect would show here as 1.
        Assert.Equal(0f, sound.Time());
    }

    [Fact]
    public void Setters_that_reach_the_handle_act_on_the_playing_sound()
    {
        using var host = StartAudio();
        var request = AudioControllerBase.Play(Tone("a", 2f));
        var sound = request.Start();
        // Unlike the refused setters, these pass through the request to the handle; -1 in Loops
        // stands for endless looping.
        request.Pitch(2f).Volume(0.25f).Loop(true);
        Assert.Equal(2f, sound.Pitch());
        Assert.Equal(0.25f, sound.Volume());
        Assert.True(sound.Loop());
        Assert.Equal(-1, sound.Loops());
    }

    [Fact]
    public void Loop_and_Loops_set_each_other_before_start()
    {
        using var host = StartAudio();
        var looping = AudioControllerBase.Play(Tone("a", 1f)).Loop(true);
        Assert.True(looping.Loop());
        Assert.Equal(-1, looping.repeats);
        var counted = AudioControllerBase.Play(Tone("b", 0.25f)).Loops(3);
        // A finite count does not make the request a looping one; only the count of -1 goes with
        // Loop.
        Assert.False(counted.Loop());

        // Three passes make a sequence, even of one clip.
        var sound = counted.Start();
        Assert.True(sound.IsSequence());
        Assert.True(host.RunUntil(() => !sound.IsPlaying(), 100));
        // Each pass starts the clip anew and leaves its own Play event.
        Assert.Equal(3, host.Events(AudioEventKind.Play, "b").Length);
    }

    [Fact]
    public void A_request_without_clips_gives_no_sound_and_still_calls_its_actions_next_frame()
    {
        using var host = StartAudio();
        var order = new List<string>();
        var sound = AudioControllerBase.Play(Array.Empty<AudioClip>())
            .OnComplete(() => order.Add("complete")).OnStop(() => order.Add("stop")).Start();
        // Requests without clips share the one Empty handle, so callers get an object to use
        // instead of null.
        Assert.Same(PlayingSound.Empty, sound);
        Assert.Empty(order);
        host.Step();
        // Completion comes before stop here, the reverse of the order at a natural end, which the
        // next test checks.
        Assert.Equal(new[] { "complete", "stop" }, order);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "ArgumentNull - AudioClips can not be empty!"));

        AudioControllerBase.Play((AudioClip?)null);
        // A null clip is reported with a different message from an empty list, and already by
        // Play, without Start.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "You're trying to play a NULL AudioClip! Check it."));
    }

    [Fact]
    public void Stop_listeners_run_before_completion_listeners_at_the_natural_end()
    {
        using var host = StartAudio();
        var order = new List<string>();
        var sound = AudioControllerBase.Play(Tone("a", 0.25f))
            .OnComplete(() => order.Add("complete")).OnStop(() => order.Add("stop")).Start();
        // Listeners may be added on the request or on the handle. Within each kind, those of the
        // request run first.
        sound.OnStop(() => order.Add("handle stop")).OnComplete(() => order.Add("handle complete"));
        host.StepFrames(4);
        Assert.Equal(new[] { "stop", "handle stop", "complete", "handle complete" }, order);

        // Stopped by hand, only the stop listeners run.
        order.Clear();
        AudioControllerBase.Play(Tone("b", 1f)).OnComplete(() => order.Add("complete")).OnStop(() => order.Add("stop")).Start().Stop();
        // Ten frames are 1.25 s, longer than the 1 s clip, so a completion still due at its
        // natural end would show up.
        host.StepFrames(10);
        Assert.Equal(new[] { "stop" }, order);
    }

    [Fact]
    public void Actions_added_to_a_finished_handle_run_at_the_next_frame()
    {
        using var host = StartAudio();
        // The message counted at the end is logged at Info level for audio, so audio debugging is
        // switched on first.
        VumoDebug.Audio.SetEnabled(true);
        var sound = AudioControllerBase.Play(Tone("a", 0.25f)).Start();
        host.StepFrames(4);
        Assert.False(sound.IsPlaying());
        int calls = 0;
        sound.OnComplete(() => calls++).OnStop(() => calls++);
        // The actions are not called inside OnComplete and OnStop, but in the next frame.
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(2, calls);
        // A finished handle answers with fixed values: 0.1 for the time left and 1 for the pitch.
        Assert.Equal(0.1f, sound.TimeLeft());
        Assert.Equal(1f, sound.Pitch());
        // Each of the four uses above was logged.
        Assert.Equal(4, host.LogCapture.Count(LogLevel.Info, "Can not access the stream because it is already completed!"));
    }

    [Fact]
    public void Handles_of_one_sound_are_equal_and_equal_to_none_once_it_ended()
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("a", 0.25f)).Start();
        var found = Group(AudioGroupSettings.FX).GetPlaying("a");
        // The operator compares the sounds behind the handles, so a handle found through the group
        // equals the one Start returned. Equal handles must also share a hash code.
        Assert.True(sound == found);
        Assert.True(sound.Equals(found));
        Assert.Equal(sound.GetHashCode(), found!.GetHashCode());
        Assert.True(sound != null);
        Assert.False(sound == PlayingSound.Empty);
        host.StepFrames(4);
        // The reference itself is not null: the overloaded operator treats an ended sound as none.
        // Code that needs the reference test has to use "is null".
        Assert.True(sound == null);
        Assert.True(sound == PlayingSound.Empty);
        // Both handles have ended, yet Equals does not call them equal, although each counts as
        // none.
        Assert.False(sound.Equals(found));
    }

    [Fact]
    public void A_duplicate_that_is_not_allowed_takes_over_the_playing_sound()
    {
        using var host = StartAudio();
        var clip = Tone("a", 2f);
        var first = AudioControllerBase.Play(clip).Start();
        host.StepFrames(2);
        bool stopped = false;
        // No second stream starts. The request is joined to the playing sound, brings its volume
        // and stop listener along, and leaves the position alone.
        var second = AudioControllerBase.Play(clip).AllowDuplicate(false).Volume(0.5f).OnStop(() => stopped = true).Start();
        Assert.True(first == second);
        Assert.Equal(0.5f, first.Volume());
        // Two frames of 0.125 s from the first start; a restarted clip would be at 0.
        Assert.Equal(0.25f, second.Time(), 4);
        Assert.Single(host.Events(AudioEventKind.Play, "a"));
        // Stopping through the first handle also runs the listener that came with the second
        // request.
        first.Stop();
        Assert.True(stopped);

        // Allowed, the same clip plays a second time on its own stream.
        var a = AudioControllerBase.Play(clip).Start();
        var b = AudioControllerBase.Play(clip).Start();
        Assert.False(a == b);
    }

    [Fact]
    public void A_routine_that_yields_a_handle_waits_for_the_end_of_the_sound()
    {
        using var host = StartAudio();
        bool done = false;
        double endedAt = 0;
        IEnumerator Routine()
        {
            yield return AudioControllerBase.Play(Tone("a", 0.5f)).Start();
            done = true;
            endedAt = Time.Realtime;
        }
        double start = Time.Realtime;
        CoroutineHandler.Start(Routine());
        // The 0.5 s clip fills four frames; after the fifth the routine is still waiting, and the
        // sixth lets it go on, 6 * 0.125 = 0.75 s after the start.
        host.StepFrames(5);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        // The sound ends in the mix of frame 4 and is noticed in frame 5; the routine, started before the end
        // monitor, resumes in the frame after.
        Assert.Equal(0.75, endedAt - start, 6);

        // An empty handle does not wait at all.
        bool passed = false;
        IEnumerator Empty()
        {
            yield return PlayingSound.Empty;
            passed = true;
        }
        CoroutineHandler.Start(Empty());
        // No frame is stepped in between, so the routine ran to its end inside Start.
        Assert.True(passed);
    }

    [Fact]
    public void A_routine_stopped_while_it_waits_on_a_handle_leaves_the_handle_usable()
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("loop", 1f)).Loop(true).Start();
        IEnumerator Routine()
        {
            yield return sound;
        }
        var routine = CoroutineHandler.Start(Routine());
        host.Step();
        // Ending the waiting routine must not end the sound or break its handle, which is still
        // needed to stop the endless loop.
        CoroutineHandler.Stop(routine);
        Assert.True(sound.IsPlaying());
        sound.Stop();
        Assert.Empty(Group(AudioGroupSettings.FX).GetAllPlaying());
    }

    [Fact]
    public void The_full_length_counts_pauses_clips_at_the_pitch_and_one_frame_each()
    {
        using var host = StartAudio();
        // A frame length of its own, so that the share of one frame per clip can be told apart in
        // the sum.
        host.FrameDt = 0.02;
        host.Step();
        var request = AudioControllerBase.Play(Tone("a", 2f), Tone("b", 3f)).Intervals(new[] { 0f, 0.5f });
        // 2 + 3 s of clips, 0 + 0.5 s of pauses, 2 * 0.02 s for the frames and a fixed 0.1 s give
        // 5.64. A request without clips has the fixed 0.1 alone.
        Assert.Equal(5.64f, request.CalculateFullLength(), 4);
        Assert.Equal(0.1f, new AudioHandler().CalculateFullLength());
        // Neither a pause after the last clip nor repetitions count.
        Assert.Equal(5.64f, AudioControllerBase.Play(Tone("a", 2f), Tone("b", 3f)).Intervals(new[] { 0f, 0.5f, 1f }).Loops(3).CalculateFullLength(), 4);
    }

    [Fact]
    public void Intervals_are_added_position_by_position()
    {
        using var host = StartAudio();
        var request = AudioControllerBase.Play(Tone("a", 1f), Tone("b", 1f)).Intervals(new[] { 0.5f, 1f });
        request.AddIntervals(new[] { 0.25f }).AddIntervals(null).AddIntervals(Array.Empty<float>());
        // 0.25 is added to the first pause, 0.5 + 0.25 = 0.75, and the second stays as it was.
        // Null and an empty array change nothing.
        Assert.Equal(new[] { 0.75f, 1f }, request.intervals);
        var fresh = AudioControllerBase.Play(Tone("a", 1f)).AddIntervals(new[] { 2f });
        // With no pauses set before, the added values become the pauses.
        Assert.Equal(new[] { 2f }, fresh.intervals);
    }

    /// <summary>
    /// Repeats given to Loops, and the passes expected from them. For the endless -1 the second
    /// number is how many passes to run before looking.
    /// </summary>
    public static TheoryData<int, int> Passes => new()
    {
        { 1, 1 },
        { 3, 3 },
        { -1, 5 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_sequence_plays_its_passes_with_every_pause_before_every_clip(int repeats, int expectedPasses)
    {
        using var host = StartAudio();
        double start = Time.Realtime;
        var sound = AudioControllerBase.Play(Tone("x", 0.25f), Tone("y", 0.25f))
            .Intervals(new[] { 0.25f, 0.5f }).Loops(repeats).Start();
        // A pass lasts 1.25 s. Finite counts get one more second so that the end is noticed, as in
        // 3 * 1.25 + 1 = 4.75 s; the endless one is checked while still playing.
        host.StepSeconds(expectedPasses * 1.25 + (repeats < 0 ? 0 : 1));
        var plays = host.Recording().Events.Where(e => e.Kind == AudioEventKind.Play).ToArray();
        if (repeats >= 0)
        {
            Assert.False(sound.IsPlaying());
            Assert.Equal(expectedPasses * 2, plays.Length);
        }
        else
        {
            Assert.True(sound.IsPlaying());
            Assert.True(sound.Loop());
            Assert.Equal(-1, sound.Loops());
            // A lower bound, since the endless sequence may already have begun another pass when
            // the time is up.
            Assert.True(plays.Length >= expectedPasses * 2);
        }
        Assert.Equal(new[] { "x", "y" }, plays.Take(2).Select(e => e.Clip));
        // x after its pause.
        Assert.Equal(0.25, plays[0].Time - start, 6);
        // y after x has played (0.25 s, its end noticed in the frame it ends) and y's own pause.
        Assert.Equal(0.25 + 0.5, plays[1].Time - plays[0].Time, 6);
        // Every pass starts again with the first pause: 0.25 + 0.25 + 0.5 + 0.25 s a pass.
        if (expectedPasses > 1) Assert.Equal(1.25, plays[2].Time - plays[0].Time, 6);
        // While a sequence plays, the time left equals its whole length; once it has ended, the
        // finished handle's 0.1 applies.
        Assert.Equal(sound.IsPlaying() ? sound.Length() : 0.1f, sound.TimeLeft());
    }

    [Fact]
    public void The_time_left_of_a_sequence_stays_at_its_full_length()
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("x", 0.5f), Tone("y", 0.5f)).Start();
        float full = sound.TimeLeft();
        // A fixed 0.1 s, two clips of 0.5 s and one frame of 0.125 s for each clip: 1.35 s.
        Assert.Equal(0.1f + 1f + 2 * (float)AudioStep, full, 4);
        host.StepFrames(5);
        Assert.True(sound.IsPlaying());
        // Five frames later the value is the same, so it is not a countdown as it is for a single
        // clip.
        Assert.Equal(full, sound.TimeLeft());
    }

    [Fact]
    public void A_paused_clip_does_not_complete_while_paused_even_at_its_very_start()
    {
        using var host = StartAudio();
        bool completed = false;
        var sound = AudioControllerBase.Play(Tone("a", 0.5f)).OnComplete(() => completed = true).Start();
        // Paused before any frame is stepped, so the position is still 0. A clip that stands at 0
        // and makes no progress must not be taken for one that has ended.
        sound.Pause(true);
        // 1.25 s, more than twice the clip's length.
        host.StepFrames(10);
        Assert.False(completed);
        Assert.True(sound.IsPaused());
        Assert.Equal(0.5f, sound.TimeLeft());
        sound.Pause(false);
        // Plays 0.375 s of the 0.5 s, so the second pause falls in the middle of the clip.
        host.StepFrames(3);
        Assert.False(completed);
        sound.Pause(true);
        host.StepFrames(10);
        Assert.False(completed);
        sound.Pause(false);
        // One frame plays the remaining 0.125 s, and the others leave room for the end to be
        // noticed.
        host.StepFrames(3);
        Assert.True(completed);
    }

    [Fact]
    public void A_looping_clip_given_a_count_after_start_ends_by_itself()
    {
        using var host = StartAudio();
        bool completed = false;
        var sound = AudioControllerBase.Play(Tone("a", 0.5f)).Loop(true).OnComplete(() => completed = true).Start();
        // 1.25 s, enough for two whole passes of the 0.5 s clip.
        host.StepFrames(10);
        Assert.True(sound.IsPlaying());
        sound.Loops(3);
        // The count is refused with an error, but the call still ends the endless looping, and the
        // sound completes within the 10 frames allowed below.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Set repetitions not supported for started single play."));
        Assert.True(host.RunUntil(() => completed, 10));
        Assert.False(sound.IsPlaying());
        Assert.Empty(Group(AudioGroupSettings.FX).GetAllPlaying());
    }

    [Fact]
    public void A_phrase_in_a_muted_group_starts_nothing_and_never_animates()
    {
        using var host = StartAudio();
        Group(AudioGroupSettings.VOICE).Mute(true);
        var calls = new List<bool>();
        var nothing = AudioControllerBase.Play(Tone("line", 0.25f)).StartPhrase(calls.Add);
        // In a muted group StartPhrase returns null instead of the Empty handle, so callers have
        // to check for it. The callback gets neither true nor false.
        Assert.Null(nothing);
        Assert.Empty(calls);

        Group(AudioGroupSettings.VOICE).Mute(false);
        var line = AudioControllerBase.Play(Tone("line", 0.25f)).StartPhrase(calls.Add);
        Assert.NotNull(line);
        Assert.True(Group(AudioGroupSettings.VOICE).IsSoundPlaying("line"));
        host.StepFrames(4);
        // True when the phrase starts, false when it ends; four frames cover the 0.25 s clip and
        // the noticing of its end.
        Assert.Equal(new[] { true, false }, calls);
    }

    [Fact]
    public void A_sound_on_a_callers_own_source_leaves_the_group_when_it_stops()
    {
        using var host = StartAudio();
        var own = new SceneObject("Speaker").AddComponent<AudioSource>();
        var fx = Group(AudioGroupSettings.FX);
        float wait = AudioController.PlaySound(Tone("a", 0.5f), own, StreamGroup.FX);
        Assert.Equal(0.5f, wait, 4);
        var sound = fx.GetPlaying("a")!;
        // The source belongs to the caller, not to the group's pool, so the handle does not give
        // it out, and the group adds no source of its own.
        Assert.False(sound.TryGetSource(out _));
        Assert.True(own.IsPlaying);
        Assert.Empty(fx.Sources());
        // The clip fills four frames; the other two let the group notice the end and drop the
        // sound from its list.
        host.StepFrames(6);
        Assert.False(fx.IsSoundPlayingAny());
        Assert.Empty(fx.GetAllPlaying());
        Assert.Single(host.Events(AudioEventKind.Play, "a"), e => e.Source == "Speaker");
    }

    [Fact]
    public void A_sequence_paused_in_a_pause_holds_before_its_next_clip()
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("x", 0.25f), Tone("y", 0.25f)).Intervals(new[] { 0f, 0.5f }).Start();
        // x takes 0.25 s, so after 0.5 s the sequence is halfway through the 0.5 s pause before y.
        host.StepFrames(4);
        Assert.Single(host.Events(AudioEventKind.Play, "x"));
        sound.Pause(true);
        // Far longer than the 0.25 s left of that pause, so a pause that kept running would have
        // started y.
        host.StepSeconds(2);
        Assert.Empty(host.Events(AudioEventKind.Play, "y"));
        sound.Pause(false);
        // Two frames are the 0.25 s that were left of the pause.
        host.StepFrames(2);
        Assert.Single(host.Events(AudioEventKind.Play, "y"));
    }

    [Fact]
    public void A_fading_stop_that_finds_a_stream_idle_leaves_its_next_sound_alone()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        AudioControllerBase.Play(Tone("short", 0.25f)).Start();
        // The clip fills two frames, and the third notices the end, which leaves its stream idle
        // for the next sound to use.
        host.StepFrames(3);
        Assert.False(fx.IsSoundPlayingAny());
        // Every stream of the group is asked to fade out, the idle one too.
        fx.StopSounds(1f);
        var next = AudioControllerBase.Play(Tone("next", 2f)).Start();
        // As long as the whole fade, so a fade still acting on the reused stream would have
        // lowered or stopped the new sound by now.
        host.StepSeconds(1);
        Assert.True(next.IsPlaying());
        Assert.Equal(1f, next.Volume());
        // The handle reports 1 while its source is at 0.8, so the two are checked separately: a
        // fade could lower one without the other.
        Assert.Equal(0.8f, SourceOf(next).Volume, 5);
    }
}
