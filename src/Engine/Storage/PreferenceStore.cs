using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: int, float and string values by key, in one JSON file in the persistent data folder.
/// Each key keeps its type (a read with another type gives the caller's default). Saving writes a temporary file,
/// flushes it and swaps it in, keeping the previous file as ".bak"; loading falls back from the main file to the
/// backup to defaults, logging each step, and a corrupt main file is kept aside rather than overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private byte[]? lastWritten;
    private bool dirty;
    private bool saveRequested;

    /// <summary>Full path of the preferences file; null when preferences stay in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How many times the file was written (saves with nothing new write nothing).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Raised after <see cref="DeleteAll"/>.</summary>
    public event Action? Cleared;

    internal PreferenceStore(EngineContext ctx)
    {
        this.ctx = ctx;
        if (!ctx.Settings.prefs_in_memory)
        {
            FilePath = Path.Combine(ctx.Paths.PersistentData, "prefs.json");
            LoadFromDisk();
        }
    }

    /// <summary>A store over an explicit file, for tools and tests.</summary>
    internal PreferenceStore(EngineContext ctx, string file)
    {
        this.ctx = ctx;
        FilePath = file;
        LoadFromDisk();
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
        try { Cleared?.Invoke(); } catch (Exception e) { Log.Exception(e, "Prefs.Cleared"); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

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

    /// <summary>Writes the file now; cheap when nothing changed.</summary>
    public void Save()
    {
        dirty = false;
        if (FilePath == null) return;
        byte[] bytes = Serialise();
        if (lastWritten != null && bytes.AsSpan().SequenceEqual(lastWritten)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(tmp, FilePath, FilePath + ".bak", ignoreMetadataErrors: true);
            else File.Move(tmp, FilePath);
            lastWritten = bytes;
            WriteCount++;
        }
        catch (Exception e)
        {
            dirty = true;
            Log.Error("Preferences could not be saved to '" + FilePath + "': " + e.Message);
        }
    }

    private byte[] Serialise()
    {
        var entries = new JsonObject();
        foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            entries[k] = v switch
            {
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                string s => new JsonObject { ["s"] = s },
                _ => null,
            };
        }
        var root = new JsonObject { ["format"] = 1, ["entries"] = entries };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void LoadFromDisk()
    {
        string main = FilePath!;
        string bak = main + ".bak";
        bool hadFile = false;
        if (File.Exists(main))
        {
            hadFile = true;
            if (TryRead(main, out var fromMain)) { Replace(fromMain); lastWritten = File.ReadAllBytes(main); return; }
            // Keep the unreadable file for inspection; the next save then starts a fresh main file and the
            // backup (which may still be good) is not overwritten by it.
            string aside = main + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(main, aside, overwrite: true); } catch (Exception e) { Log.Error("Could not move the corrupt preferences aside: " + e.Message); }
            Log.Warning("Preferences file '" + main + "' is corrupt; kept as '" + Path.GetFileName(aside) + "'.");
        }
        if (File.Exists(bak))
        {
            hadFile = true;
            if (TryRead(bak, out var fromBak))
            {
                Replace(fromBak);
                Log.Warning("Preferences restored from the backup '" + bak + "'.");
                dirty = true;
                return;
            }
            Log.Warning("Preferences backup '" + bak + "' is corrupt too.");
        }
        if (hadFile) Log.Warning("Preferences start from defaults.");
    }

    private void Replace(Dictionary<string, object> from)
    {
        values.Clear();
        foreach (var kv in from) values[kv.Key] = kv.Value;
    }

    private static bool TryRead(string path, out Dictionary<string, object> result)
    {
        result = new(StringComparer.Ordinal);
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
            if (node is not JsonObject root) return false;
            if (root["format"]?.GetValue<int>() != 1)
            {
                Log.Warning("Preferences file '" + path + "' has an unknown format.");
                return false;
            }
            if (root["entries"] is not JsonObject entries) return false;
            foreach (var (k, v) in entries)
            {
                if (v is not JsonObject e) continue;
                if (e["i"] is JsonValue iv && iv.TryGetValue<int>(out int i)) result[k] = i;
                else if (e["f"] is JsonValue fv && fv.TryGetValue<float>(out float f)) result[k] = f;
                else if (e["s"] is JsonValue sv && sv.TryGetValue<string>(out var s)) result[k] = s;
            }
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}

/// <summary>Static view of the current context's preferences.</summary>
public static class Prefs
{
    private static PreferenceStore S => EngineContext.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static void SaveAtEndOfFrame() => S.SaveAtEndOfFrame();
    public static event Action Cleared { add => S.Cleared += value; remove => S.Cleared -= value; }
}
