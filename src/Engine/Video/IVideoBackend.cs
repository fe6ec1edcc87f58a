namespace Engine;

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
