using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while it is listening, so a
/// frame that allocates can be traced to what it allocates. Only the bench uses it.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytesByType = new();
    private volatile bool listening;

    private long thread = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>Starts counting the samples of the calling thread only.</summary>
    public void Begin()
    {
        try { thread = GetTid(); } catch (Exception) { thread = -1; }
        lock (bytesByType) bytesByType.Clear();
        listening = true;
    }
    public void End() => listening = false;

    /// <summary>Counting again after <see cref="End"/>, on the same thread, keeping what was counted.</summary>
    public void Resume() => listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || (thread >= 0 && e.OSThreadId != thread) || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int ti = e.PayloadNames.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0 || e.Payload == null) return;
        string type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    /// <summary>The types seen, most bytes first, as one line.</summary>
    public string Summary(int top = 8)
    {
        lock (bytesByType)
        {
            if (bytesByType.Count == 0) return "no allocation samples";
            return "sampled: " + string.Join(", ", bytesByType.OrderByDescending(p => p.Value).Take(top).Select(p => p.Key + " " + p.Value / 1024 + " KB"));
        }
    }
}
