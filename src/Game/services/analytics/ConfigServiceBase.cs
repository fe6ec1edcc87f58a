using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Services;

/// <summary>
/// The readiness part of a remote-config service: the waiting callers, taken all at once at completion and handed to
/// the main thread as one call, so a caller that subscribes while the service completes is called exactly once.
/// </summary>
public abstract class ConfigServiceBase
{
    private readonly object gate = new();
    private Action? waiting;
    private volatile bool done;
    private bool completing;

    public bool isDone => done;

    public event Action OnUpdated
    {
        add { lock (gate) waiting += value; }
        remove { lock (gate) waiting -= value; }
    }

    /// <summary>Adds the caller to the waiting list; false when the service is already done (the caller runs it).</summary>
    internal bool AddOrRun(Action callback)
    {
        lock (gate)
        {
            if (done) return false;
            waiting += callback;
            return true;
        }
    }

    /// <summary>
    /// Queues the waiting callers for the main thread and then marks the service done (from any thread): whoever sees
    /// it done finds every earlier caller already queued. Callers that subscribe while the first ones are handed over
    /// are queued after them.
    /// </summary>
    protected void Complete()
    {
        Action? taken;
        lock (gate)
        {
            if (done || completing) return;
            completing = true;
            taken = waiting;
            waiting = null;
        }
        if (taken != null) NextFrameCall.Add(taken);
        lock (gate)
        {
            taken = waiting;
            waiting = null;
            done = true;
        }
        if (taken != null) NextFrameCall.Add(taken);
    }
}
