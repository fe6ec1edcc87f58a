using Engine;

namespace Vumo;

/// <summary>Shortcuts on routine handles.</summary>
public static class CoroutineExtensions
{
    public static void Kill(this Coroutine? handle) => CoroutineHandler.Stop(handle);

    /// <summary>Calls <paramref name="complete"/> once the routine has ended; returns the waiting routine's handle.</summary>
    public static Coroutine? OnComplete(this Coroutine? target, Action complete, bool bindOnScene = true)
        => CoroutineHandler.Start(target, complete, bindOnScene, repeating: false);
}
