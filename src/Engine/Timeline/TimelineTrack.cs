using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>A track: its type (which handler plays its clips), its name, its settings as authored, and its clips.</summary>
public sealed class TimelineTrack
{
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";
    public bool Muted { get; set; }
    public JsonElement Settings { get; set; }
    public List<TimelineClip> Clips { get; } = new();

    /// <summary>The settings read into <typeparamref name="T"/> through the caller's generated reader; null without any.</summary>
    public T? SettingsAs<T>(JsonTypeInfo<T> record) where T : class
        => Settings.ValueKind == JsonValueKind.Object ? Settings.Deserialize(record) : null;
}
