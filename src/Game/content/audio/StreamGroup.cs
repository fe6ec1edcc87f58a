namespace Vumo;

/// <summary>
/// The game's names for the three standard sound groups; a value is the index of its group in the sound
/// controller, so the settings must configure at least these three.
/// </summary>
public enum StreamGroup
{
    FX = 0,
    VOICE = 1,
    MUSIC = 2,
}
