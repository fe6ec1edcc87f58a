/*
 * Checks how audio sources play, pause, loop, end and mix, by stepping a headless host and reading
 * both the source's own state and the recording of what was mixed. Most tests build an AudioRig,
 * take sources from it, step frames and compare TimeSamples with a position worked out by hand.
 * Clips hold one constant value, so a block's peak equals the sum of the levels heard in it and
 * shows who was audible. Recording.Clear is called before a phase whose blocks are to be judged
 * alone.
 */
using System.Globalization;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // A 1 s clip at 48 kHz; at 60 frames a second each frame mixes 800 of its samples.
    private const int Rate = 48_000;

    /// <summary>
    /// Steps of a little script: play, pause, unpause, stop, "step N" (frames), "time S" (seconds), "samples N",
    /// loop, disable, enable, deactivate, "clip" (a fresh clip), listener-pause, listener-unpause.
    /// </summary>
    private static void Run(AudioRig rig, AudioSource s, string script)
    {
        // Blanks around a step are trimmed and empty steps dropped, so "play; step 30" gives two
        // steps. A number follows its word after exactly one space.
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ');
            switch (parts[0])
            {
                case "play": s.Play(); break;
                case "pause": s.Pause(); break;
                case "unpause": s.UnPause(); break;
                case "stop": s.Stop(); break;
                case "loop": s.Loop = true; break;
                case "step": rig.Host.StepFrames(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                // Invariant parsing reads "0.5" the same on a machine whose culture writes a
                // decimal comma.
                case "time": s.Time = float.Parse(parts[1], CultureInfo.InvariantCulture); break;
                case "samples": s.TimeSamples = int.Parse(parts[1], CultureInfo.InvariantCulture); break;
                case "disable": s.Enabled = false; break;
                case "enable": s.Enabled = true; break;
                case "deactivate": s.Object.SetActive(false); break;
                // The new clip has the rate and length of the old one, so a rewind can only come
                // from the change of clip.
                case "clip": s.Clip = AudioRig.Constant(0.1f, 1.0, Rate, "other"); break;
                case "listener-pause": AudioListener.Paused = true; break;
                case "listener-unpause": AudioListener.Paused = false; break;
                // A mistyped step fails the test; skipping it could let a row pass without testing
                // its rule.
                default: throw new ArgumentException("unknown step " + raw);
            }
        }
    }

    /// <summary>
    /// The columns are name, script, expected IsPlaying and expected TimeSamples. Positions are
    /// frames times 800: 59 frames give 47,200, and the sixtieth reaches 48,000, the end, which
    /// reads as 0. With a loop the rest is kept: 75 frames make 60,000, less 48,000 is 12,000, and
    /// 601 frames make ten whole passes plus 800.
    /// </summary>
    public static TheoryData<string, string, bool, int> Rules => new()
    {
        { "playing from the start", "play; step 30", true, 24_000 },
        { "playing at once, before any frame", "play", true, 0 },
        { "a pause reports not playing and keeps the position", "play; step 30; pause", false, 24_000 },
        { "a paused source holds over frames", "play; step 30; pause; step 30", false, 24_000 },
        { "un-pause goes on from the kept position", "play; step 30; pause; step 10; unpause; step 15", true, 36_000 },
        { "a paused source never reaches its end", "play; step 50; pause; step 100", false, 40_000 },
        { "one frame before the end", "play; step 59", true, 47_200 },
        { "the natural end: not playing, back at 0", "play; step 60", false, 0 },
        { "after the end it stays at 0", "play; step 90", false, 0 },
        { "stop rewinds to 0", "play; step 30; stop", false, 0 },
        { "stop while paused rewinds to 0", "play; step 30; pause; stop", false, 0 },
        { "play after stop starts from 0", "play; step 30; stop; play; step 10", true, 8_000 },
        { "play while playing restarts", "play; step 30; play", true, 0 },
        { "play while paused goes on from the kept position", "play; step 30; pause; play; step 10", true, 32_000 },
        { "time set while stopped is where play starts", "time 0.5; play; step 15", true, 36_000 },
        { "time set while stopped does not start it", "time 0.5; step 15", false, 24_000 },
        { "time set while playing moves it at once", "play; step 10; time 0.25", true, 12_000 },
        { "time set while playing goes on from there", "play; step 10; time 0.25; step 10", true, 20_000 },
        { "time set while paused stays paused there", "play; step 10; pause; time 0.75; step 10", false, 36_000 },
        { "time set past the end is clamped and ends", "play; time 7; step 1", false, 0 },
        { "a negative time is 0", "play; step 10; time -3", true, 0 },
        { "samples set while playing", "play; samples 40000; step 5", true, 44_000 },
        { "a loop wraps past its end", "loop; play; step 75", true, 12_000 },
        { "a loop is still playing after many passes", "loop; play; step 601", true, 800 },
        { "pause and un-pause without play do nothing", "pause; unpause; step 10", false, 0 },
        { "disabling the source stops it", "play; step 10; disable", false, 0 },
        { "enabling again plays from the start (play on awake)", "play; step 10; disable; enable; step 5", true, 4_000 },
        { "deactivating the object stops it", "play; step 10; deactivate; step 5", false, 0 },
        { "a new clip stops and rewinds", "play; step 10; clip", false, 0 },
        { "the listener pause keeps it playing and holds it", "play; step 10; listener-pause; step 20", true, 8_000 },
        { "after the listener pause it goes on", "play; step 10; listener-pause; step 20; listener-unpause; step 10", true, 16_000 },
        { "a source paused under a listener pause stays paused", "play; step 10; listener-pause; pause; listener-unpause; step 10", false, 8_000 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Play_pause_stop_and_the_natural_end_follow_the_rules(string name, string script, bool playing, int samples)
    {
        // A new rig for each row keeps a listener pause or a changed source from reaching the next
        // one.
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 1.0, Rate));
        Run(rig, s, script);
        // Built messages name the rule that failed, which a bare comparison of values would not.
        Assert.True(playing == s.IsPlaying, name + ": IsPlaying " + s.IsPlaying);
        Assert.True(samples == s.TimeSamples, name + ": TimeSamples " + s.TimeSamples + ", expected " + samples);
        // Time and TimeSamples must describe the same position. Dividing by Rate also holds for
        // the "clip" row, whose new clip has that rate.
        Assert.Equal((float)samples / Rate, s.Time, 5);
    }

    [Fact]
    public void Listener_pause_freezes_every_source_but_the_one_that_ignores_it()
    {
        // Different levels, 0.25 and 0.5, let the peak tell which source is heard. Both clips last
        // 2 seconds, so neither ends within the 40 frames of the test.
        using var rig = new AudioRig();
        var frozen = rig.Source(AudioRig.Constant(0.25f, 2.0), "Music");
        var free = rig.Source(AudioRig.Constant(0.5f, 2.0), "Menu click");
        free.IgnoreListenerPause = true;
        frozen.Play();
        free.Play();
        rig.Host.StepFrames(10);
        AudioListener.Paused = true;
        rig.Audio.Recording.Clear();
        rig.Host.StepFrames(20);

        Assert.True(frozen.IsPlaying, "a source frozen by the listener still reports playing");
        // The frozen source stays at its ten frames of 800, while the free one has run for all
        // thirty and stands at 24,000.
        Assert.Equal(8_000, frozen.TimeSamples);
        Assert.True(free.IsPlaying);
        Assert.Equal(24_000, free.TimeSamples);
        // Only the free source is heard while the listener is paused.
        Assert.All(rig.Audio.Recording.Blocks, b => Assert.Equal(0.5f, b.Peak, 3));

        AudioListener.Paused = false;
        rig.Audio.Recording.Clear();
        rig.Host.StepFrames(10);
        // The frozen source goes on from 8,000 and adds ten more frames. Both are heard again, so
        // each block peaks at 0.25 + 0.5 = 0.75.
        Assert.Equal(16_000, frozen.TimeSamples);
        Assert.All(rig.Audio.Recording.Blocks, b => Assert.Equal(0.75f, b.Peak, 3));
    }

    /// <summary>
    /// The end frame is 60 divided by the pitch, whatever the clip's rate. At 22,050 and pitch 0.5
    /// a frame uses 183.75 clip samples, so the fraction must carry over from frame to frame for
    /// the end to fall on frame 120. End frames are even because the test halves them.
    /// </summary>
    public static TheoryData<float, int, int> Pitches => new()
    {
        // pitch, clip rate, the frame in which the 1 s clip ends at 60 frames a second
        { 1f, 48_000, 60 },
        { 2f, 48_000, 30 },
        { 0.5f, 48_000, 120 },
        { 1f, 44_100, 60 },
        { 2f, 44_100, 30 },
        { 0.5f, 22_050, 120 },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Pitch_scales_the_real_duration_and_leaves_the_length_exact(float pitch, int rate, int endFrame)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(0.3f, 1.0, rate);
        var s = rig.Source(clip);
        s.Pitch = pitch;
        s.Play();
        rig.Host.StepFrames(endFrame / 2);
        Assert.True(s.IsPlaying);
        // Time is clip time: half-way through the real duration, half the clip has played.
        Assert.Equal(0.5f, s.Time, 4);
        // Together with the first half this stops one frame short of the end: for end frame 30
        // that is 15 + 14 = 29. The single step after it must then end the clip.
        rig.Host.StepFrames(endFrame / 2 - 1);
        Assert.True(s.IsPlaying, "still playing in the frame before the end");
        rig.Host.Step();
        Assert.False(s.IsPlaying, "ended in frame " + endFrame);
        Assert.Equal(0, s.TimeSamples);
        // Pitch changes how fast the clip is used up, not what the clip says of itself: length and
        // sample count stay as made.
        Assert.Equal(1f, clip.Length);
        Assert.Equal(rate, clip.Samples);
    }

    /// <summary>
    /// NaN needs its own row, because every ordering comparison with it is false and a plain test
    /// for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_pitch_of_zero_or_less_holds_the_position_silently(float pitch)
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f));
        s.Play();
        rig.Host.StepFrames(10);
        s.Pitch = pitch;
        // Drops the ten audible blocks from before the pitch change, so that the check below sees
        // only held frames.
        rig.Audio.Recording.Clear();
        rig.Host.StepFrames(30);
        // Held is not ended: the source still reports playing and keeps the 8,000 samples of its
        // first ten frames.
        Assert.True(s.IsPlaying);
        Assert.Equal(8_000, s.TimeSamples);
        Assert.All(rig.Audio.Recording.Blocks, b => Assert.Equal(0f, b.Peak));
        rig.Host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void A_loop_wraps_to_the_exact_position_at_another_rate()
    {
        using var rig = new AudioRig();
        // 0.3 s at 22.05 kHz looped for 1 s: the third pass is 0.1 s in.
        var s = rig.Source(AudioRig.Constant(0.2f, 0.3, 22_050));
        s.Loop = true;
        s.Play();
        rig.Host.StepFrames(60);
        Assert.True(s.IsPlaying);
        // A pass is 0.3 times 22,050 = 6,615 samples. One second uses 22,050, and taking off three
        // whole passes (19,845) leaves 2,205, with no drift from the wraps or the change of rate.
        Assert.Equal(2_205, s.TimeSamples);
        Assert.Equal(0.1f, s.Time, 5);
        // Turning the loop off lets it end at the end of the current pass.
        s.Loop = false;
        // 0.2 seconds of the pass remain, which is twelve frames: still playing after eleven,
        // ended by the next one.
        rig.Host.StepFrames(11);
        Assert.True(s.IsPlaying);
        rig.Host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_recording_shows_what_played_in_which_frame()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 0.5), "Door");
        // Two frames pass first, so the Play event must carry frame 2 and not simply the start of
        // the run.
        rig.Host.StepFrames(2);
        s.Volume = 0.8f;
        s.Play();
        rig.Host.StepFrames(40);
        var events = rig.Audio.Recording.Events.Where(e => e.Source == "Door").ToArray();
        // A clip that runs out is recorded as End, with no Stop beside it.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.End }, events.Select(e => e.Kind));
        Assert.Equal(2, events[0].Frame);
        Assert.Equal(0.8f, events[0].Volume);
        // 0.5 s from the end of frame 2 is the end of frame 32.
        Assert.Equal(32, events[1].Frame);
        var loud = rig.Audio.Recording.Blocks.Where(b => b.Peak > 0).ToArray();
        // 0.5 seconds is 30 frames, so exactly 30 blocks have sound out of the 40 frames stepped
        // since Play. For a constant signal the RMS equals the level, here 0.5 times the volume
        // 0.8.
        Assert.Equal(30, loud.Length);
        Assert.All(loud, b => Assert.Equal(0.4f, b.Rms, 3));
    }

    [Fact]
    public void A_one_shot_plays_over_the_source_without_changing_its_state()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.25f, 2.0));
        s.Loop = true; // the one-shot still ends
        s.Play();
        s.PlayOneShot(AudioRig.Constant(0.5f, 0.1, name: "click"), 0.5f);
        rig.Host.Step();
        // The one-shot adds 0.5 times its volume 0.5, so 0.25, to the source's own 0.25.
        Assert.Equal(0.5f, rig.Audio.Recording.Blocks[^1].Peak, 3);
        rig.Host.StepFrames(10);
        // The click lasts 0.1 seconds, or six frames. After eleven frames only the source is
        // heard, and its position of 11 times 800 shows that the one-shot did not move it.
        Assert.Equal(0.25f, rig.Audio.Recording.Blocks[^1].Peak, 3);
        Assert.True(s.IsPlaying);
        Assert.Equal(8_800, s.TimeSamples);

        // Stop must silence a running one-shot along with the source: this one would otherwise
        // sound for 60 frames.
        s.PlayOneShot(AudioRig.Constant(0.5f, 1.0, name: "long"));
        s.Stop();
        rig.Host.Step();
        Assert.Equal(0f, rig.Audio.Recording.Blocks[^1].Peak);
    }

    [Fact]
    public void Sources_on_destroyed_objects_and_unloaded_clips_stop()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(0.5f, 2.0);
        var a = rig.Source(clip, "A");
        var b = rig.Source(AudioRig.Constant(0.25f, 2.0), "B");
        a.Play();
        b.Play();
        rig.Host.StepFrames(5);

        // Two ways of losing a sound are tried in the same frame: a's clip is unloaded while its
        // object lives on, and b's object is destroyed while its clip stays.
        clip.Unload();
        SceneObject.Destroy(b.Object);
        rig.Host.Step();
        Assert.False(a.IsPlaying);
        Assert.Equal(0, a.TimeSamples);
        Assert.Equal(0f, rig.Audio.Recording.Blocks[^1].Peak);
        // Neither source may stay behind in the mixer, and both are recorded with Stop, since
        // neither reached its natural end.
        Assert.Empty(rig.Audio.Mixer.Active);
        Assert.Contains(rig.Audio.Recording.Events, e => e.Source == "A" && e.Kind == AudioEventKind.Stop);
        Assert.Contains(rig.Audio.Recording.Events, e => e.Source == "B" && e.Kind == AudioEventKind.Stop);

        // The two fail differently afterwards: Play on a live source with an unloaded clip does
        // nothing, while Play on the destroyed source throws.
        a.Play();
        Assert.False(a.IsPlaying, "an unloaded clip cannot play");
        Assert.Throws<DestroyedObjectException>(() => b.Play());
    }

    [Fact]
    public void A_source_without_a_clip_warns_once_and_the_game_goes_on()
    {
        using var rig = new AudioRig();
        // The path has no asset behind it, so the load gives null and the source is left without a
        // clip.
        var s = rig.Source(rig.Host.Context.Assets.Load<AudioClip>("Sounds/Nowhere/none"));
        Assert.Null(s.Clip);
        s.Play();
        s.Play();
        rig.Host.StepFrames(3);
        Assert.False(s.IsPlaying);
        // A single warning is allowed for the whole run: the failed load, two calls of Play and
        // three frames.
        Assert.Equal(1, rig.LogLines(LogLevel.Warning));
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// Creates the listener and the source from inside a running frame, so nothing to do with sound
    /// exists in the scene before that frame.
    /// </summary>
    private sealed class PlayInUpdate : Behaviour, IUpdate
    {
        public AudioSource? Played;

        public void Update()
        {
            // Acts in one frame only; without the test on Played, a further Update in the same
            // frame count would build a second pair.
            if (Played != null || Engine.Time.FrameCount != 3) return;
            new SceneObject("Camera").AddComponent<AudioListener>();
            Played = new SceneObject("Speaker").AddComponent<AudioSource>();
            Played.Clip = AudioRig.Constant(0.5f);
            Played.Play();
        }
    }

    [Fact]
    public void The_first_sound_of_a_run_is_mixed_in_the_frame_it_starts_like_any_other()
    {
        using var host = new HeadlessHost();
        PlayInUpdate? player = null;
        // Uses a bare host, not an AudioRig, so that no listener or source is there from the
        // start.
        host.Start(new SceneList().Add("InitScene", _ => player = new SceneObject("Player").AddComponent<PlayInUpdate>()));
        host.StepFrames(3);
        // 800 samples is one frame's worth, so the source was mixed in the frame that called Play.
        // Single fails unless exactly one block was recorded, so a block from the two frames
        // before would show too.
        Assert.Equal(800, player!.Played!.TimeSamples);
        Assert.Equal(0.5f, AudioSystem.Of(host.Context).Recording.Blocks.Single().Peak, 3);
    }

    [Fact]
    public void A_scene_without_a_listener_is_silent_with_one_warning()
    {
        // The listener is left out on purpose; the source below is otherwise an ordinary playing
        // one.
        using var rig = new AudioRig(withListener: false);
        var s = rig.Source(AudioRig.Constant(0.5f, 2.0));
        s.Play();
        rig.Host.StepFrames(30);
        Assert.True(s.IsPlaying);
        // A missing listener silences the output but does not hold the source as a listener pause
        // does: 30 frames still move it 24,000 samples.
        Assert.Equal(24_000, s.TimeSamples);
        Assert.All(rig.Audio.Recording.Blocks, b => Assert.Equal(0f, b.Peak));
        // Thirty silent frames may log the warning only once in all.
        Assert.Equal(1, rig.Host.LogCapture.Entries.Count(e => e.line.Contains("no audio listeners", StringComparison.Ordinal)));

        var listener = new SceneObject("Camera").AddComponent<AudioListener>();
        // One step is enough for a new listener to make the running source audible, and one more
        // after disabling it to silence the output again.
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Audio.Recording.Blocks[^1].Peak, 3);
        listener.Enabled = false;
        rig.Host.Step();
        Assert.Equal(0f, rig.Audio.Recording.Blocks[^1].Peak);
    }
}
