using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// The methods the runtime compiles while it runs (its JIT events), so the scenes bench can say what a long frame
/// compiled; on only when BENCH_JIT=1, since listening costs time itself.
/// </summary>
internal sealed class JitListener : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    public readonly ConcurrentQueue<string> Compiled = new();

    /// <summary>A listener when BENCH_JIT=1 asks for one and code is compiled at run time at all (not in the Native AOT copy).</summary>
    public static JitListener? StartIfAsked()
        => Environment.GetEnvironmentVariable("BENCH_JIT") == "1" && System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? new JitListener() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // MethodJittingStarted: namespace (the type) and name.
        if (e.EventName != "MethodJittingStarted_V1" || e.Payload is not { Count: >= 6 } p) return;
        Compiled.Enqueue(p[4] + "::" + p[5]);
    }

    /// <summary>What was compiled since the last call.</summary>
    public List<string> Take()
    {
        var list = new List<string>();
        while (Compiled.TryDequeue(out var m)) list.Add(m);
        return list;
    }
}
