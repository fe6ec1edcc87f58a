using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Remote configuration off a phone. <see cref="FetchAndActivate"/> reads "remote-config.json" (a flat JSON object)
/// from the config folder, or whatever <see cref="Source"/> gives, and makes it the active values;
/// <see cref="Activate"/> makes the last fetched values active. Both tasks complete on the thread pool and their
/// continuations run on worker threads, as the real service's do, so callers must hand results to the main thread
/// themselves (<see cref="WhenActivated"/> does it for them).
/// A missing file activates nothing; a broken one is logged and leaves the values as they were.
/// </summary>
public sealed class LocalRemoteConfig
{
    public const string FileName = "remote-config.json";

    private readonly object gate = new();
    private readonly string path;
    private readonly MainThreadSignal<bool> activated;
    private Dictionary<string, JsonElement> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> active = new(StringComparer.Ordinal);

    /// <summary>Where fetches read from: the JSON text, or null for "nothing there". Default: the file.</summary>
    public Func<Task<string?>> Source { get; set; }

    public LocalRemoteConfig(string configFolder, MainThreadQueue mainThread)
    {
        path = Path.Combine(configFolder, FileName);
        activated = new MainThreadSignal<bool>(mainThread);
        Source = () => Task.Run(() => File.Exists(path) ? File.ReadAllText(path) : null);
    }

    /// <summary>Runs the callback on the main thread once the first fetch has finished (true when values came).</summary>
    public void WhenActivated(Action<bool> callback) => activated.Subscribe(callback);

    public Task<bool> Activate()
    {
        lock (gate) active = new Dictionary<string, JsonElement>(fetched, StringComparer.Ordinal);
        return OnPool(true);
    }

    public Task<bool> FetchAndActivate()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<string?> read;
        try { read = Source(); }
        catch (Exception e) { read = Task.FromException<string?>(e); }
        read.ContinueWith(t =>
        {
            bool ok = false;
            try { ok = t.IsCompletedSuccessfully && Parse(t.Result); }
            catch (Exception e) { Log.Warning("Remote config: " + e.Message); }
            if (t.IsFaulted) Log.Warning("Remote config: the fetch failed: " + t.Exception!.GetBaseException().Message);
            activated.Complete(ok);
            done.TrySetResult(ok);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return done.Task;
    }

    private bool Parse(string? json)
    {
        if (json == null) return false;
        Dictionary<string, JsonElement> values;
        try { values = ReadFlatObject(json); }
        catch (JsonException e)
        {
            Log.Warning("Remote config '" + FileName + "' is unreadable and was ignored: " + e.Message);
            return false;
        }
        lock (gate)
        {
            fetched = values;
            active = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
        }
        return true;
    }

    /// <summary>The members of a JSON object, by their names exactly as written; throws <see cref="JsonException"/> for anything else.</summary>
    internal static Dictionary<string, JsonElement> ReadFlatObject(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        int unnamed = 0;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A name holding half a surrogate pair has no text form: that value is lost, the others are kept.
            if (JsonText.TryGetName(p, out var name)) values[name] = p.Value.Clone();
            else unnamed++;
        }
        if (unnamed > 0) Log.Warning("Remote values: " + unnamed + " entries with unreadable names were skipped.");
        return values;
    }

    private static Task<bool> OnPool(bool value)
    {
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.UnsafeQueueUserWorkItem(_ => tcs.TrySetResult(value), null);
        return tcs.Task;
    }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return active.Keys.ToArray(); } }

    public bool HasKey(string key) { lock (gate) return active.ContainsKey(key); }

    /// <summary>The active value as text (numbers and booleans as written); <paramref name="fallback"/> when absent.</summary>
    public string GetString(string key, string fallback = "")
    {
        lock (gate)
        {
            if (!active.TryGetValue(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String) return v.GetRawText();
            return JsonText.TryGetString(v, out var text) ? text : fallback;
        }
    }

    public long GetLong(string key, long fallback = 0)
        => long.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : fallback;

    public double GetDouble(string key, double fallback = 0)
        => double.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : fallback;

    public bool GetBool(string key, bool fallback = false)
        => GetString(key, "") switch { "true" or "1" => true, "false" or "0" => false, _ => fallback };
}
