using NVorbis;

namespace Engine;

/// <summary>
/// One playing sound inside the mixer: a source's own voice, or a one-shot that follows its source's settings.
/// Every field is read and written under the mixer's lock.
/// </summary>
internal sealed class Voice
{
    public AudioSource? Source;
    /// <summary>The source's own voice when this is one of its one-shots.</summary>
    public Voice? Parent;
    public AudioClip? Clip;
    public float Volume = 1f, Pitch = 1f, Scale = 1f;
    public bool Loop, Mute, IgnorePause;

    public VoiceState State;
    /// <summary>Position: whole source frames, plus <see cref="Frac"/> / output rate of a frame.</summary>
    public long Index;
    public long Frac;
    /// <summary>Set by the mixer when the clip ran out; the frame's sync reports it and clears it.</summary>
    public bool EndedNaturally;
    /// <summary>Set by the mixer when the clip was unloaded or failed to decode while playing.</summary>
    public string? StopReason;
    public bool Listed;
    public StreamWindow? Stream;

    public Voice Settings => Parent ?? this;

    /// <summary>Only a source's own voice loops; its one-shots always end.</summary>
    public bool Loops => Parent == null && Loop;

    public void SetPosition(long index, long frac) { Index = index; Frac = frac; }

    public void DropStream()
    {
        Stream?.Dispose();
        Stream = null;
    }
}
