namespace Engine;

/// <summary>
/// The engine's main-thread queue: a lock-guarded list swapped once per frame and run outside the lock.
/// An action posted while the queue drains runs in the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private List<Action> queue = new();
    private List<Action> spare = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) queue.Add(action);
    }

    internal void Drain()
    {
        List<Action> work;
        lock (gate)
        {
            if (queue.Count == 0) return;
            work = queue;
            queue = spare;
        }
        foreach (var a in work)
        {
            try { a(); }
            catch (Exception e) { Report.Caught(e, "MainThread.Post"); }
        }
        work.Clear();
        lock (gate) spare = work;
    }
}
