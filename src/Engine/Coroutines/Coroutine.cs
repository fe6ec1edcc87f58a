using System.Collections;

namespace Engine;

/// <summary>A custom wait: polled once per frame until <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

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

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool IsRealtime { get; }
    internal WaitSeconds(float s, bool realtime) { Seconds = s; IsRealtime = realtime; }
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
public sealed class WaitFixedStep { internal WaitFixedStep() { } }

public sealed class WaitCondition : IYieldInstruction
{
    private readonly Func<bool> condition;
    private readonly bool until;
    internal WaitCondition(Func<bool> c, bool until) { condition = c; this.until = until; }
    public bool KeepWaiting => until ? !condition() : condition();
}

/// <summary>A running routine. It belongs to its host behaviour and dies with it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Host;
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly long StartSequence;
    internal readonly string RoutineName;
    internal WaitKind Kind;
    internal double Deadline;
    internal long Target;
    internal IYieldInstruction? Instruction;
    internal Coroutine? WaitingOn;
    internal AsyncOp? WaitingOp;
    internal List<Coroutine>? Waiters;
    internal bool InStep;
    internal bool StopRequested;

    public bool IsRunning { get; internal set; } = true;
    public bool IsFaulted { get; internal set; }
    public Exception? Exception { get; internal set; }

    internal Coroutine(Behaviour host, IEnumerator routine, long seq)
    {
        Host = host;
        Stack.Push(routine);
        StartSequence = seq;
        RoutineName = routine.GetType().Name;
    }
}

internal enum WaitKind { None, Deferred, NextFrame, Scaled, Real, EndOfFrame, FixedStep, Instruction, Routine, Op }
