/*
 * Turns timeline JSON into the tracks and clips that a TimelinePlayer runs, and works out how long
 * the timeline lasts. Register ties the .timeline.json suffix to Parse, which walks the document
 * once and builds the whole object tree. The small readers at the end set the policy for fields: a
 * missing one takes a default, while a malformed number throws. Parse catches that, so a timeline
 * is read whole or comes out empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A timeline asset (<c>*.timeline.json</c>): tracks of clips placed in time.
/// <code>
/// { "duration": 4, "tracks": [ { "type": "AudioPlayTrack", "name": "Play FX", "settings": { "group": 0 },
///   "clips": [ { "start": 0.5, "duration": 2, "clipIn": 0, "timeScale": 1, "displayName": "Hello",
///                "easeIn": 0.2, "easeOut": 0.2, "type": "AudioPlayClip", "payload": { "clip": "Sounds/hello" } } ] } ] }
/// </code>
/// Without a duration the timeline lasts until its last clip ends.
/// </summary>
public sealed class TimelineData
{
    public string Name { get; set; } = "";
    public List<TimelineTrack> Tracks { get; } = new();
    /// <summary>
    /// Null means no length was set, so Duration is derived from the clips; an explicit 0 counts as
    /// set.
    /// </summary>
    private double? duration;

    public double Duration
    {
        get
        {
            if (duration is { } d) return d;
            // Worked out on each read, so later changes to the clips show at once. Clips at 0.5
            // lasting 2 and at 3 lasting 1 end at 2.5 and 4, giving 4; no clips give 0.
            double end = 0;
            foreach (var t in Tracks)
                foreach (var c in t.Clips)
                    end = Math.Max(end, c.End);
            return end;
        }
        set => duration = value;
    }

    internal static void Register(AssetStore store)
        => store.RegisterLoader<TimelineData>(new[] { ".timeline.json" }, r => Parse(new TextAsset(r.Name, r.Bytes()).Text, r.Name));

    /// <summary>Reads a timeline; bad input gives one error line and an empty timeline.</summary>
    public static TimelineData Parse(string json, string name)
    {
        var data = new TimelineData { Name = name };
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("duration", out var d)) data.Duration = NonNegative(d, "duration");
            if (root.TryGetProperty("tracks", out var tracks))
                foreach (var te in tracks.EnumerateArray())
                {
                    // Settings and payloads are cloned because their elements otherwise belong to
                    // doc, which is disposed when Parse returns. Absent ones stay Undefined, which
                    // SettingsAs and PayloadAs read as null.
                    var track = new TimelineTrack
                    {
                        Type = Text(te, "type"),
                        Name = Text(te, "name"),
                        Muted = te.TryGetProperty("muted", out var m) && m.ValueKind == JsonValueKind.True,
                        Settings = te.TryGetProperty("settings", out var s) ? s.Clone() : default,
                    };
                    // A negative ease is raised to 0, but a negative clip duration rejects the
                    // whole timeline. Start, clipIn and timeScale may be negative.
                    if (te.TryGetProperty("clips", out var clips))
                        foreach (var ce in clips.EnumerateArray())
                            track.Clips.Add(new TimelineClip
                            {
                                Start = Number(ce, "start", 0),
                                Duration = NonNegative(ce.TryGetProperty("duration", out var cd) ? cd : default, "duration"),
                                ClipIn = Number(ce, "clipIn", 0),
                                TimeScale = Number(ce, "timeScale", 1),
                                DisplayName = Text(ce, "displayName"),
                                EaseIn = Math.Max(0, Number(ce, "easeIn", 0)),
                                EaseOut = Math.Max(0, Number(ce, "easeOut", 0)),
                                PayloadType = Text(ce, "type"),
                                Payload = ce.TryGetProperty("payload", out var p) ? p.Clone() : default,
                            });
                    data.Tracks.Add(track);
                }
            return data;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Tracks already read into data are dropped here, so one bad clip empties the timeline
            // but keeps its name.
            Log.Error("Timeline '" + name + "' cannot be read (" + e.Message + "); it is empty.");
            return new TimelineData { Name = name };
        }
    }

    private static string Text(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// The fallback covers only a missing key: a string or null makes GetDouble throw. The finite
    /// check catches literals too large for a double, such as 1e999, which parse to infinity.
    /// </summary>
    private static double Number(JsonElement e, string key, double fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        double x = v.GetDouble();
        if (!double.IsFinite(x)) throw new FormatException("'" + key + "' is not a number");
        return x;
    }

    private static double NonNegative(JsonElement v, string key)
    {
        // An absent clip duration arrives as a default element, whose kind is Undefined, and
        // counts as 0.
        if (v.ValueKind == JsonValueKind.Undefined) return 0;
        double x = v.GetDouble();
        if (!double.IsFinite(x) || x < 0) throw new FormatException("'" + key + "' must be a number of 0 or more, not " + x.ToString(CultureInfo.InvariantCulture));
        return x;
    }
}
