namespace Engine;

/// <summary>How a video's picture is fitted to the screen.</summary>
public enum VideoAspectMode
{
    /// <summary>Natural size in pixels, centred.</summary>
    None,
    /// <summary>Scaled so its height fills the screen.</summary>
    FitVertically,
    /// <summary>Scaled so its width fills the screen.</summary>
    FitHorizontally,
    /// <summary>As large as fits whole, bars on two sides.</summary>
    FitInside,
    /// <summary>Covers the screen, cropped on two sides.</summary>
    FitOutside,
    /// <summary>Stretched to the screen, ignoring the aspect ratio.</summary>
    Stretch,
}

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutputMode
{
    None,
    /// <summary>Track 0 straight into the mixer, with its own enabled flag, mute and volume.</summary>
    Direct,
}

/// <summary>What a backend learned about a clip while preparing it.</summary>
public sealed record VideoInfo(int Width, int Height, double Length, long FrameCount, double FrameRate, bool HasAudio)
{
    /// <summary>Start time of each frame in seconds when the file gives them (variable frame delays), else null.</summary>
    public double[]? FrameTimes { get; init; }

    /// <summary>The frame shown at a time: the last whose start is at or before it.</summary>
    public long FrameAt(double time)
    {
        if (FrameCount <= 0 || time < 0) return 0;
        if (FrameTimes is { Length: > 0 } ft)
        {
            int i = Array.BinarySearch(ft, time + 1e-9);
            if (i < 0) i = ~i - 1;
            return Math.Clamp(i, 0, ft.Length - 1);
        }
        return Math.Clamp((long)Math.Floor(time * FrameRate + 1e-6), 0, FrameCount - 1);
    }
}

public enum VideoStreamEventKind { Prepared, Started, EndReached, Error }

/// <summary>Something a backend's stream reports; queued on any thread, taken on the main thread.</summary>
public readonly record struct VideoStreamEvent(VideoStreamEventKind Kind, VideoInfo? Info = null, string? Message = null);

/// <summary>Where a stream delivers what it decodes: its sound (into the mixer) and its frames.</summary>
public sealed class VideoSinks
{
    public AudioStreamInput Audio { get; } = new();
}

/// <summary>
/// Plays video files for the engine. The engine talks to it only through <see cref="IVideoStream"/>s, on the main
/// thread; a backend does its slow work (opening, decoding, stopping) on threads of its own and never blocks a call.
/// </summary>
public interface IVideoBackend
{
    string Name { get; }

    /// <summary>A stream for a local file path or an https address; it does nothing until asked to prepare.</summary>
    IVideoStream Open(string source, VideoSinks sinks);
}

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
