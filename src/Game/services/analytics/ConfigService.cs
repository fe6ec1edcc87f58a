/*
 * Chains activation and fetch as background tasks from the constructor, ending in the inherited
 * Complete, which queues the waiting callbacks and sets isDone. The typed getters go through
 * Value, which throws on a missing key, and convert the stored text on each call.
 * RemoteConfig.Read turns those exceptions into the caller's default unless told to rethrow.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Vumo.Services;

namespace CloudServices;

/// <summary>
/// The remote configuration of the cloud module: activates the values stored by an earlier run, then fetches and
/// activates new ones, and is done after that whatever the outcome (a failure leaves the stored values or the
/// defaults). Both steps finish on worker threads; the waiting callers are handed to the main thread.
/// </summary>
public sealed class ConfigService : ConfigServiceBase, RemoteConfig.IService
{
    private readonly LocalRemoteConfig remote;

    public ConfigService()
    {
        remote = EngineContext.Current.RemoteConfig;
        // The continuation also runs when activation fails, so the fetch is still tried.
        remote.Activate().ContinueWith(OnActivatedFromStorage, TaskScheduler.Default);
    }

    private void OnActivatedFromStorage(Task _)
    {
        Task<bool> fetch;
        // A synchronous throw becomes a failed task, so OnActivatedRemote still reaches Complete;
        // otherwise isDone would stay false and waiting scene loads would not end.
        try { fetch = remote.FetchAndActivate(); }
        catch (Exception e) { fetch = Task.FromException<bool>(e); }
        fetch.ContinueWith(OnActivatedRemote, TaskScheduler.Default);
    }

    private void OnActivatedRemote(Task<bool> t)
    {
        // Result is read only after success, because on a failed task it would throw and skip
        // Complete.
        if (!t.IsCompletedSuccessfully || !t.Result)
            Engine.Log.Info("Remote config: no new values were fetched; the stored values or the defaults apply.");
        Complete();
    }

    public string identifier => "Remote Config update";
    public float progress => isDone ? 1 : 0;
    public string? GetProgressBytesString() => "";
    public void Dispose() { }

    public IEnumerator GetEnumerator()
    {
        while (!isDone) yield return null;
    }

    public string GetString(string key) => Value(key).text;

    public bool GetBool(string key) => bool.Parse(Value(key).text);

    public int GetInt(string key)
    {
        long value = long.Parse(Value(key).text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // A stored 2147483648 parses as long but throws here instead of wrapping to a negative
        // number.
        return checked((int)value);
    }

    public Dictionary<string, object>? GetDictionary(string key)
    {
        string text = Value(key).text;
        if (string.IsNullOrWhiteSpace(text)) return null;
        JsonDocument doc;
        // Malformed JSON, or nesting deeper than 16, gives null; RemoteConfig.GetDictionary passes
        // that null on, not its default.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidCastException("The remote value '" + key + "' is not a JSON object.");
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            // A repeated property name keeps its last value.
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = Variant(p.Value);
            return map;
        }
    }

    /// <summary>
    /// 5 becomes a long and 5.5 a double; arrays, objects and null stay as raw JSON text.
    /// </summary>
    private static object Variant(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetInt64(out long l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => e.GetRawText(),
    };

    private (string text, bool found) Value(string key)
    {
        if (!remote.HasKey(key)) throw new KeyNotFoundException(key);
        return (remote.GetString(key), true);
    }
}
