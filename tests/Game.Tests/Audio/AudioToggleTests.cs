/*
 * Checks the settings toggles that mute sound groups, the master volume and vibration. MakeToggle
 * builds an object with a Toggle and an AudioToggle, and the tests flip the Toggle or change the
 * audio state behind it, then compare both sides. A toggle that is on means the thing is switched
 * off, so IsOn is true for a muted group.
 */
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.Audio;
using static Game.Tests.GameRun;
using static Engine.Testing.TestScene;

namespace Game.Tests.Audio;

public class AudioToggleTests
{
    /// <summary>A toggle as scene data carries it: its type set before the object wakes.</summary>
    private static (AudioToggle audio, Toggle toggle) MakeToggle(AudioToggle.Toggles type)
    {
        var o = new SceneObject("Toggle " + type);
        // Components added to an inactive object do not wake yet. Were it active, AudioToggle
        // would wake before ToggleType is assigned and read the state of the wrong type.
        o.SetActive(false);
        var toggle = o.AddComponent<Toggle>();
        var audio = o.AddComponent<AudioToggle>();
        audio.ToggleType = type;
        o.SetActive(true);
        return (audio, toggle);
    }

    public static TheoryData<AudioToggle.Toggles, int> GroupToggles => new()
    {
        { AudioToggle.Toggles.FX, AudioGroupSettings.FX },
        { AudioToggle.Toggles.Music, AudioGroupSettings.MUSIC },
        { AudioToggle.Toggles.Voice, AudioGroupSettings.VOICE },
    };

    [Theory]
    [MemberData(nameof(GroupToggles))]
    public void A_group_toggle_shows_the_mute_without_acting_and_mutes_for_the_run_only(AudioToggle.Toggles type, int index)
    {
        using var host = StartAudio();
        var group = Group(index);
        // Muted before the toggle exists, so the toggle has to pick the state up when it wakes;
        // the listener is added after this and counts nothing from it.
        group.Mute(true);
        int raised = 0;
        group.OnGroupMuted += _ => raised++;
        var (_, toggle) = MakeToggle(type);
        Assert.True(toggle.IsOn);
        // Showing the mute sets IsOn, and that must not be taken for a user's change and raise the
        // group's event.
        Assert.Equal(0, raised);

        toggle.IsOn = false;
        Assert.False(group.IsMuted());
        toggle.IsOn = true;
        Assert.True(group.IsMuted());
        // One event for the unmute and one for the mute.
        Assert.Equal(2, raised);
        // The group mute leaves no preference behind, unlike the master volume and vibration
        // below.
        Assert.False(Prefs.HasKey("vumogroupmuted" + group.stream_type_name));
    }

    [Fact]
    public void The_sound_toggle_silences_the_master_volume_and_stores_it()
    {
        using var host = StartAudio();
        var (_, toggle) = MakeToggle(AudioToggle.Toggles.Sounds);
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.Equal(0f, AudioControllerBase.GetVolume());
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, Prefs.GetFloat("VumoMainVolume", -1f));
        Assert.True(AdsInterop.muteSounds);
        toggle.IsOn = false;
        Assert.Equal(1f, AudioControllerBase.GetVolume());
        Assert.False(AdsInterop.muteSounds);
    }

    [Theory]
    [InlineData(AudioToggle.Toggles.MusicDeprecated, RuntimePlatform.Android, false)]
    [InlineData(AudioToggle.Toggles.Vibro, RuntimePlatform.Desktop, false)]
    [InlineData(AudioToggle.Toggles.Vibro, RuntimePlatform.Android, true)]
    public void Toggles_that_switch_nothing_here_hide_themselves(AudioToggle.Toggles type, RuntimePlatform platform, bool shown)
    {
        using var host = StartAudio();
        // Has to be set before MakeToggle, since the toggle decides whether to hide when it wakes.
        host.Context.App.Platform = platform;
        var (audio, toggle) = MakeToggle(type);
        Assert.Equal(shown, audio.Object.ActiveSelf);
        // A hidden toggle has nothing further to check; the one shown row goes on to flip it.
        if (!shown) return;
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        // Turning the toggle on disables vibration, which is stored as 0.
        Assert.False(Vibration.IsEnabled());
        Assert.Equal(0, Prefs.GetInt("vibroEnabled", -1));
    }

    [Fact]
    public void A_toggle_shows_the_state_again_each_time_it_is_enabled()
    {
        using var host = StartAudio();
        var (audio, toggle) = MakeToggle(AudioToggle.Toggles.Music);
        Assert.False(toggle.IsOn);
        audio.Object.SetActive(false);
        // Changed while the toggle's object is inactive, so the new state can show up only through
        // the read made on enabling.
        AudioController.EnableMusic(false);
        audio.Object.SetActive(true);
        Assert.True(toggle.IsOn);
    }
}
