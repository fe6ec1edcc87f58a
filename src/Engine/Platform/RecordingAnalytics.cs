using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The analytics back-end off a phone: typed events kept in memory in the order they came, and, when asked for,
/// written as JSON Lines to a file (one event a line). Safe to call from any thread.
/// </summary>
public sealed class RecordingAnalytics
{
    private readonly object gate = new();
    private readonly List<AnalyticsEvent> events = new();
    private readonly Func<double> clock;
    private string? file;

    public RecordingAnalytics(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    /// <summary>The file events are also written to; null: memory only.</summary>
    public string? FilePath
    {
        get => file;
        set => file = value;
    }

    public IReadOnlyList<AnalyticsEvent> Events { get { lock (gate) return events.ToArray(); } }

    public void LogEvent(string name, params AnalyticsField[] fields)
    {
        var e = new AnalyticsEvent(name, fields.ToArray(), clock());
        lock (gate)
        {
            events.Add(e);
            if (file != null) Append(file, e);
        }
    }

    public void LogEvent(string name, string field, long value) => LogEvent(name, AnalyticsField.Of(field, value));
    public void LogEvent(string name, string field, double value) => LogEvent(name, AnalyticsField.Of(field, value));
    public void LogEvent(string name, string field, string value) => LogEvent(name, AnalyticsField.Of(field, value));

    public void Clear() { lock (gate) events.Clear(); }

    /// <summary>The event as one line of JSON: {"event": name, "t": seconds, "fields": {…}}.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            w.WriteNumber("t", Math.Round(e.Realtime, 3));
            w.WriteStartObject("fields");
            foreach (var f in e.Fields)
            {
                switch (f.Value)
                {
                    case long l: w.WriteNumber(f.Name, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(f.Name, d); break;
                    case double d: w.WriteString(f.Name, d.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(f.Name, Convert.ToString(f.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Append(string path, AnalyticsEvent e)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, ToJsonLine(e) + "\n");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: could not write to " + path + ": " + x.Message);
        }
    }
}
