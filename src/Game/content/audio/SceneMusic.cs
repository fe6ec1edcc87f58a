using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>
/// Starts a scene's music when the scene starts, as every game scene does. The music group is music-like and
/// solo, so a scene with the same music as the previous one carries it on without a break, and another music
/// replaces it.
/// </summary>
public class SceneMusic : Behaviour
{
    /// <summary>The sound name of the music.</summary>
    public string music = "";
    public float volume = 1f;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(music)) AudioControllerBase.PlayMusic(music, volume);
    }
}
