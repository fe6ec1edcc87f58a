/*
 * Supplies a timeline sound from one directly assigned clip: when the base class prepares
 * playback, Resolve has RefreshState copy the clip and its length into the request, or empty the
 * request when none is set.
 */
using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>A fixed sound on the timeline.</summary>
public class AudioPlayClip : AudioPlayAsset
{
    public const string displayName = "Audio Clip";
    public AudioClip? clip;

    public void RefreshState()
    {
        if (clip == null)
        {
            audio.stream.audio_clips = null;
            return;
        }
        total_duration = CalculateDuration(clip);
        audio.stream.audio_clips = new AudioClip?[] { clip };
    }

    protected override bool Resolve()
    {
        RefreshState();
        return clip != null;
    }

    public override string ToString() => clip != null ? "Clip: " + clip.Name : displayName;
}
