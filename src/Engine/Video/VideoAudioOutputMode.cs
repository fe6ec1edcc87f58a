namespace Engine;

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutputMode
{
    None,
    /// <summary>Track 0 straight into the mixer, with its own enabled flag, mute and volume.</summary>
    Direct,
}
