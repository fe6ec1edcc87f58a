namespace Engine;

/// <summary>
/// Counts the run's work in flight off the main thread (web transfers, bundle reads) and lets a host wait for it
/// to report. The headless host waits a little between frames while work is pending, so its fake clock never runs
/// ahead of real I/O; the desktop host never waits.
/// </summary>
public sealed class BackgroundWork
{
    private readonly SemaphoreSlim signal = new(0);
    private int pending;

    public int Pending => Volatile.Read(ref pending);

    public void Begin() => Interlocked.Increment(ref pending);

    /// <summary>Ends one piece of work; call it after its result has been posted to the main thread.</summary>
    public void End()
    {
        Interlocked.Decrement(ref pending);
        Signal();
    }

    /// <summary>Reports progress of pending work.</summary>
    public void Signal()
    {
        // One count is enough to wake a waiting host; more would only make later waits return early.
        if (signal.CurrentCount == 0) signal.Release();
    }

    /// <summary>Blocks up to <paramref name="timeout"/> while work is pending until something reports.</summary>
    public bool WaitForActivity(TimeSpan timeout) => Pending > 0 && signal.Wait(timeout);
}
