/*
 * Runs AudioControllerBase and its groups on a headless host, covering name queues, music, master
 * and group volumes, and scene transitions. A test starts a host, asks for sounds, steps simulated
 * time forward and then reads the outcome from the returned handle, the host's event list, its log
 * capture or Prefs. The controller, Prefs, AudioListener and SceneLoaderBase are reached through
 * static members, so the host has to be started before any of them is used, and it is disposed
 * when the test ends. Several tests depend on what is written to Prefs before the controller is
 * first used.
 */
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.Audio;
using Vumo.SceneManagement;
using static Game.Tests.GameRun;
using static Engine.Testing.TestScene;

namespace Game.Tests.Audio;

public class SoundControllerTests
{
    /// <summary>
    /// Gives the host a set of named sounds, each with a length in seconds, for tests that play by
    /// name. The caller owns the returned host and must dispose it. Tests that pass a Tone clip
    /// directly don't need this and call StartAudio alone.
    /// </summary>
    private static HeadlessHost StartWithSounds(params (string name, float seconds)[] sounds)
    {
        var host = StartAudio(SharedSounds(sounds));
        InstallSounds();
        return host;
    }

    /// <summary>
    /// A request without clips has a null array, which becomes an empty one here, so a failed
    /// comparison shows a list difference instead of a null reference. Null elements inside the
    /// array are not expected and would throw.
    /// </summary>
    private static string[] ClipNames(AudioHandler request) => (request.audio_clips ?? Array.Empty<AudioClip>()).Select(c => c!.Name).ToArray();

    /// <summary>
    /// Entry i of intervals is the silence before clip i. One extra entry at the end appears only
    /// when a pause follows the last clip.
    /// </summary>
    [Fact]
    public void A_queue_of_names_collects_its_pauses_before_each_found_clip()
    {
        using var host = StartWithSounds(("a", 0.5f), ("b", 0.5f));
        // The two pauses between a and b add up, 0.5 + 0.25 = 0.75, and the last "||1" has no clip
        // after it, so it becomes the third entry.
        var request = AudioControllerBase.Play("a", "||0.5", "||0.25", "b", "||1");
        Assert.Equal(new[] { "a", "b" }, ClipNames(request));
        Assert.Equal(new[] { 0f, 0.75f, 1f }, request.intervals);

        // A name without a sound passes its pause on; a pause that does not parse adds nothing.
        var skipping = AudioControllerBase.Play("a", "||0,5", "missing", "||x", "b");
        // The pause before "missing" is written with a comma and still counts as 0.5.
        Assert.Equal(new[] { "a", "b" }, ClipNames(skipping));
        // Before b stand 0.5 carried over the missing name and nothing from "||x". No pause
        // follows b, so there are only two entries.
        Assert.Equal(new[] { 0f, 0.5f }, skipping.intervals);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Sound [missing] not found!"));
    }

    /// <summary>
    /// The clip lasts 0.5 s and the pause 2 s, so completion is due 2.5 s after the start. The two
    /// checks fall at 2.25 s and 2.75 s, one on each side of it.
    /// </summary>
    [Fact]
    public void A_pause_after_the_only_clip_delays_the_end_of_the_sound()
    {
        using var host = StartWithSounds(("a", 0.5f));
        var request = AudioControllerBase.Play("a", "||2");
        Assert.Equal(new[] { "a" }, ClipNames(request));
        Assert.Equal(new[] { 0f, 2f }, request.intervals);
        bool completed = false;
        var sound = request.OnComplete(() => completed = true).Start();
        // One clip is enough to make a sequence once a pause is attached, because the end then
        // depends on more than the clip's own length.
        Assert.True(sound.IsSequence());
        host.StepSeconds(2.25);
        Assert.False(completed);
        host.StepSeconds(0.5);
        Assert.True(completed);
    }

    [Fact]
    public void A_single_item_is_always_a_name_and_queues_without_sounds_are_reported()
    {
        using var host = StartWithSounds(("a", 0.5f));
        host.ExpectLogged(LogLevel.Error, "Sound [x1] not found!", times: 1).ExpectLogged(LogLevel.Error, "Sound [x2] not found!", times: 1);
        // Pause syntax applies only to queues of several items. Alone, "||2" is looked up as a
        // sound name and reported as not found.
        var token = AudioControllerBase.Play("||2");
        Assert.Null(token.audio_clips);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Sound [||2] not found!"));

        var none = AudioControllerBase.Play("x1", "x2");
        Assert.Null(none.audio_clips);
        // This message comes on top of the error for each name and lists the whole queue, one
        // index and name per line.
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "No sound was found for a queue! Sound Names: Length = 2\n0:\tx1\n1:\tx2\n"));
        // Starting a request that holds no clips returns the shared Empty sound, so callers get an
        // object to work with and not null.
        Assert.Same(PlayingSound.Empty, none.Start());

        // An empty array is logged as an error and does not throw, since the call is not wrapped
        // in any exception check.
        AudioControllerBase.Play(Array.Empty<string>());
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "ArgumentNull - Audio clip names can not be empty!"));
    }

    [Fact]
    public void Music_by_name_loops_on_the_music_group_and_is_not_started_twice()
    {
        using var host = StartWithSounds(("GameBackground", 1f));
        var music = AudioControllerBase.PlayMusic("GameBackground");
        Assert.True(Group(AudioGroupSettings.MUSIC).IsSoundPlaying("GameBackground"));
        // Three seconds are three times the clip's length, so a sound that is still playing
        // afterwards must have looped.
        host.StepSeconds(3);
        Assert.True(music.IsPlaying());
        Assert.True(music.Loop());
        Assert.True(music == AudioControllerBase.PlayMusic("GameBackground"));
        Assert.Single(host.Events(AudioEventKind.Play, "GameBackground"));
        // 0.3 is the music group's multiplier, with the group and the sound itself both at full
        // volume.
        Assert.Equal(0.3f, host.Events(AudioEventKind.Play, "GameBackground")[0].Volume, 5);
    }

    [Fact]
    public void The_master_volume_is_stored_on_request_and_decides_whether_adverts_are_muted()
    {
        using var host = StartAudio();
        // A stored mute is written as a master volume of 0 and not as a flag of its own. The -1
        // default in the reads below would show a key that was never written.
        AudioControllerBase.Mute(true, save_prefs: true);
        Assert.Equal(0f, Prefs.GetFloat("VumoMainVolume", -1f));
        Assert.True(AdsInterop.muteSounds);
        Assert.True(AudioControllerBase.IsMuted());
        Assert.False(AudioControllerBase.IsEnabledSounds());

        AudioControllerBase.Mute(false, save_prefs: true);
        Assert.Equal(1f, Prefs.GetFloat("VumoMainVolume", -1f));
        Assert.False(AdsInterop.muteSounds);

        // Not stored: only the listener changes.
        AudioControllerBase.SetVolume(0f);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(AdsInterop.muteSounds);
        Assert.Equal(1f, Prefs.GetFloat("VumoMainVolume", -1f));
    }

    /// <summary>
    /// The advert mute has a threshold: 0.005 counts as silent while 0.01 is already audible. The
    /// restored volume itself is not rounded to 0.
    /// </summary>
    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.01f, false)]
    [InlineData(0.6f, false)]
    public void The_stored_master_volume_is_restored_at_first_use_with_the_advert_mute(float stored, bool adsMuted)
    {
        using var host = StartAudio();
        // Must be written before the first call on AudioControllerBase, because the stored volume
        // is read only at first use.
        Prefs.SetFloat("VumoMainVolume", stored);
        // Set so the last check can show that first use also clears a pause left on the listener.
        AudioListener.Paused = true;
        Assert.Equal(stored, AudioControllerBase.GetVolume());
        Assert.Equal(adsMuted, AdsInterop.muteSounds);
        Assert.False(AudioControllerBase.IsPaused());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0.5f)]
    [InlineData(7f)]
    public void A_stored_volume_that_is_not_a_number_from_0_to_1_reads_as_full(float stored)
    {
        using var host = Start();
        // Both keys get the bad value before anything reads them, so master and group volume go
        // through the same check.
        Prefs.SetFloat("VumoMainVolume", stored);
        Prefs.SetFloat("vumogroupvolumeMUSIC", stored);
        Assert.Equal(1f, AudioControllerBase.GetVolume());
        Assert.Equal(1f, Group(AudioGroupSettings.MUSIC).Volume);
        Assert.Equal(Group(AudioGroupSettings.MUSIC).group_settings.volume_multiplier, Group(AudioGroupSettings.MUSIC).VolumeMultiplierForStreams());
        // One warning for each of the two bad keys. The repeated reads of the music group add no
        // more.
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Warning, "; it reads as 1."));
    }

    [Fact]
    public void Groups_are_found_by_kind_and_a_missing_index_is_logged()
    {
        using var host = StartAudio();
        host.ExpectLogged(LogLevel.Exception, "Audio Groups are not initialized!");
        Assert.Equal(new[] { "MUSIC" }, AudioControllerBase.GetGroups(true).Select(g => g.stream_type_name));
        Assert.Equal(new[] { "FX", "VOICE" }, AudioControllerBase.GetGroups(false).Select(g => g.stream_type_name));
        Assert.Equal(3, AudioControllerBase.GetGroups().Length);
        // An index with no group gives null and a logged exception, and nothing is thrown to the
        // caller.
        Assert.Null(AudioControllerBase.GetGroup(7));
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "Audio Groups are not initialized!"));
        Assert.Same(PlayingSound.Empty, AudioControllerBase.Play(Tone("a", 1f)).Group(7).Start());
    }

    [Fact]
    public void Volumes_and_mutes_act_on_groups_by_kind()
    {
        using var host = StartAudio();
        AudioControllerBase.SetMusicVolume(0.5f, save_prefs: true);
        // Reaches every group that is not music-like, here FX and VOICE. It is not saved, so no FX
        // key may appear in Prefs.
        AudioControllerBase.SetSoundsVolume(0.25f);
        Assert.Equal(0.5f, Group(AudioGroupSettings.MUSIC).Volume);
        Assert.Equal(0.25f, Group(AudioGroupSettings.FX).Volume);
        Assert.Equal(0.25f, Group(AudioGroupSettings.VOICE).Volume);
        Assert.Equal(0.5f, Prefs.GetFloat("vumogroupvolumeMUSIC", -1f));
        Assert.False(Prefs.HasKey("vumogroupvolumeFX"));

        // Mutes all three groups, music included.
        AudioControllerBase.EnableSounds(false);
        Assert.All(AudioControllerBase.GetGroups(), g => Assert.True(g.IsMuted()));
        Assert.False(AudioControllerBase.IsEnabledSounds());
        Group(AudioGroupSettings.VOICE).Mute(false);
        // One unmuted group is enough for sounds to count as enabled; FX and MUSIC are still muted
        // here.
        Assert.True(AudioControllerBase.IsEnabledSounds());
    }

    [Fact]
    public void Releasing_can_leave_the_music_playing()
    {
        using var host = StartAudio();
        // No time is stepped in this test, so only Release can end these sounds.
        var fx = AudioControllerBase.Play(Tone("fx", 5f)).Start();
        var music = AudioControllerBase.PlayMusic(Tone("music", 5f));
        AudioControllerBase.Release(leave_music: true);
        Assert.False(fx.IsPlaying());
        Assert.True(music.IsPlaying());
        AudioControllerBase.Release();
        Assert.False(music.IsPlaying());
    }

    [Fact]
    public void Covering_the_screen_stops_effects_and_voices_and_refuses_sounds_until_the_load_passes_half()
    {
        using var host = StartAudio();
        // Twenty seconds outlast the transition, so if the effect or the voice is silent it was
        // stopped and did not simply run out.
        var effect = AudioControllerBase.Play(Tone("effect", 20f)).Start();
        var voice = AudioControllerBase.Play(Tone("voice", 20f)).LikeVoice().Start();
        var music = AudioControllerBase.PlayMusic(Tone("music", 2f));
        var probe = Tone("probe", 0.25f);
        // Nullable, so a cover event that never fires leaves null and fails the checks below
        // instead of passing as false.
        bool? effectAtCover = null, voiceAtCover = null, musicAtCover = null, playedAtCover = null;
        bool refusedCompleted = false, refusedStopped = false;
        var atProgress = new List<(float progress, bool played)>();
        // State is sampled inside the event, since afterwards nothing would show whether the
        // sounds ended at the cover or later. The release must already have happened when this
        // handler runs.
        SceneLoaderBase.OnScreenObscured += () =>
        {
            effectAtCover = effect.IsPlaying();
            voiceAtCover = voice.IsPlaying();
            musicAtCover = music.IsPlaying();
            var refused = AudioControllerBase.Play(probe).OnComplete(() => refusedCompleted = true).OnStop(() => refusedStopped = true).Start();
            playedAtCover = refused != PlayingSound.Empty;
        };
        // Tries a fresh sound at each progress report; a refused one comes back as Empty.
        SceneLoaderBase.OnLoadProgressChange += p => atProgress.Add((p, AudioControllerBase.Play(probe).Start() != PlayingSound.Empty));

        SceneLoaderBase.SwitchToScene("Other");
        Assert.True(host.RunUntil(() => !SceneLoaderBase.IsLoadingLevel() && Engine.Scenes.Active.Name == "Other", 200));
        // Leaves time for late callbacks to arrive before their absence is checked.
        host.StepSeconds(2);

        Assert.False(effectAtCover);
        Assert.False(voiceAtCover);
        Assert.True(musicAtCover);
        Assert.False(playedAtCover);
        // These two checks make sure reports came from both halves; without them the check over
        // all reports could pass having seen only one side.
        Assert.Contains(atProgress, a => a.progress <= 0.5f);
        Assert.Contains(atProgress, a => a.progress > 0.5f);
        // Exactly 0.5 is still refused; sounds return only above it.
        Assert.All(atProgress, a => Assert.Equal(a.progress > 0.5f, a.played));
        // A refused sound never completes; its stop action was bound to the scene the transition left.
        Assert.False(refusedCompleted);
        Assert.False(refusedStopped);
        Assert.True(music.IsPlaying());
        Assert.Empty(host.Events(AudioEventKind.Stop, "music"));
    }

    [Fact]
    public void Without_a_running_transition_a_sound_always_plays()
    {
        using var host = StartAudio();
        // No sound has been played yet, so the controller is made ready here, before the cover
        // event is raised by hand.
        AudioControllerBase.EnsureReady();
        // A transition that ended before its progress passed half leaves the refusal set.
        SceneLoaderBase.ScreenObscured();
        SceneLoaderBase.ChangeLoadProgress(0.3f);
        Assert.True(AudioControllerBase.Play(Tone("a", 1f)).Start().IsPlaying());
    }

    [Fact]
    public void Switching_the_release_off_keeps_effects_playing_through_the_cover()
    {
        using var host = StartAudio();
        AudioControllerBase.ReleaseOnChangeScene(true);
        // Repeated on purpose: switching on twice must not release twice, which the count of 1
        // after one cover proves.
        AudioControllerBase.ReleaseOnChangeScene(true);
        int releases = 0;
        // OnStopSound serves as a counter for releases. The listener leaves the ref value alone,
        // so it does not change any stop count.
        Group(AudioGroupSettings.FX).OnStopSound += (string? _, ref int _) => releases++;
        SceneLoaderBase.ScreenObscured();
        Assert.Equal(1, releases);

        AudioControllerBase.ReleaseOnChangeScene(false);
        // Accepted although the screen was just covered, because no transition is running.
        var effect = AudioControllerBase.Play(Tone("effect", 20f)).Start();
        SceneLoaderBase.ScreenObscured();
        Assert.True(effect.IsPlaying());
        Assert.Equal(1, releases);
    }

    [Fact]
    public void The_developer_menu_finds_the_music_toggle_which_does_not_store_its_choice()
    {
        using var host = StartAudio();
        // The entry is found through its attribute and then by method name, so renaming the method
        // breaks this test. Single also fails if the entry is listed twice.
        var found = HiddenMenuExtensionAttribute.Collect(typeof(AudioControllerBase).Assembly)
            .Single(e => e.method.Name == "AddMuteMusicToHiddenMenu");
        Assert.Equal(HiddenMenuExtension.Utility, found.type);
        Assert.Equal(0, found.priority);
        var row = CanvasConstructor.CreateSimpleCanvas();
        // Invoked without an instance, so the method has to stay static and take the parent
        // transform as its one argument.
        found.method.Invoke(null, new object[] { row.Transform });
        var toggle = row.Object.GetComponentInChildren<Toggle>()!;
        Assert.True(toggle.IsOn);
        Assert.Equal("Enable Music", toggle.Object.GetComponentInChildren<Text>()!.Value);

        toggle.IsOn = false;
        Assert.True(Group(AudioGroupSettings.MUSIC).IsMuted());
        Assert.False(Prefs.HasKey("vumogroupmutedMUSIC"));
        toggle.IsOn = true;
        Assert.False(Group(AudioGroupSettings.MUSIC).IsMuted());
    }
}
