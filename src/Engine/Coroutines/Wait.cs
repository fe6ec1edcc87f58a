using System.Collections;

namespace Engine;

/// <summary>Wait kinds a routine can yield. Waits count from the yield; the runner keeps the deadline, so a wait object can be yielded again.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: frozen while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);
    /// <summary>Real seconds: runs on while the game is paused.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, realtime: true);
    /// <summary>Resumes after the frame has been rendered.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
    /// <summary>Resumes after the next fixed step (never while the time scale is 0).</summary>
    public static readonly WaitFixedStep FixedStep = new();
    public static WaitCondition Until(Func<bool> condition) => new(condition, until: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, until: false);
}
