using Engine;

namespace Vumo;

/// <summary>
/// One-shot and repeating delayed calls on <see cref="CoroutineHandler"/>. <see cref="DelayedCall"/> and
/// <see cref="DelayedCallScaled"/> outlive the scene unless asked otherwise; <see cref="Invoke"/> and
/// <see cref="InvokeRepeating"/> die with it unless <c>undestroyable</c> is set.
/// </summary>
public static class DelayedCallHandler
{
    /// <summary>Calls back after <paramref name="t"/> seconds of real time.</summary>
    public static Coroutine? DelayedCall(Action callback, float t, bool undestroyable = true)
        => CoroutineHandler.Start(Engine.Wait.Realtime(t), callback, bindOnScene: !undestroyable, repeating: false);

    /// <summary>Calls back after <paramref name="t"/> seconds of scaled time.</summary>
    public static Coroutine? DelayedCallScaled(Action callback, float t, bool undestroyable = true)
        => CoroutineHandler.Start(Engine.Wait.Seconds(t), callback, bindOnScene: !undestroyable, repeating: false);

    /// <summary>
    /// Calls back after <paramref name="time"/> seconds. A time shorter than this frame goes to the next-frame
    /// queue instead: it then runs whatever happens to the scene, cannot be stopped, and the result is none.
    /// </summary>
    public static Coroutine? Invoke(object? owner, Action callback, float time, bool realtime = false, bool undestroyable = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (time < Engine.Time.DeltaTime)
        {
            NextFrameCall.Add(callback);
            return null;
        }
        return CoroutineHandler.Start(new CoroutineHandler.Wait(time, callback, repeating: false, realtime), bindOnScene: !undestroyable);
    }

    /// <summary>Calls back every <paramref name="repeat_rate"/> seconds, the first time after one rate.</summary>
    public static Coroutine? InvokeRepeating(object? owner, Action callback, float repeat_rate, bool realtime = false, bool undestroyable = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(repeat_rate > 0)) throw new ArgumentException("cannot be zero", nameof(repeat_rate));
        return CoroutineHandler.Start(new CoroutineHandler.Wait(repeat_rate, callback, repeating: true, realtime), bindOnScene: !undestroyable);
    }

    public static void StopDelayedCall(Coroutine? handle) => CoroutineHandler.Stop(handle);
}
