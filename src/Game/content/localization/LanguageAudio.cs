using Engine;

namespace Vumo.Audio;

/// <summary>Clip lookup by name for modules that want it under the sound system's name.</summary>
public static class LanguageAudio
{
    /// <summary>What <see cref="LocalizationManager.GetSound"/> gives; the language table always wins, whatever the flag.</summary>
    public static AudioClip? GetSoundByName(string name, bool multilanguage = true) => LocalizationManager.GetSound(name);
}
