using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// One clip on a timeline track: where it sits (<see cref="Start"/>, <see cref="Duration"/>), where it starts in its
/// own material (<see cref="ClipIn"/>) and how fast it runs through it (<see cref="TimeScale"/>), its ease-in and
/// ease-out lengths for the blend weight, and a typed payload the track's handler reads.
/// </summary>
public sealed class TimelineClip
{
    public double Start { get; set; }
    public double Duration { get; set; }
    public double ClipIn { get; set; }
    public double TimeScale { get; set; } = 1;
    public string DisplayName { get; set; } = "";
    public double EaseIn { get; set; }
    public double EaseOut { get; set; }
    /// <summary>What the payload is (for example "AudioPlayClip").</summary>
    public string PayloadType { get; set; } = "";
    /// <summary>The payload's fields as authored; <see cref="PayloadAs{T}"/> reads them into a type.</summary>
    public JsonElement Payload { get; set; }

    public double End => Start + Duration;

    /// <summary>
    /// The payload read into <typeparamref name="T"/> through the caller's generated reader (whose options should
    /// match names case-insensitively and include fields, as timelines are authored); null without one.
    /// </summary>
    public T? PayloadAs<T>(JsonTypeInfo<T> record) where T : class
        => Payload.ValueKind == JsonValueKind.Object ? Payload.Deserialize(record) : null;

    /// <summary>The time inside the clip's own material at timeline time <paramref name="t"/>.</summary>
    public double LocalTime(double t) => ClipIn + (t - Start) * TimeScale;

    /// <summary>
    /// The blend weight at timeline time <paramref name="t"/>: rising linearly from 0 at the start over the ease-in,
    /// falling to 0 at the end over the ease-out, 1 in between; 0 outside the clip.
    /// </summary>
    public float WeightAt(double t)
    {
        if (t < Start || t > End || Duration <= 0) return 0f;
        double w = 1;
        if (EaseIn > 0) w = Math.Min(w, (t - Start) / EaseIn);
        if (EaseOut > 0) w = Math.Min(w, (End - t) / EaseOut);
        return (float)Math.Clamp(w, 0, 1);
    }

    public override string ToString() => DisplayName.Length > 0 ? DisplayName : PayloadType;
}
