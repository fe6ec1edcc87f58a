namespace Engine;

/// <summary>Posts work to the current context's main thread from any thread.</summary>
public static class MainThread
{
    public static void Post(Action action) => EngineContext.Current.MainThreadQueue.Post(action);
    public static bool IsCurrent => EngineContext.TryCurrent?.IsMainThread ?? false;
}
