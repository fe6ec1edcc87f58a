using System.Collections.Concurrent;
using System.Globalization;

namespace Engine;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>A destination for log lines. Sinks must never throw into the caller.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// Engine logging: info, warning, error and exception, written to every sink.
/// Entries made off the main thread are queued and raised through <see cref="MessageReceived"/>
/// in the next frame, so listeners only ever run on the main thread.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly ConcurrentQueue<(string message, string stack, LogLevel level)> offThread = new();

    /// <summary>Lowest level that reaches the sinks (settings may raise it).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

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
        string head = (prefix.Length > 0 ? prefix + " " : "") + e.GetType().Name + " - " + e.Message;
        Write(LogLevel.Exception, head, e.StackTrace ?? "");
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

    private static void Write(LogLevel level, string message, string stack)
    {
        if (level >= MinimumLevel || level >= LogLevel.Error)
        {
            string line = Format(level, message, DateTime.Now);
            if (stack.Length > 0) line += Environment.NewLine + stack;
            ILogSink[] snapshot;
            lock (gate) snapshot = sinks.ToArray();
            foreach (var s in snapshot)
            {
                try { s.Write(level, line); } catch { /* a broken sink must not break the caller */ }
            }
            var own = EngineContext.TryCurrent?.LogSinks;
            if (own != null)
            {
                lock (own) snapshot = own.ToArray();
                foreach (var s in snapshot)
                {
                    try { s.Write(level, line); } catch { /* a broken sink must not break the caller */ }
                }
            }
        }
        var ctx = EngineContext.TryCurrent;
        if (ctx != null && ctx.IsMainThread) RaiseMessage(message, stack, level);
        else offThread.Enqueue((message, stack, level));
    }

    /// <summary>Delivers entries logged off the main thread; the frame loop calls it once per frame.</summary>
    internal static void DrainOffThread()
    {
        while (offThread.TryDequeue(out var e)) RaiseMessage(e.message, e.stack, e.level);
    }

    private static void RaiseMessage(string message, string stack, LogLevel level)
    {
        var handler = MessageReceived;
        if (handler == null) return;
        foreach (Action<string, string, LogLevel> h in handler.GetInvocationList())
        {
            try { h(message, stack, level); } catch { /* listeners are isolated */ }
        }
    }
}

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level >= LogLevel.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}

/// <summary>
/// Appends log lines to a file; on creation the previous run's log is kept as "-prev".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;

    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            string prev = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
                System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (System.Exception e)
        {
            Console.Error.WriteLine("Log file unavailable: " + path + " (" + e.Message + ")");
            writer = null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate) writer?.WriteLine(line);
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel level, string line)> entries = new();

    public IReadOnlyList<(LogLevel level, string line)> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(LogLevel level, string line) { lock (entries) entries.Add((level, line)); }

    public bool Contains(LogLevel level, string text)
    {
        lock (entries) return entries.Any(e => e.level == level && e.line.Contains(text, StringComparison.Ordinal));
    }

    public bool Contains(string text)
    {
        lock (entries) return entries.Any(e => e.line.Contains(text, StringComparison.Ordinal));
    }

    public void Clear() { lock (entries) entries.Clear(); }

    public void AssertNoErrors()
    {
        lock (entries)
        {
            var bad = entries.Where(e => e.level >= LogLevel.Error).ToList();
            if (bad.Count > 0) throw new InvalidOperationException("Unexpected errors logged:\n" + string.Join("\n", bad.Select(b => b.line)));
        }
    }
}
