/*
 * Holds one routine's state for CoroutineRunner, whose Advance steps the top of Stack and sets
 * Kind, which its phases then read to decide when to step again.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine. It belongs to its host behaviour and dies with it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Host;
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly long StartSequence;
    internal readonly string RoutineName;
    internal WaitKind Kind;
    internal double Deadline;
    /// <summary>
    /// The frame number, or for FixedStep the count of fixed steps, before which the routine does
    /// not resume.
    /// </summary>
    internal long Target;
    internal IYieldInstruction? Instruction;
    internal Coroutine? WaitingOn;
    internal AsyncOp? WaitingOp;
    internal List<Coroutine>? Waiters;
    internal bool InStep;
    /// <summary>
    /// Set when Stop comes during the routine's own MoveNext; Advance ends the routine after that
    /// step.
    /// </summary>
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
