using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>A sound clip on a timeline: its request (without clips until the clip is prepared) and its length.</summary>
public abstract class AudioPlayAsset
{
    public readonly AudioPlayBehaviour audio = new();
    public double total_duration;
    /// <summary>The request's volume; 1 unless the authored data holds another.</summary>
    public float volume = 1f;
    public bool loop;

    public static double CalculateDuration(AudioClip clip) => clip.Frequency > 0 ? (double)clip.Samples / clip.Frequency : 0;

    public static double CalculatePitch(AudioClip clip, double required_duration) => CalculateDuration(clip) / required_duration;

    /// <summary>Fills the request with its sound; false leaves the clip silent.</summary>
    protected abstract bool Resolve();

    /// <summary>The clip's behaviour, or none when it has no sound.</summary>
    public AudioPlayBehaviour? CreatePlayable(TimelinePlayer player)
    {
        audio.stream.volume = volume;
        audio.stream.loop = loop;
        if (!Resolve() || audio.stream.audio_clips is not { Length: > 0 }) return null;
        audio.stream.IgnorePause(player.UpdateMode == TimelineUpdateMode.UnscaledGameTime);
        return audio;
    }
}
