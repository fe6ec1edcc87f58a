using Engine;

namespace Fuzz;

/// <summary>
/// Where the checks run: one engine run made current on the calling thread (so the loaders' log lines go to its
/// sink and nowhere else), a scratch folder emptied for each input, and the count of the lines logged for it.
/// Every input is checked on the thread that made the scope.
/// </summary>
public sealed class FuzzScope : IDisposable
{
    /// <summary>Bytes one input may cost: a loader that takes more for an input of a few kilobytes has no bound.</summary>
    public const long AllocationBase = 96L << 20;

    /// <summary>Bytes allowed per byte of input, besides the base (decoded sounds and fonts grow with their file).</summary>
    public const long AllocationPerInputByte = 64;

    private readonly CountingSink sink = new();

    public FuzzScope()
    {
        Root = Path.Combine(Path.GetTempPath(), "shoppingtrip-fuzz-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Context = new EngineContext(new EngineSettings
        {
            prefs_in_memory = false,
            random_seed = 1,
            reachability_override = nameof(NetworkReachability.NotReachable),
            network_loopback_only = true,
            platform = "Android",
            streaming_assets_path = Path.Combine(Root, "streaming"),
            assets_root = Path.Combine(Root, "assets"),
        }.KeepStorageUnder(Root));
        Context.LogSinks.Add(sink);
        Context.MinimumLogLevel = LogLevel.Warning;
    }

    public EngineContext Context { get; }

    /// <summary>The scope's own temporary folder.</summary>
    public string Root { get; }

    /// <summary>Warnings and errors logged while the current input was checked.</summary>
    public int Complaints => sink.Count;

    /// <summary>The last of them, for a report.</summary>
    public string? LastComplaint => sink.Last;

    /// <summary>An empty folder under the scope for this input.</summary>
    public string Fresh(string name)
    {
        string dir = Path.Combine(Root, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs one input through the target; throws <see cref="RuleBroken"/> (or what escaped the loader) when it fails.</summary>
    public void Check(FuzzTarget target, byte[] input)
    {
        Context.MakeCurrent();
        sink.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        target.Run(this, input);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Lines logged off the main thread wait on the run; they are dropped here so they cannot pile up.
        Log.DrainOffThread();
        Context.MainThreadQueue.Drain();
        long bound = AllocationBase + AllocationPerInputByte * input.Length;
        if (used > bound) throw new RuleBroken(target.Name + " allocated " + used + " bytes for an input of " + input.Length + " bytes (bound " + bound + ")");
    }

    /// <summary>
    /// A refusal must say why: a reason given back, or a warning or error line. Throws when neither came.
    /// </summary>
    public void RequireReason(string what, string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason) && Complaints == 0) throw new RuleBroken(what + " refused the input without saying why");
    }

    /// <summary>A refusal reported only through the log.</summary>
    public void RequireComplaint(string what) => RequireReason(what, null);

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class CountingSink : ILogSink
    {
        public int Count;
        public string? Last;

        public void Reset()
        {
            Count = 0;
            Last = null;
        }

        public void Write(LogLevel level, string line)
        {
            if (level < LogLevel.Warning) return;
            Interlocked.Increment(ref Count);
            Last = line;
        }
    }
}
