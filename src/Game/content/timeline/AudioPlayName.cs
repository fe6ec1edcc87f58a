using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>
/// A sound by name in the current language. With stretching on, a recording in another language than the
/// standard one is fitted to the standard recording's length by its pitch, within 15 % either way.
/// </summary>
public class AudioPlayName : AudioPlayAsset
{
    public const string displayName = "Audio In Resources";
    public const float minPitch = 0.85f, maxPitch = 1.15f;

    public string clipName = "";
    public double standard_duration;
    public bool allow_stretching;

    public static AudioClip? GetClip(string clipName) => LocalizationManager.GetSound(clipName);

    protected override bool Resolve()
    {
        audio.stream.audio_clips = null;
        if (string.IsNullOrEmpty(clipName)) return false;
        var clip = GetClip(clipName);
        if (clip == null) return false;
        Fit(clip);
        audio.stream.audio_clips = new AudioClip?[] { clip };
        return true;
    }

    private void Fit(AudioClip clip)
    {
        double length = CalculateDuration(clip);
        if (!allow_stretching)
        {
            total_duration = length;
            return;
        }
        if (LocalizationManager.GetLanguage() != VumoSettings.settings.audio_standard_lang && standard_duration >= 0.1)
        {
            float pitch = Math.Clamp((float)(length / standard_duration), minPitch, maxPitch);
            audio.stream.pitch = pitch;
            total_duration = length / pitch;
            return;
        }
        total_duration = length;
        standard_duration = length / Math.Abs(audio.stream.pitch);
    }

    public override string ToString() => string.IsNullOrEmpty(clipName) ? displayName : "Res: " + clipName;
}
