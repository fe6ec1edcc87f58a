using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Collects the runtime's allocation samples (one about every 100 KB allocated) of one thread, with their type and
/// time, so a frame that allocates can be traced to what it allocates. The runtime hands samples over a little
/// late, so a sample counts only when its time falls inside a window the caller marked (<see cref="Mark"/>).
/// Only the bench uses it.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly List<(DateTime at, string type, long bytes)> samples = new();
    private readonly List<(DateTime from, DateTime to)> windows = new();
    private long thread = -1;
    private DateTime openedAt;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>Samples the calling thread from now on.</summary>
    public void Begin()
    {
        try { thread = GetTid(); } catch (Exception) { thread = -1; }
        lock (samples) samples.Clear();
        windows.Clear();
    }

    /// <summary>Opens a window whose samples count (allocates nothing).</summary>
    public void Open() => openedAt = DateTime.UtcNow;

    /// <summary>Closes the window opened last.</summary>
    public void Mark() => windows.Add((openedAt, DateTime.UtcNow));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if ((thread >= 0 && e.OSThreadId != thread) || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int ti = e.PayloadNames.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0 || e.Payload == null) return;
        string type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
        lock (samples) samples.Add((e.TimeStamp.ToUniversalTime(), type, amount));
    }

    /// <summary>The types sampled inside the marked windows, most bytes first, as one line.</summary>
    public string Summary(int top = 8)
    {
        var byType = new Dictionary<string, long>();
        lock (samples)
            foreach (var (at, type, bytes) in samples)
                if (windows.Exists(w => at >= w.from && at <= w.to)) byType[type] = byType.GetValueOrDefault(type) + bytes;
        if (byType.Count == 0) return "no allocation samples";
        return "sampled: " + string.Join(", ", byType.OrderByDescending(p => p.Value).Take(top).Select(p => p.Key + " " + p.Value / 1024 + " KB"));
    }
}
