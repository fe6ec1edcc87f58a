namespace Engine;

/// <summary>Where a stream delivers what it decodes: its sound (into the mixer) and its frames.</summary>
public sealed class VideoSinks
{
    public AudioStreamInput Audio { get; } = new();
}
