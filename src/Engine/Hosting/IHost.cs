namespace Engine;

/// <summary>Runs an engine context's frame loop: the desktop window, or the headless test host.</summary>
public interface IHost : IDisposable
{
    EngineContext Context { get; }
}
