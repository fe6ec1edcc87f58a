using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>A track: its type (which handler plays its clips), its name, its settings as authored, and its clips.</summary>
public sealed class TimelineTrack
{
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";
    public bool Muted { get; set; }
    public JsonElement Settings { get; set; }
    public List<TimelineClip> Clips { get; } = new();

    public T? SettingsAs<T>() where T : class
        => Settings.ValueKind == JsonValueKind.Object ? Settings.Deserialize<T>(TimelineData.JsonOptions) : null;
}
