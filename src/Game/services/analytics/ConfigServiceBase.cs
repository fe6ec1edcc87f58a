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

    /// <summary>Marks the service done (from any thread) and queues the waiting callers for the main thread.</summary>
    protected void Complete()
    {
        Action? taken;
        lock (gate)
        {
            if (done) return;
            done = true;
            taken = waiting;
            waiting = null;
        }
        if (taken != null) NextFrameCall.Add(taken);
    }
}
