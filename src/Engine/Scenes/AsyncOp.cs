namespace Engine;

/// <summary>
/// An asynchronous operation (scene load or unload, asset load). <see cref="Progress"/> runs 0..1;
/// a scene load holds at 0.9 while <see cref="AllowActivation"/> is false.
/// </summary>
public class AsyncOp
{
    private static long nextId;
    private Action<AsyncOp>? completed;

    public long Id { get; } = Interlocked.Increment(ref nextId);

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>May be changed at any time before activation.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsCanceled { get; private set; }

    /// <summary>Subscribing after completion calls the handler at once.</summary>
    public event Action<AsyncOp> Completed
    {
        add
        {
            if (IsDone) { Invoke(value); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Drops a pending operation before it activates; it never completes.</summary>
    public virtual void Cancel()
    {
        if (IsDone) return;
        IsCanceled = true;
    }

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        Listeners.Raise(c, this, "AsyncOp.Completed");
    }

    private void Invoke(Action<AsyncOp> h)
    {
        try { h(this); } catch (Exception e) { Report.Caught(e, "AsyncOp.Completed"); }
    }

    public override int GetHashCode() => Id.GetHashCode();
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}
