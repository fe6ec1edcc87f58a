namespace Engine;

/// <summary>
/// One open clip. Calls come from the main thread and return at once; results come back as events, taken by
/// <see cref="TryTakeEvent"/> once a frame. After <see cref="VideoStreamEventKind.EndReached"/> the stream holds its
/// last frame and is no longer playing; <see cref="Play"/> then starts it again from the beginning.
/// </summary>
public interface IVideoStream : IDisposable
{
    void Prepare();
    void Play();
    void Pause();
    /// <summary>Stops and rewinds to the start.</summary>
    void Stop();

    /// <summary>Whether the end wraps back to the start (each wrap is reported as an end).</summary>
    bool Looping { get; set; }

    /// <summary>Called once a frame with the frame's unscaled time, before the events are taken.</summary>
    void Advance(double unscaledDelta);

    /// <summary>The play position in seconds, as the decoder reports it.</summary>
    double Time { get; }

    bool TryTakeEvent(out VideoStreamEvent e);

    /// <summary>
    /// Copies the newest decoded frame into <paramref name="rgba"/> (RGBA rows, top first, width × height of the
    /// prepared clip) when it is newer than <paramref name="version"/>; false when there is nothing new.
    /// </summary>
    bool TryCopyFrame(Span<byte> rgba, ref long version);
}
