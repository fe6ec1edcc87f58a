using System.Collections.Concurrent;
using System.Globalization;

namespace Engine;

/// <summary>
/// Engine logging: info, warning, error and exception, written to every sink as "HH:mm:ss.fff [LEVEL] message".
/// Entries made off the main thread are queued on the run they belong to and raised through
/// <see cref="MessageReceived"/> in its next frame, so listeners only ever run on that run's main thread.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    // Entries written when no run exists yet (engine settings are read before the context is built).
    private static readonly ConcurrentQueue<Entry> orphans = new();

    private readonly record struct Entry(string Message, string Stack, LogLevel Level);

    /// <summary>A run's entries logged off its main thread, waiting for its next frame.</summary>
    private sealed class OffThreadEntries : ConcurrentQueue<Entry> { }

    /// <summary>Raised on the main thread for every entry: message, stack trace, level.</summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>Adds a process-wide sink (console, log file). Per-context sinks live on <see cref="EngineContext.LogSinks"/>.</summary>
    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");

    /// <summary>Logs "prefix TypeName - message" followed by the stack trace.</summary>
    public static void Exception(System.Exception e, string prefix = "")
    {
        if (e == null)
        {
            Write(LogLevel.Exception, (string.IsNullOrEmpty(prefix) ? "" : prefix + " ") + "(no exception)", "");
            return;
        }
        string head = (string.IsNullOrEmpty(prefix) ? "" : prefix + " ") + e.GetType().Name + " - " + e.Message;
        Write(LogLevel.Exception, head, e.StackTrace ?? "");
    }

    /// <summary>An exception entry whose message and stack trace the caller has already composed.</summary>
    public static void ExceptionEntry(string message, string stackTrace) => Write(LogLevel.Exception, message, stackTrace ?? "");

    /// <summary>
    /// Makes the first line cheap: formats a time stamp and lets the process-wide sinks open their writers (the
    /// console's takes a few milliseconds the first time). For a worker at start-up; writes nothing.
    /// </summary>
    public static void WarmUp()
    {
        _ = Format(LogLevel.Info, "", DateTime.Now);
        ILogSink[] snapshot;
        lock (gate) snapshot = sinks.ToArray();
        foreach (var s in snapshot)
            if (s is ConsoleLogSink console) console.Prepare();
    }

    public static string Format(LogLevel level, string message, DateTime at)
    {
        string tag = level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "EXCEPTION",
        };
        return at.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + tag + "] " + message;
    }

    /// <summary>A line held back by <see cref="Hold"/>, written later by <see cref="Release"/>.</summary>
    internal readonly record struct Held(LogLevel Level, string Message, string Stack);

    [ThreadStatic] private static List<Held>? holding;

    /// <summary>
    /// From now on this thread's lines are kept instead of written, so work run on a worker for the main thread
    /// can have its lines written there, in the order the work was asked for. Give the result to <see cref="StopHolding"/>.
    /// </summary>
    internal static List<Held>? Hold()
    {
        var before = holding;
        holding = new List<Held>();
        return before;
    }

    /// <summary>Ends a <see cref="Hold"/>; gives the lines kept since (null when none).</summary>
    internal static List<Held>? StopHolding(List<Held>? before)
    {
        var kept = holding;
        holding = before;
        return kept is { Count: > 0 } ? kept : null;
    }

    /// <summary>Writes held lines as if they were logged now, on this thread.</summary>
    internal static void Release(List<Held>? lines)
    {
        if (lines == null) return;
        foreach (var l in lines) Write(l.Level, l.Message, l.Stack);
    }

    private static void Write(LogLevel level, string? message, string stack)
    {
        message ??= "";
        if (holding is { } held)
        {
            held.Add(new Held(level, message, stack));
            return;
        }
        var ctx = EngineContext.TryCurrent;
        if (level >= (ctx?.MinimumLogLevel ?? LogLevel.Info) || level >= LogLevel.Error)
        {
            string line = Format(level, message, DateTime.Now);
            if (stack.Length > 0) line += Environment.NewLine + stack;
            ILogSink[] snapshot;
            lock (gate) snapshot = sinks.ToArray();
            WriteAll(snapshot, level, line);
            var own = ctx?.LogSinks;
            if (own != null)
            {
                lock (own) snapshot = own.ToArray();
                WriteAll(snapshot, level, line);
            }
        }
        var entry = new Entry(message, stack, level);
        if (ctx == null) orphans.Enqueue(entry);
        else if (ctx.IsMainThread) Raise(entry);
        else ctx.State<OffThreadEntries>().Enqueue(entry);
    }

    private static void WriteAll(ILogSink[] targets, LogLevel level, string line)
    {
        foreach (var s in targets)
        {
            try { s.Write(level, line); } catch { /* a broken sink must not break the caller */ }
        }
    }

    /// <summary>
    /// Delivers the current run's entries logged off its main thread (and any logged before a run existed);
    /// the frame loop calls it once per frame, on the main thread.
    /// </summary>
    internal static void DrainOffThread()
    {
        var ctx = EngineContext.TryCurrent;
        if (ctx == null || !ctx.IsMainThread) return;
        while (orphans.TryDequeue(out var o)) Raise(o);
        var queue = ctx.State<OffThreadEntries>();
        // Only what was queued before the drain began: an entry logged meanwhile waits for the next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var e); n--) Raise(e);
    }

    private static void Raise(Entry e)
    {
        var handler = MessageReceived;
        if (handler == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handler))
        {
            try { h(e.Message, e.Stack, e.Level); } catch { /* listeners are isolated */ }
        }
    }
}
