using Vumo.Audio;

namespace Vumo;

/// <summary>The test overlay's link to the sound system.</summary>
public static class AudioCoreBridge
{
    /// <summary>
    /// Sets whether every sound group follows the game's time scale (its sounds' pitch scaled with it). Before the
    /// sound system has made its groups this does nothing.
    /// </summary>
    public static void ChangeHandleTimeScaleForAudio(bool handle)
    {
        foreach (var group in AudioControllerBase.GetGroups())
            if (group != null) group.HandleTimeScale = handle;
    }
}
