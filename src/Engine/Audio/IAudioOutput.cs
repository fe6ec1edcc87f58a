namespace Engine;

/// <summary>A sound device that pulls mixed blocks from the mixer on its own thread (the desktop's).</summary>
public interface IAudioOutput : IDisposable
{
    string Description { get; }
}
