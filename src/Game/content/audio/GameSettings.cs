/*
 * Passes volume and vibration requests on to the MUSIC and FX groups and to Vibration, keeping no
 * state of its own. Groups are looked up again on every call, so a subscription lives in the group
 * found at that moment. Setters save what they change, while getters read the live values.
 */
using Vumo;
using Vumo.Audio;

/// <summary>An older settings interface over the sound groups and vibration. Nothing in the game calls it.</summary>
public static class GameSettings
{
    /// <summary>
    /// Listeners get volume times the group's multiplier, GetMusicVol the bare volume: at 0.5 with
    /// multiplier 0.8 they see 0.4 and 0.5.
    /// </summary>
    public static event Action<float>? OnMusicVolumeChanged
    {
        add => AudioController.GetGroup(StreamGroup.MUSIC).OnGroupVolumeChanged += value;
        remove => AudioController.GetGroup(StreamGroup.MUSIC).OnGroupVolumeChanged -= value;
    }

    public static event Action<float>? OnSoundsVolumeChanged
    {
        add => AudioController.GetGroup(StreamGroup.FX).OnGroupVolumeChanged += value;
        remove => AudioController.GetGroup(StreamGroup.FX).OnGroupVolumeChanged -= value;
    }

    public static event Action<bool>? OnSoundsEnabled
    {
        add { }
        remove { }
    }

    public static event Action<bool>? OnMusicEnabled
    {
        add { }
        remove { }
    }

    public static event Action<bool>? OnVibroEnabled
    {
        add => Vibration.OnVibroEnabled += value;
        remove => Vibration.OnVibroEnabled -= value;
    }

    public static bool IsVibroEnabled() => Vibration.IsEnabled();

    public static void EnableVibro(bool value) => Vibration.SetEnabled(value, true);

    /// <summary>
    /// Reads only the mute flag, so a group at volume 0 still counts as enabled.
    /// </summary>
    public static bool IsSoundsEnabled() => !AudioController.GetGroup(StreamGroup.FX).IsMuted();

    public static bool IsMusicEnabled() => !AudioController.GetGroup(StreamGroup.FX).IsMuted();

    public static void EnableSounds(bool value) => AudioControllerBase.MuteAllStreams(!value, true);

    public static void EnableMusic(bool value) => AudioControllerBase.MuteAllStreams(!value, true);

    public static float GetMusicVol() => AudioController.GetGroup(StreamGroup.MUSIC).Volume;

    public static void SetMusicVol(float value) => AudioController.GetGroup(StreamGroup.MUSIC).SetVolume(value, true);

    public static float GetSoundsVol() => AudioController.GetGroup(StreamGroup.FX).Volume;

    /// <summary>
    /// Applied at once and stored without clamping; a stored value outside 0–1 reads back as full
    /// volume when the group is next built.
    /// </summary>
    public static void SetSoundsVol(float value) => AudioController.GetGroup(StreamGroup.FX).SetVolume(value, true);

    public static int GetCurrentLang() => (int)LocalizationManager.GetLanguage();

    public static void SetCurrentLang(Languages.Language language)
    {
    }
}
