namespace Engine;

/// <summary>
/// A result that arrives on any thread, handed to callbacks on the main thread. Each callback runs exactly once,
/// on the main thread, in the order it subscribed: those subscribed before the result comes run in the frame after
/// it, those subscribed later in the frame after their subscription. Never inside <see cref="Subscribe"/> or
/// <see cref="Complete"/>.
/// </summary>
public sealed class MainThreadSignal<T>
{
    private readonly MainThreadQueue queue;
    private readonly object gate = new();
    private readonly List<Action<T>> callbacks = new();
    private int delivered;
    private bool completed;
    private bool posted;
    private T value = default!;

    public MainThreadSignal(MainThreadQueue queue) => this.queue = queue;

    public bool IsCompleted { get { lock (gate) return completed; } }

    public void Subscribe(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            callbacks.Add(callback);
            if (completed) PostLocked();
        }
    }

    /// <summary>Sets the result (the first one counts) from any thread.</summary>
    public bool Complete(T result)
    {
        lock (gate)
        {
            if (completed) return false;
            completed = true;
            value = result;
            PostLocked();
            return true;
        }
    }

    private void PostLocked()
    {
        if (posted) return;
        posted = true;
        queue.Post(Deliver);
    }

    private void Deliver()
    {
        while (true)
        {
            Action<T> next;
            T v;
            lock (gate)
            {
                if (delivered >= callbacks.Count) { posted = false; return; }
                next = callbacks[delivered++];
                v = value;
            }
            try { next(v); }
            catch (Exception e) { Report.Caught(e, "Main-thread callback"); }
        }
    }
}
