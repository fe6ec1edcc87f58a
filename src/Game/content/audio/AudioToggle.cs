using Engine;

namespace Vumo.Audio;

/// <summary>
/// A settings toggle for the master sound, vibration or one group. A toggle that is on always means that what it
/// switches is off: silent, muted or without vibration. The master sound and vibration are stored; a group's mute
/// lasts for the run only.
/// </summary>
public class AudioToggle : ToggleButton
{
    public enum Toggles
    {
        /// <summary>Switches nothing; the toggle hides itself.</summary>
        MusicDeprecated = 0,
        /// <summary>The master volume.</summary>
        Sounds = 1,
        /// <summary>Vibration; shown on Android only.</summary>
        Vibro = 2,
        FX = 3,
        Music = 4,
        Voice = 5,
    }

    public Toggles ToggleType;
    /// <summary>Changes count only while set, so showing the current state does not act on it.</summary>
    private bool active;

    protected override void Awake()
    {
        if (ToggleType == Toggles.MusicDeprecated || (ToggleType == Toggles.Vibro && Application.Platform != RuntimePlatform.Android))
        {
            Object.SetActive(false);
            return;
        }
        base.Awake();
    }

    protected override void OnEnable()
    {
        active = false;
        SetToggle(ToggleType switch
        {
            Toggles.Sounds => AudioControllerBase.GetVolume() == 0f,
            Toggles.Vibro => !Vibration.IsEnabled(),
            Toggles.FX => AudioControllerBase.GetGroup(AudioGroupSettings.FX)?.IsMuted() ?? false,
            Toggles.Music => AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC)?.IsMuted() ?? false,
            Toggles.Voice => AudioControllerBase.GetGroup(AudioGroupSettings.VOICE)?.IsMuted() ?? false,
            _ => false,
        });
        active = true;
    }

    public override void OnValueChanged(bool val)
    {
        if (!active) return;
        switch (ToggleType)
        {
            case Toggles.Sounds:
                AudioControllerBase.Mute(val, save_prefs: true);
                break;
            case Toggles.Vibro:
                Vibration.SetEnabled(!val, save_settings: true);
                break;
            case Toggles.FX:
                AudioControllerBase.GetGroup(AudioGroupSettings.FX)?.Mute(val);
                break;
            case Toggles.Music:
                AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC)?.Mute(val);
                break;
            case Toggles.Voice:
                AudioControllerBase.GetGroup(AudioGroupSettings.VOICE)?.Mute(val);
                break;
        }
    }
}
