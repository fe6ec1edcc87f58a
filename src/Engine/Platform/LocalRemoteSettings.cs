using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The engine's remote settings off a phone: flat values read from "remote-settings.json" in the config folder.
/// <see cref="Updated"/> is raised on the main thread in the frame after each load (the first one and every
/// <see cref="Reload"/>). Keys compare byte for byte, so a key that only looks like another names nothing.
/// </summary>
public sealed class LocalRemoteSettings
{
    public const string FileName = "remote-settings.json";

    private readonly string path;
    private readonly MainThreadQueue mainThread;
    private Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);

    public event Action? Updated;

    public LocalRemoteSettings(string configFolder, MainThreadQueue mainThread)
    {
        path = Path.Combine(configFolder, FileName);
        this.mainThread = mainThread;
        Reload();
    }

    public void Reload()
    {
        try
        {
            values = File.Exists(path)
                ? LocalRemoteConfig.ReadFlatObject(File.ReadAllText(path))
                : new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Remote settings '" + FileName + "' are unreadable; the earlier values stay: " + e.Message);
        }
        mainThread.Post(() => Updated?.Invoke());
    }

    /// <summary>
    /// Replaces the values (tests): numbers, truth values and texts; raises <see cref="Updated"/> in the next frame.
    /// </summary>
    public void Set(IReadOnlyDictionary<string, object> given)
    {
        values = given.ToDictionary(kv => kv.Key, kv => JsonSerializer.SerializeToElement(kv.Value, SettingValuesJson.Default.Object), StringComparer.Ordinal);
        mainThread.Post(() => Updated?.Invoke());
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    public bool GetBool(string key, bool fallback = false)
        => values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}

/// <summary>The generated writer of the values a test sets: an object holding a number, a truth value or a text.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(object))]
[System.Text.Json.Serialization.JsonSerializable(typeof(bool))]
[System.Text.Json.Serialization.JsonSerializable(typeof(int))]
[System.Text.Json.Serialization.JsonSerializable(typeof(long))]
[System.Text.Json.Serialization.JsonSerializable(typeof(float))]
[System.Text.Json.Serialization.JsonSerializable(typeof(double))]
[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class SettingValuesJson : System.Text.Json.Serialization.JsonSerializerContext { }
