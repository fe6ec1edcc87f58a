/*
 * Tests a single audio group and the sounds on it: stored settings, volume arithmetic, fades,
 * mutes, solo music, stopping by name, source reuse and time scale. The tests mostly start sounds
 * through AudioControllerBase and then look at the engine source behind the handle with SourceOf,
 * because that is where group and sound settings are combined. Time advances only when the host is
 * stepped, normally in frames of 0.125 s, so ends and fades can be checked to the frame. The last
 * test builds its host by hand in order to ask for sounds during a scene build.
 */
using Engine;
using Vumo;
using Vumo.Audio;
using static Game.Tests.GameRun;
using static Engine.Testing.TestScene;

namespace Game.Tests.Audio;

public class SoundGroupTests
{
    /// <summary>
    /// Index, name, multiplier and music-likeness of each default group. The rows must agree with
    /// the settings StartAudio loads, and the name is also the suffix of the group's Prefs keys.
    /// </summary>
    public static TheoryData<int, string, float, bool> DefaultGroups => new()
    {
        { 0, "FX", 0.8f, false },
        { 1, "VOICE", 1.0f, false },
        { 2, "MUSIC", 0.3f, true },
    };

    [Theory]
    [MemberData(nameof(DefaultGroups))]
    public void Each_group_stores_its_volume_and_mute_under_its_own_name(int index, string name, float multiplier, bool musicLike)
    {
        using var host = StartAudio();
        var group = Group(index);
        Assert.Equal(name, group.stream_type_name);
        Assert.Equal(multiplier, group.group_settings.volume_multiplier);
        Assert.Equal(musicLike, group.IsMusicLike());
        // The parent object's name is built from the group name, and play events report it as
        // their source.
        Assert.Equal("[" + name + "] AudioSources", group.src_parent.Name);

        group.SetVolume(0.25f, save_prefs: true);
        group.Mute(true, save_prefs: true);
        Assert.Equal(0.25f, Prefs.GetFloat("vumogroupvolume" + name, -1f));
        Assert.Equal(1, Prefs.GetInt("vumogroupmuted" + name, -1));
        // Unmuting writes 0 and keeps the key, so a stored "not muted" differs from never having
        // been stored.
        group.Mute(false, save_prefs: true);
        Assert.Equal(0, Prefs.GetInt("vumogroupmuted" + name, -1));

        // Without saving only the live value changes.
        group.SetVolume(0.75f);
        Assert.Equal(0.25f, Prefs.GetFloat("vumogroupvolume" + name, -1f));
        Assert.Equal(0.75f, group.Volume);
    }

    [Fact]
    public void Saved_volumes_and_mutes_come_back_in_the_next_run()
    {
        // A random suffix keeps runs that overlap from sharing one directory.
        string dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-audio-" + Guid.NewGuid().ToString("N")[..8]);
        // Moves Prefs from memory to files in this directory, so they can outlive the first host.
        void OnDisk(EngineSettings s)
        {
            s.prefs_in_memory = false;
            s.persistent_data_path = dir;
        }
        try
        {
            // The block disposes the first host before the second starts, which makes the second a
            // real new run over the same files.
            using (var first = StartAudio(configure: OnDisk))
            {
                Group(AudioGroupSettings.VOICE).SetVolume(0.4f, save_prefs: true);
                Group(AudioGroupSettings.MUSIC).Mute(true, save_prefs: true);
                // Not stored: gone at the next start.
                Group(AudioGroupSettings.FX).Mute(true);
                first.Step();
            }
            // Declared inside the try, so this host is disposed before the finally block deletes
            // its directory.
            using var second = StartAudio(configure: OnDisk);
            Assert.Equal(0.4f, Group(AudioGroupSettings.VOICE).Volume);
            Assert.True(Group(AudioGroupSettings.MUSIC).IsMuted());
            Assert.False(Group(AudioGroupSettings.FX).IsMuted());
            // Nothing was stored for this volume, so it comes back as the default of 1.
            Assert.Equal(1f, Group(AudioGroupSettings.FX).Volume);
        }
        finally
        {
            // The directory may be missing if the test failed before anything was written, and
            // deleting it then would throw.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_source_plays_at_group_volume_times_multiplier_times_its_own()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        fx.Volume = 0.5f;
        var sound = AudioControllerBase.Play(Tone("a", 1f)).Volume(0.5f).Start();
        var src = SourceOf(sound);
        // Multiplier 0.8, group 0.5 and sound 0.5 give 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, src.Volume, 5);
        Assert.Equal(0.2f, host.Events(AudioEventKind.Play, "a").Single().Volume, 5);

        // A change to the group reaches sources that are already playing: 0.8 × 1 × 0.5 = 0.4, and
        // then 0.8 once the sound is at full volume too.
        fx.Volume = 1f;
        Assert.Equal(0.4f, src.Volume, 5);
        sound.Volume(1f);
        Assert.Equal(0.8f, src.Volume, 5);
    }

    [Fact]
    public void A_group_fade_moves_in_five_real_time_steps_even_while_the_game_is_paused()
    {
        using var host = StartAudio();
        // With 0.05 s frames each 0.2 s fade step falls on a whole number of frames, four of them.
        host.FrameDt = 0.05;
        var music = Group(AudioGroupSettings.MUSIC);
        var changes = new List<(double time, float effective)>();
        music.OnGroupVolumeChanged += v => changes.Add((Time.Realtime, v));
        // Scaled time stands still from here on, so a fade driven by it would never move.
        Time.Scale = 0f;
        double start = Time.Realtime;

        // Fades from 1 to 0 over 1 s. The first step is taken at once, so the five land at 0, 0.2,
        // 0.4, 0.6 and 0.8 s, and the group is silent before the full second is over.
        music.SetVolume(0f, 1f);
        host.StepSeconds(2.0);

        Assert.Equal(5, changes.Count);
        for (int i = 0; i < 5; i++)
        {
            // Listeners get the effective volume, multiplier included: 0.24, 0.18, 0.12, 0.06 and
            // 0.
            Assert.Equal(0.3f * (0.8f - 0.2f * i), changes[i].effective, 4);
            Assert.Equal(0.2 * i, changes[i].time - start, 6);
        }
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void A_group_volume_listener_sees_the_old_volume_and_a_failing_one_is_logged()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        float seen = -1f;
        // Registered first, so the second listener only runs if the exception is caught for each
        // listener separately.
        fx.OnGroupVolumeChanged += _ => throw new InvalidOperationException("broken");
        fx.OnGroupVolumeChanged += _ => seen = fx.Volume;
        fx.SetVolume(0.3f);
        // The event is raised before the new value is assigned, so a listener must use its
        // argument, because Volume still holds the old 1.
        Assert.Equal(1f, seen);
        Assert.Equal(0.3f, fx.Volume);
        Assert.True(host.LogCapture.Contains("Audio group FX InvalidOperationException - broken"));
    }

    [Fact]
    public void Muting_the_group_keeps_a_stream_that_muted_itself_muted()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        // Muted on the sound itself, apart from the group. The source is silent while either of
        // the two mutes is set.
        var own = AudioControllerBase.Play(Tone("own", 2f)).Start().Mute(true);
        var other = AudioControllerBase.Play(Tone("other", 2f)).Start();
        var mutes = new List<bool>();
        fx.OnGroupMuted += mutes.Add;

        fx.Mute(true);
        Assert.True(SourceOf(own).Mute);
        Assert.True(SourceOf(other).Mute);
        fx.Mute(false);
        // Lifting the group mute clears only the group's part; the sound's own mute remains.
        Assert.True(SourceOf(own).Mute);
        Assert.False(SourceOf(other).Mute);
        Assert.Equal(new[] { true, false }, mutes);

        // A sound started in a muted group starts muted.
        fx.Mute(true);
        Assert.True(SourceOf(AudioControllerBase.Play(Tone("late", 1f)).Start()).Mute);
    }

    [Fact]
    public void A_new_music_stops_the_old_one_unless_it_has_completion_listeners()
    {
        using var host = StartAudio();
        // The music group plays solo, so starting another clip stops the one before it.
        var first = AudioControllerBase.PlayMusic(Tone("theme-a", 4f));
        var second = AudioControllerBase.PlayMusic(Tone("theme-b", 4f));
        Assert.False(first.IsPlaying());
        Assert.True(second.IsPlaying());

        // Even an empty completion listener protects the sound: stopping it early could leave the
        // listener waiting, so it plays on beside the new one and an error is logged.
        second.OnComplete(() => { });
        var third = AudioControllerBase.PlayMusic(Tone("theme-c", 4f));
        Assert.True(second.IsPlaying());
        Assert.True(third.IsPlaying());
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error,
            "[MUSIC] Sound theme-b cannot be stopped due to SOLO playback, as it has listeners for OnComplete."));
    }

    [Fact]
    public void The_same_music_again_keeps_playing_and_takes_the_new_volume()
    {
        using var host = StartAudio();
        var clip = Tone("theme", 4f);
        var first = AudioControllerBase.PlayMusic(clip);
        // Four frames of 0.125 s put the clip at 0.5 s, so a restart would be visible as a time of
        // 0 below.
        host.StepFrames(4);
        // The volume of a repeated request is applied to the sound already playing, and no new
        // Play event appears.
        var again = AudioControllerBase.PlayMusic(clip, volume: 0.5f);
        Assert.True(first == again);
        Assert.Equal(0.5f, again.Volume());
        Assert.Equal(0.5f, first.Time(), 4);
        Assert.Single(host.Events(AudioEventKind.Play, "theme"));
    }

    [Fact]
    public void Empty_names_stop_nothing_and_are_never_playing()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        int raised = 0;
        fx.OnStopSound += (string? _, ref int _) => raised++;
        // Empty and null names return before OnStopSound is raised, so listeners never have to
        // deal with them here.
        Assert.Equal(0, fx.StopSound(""));
        Assert.Equal(0, fx.StopSound(null!));
        Assert.Equal(0, raised);
        Assert.False(fx.IsSoundPlaying(""));
        Assert.Null(fx.GetPlaying(""));
    }

    [Fact]
    public void Stopping_by_name_counts_across_groups_and_listeners_add_their_own()
    {
        using var host = StartAudio();
        var clip = Tone("Knock", 2f);
        AudioController.PlaySound(clip, StreamGroup.FX);
        AudioController.PlaySound(clip, StreamGroup.VOICE);
        AudioController.PlaySound(clip, StreamGroup.VOICE);
        AudioController.PlaySound(Tone("other", 2f), StreamGroup.VOICE);
        // One on FX and two on VOICE make 3. The name is given in another case than the clip's,
        // and "other" must not be touched.
        Assert.Equal(3, AudioControllerBase.StopSound("knock"));
        Assert.True(AudioControllerBase.IsSoundPlaying("other"));

        var fx = Group(AudioGroupSettings.FX);
        // Listeners can report sounds the group does not hold by adding to the counter. No clip is
        // called "outside", so the result is 0 + 2.
        fx.OnStopSound += (string? name, ref int counter) => { if (name == "outside") counter += 2; };
        fx.OnSoundPlayingRequest += (string? name, ref int counter) => { if (name == "outside") counter++; };
        Assert.Equal(2, fx.StopSound("outside"));
        // A count above zero from a listener is enough for the name to be reported as playing.
        Assert.True(fx.IsSoundPlaying("outside"));
    }

    [Fact]
    public void Clip_names_match_whatever_their_case()
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("Button - Click", 1f)).Start();
        Assert.True(AudioControllerBase.IsSoundPlaying("button - click"));
        Assert.True(Group(AudioGroupSettings.FX).GetPlaying("BUTTON - CLICK") == sound);
    }

    /// <summary>
    /// The clip stops at 3 s and the fade begins at 2.625 s. Without a loop only 0.375 s of the
    /// requested 2 s remain; with a loop there is no end to hit, so the whole fade runs.
    /// </summary>
    [Theory]
    [InlineData(false, 0.375)]
    [InlineData(true, 2.0)]
    public void A_fading_stop_is_cut_to_what_is_left_of_a_clip_that_does_not_loop(bool loop, double expectedSeconds)
    {
        using var host = StartAudio();
        var sound = AudioControllerBase.Play(Tone("a", 3f)).Loop(loop).Start();
        host.StepSeconds(3 - 0.375);
        var src = SourceOf(sound);
        double start = Time.Realtime;
        sound.Stop(2f);
        Assert.True(host.RunUntil(() => !sound.IsPlaying(), 100));
        // Stopped at the frame the fade reaches 0, one frame after its last step.
        Assert.Equal(expectedSeconds, Time.Realtime - start, 6);
        // The stopped source lets go of its clip.
        Assert.Null(src.Clip);
    }

    [Fact]
    public void A_start_time_past_the_clip_wraps_around_it()
    {
        using var host = StartAudio();
        // 7.5 s into a 3 s clip is two full rounds and 1.5 s, which also leaves 1.5 s to play.
        var sound = AudioControllerBase.Play(Tone("a", 3f)).StartTime(7.5f).Start();
        Assert.Equal(1.5f, sound.Time(), 4);
        Assert.Equal(1.5f, sound.TimeLeft(), 4);
    }

    [Fact]
    public void Pooled_sources_are_reused_and_survive_scene_loads()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        var a = AudioControllerBase.Play(Tone("a", 0.25f)).Start();
        var b = AudioControllerBase.Play(Tone("b", 0.25f)).Start();
        // Two sounds at the same time need two sources.
        Assert.Equal(2, fx.Sources().Length);
        // Half a second is past the end of both 0.25 s clips, so both sources are free again.
        host.StepFrames(4);
        Assert.False(a.IsPlaying());
        Assert.False(b.IsPlaying());

        host.LoadScene("Other");
        Assert.True(fx.src_parent.IsAlive());
        var c = AudioControllerBase.Play(Tone("c", 1f)).Start();
        // Still two: the new sound took a free source, although the scene changed in between.
        Assert.Equal(2, fx.Sources().Length);
        Assert.True(c.IsPlaying());
        host.Step();
        Assert.Contains(host.Recording().Blocks, block => block.Peak > 0.1f);
    }

    [Fact]
    public void Time_scale_handling_puts_the_scale_into_the_pitch_of_sounds_that_follow_the_pause()
    {
        using var host = StartAudio();
        var fx = Group(AudioGroupSettings.FX);
        var follows = AudioControllerBase.Play(Tone("a", 4f)).Pitch(2f).Start();
        var ignores = AudioControllerBase.Play(Tone("b", 4f)).Pitch(2f).IgnorePause(true).Start();
        fx.HandleTimeScale = true;
        Time.Scale = 0.5f;
        // The new time scale reaches the pitch on a frame, so one step is needed before checking.
        host.Step();
        // Pitch 2 times scale 0.5 gives 1. The sound that ignores the pause also ignores the scale
        // and stays at 2.
        Assert.Equal(1f, SourceOf(follows).Pitch);
        Assert.Equal(2f, SourceOf(ignores).Pitch);
        fx.HandleTimeScale = false;
        // Switching the handling off restores the pitch at once, with no step in between, although
        // the scale is still 0.5.
        Assert.Equal(2f, SourceOf(follows).Pitch);
    }

    [Fact]
    public void Sounds_asked_for_while_their_scene_is_built_play_once_it_is_up()
    {
        // Built by hand because the sounds must be requested inside the scene's build callback,
        // which StartAudio offers no way to do in this file's use of it.
        using var host = new HeadlessHost(configure: GameSettings(null));
        host.FrameDt = AudioStep;
        PlayingSound? music = null, effect = null;
        bool completed = false;
        host.Start(new SceneList().Add("InitScene", _ =>
        {
            new SceneObject("Main Camera").AddComponent<AudioListener>();
            // The first sounds of the run: their groups' sources are made in the middle of the build.
            music = AudioControllerBase.PlayMusic(Tone("theme", 1f));
            effect = AudioControllerBase.Play(Tone("hello", 0.5f)).OnComplete(() => completed = true).Start();
            // The length is already known during the build, before any playback.
            Assert.Equal(0.5f, (float)effect);
        }));
        host.Step();
        Assert.True(SourceOf(music!).IsPlaying);
        Assert.True(SourceOf(effect!).IsPlaying);
        // The theme begins on frame 1, the first one after the build.
        Assert.Equal(1, host.Events(AudioEventKind.Play, "theme")[0].Frame);
        // The 0.5 s effect takes four frames of 0.125 s, so it is unfinished after three more
        // steps and complete after the fourth.
        host.StepFrames(3);
        Assert.False(completed);
        host.Step();
        Assert.True(completed);
        host.StepSeconds(2);
        Assert.True(music!.IsPlaying());
        Assert.Contains(host.Recording().Blocks, b => b.Peak > 0.1f);
        host.LogCapture.AssertNoErrors();
        // Asking a source to play before its scene is up would log this warning, so the start has
        // to wait until the build is done.
        Assert.False(host.LogCapture.Contains(LogLevel.Warning, "disabled audio source"));
    }
}
