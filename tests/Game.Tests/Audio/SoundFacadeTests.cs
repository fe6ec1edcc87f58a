/*
 * Checks the calls game code makes for sound and vibration: the AudioController facade, which
 * picks a group by StreamGroup, together with Vibration, ButtonClickSound, Common and
 * GameSettings. Each test starts a headless host, makes the call, steps time where playback
 * matters, and reads the host's events and log, the groups' state or Prefs. Vibration looks up its
 * native class through the replaceable FindClass hook and remembers a failure for the rest of the
 * run, so platform and hook have to be set before the first vibration.
 */
using Engine;
using Vumo;
using Vumo.Audio;
using static Game.Tests.GameRun;
using static Engine.Testing.TestScene;

namespace Game.Tests.Audio;

public class SoundFacadeTests
{
    /// <summary>
    /// Starts the host first and then installs the named sounds, so names resolve in the test that
    /// follows. The caller disposes the host.
    /// </summary>
    private static HeadlessHost StartWithSounds(params (string name, float seconds)[] sounds)
    {
        var host = StartAudio(SharedSounds(sounds));
        InstallSounds();
        return host;
    }

    [Fact]
    public void A_name_alone_plays_once_on_the_effects_group_at_its_own_volume()
    {
        using var host = StartWithSounds(("Throw", 0.5f));
        var sound = AudioController.PlaySound("Throw");
        // A playing sound converts to the seconds it has left, here the whole 0.5 s clip.
        Assert.Equal(0.5f, (float)sound, 4);
        // Well past the clip's end, so a loop or a second start would show up as an extra event.
        host.StepSeconds(2);
        var play = Assert.Single(host.Events(AudioEventKind.Play, "Throw"));
        Assert.Equal("[FX] AudioSources", play.Source);
        Assert.Equal(0.8f, play.Volume, 5);
        Assert.Single(host.Events(AudioEventKind.End, "Throw"));
        // 0.8 × 8000 / 32768 is about 0.195, the level the recorded output must reach. This checks
        // the mixed sound and not just the volume reported in the event.
        Assert.Contains(host.Recording().Blocks, b => Math.Abs(b.Peak - 0.8f * 8000f / 32768f) < 0.01f);
    }

    [Fact]
    public void An_interval_goes_before_every_name_of_a_queue_the_first_included()
    {
        using var host = StartWithSounds(("x", 0.25f), ("y", 0.25f));
        double start = Time.Realtime;
        // The interval applies before x as well as between the names: x starts at 0.5 s, ends at
        // 0.75 s, and y starts at 1.25 s.
        var sound = AudioController.PlaySound(new[] { "x", "y" }, StreamGroup.FX, 0.5f);
        Assert.True(sound.IsSequence());
        host.StepSeconds(3);
        var x = Assert.Single(host.Events(AudioEventKind.Play, "x"));
        var y = Assert.Single(host.Events(AudioEventKind.Play, "y"));
        Assert.Equal(0.5, x.Time - start, 6);
        // Measured from the start of x: its 0.25 s length plus the 0.5 s interval.
        Assert.Equal(0.25 + 0.5, y.Time - x.Time, 6);
    }

    [Fact]
    public void One_name_with_an_interval_is_a_sequence_that_starts_after_the_pause()
    {
        using var host = StartWithSounds(("x", 0.25f));
        double start = Time.Realtime;
        var sound = AudioController.PlaySound(new[] { "x" }, StreamGroup.VOICE, 1f);
        // Even one clip needs the sequence path here, because the pause has to run before it.
        Assert.True(sound.IsSequence());
        host.StepSeconds(2);
        Assert.Equal(1.0, Assert.Single(host.Events(AudioEventKind.Play, "x")).Time - start, 6);
    }

    [Fact]
    public void Sounds_on_a_callers_own_source_give_their_time_left_and_call_back_at_the_end()
    {
        using var host = StartWithSounds(("line", 1f));
        // A source made by the caller, outside the group's own pool. The group is still passed
        // along with it.
        var speaker = new SceneObject("Mouth").AddComponent<AudioSource>();
        bool done = false;
        float wait = AudioController.PlaySound("line", speaker, StreamGroup.VOICE, pitch: 2f, on_complete: () => done = true);
        // The wait allows for pitch: a 1 s clip at pitch 2 is over in 0.5 s, so a caller can use
        // the value directly as a delay.
        Assert.Equal(0.5f, wait, 4);
        host.StepSeconds(1);
        Assert.True(done);
    }

    [Fact]
    public void Switching_music_off_mutes_the_music_group_and_stores_it()
    {
        using var host = StartAudio();
        AudioController.EnableMusic(false);
        Assert.True(AudioController.GetGroup(StreamGroup.MUSIC).IsMuted());
        // The stored value is the mute and not the enabled state, so switching music off writes 1
        // and switching it on writes 0.
        Assert.Equal(1, Prefs.GetInt("vumogroupmutedMUSIC", -1));
        AudioController.EnableMusic(true);
        Assert.Equal(0, Prefs.GetInt("vumogroupmutedMUSIC", -1));

        // Unlike EnableMusic, MuteStreams and SetStreamsVolume as called here change only the live
        // group and leave Prefs without a key.
        AudioController.MuteStreams(StreamGroup.VOICE, true);
        Assert.True(AudioController.GetGroup(StreamGroup.VOICE).IsMuted());
        Assert.False(Prefs.HasKey("vumogroupmutedVOICE"));
        AudioController.SetStreamsVolume(StreamGroup.FX, 0.5f);
        Assert.Equal(0.5f, AudioController.GetGroupVolume(StreamGroup.FX));
        Assert.False(Prefs.HasKey("vumogroupvolumeFX"));
    }

    [Fact]
    public void The_facade_stops_and_releases_one_group()
    {
        using var host = StartAudio();
        var clip = Tone("hum", 5f);
        AudioController.PlaySound(clip, StreamGroup.FX);
        var voice = AudioController.PlaySound(clip, StreamGroup.VOICE);
        // The return value counts the sounds stopped in the named group only; the same clip on
        // VOICE plays on.
        Assert.Equal(1, AudioController.StopSound("hum", StreamGroup.FX));
        Assert.False(AudioController.IsSoundPlaying("hum", StreamGroup.FX));
        Assert.True(AudioController.IsSoundPlaying("hum", StreamGroup.VOICE));
        AudioController.Release(StreamGroup.VOICE);
        Assert.False(voice.IsPlaying());
    }

    [Fact]
    public void Vibration_is_on_until_switched_off_and_the_choice_is_stored()
    {
        using var host = StartAudio();
        var heard = new List<bool>();
        // Only the change made by SetEnabled is heard. The IsEnabled queries must not raise the
        // event, or the list would hold more than one entry.
        Vibration.OnVibroEnabled += heard.Add;
        Assert.True(Vibration.IsEnabled());
        Vibration.SetEnabled(false, save_settings: true);
        Assert.False(Vibration.IsEnabled());
        Assert.Equal(0, Prefs.GetInt("vibroEnabled", -1));
        Assert.Equal(new[] { false }, heard);
        // GameSettings answers from the same switch, so there is no second copy to keep in step.
        Assert.False(GameSettings.IsVibroEnabled());
    }

    [Fact]
    public void A_stored_off_switch_is_read_at_first_use()
    {
        using var host = StartAudio();
        // Written before Vibration is used at all, as the stored switch is read at first use.
        Prefs.SetInt("vibroEnabled", 0);
        Assert.False(Vibration.IsEnabled());
    }

    /// <summary>
    /// Stands for a native class that can be found but whose calls fail.
    /// </summary>
    private sealed class FailingClass : Vibration.INativeClass
    {
        public int calls;
        public void CallStatic(string method, params object[] args)
        {
            // Counted before the throw, so failed calls are included in the number.
            calls++;
            throw new InvalidOperationException("no such method");
        }
    }

    [Fact]
    public void A_failing_native_plug_in_turns_vibration_off_for_the_rest_of_the_run()
    {
        using var host = StartAudio();
        // The native class is only called on Android, so the platform has to be set before the
        // first vibration.
        host.Context.App.Platform = RuntimePlatform.Android;
        var plugin = new FailingClass();
        Vibration.FindClass = _ => plugin;
        Vibration.Vibrate(20);
        Assert.Equal(1, plugin.calls);
        Assert.Equal(Vibration.code_invalid, Vibration.valid_state);
        // The text is the same as for a class that was not found; the level tells the cases apart,
        // Exception for a call that threw and Error for a lookup that gave null.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Exception, "Vibration: com.vumoplugins.nativevibration.Vibration class not found!"));

        // The player's choice is still saved as on, while vibration stays off for this run because
        // the plug-in has already failed.
        Vibration.SetEnabled(true, save_settings: true);
        Assert.False(Vibration.IsEnabled());
        Assert.Equal(1, Prefs.GetInt("vibroEnabled", -1));
        Vibration.Vibrate(20);
        Vibration.Cancel();
        // Neither Vibrate nor Cancel may reach the plug-in again after its first failure.
        Assert.Equal(1, plugin.calls);
    }

    [Fact]
    public void A_missing_native_class_is_reported_once_and_never_called()
    {
        using var host = StartAudio();
        host.Context.App.Platform = RuntimePlatform.Android;
        int lookups = 0;
        Vibration.FindClass = _ =>
        {
            lookups++;
            return null;
        };
        Vibration.Vibrate(20);
        // A second entry point, to show that the failed lookup is remembered for all vibration
        // calls and not looked up again.
        Vibration.VibratePattern(new long[] { 10, 20 });
        Assert.Equal(1, lookups);
        Assert.False(Vibration.IsEnabled());
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "Vibration: com.vumoplugins.nativevibration.Vibration class not found!"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void The_button_click_plays_through_a_pause_and_buzzes_only_on_android(RuntimePlatform platform, bool buzzes)
    {
        using var host = StartWithSounds(("Button - Click", 0.125f));
        host.Context.App.Platform = platform;
        // Pauses the listener before the click, so the click is only heard if it ignores the
        // pause.
        AudioControllerBase.Pause(true);
        ButtonClickSound.Play();
        host.Step();
        var play = Assert.Single(host.Events(AudioEventKind.Play, "Button - Click"));
        Assert.Equal("[FX] AudioSources", play.Source);
        Assert.Equal(0.8f, play.Volume, 5);
        // Heard although the listener is paused.
        Assert.Contains(host.Recording().Blocks, b => b.Peak > 0.1f);
        Assert.Equal(buzzes, host.LogCapture.Contains(LogLevel.Info, "com.vumoplugins.nativevibration.Vibration.Vibrate(20)"));

        Vibration.SetEnabled(false);
        ButtonClickSound.Play();
        // With vibration off, the second click adds no log entry: the count stays at 1 on Android
        // and at 0 on the desktop.
        Assert.Equal(buzzes ? 1 : 0, host.LogCapture.Count(LogLevel.Info, "Vibration.Vibrate(20)"));
    }

    [Fact]
    public void The_group_queries_report_as_they_always_have()
    {
        using var host = StartAudio();
        AudioController.MuteStreams(StreamGroup.FX, true);
        // A voice is answered with the effects group's mute.
        Assert.True(Common.IsGroupSettingsMuted(StreamGroup.VOICE));
        Assert.False(Common.IsGroupSettingsMuted(StreamGroup.MUSIC));
        Assert.True(Common.IsMusicLikeGroup(StreamGroup.MUSIC));
        Assert.True(Common.IsSoloGroup(StreamGroup.MUSIC));
        Assert.False(Common.IsSoloGroup(StreamGroup.FX));
        // Only FX is muted at this point, yet the answer is false, so it must not be taken for the
        // MUSIC group's own mute state.
        Assert.False(GameSettings.IsMusicEnabled());

        GameSettings.EnableMusic(false);
        // GameSettings.EnableMusic stores a mute for all three groups, which makes it much wider
        // than AudioController.EnableMusic.
        foreach (var name in new[] { "FX", "VOICE", "MUSIC" }) Assert.Equal(1, Prefs.GetInt("vumogroupmuted" + name, -1));
    }

    [Fact]
    public void Without_a_configured_music_group_requests_for_it_give_no_sound()
    {
        // A group's index is its place in this list, so two entries give FX and VOICE and leave
        // index 2, MUSIC, without a group.
        const string twoGroups = """
            { "audio_groups": [
                { "isMusicLike": false, "isSoloGroup": false, "volume_multiplier": 0.8 },
                { "isMusicLike": false, "isSoloGroup": false, "volume_multiplier": 1.0 } ] }
            """;
        using var host = StartAudio(settingsJson: twoGroups);
        Assert.Equal(2, AudioControllerBase.GetGroups().Length);
        Assert.Null(StreamGroup.MUSIC.Container());
        // AudioControllerBase answers a missing group with the Empty sound and a logged exception.
        Assert.Same(PlayingSound.Empty, AudioControllerBase.PlayMusic(Tone("music", 1f)));
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "Audio Groups are not initialized!"));
        // The facade's GetGroup throws where AudioControllerBase.GetGroup returns null, so callers
        // have to know that the group exists.
        Assert.Throws<IndexOutOfRangeException>(() => AudioController.GetGroup(StreamGroup.MUSIC));
    }
}
