using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>The click of buttons: the settings' click sound on FX, also while the game is paused, and a short buzz.</summary>
public class ButtonClickSound : Behaviour, IPointerClick
{
    private const long clickVibrationMs = 20;

    public static void Play()
    {
        AudioControllerBase.Play(VumoSettings.settings.click_btn_sound).IgnorePause(true).Start();
        Vibration.Vibrate(clickVibrationMs);
    }

    public void OnPointerClick(PointerEventData e) => Play();
}
