using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored preferences: int, float and string values by key, in one JSON file in the persistent data folder,
/// shaped <c>{"format":1,"entries":{"key":{"i":5}|{"f":0.5}|{"s":"x"}}}</c>. Each key keeps its type: a read with
/// another type gives the caller's default.
///
/// Saving writes "prefs.json.tmp", flushes it to disk and swaps it in, keeping the replaced file as ".bak", so a
/// crash at any moment leaves either the old or the new file whole. Loading falls back from the main file to the
/// backup to defaults, logging each step; an unreadable main file is moved aside (never overwritten, and never
/// allowed to become the backup). The file is read on first use, so its log lines reach the run's own sinks.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly EngineContext ctx;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private byte[]? lastWritten;
    private bool loaded;
    private bool dirty;
    private bool saveRequested;
    // The main file is unreadable and could not be moved aside: the next save must not turn it into the backup.
    private bool mainUnusable;

    /// <summary>Full path of the preferences file; null when preferences stay in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How many times the file was written (saves with nothing new write nothing).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Raised after <see cref="DeleteAll"/>.</summary>
    public event Action? Cleared;

    internal PreferenceStore(EngineContext ctx)
    {
        this.ctx = ctx;
        if (!ctx.Settings.prefs_in_memory) FilePath = Path.Combine(ctx.Paths.PersistentData, "prefs.json");
    }

    public int GetInt(string key, int defaultValue = 0) => Find(key) is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Find(key) is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Find(key) is string s ? s : defaultValue;

    /// <summary>
    /// The stored number when it is finite and within [<paramref name="min"/>, <paramref name="max"/>]; anything else
    /// stored there (NaN, an infinity, a value out of range, another type) reads as the default, with a warning.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        var found = Find(key);
        if (found == null) return defaultValue;
        if (found is float f && float.IsFinite(f) && f >= min && f <= max) return f;
        Log.Warning("Preference '" + key + "' holds " + Describe(found) + ", outside " + min.ToString(CultureInfo.InvariantCulture)
            + "–" + max.ToString(CultureInfo.InvariantCulture) + "; it reads as " + defaultValue.ToString(CultureInfo.InvariantCulture) + ".");
        return defaultValue;
    }

    /// <summary>The stored whole number when it is within [<paramref name="min"/>, <paramref name="max"/>]; else the default, with a warning.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        var found = Find(key);
        if (found == null) return defaultValue;
        if (found is int i && i >= min && i <= max) return i;
        Log.Warning("Preference '" + key + "' holds " + Describe(found) + ", outside " + min + "–" + max + "; it reads as " + defaultValue + ".");
        return defaultValue;
    }

    private static string Describe(object value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string text => "the text \"" + text + "\"",
        _ => value.GetType().Name,
    };

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => Find(key) != null;

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        dirty = true;
        Listeners.Raise(Cleared, "Prefs.Cleared");
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return values.TryGetValue(key, out var v) ? v : null;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && SameValue(old, value)) return;
        values[key] = value;
        dirty = true;
    }

    // Floats compare by bits: 0 and -0 are different stored values, and NaN equals itself.
    private static bool SameValue(object a, object b) => a is float fa && b is float fb
        ? BitConverter.SingleToInt32Bits(fa) == BitConverter.SingleToInt32Bits(fb)
        : a.Equals(b);

    /// <summary>Asks for one save at the end of this frame, however often it is called.</summary>
    public void SaveAtEndOfFrame() => saveRequested = true;

    internal void EndOfFrame()
    {
        if (!saveRequested) return;
        saveRequested = false;
        Save();
    }

    internal void FlushIfDirty()
    {
        if (dirty) Save();
    }

    /// <summary>
    /// Writes the file now; writes nothing when the content equals the last write. With nothing changed since the
    /// last write it costs nothing at all (no serialising, no allocation): some scenes save every frame.
    /// </summary>
    public void Save()
    {
        EnsureLoaded();
        if (!dirty && lastWritten != null) return;
        dirty = false;
        if (FilePath == null) return;
        byte[] bytes = Serialise();
        if (lastWritten != null && bytes.AsSpan().SequenceEqual(lastWritten)) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            SwapIn(tmp);
            lastWritten = bytes;
            WriteCount++;
        }
        catch (Exception e)
        {
            // Losing one save is recoverable; a crash at quit or mid-frame is not. The values stay dirty and
            // the next flush tries again.
            dirty = true;
            Log.Error("Preferences could not be saved to '" + FilePath + "': " + e.Message);
        }
    }

    private void SwapIn(string tmp)
    {
        string main = FilePath!;
        if (File.Exists(main) && !mainUnusable)
            WithRetries(() => File.Replace(tmp, main, main + ".bak", ignoreMetadataErrors: true));
        else
            WithRetries(() => File.Move(tmp, main, overwrite: true));
        mainUnusable = false;
    }

    // Virus scanners and indexers on Windows hold new files open for a moment; the rename then fails spuriously.
    private static void WithRetries(Action swap)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                swap();
                return;
            }
            catch (Exception e) when (OperatingSystem.IsWindows() && attempt < 4 && e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            // Keys in ordinal order (sorted as an array: LINQ's sort over these pairs is compiled at run time, in the
            // first frame's save).
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var v = values[k];
                w.WriteStartObject(k);
                switch (v)
                {
                    case int i: w.WriteNumber("i", i); break;
                    // JSON has no NaN or infinities; those few values are stored by name.
                    case float f when float.IsFinite(f): w.WriteNumber("f", f); break;
                    case float f: w.WriteString("f", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("s", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (FilePath == null) return;
        try { LoadFromDisk(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, a file that was not read must never be swapped out as the backup.
            values.Clear();
            if (File.Exists(FilePath)) SetAside(FilePath);
            Log.Error("Preferences could not be loaded from '" + FilePath + "' (" + e.GetType().Name + ": " + e.Message + "); play goes on with defaults.");
        }
    }

    private void LoadFromDisk()
    {
        string main = FilePath!;
        string bak = main + ".bak";
        bool mainExists = File.Exists(main), bakExists = File.Exists(bak);
        if (mainExists)
        {
            if (TryRead(main, out var fromMain, out string why))
            {
                Replace(fromMain);
                // The file already holds this content: saving it unchanged must not write again.
                lastWritten = Serialise();
                return;
            }
            Log.Warning("Preferences file '" + main + "' is unreadable (" + why + ").");
            SetAside(main);
        }
        if (bakExists)
        {
            if (TryRead(bak, out var fromBak, out string why))
            {
                Replace(fromBak);
                Log.Warning("Preferences restored from the backup '" + bak + "'.");
                // Rewrite the main file from the backup soon; lastWritten stays null so that save happens.
                dirty = true;
                return;
            }
            Log.Warning("Preferences backup '" + bak + "' is unreadable too (" + why + ").");
        }
        if (mainExists || bakExists) Log.Warning("Preferences start from defaults.");
        else lastWritten = Serialise();
    }

    // A main file that cannot be read is moved aside, not deleted: it may be a newer version's file, or the
    // only evidence of what went wrong.
    private void SetAside(string main)
    {
        string stamp = ctx.WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (int n = 0; ; n++)
            {
                string aside = main + ".corrupt-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
                if (File.Exists(aside)) continue;
                File.Move(main, aside);
                Log.Warning("The unreadable preferences were kept as '" + Path.GetFileName(aside) + "'.");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mainUnusable = true;
            Log.Error("Could not move the unreadable preferences aside: " + e.Message);
        }
    }

    private void Replace(Dictionary<string, object> from)
    {
        values.Clear();
        foreach (var kv in from) values[kv.Key] = kv.Value;
    }

    private static bool TryRead(string path, out Dictionary<string, object> result, out string why)
    {
        result = new(StringComparer.Ordinal);
        why = "";
        try
        {
            var read = SafeFiles.TryReadRegular(path, out why);
            if (read == null) return false;
            ReadOnlyMemory<byte> bytes = read;
            // A file edited by hand may have gained a byte order mark, which the JSON reader does not skip.
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version) || version != FormatVersion)
            {
                why = "unknown format " + (root.TryGetProperty("format", out var f) ? f.GetRawText() : "(none)");
                return false;
            }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                why = "no entries";
                return false;
            }
            int skipped = 0;
            foreach (var e in entries.EnumerateObject())
            {
                // A key or a text holding half a surrogate pair (some writers emit "\ud83d" alone) has no string
                // form: that entry is lost, the others are kept.
                if (JsonText.TryGetName(e, out var key) && ReadEntry(e.Value) is { } v) result[key] = v;
                else skipped++;
            }
            // Entries of a kind this version does not know are dropped, never fatal.
            if (skipped > 0) Log.Warning("Preferences: " + skipped + " unreadable entries in '" + path + "' were skipped.");
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            why = e.Message;
            return false;
        }
    }

    private static object? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("i", out var i)) return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv) ? iv : null;
        if (e.TryGetProperty("f", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number) return f.TryGetSingle(out float fv) ? fv : null;
            return JsonText.TryGetString(f, out var name) && name is "NaN" or "Infinity" or "-Infinity"
                ? float.Parse(name, CultureInfo.InvariantCulture) : null;
        }
        if (e.TryGetProperty("s", out var s)) return JsonText.TryGetString(s, out var text) ? text : null;
        return null;
    }
}
