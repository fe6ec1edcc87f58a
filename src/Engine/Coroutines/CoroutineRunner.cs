using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines. The first step runs inside <c>StartCoroutine</c>; afterwards routines resume in start order in the
/// coroutine phase, except end-of-frame and fixed-step waits. A nested enumerator's steps run at once in the same
/// frame; a routine waiting on another resumes as soon as that one ends (also when it faults). Stopped routines are
/// disposed, so their <c>finally</c> blocks run. A routine started while a scene builder runs, on a host the build has
/// not woken yet, takes its first step when the build has woken the scene (after every Awake and OnEnable). An exception is
/// logged and ends that routine only; a nested enumerator that throws is dropped and its parent goes on.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly EngineContext ctx;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> deferred = new();
    private long seq;
    private long fixedStepCount;
    private bool inEndOfFrame;
    // Routine types already told about a yielded value the runner does not know.
    private readonly HashSet<Type> unknownYieldReported = new();

    internal CoroutineRunner(EngineContext ctx) { this.ctx = ctx; }

    public int Count => running.Count(c => c.IsRunning);

    internal Coroutine? Start(Behaviour host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ctx.CheckMainThread();
        if (host.dead || host.owner == null || host.owner.dead) throw new DestroyedObjectException(host);
        if (!host.Object.ActiveInHierarchy || host.owner.destroying)
        {
            Log.Error("Coroutine '" + routine.GetType().Name + "' couldn't be started because the game object '" + host.Object.Name + "' is inactive!");
            return null;
        }
        var co = new Coroutine(host, routine, ++seq);
        (host.routines ??= new()).Add(co);
        running.Add(co);
        if (ctx.Scenes.IsBeingBuilt(host.owner))
        {
            // The host belongs to the scene a builder is making, and nothing there is awake yet: the first step
            // waits until the build has woken the scene. Elsewhere (a service that lives across loads, made or used
            // by the builder) it runs at once, as anywhere, so what the builder reads next is ready.
            co.Kind = WaitKind.Deferred;
            deferred.Add(co);
            return co;
        }
        Advance(co);
        return co;
    }

    /// <summary>Runs the first step of the routines started while a builder ran, in start order.</summary>
    internal void StartDeferred()
    {
        if (deferred.Count == 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var co in batch)
        {
            if (!co.IsRunning || co.Kind != WaitKind.Deferred) continue;
            var o = co.Host.owner;
            if (o == null || o.dead || o.destroying || !o.ActiveInHierarchy) { End(co, null, dispose: true); continue; }
            Advance(co);
        }
    }

    internal void Stop(Behaviour host, Coroutine co)
    {
        if (co.Host != host || !co.IsRunning) return;
        if (co.InStep) { co.StopRequested = true; return; }
        End(co, null, dispose: true);
    }

    internal void Stop(Behaviour host, IEnumerator routine)
    {
        if (host.routines == null) return;
        foreach (var co in host.routines.ToArray())
            if (co.IsRunning && co.Stack.Contains(routine) && co.Stack.Last() == routine) Stop(host, co);
    }

    internal void StopAll(Behaviour host)
    {
        if (host.routines == null || host.routines.Count == 0) return;
        foreach (var co in host.routines.ToArray()) Stop(host, co);
    }

    internal void StopForScene(Scene scene)
    {
        using var copy = new ListCopy<Coroutine>(running);
        foreach (var co in copy.Items)
            if (co.IsRunning && co.Host.owner != null && co.Host.owner.Scene == scene) Stop(co.Host, co);
    }

    /// <summary>The coroutine phase of the frame.</summary>
    internal void ResumePhase()
    {
        if (running.Count == 0) return;
        var t = ctx.Time;
        using (var snapshot = new ListCopy<Coroutine>(running))
        foreach (var co in snapshot.Items)
        {
            if (!co.IsRunning) continue;
            bool due = co.Kind switch
            {
                WaitKind.NextFrame => t.FrameCount >= co.Target,
                WaitKind.Scaled => t.FrameCount >= co.Target && t.Time >= co.Deadline - 1e-6,
                WaitKind.Real => t.FrameCount >= co.Target && t.Realtime >= co.Deadline - 1e-6,
                WaitKind.Instruction => t.FrameCount >= co.Target && !Poll(co),
                WaitKind.Op => co.WaitingOp!.IsDone,
                _ => false,
            };
            if (due) Advance(co);
        }
        running.RemoveAll(static c => !c.IsRunning);
    }

    internal void AfterFixedStep()
    {
        fixedStepCount++;
        using var copy = new ListCopy<Coroutine>(running);
        foreach (var co in copy.Items)
            if (co.IsRunning && co.Kind == WaitKind.FixedStep && fixedStepCount >= co.Target) Advance(co);
    }

    internal void EndOfFramePhase()
    {
        inEndOfFrame = true;
        try
        {
            using var copy = new ListCopy<Coroutine>(running);
            foreach (var co in copy.Items)
                if (co.IsRunning && co.Kind == WaitKind.EndOfFrame && ctx.Time.FrameCount >= co.Target) Advance(co);
        }
        finally { inEndOfFrame = false; }
    }

    private bool Poll(Coroutine co)
    {
        try { return co.Instruction!.KeepWaiting; }
        catch (Exception e)
        {
            // A nested child that faulted has been dropped: its parent goes on now.
            return !Fault(co, e);
        }
    }

    /// <summary>
    /// Logs a fault of the routine's innermost enumerator. A nested child is dropped and its parent resumes
    /// (true); a fault of the routine itself ends it (false).
    /// </summary>
    private bool Fault(Coroutine co, Exception e)
    {
        var top = co.Stack.Peek();
        if (co.Stack.Count == 1)
        {
            Report.Caught(e, "Coroutine " + co.RoutineName);
            End(co, e, dispose: true);
            return false;
        }
        Report.Caught(e, "Coroutine " + co.RoutineName + " (nested " + top.GetType().Name + ")");
        co.Stack.Pop();
        co.Kind = WaitKind.None;
        co.Instruction = null;
        try { (top as IDisposable)?.Dispose(); }
        catch (Exception ex) { Report.Caught(ex, "Coroutine " + co.RoutineName + " cleanup"); }
        return true;
    }

    private void Advance(Coroutine co)
    {
        var t = ctx.Time;
        while (co.IsRunning)
        {
            if (co.StopRequested) { End(co, null, dispose: true); return; }
            if (co.Host.dead || co.Host.owner == null || co.Host.owner.dead) { End(co, null, dispose: true); return; }
            var top = co.Stack.Peek();
            bool moved;
            co.InStep = true;
            co.Kind = WaitKind.None;
            var timings = ctx.Timings;
            long at = timings.TracesCallbacks ? FrameTimings.Begin() : 0;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                co.InStep = false;
                if (Fault(co, e)) continue;
                return;
            }
            co.InStep = false;
            if (at != 0) timings.Traced(top.GetType().Name, "step", at);
            if (co.StopRequested) { End(co, null, dispose: true); return; }
            if (!moved)
            {
                co.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (co.Stack.Count == 0) { End(co, null, dispose: false); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    co.Target = t.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    co.Kind = w.IsRealtime ? WaitKind.Real : WaitKind.Scaled;
                    co.Deadline = (w.IsRealtime ? t.Realtime : t.Time) + w.Seconds;
                    co.Target = t.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    co.Target = inEndOfFrame ? t.FrameCount + 1 : t.FrameCount;
                    return;
                case WaitFixedStep:
                    co.Kind = WaitKind.FixedStep;
                    co.Target = fixedStepCount + 1;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.Kind = WaitKind.Routine;
                    co.WaitingOn = other;
                    (other.Waiters ??= new()).Add(co);
                    return;
                case AsyncOp op:
                    if (op.IsDone) continue;
                    co.Kind = WaitKind.Op;
                    co.WaitingOp = op;
                    return;
                case IYieldInstruction yi:
                    co.Instruction = yi;
                    bool keep;
                    try { keep = yi.KeepWaiting; }
                    catch (Exception e)
                    {
                        if (Fault(co, e)) continue;
                        return;
                    }
                    if (!keep) continue;
                    co.Kind = WaitKind.Instruction;
                    co.Target = t.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    WarnUnknownYield(top, top.Current);
                    co.Kind = WaitKind.NextFrame;
                    co.Target = t.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// A value that is no wait (a stray <c>yield return 1f</c>) waits one frame, as null does; that is rarely what
    /// was meant, so it is said once per routine type.
    /// </summary>
    private void WarnUnknownYield(IEnumerator routine, object value)
    {
        if (!unknownYieldReported.Add(routine.GetType())) return;
        Log.Warning("Coroutine '" + routine.GetType().Name + "' yielded " + value.GetType().Name + " '" + value +
                    "', which is not a wait; it waits one frame (yield null for that).");
    }

    private void End(Coroutine co, Exception? fault, bool dispose)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.Kind = WaitKind.None;
        if (fault != null) { co.IsFaulted = true; co.Exception = fault; }
        if (dispose)
        {
            while (co.Stack.Count > 0)
            {
                var e = co.Stack.Pop();
                try { (e as IDisposable)?.Dispose(); }
                catch (Exception ex) { Report.Caught(ex, "Coroutine " + co.RoutineName + " cleanup"); }
            }
        }
        co.Host.routines?.Remove(co);
        if (co.WaitingOn?.Waiters != null) co.WaitingOn.Waiters.Remove(co);
        var waiters = co.Waiters;
        co.Waiters = null;
        if (waiters != null)
            foreach (var w in waiters)
                if (w.IsRunning && w.Kind == WaitKind.Routine && w.WaitingOn == co)
                {
                    w.WaitingOn = null;
                    Advance(w);
                }
    }
}
