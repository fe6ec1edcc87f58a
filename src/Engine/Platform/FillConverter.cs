/*
 * Reads a SimFill from JSON, where a word or a bare true/false gives a constant fill and an array
 * gives a queue in written order; other tokens throw JsonException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

internal sealed class FillConverter : JsonConverter<SimFill>
{
    public override SimFill Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        // Case and outer blanks are ignored, so " Always " matches "always"; the error shows the
        // text already trimmed and lowercased.
        if (r.TokenType == JsonTokenType.String)
            return r.GetString()?.Trim().ToLowerInvariant() switch
            {
                "always" => SimFill.Always,
                "never" => SimFill.Never,
                var other => throw new JsonException("fill must be \"always\", \"never\" or a list of true/false, not \"" + other + "\""),
            };
        if (r.TokenType == JsonTokenType.True) return SimFill.Always;
        if (r.TokenType == JsonTokenType.False) return SimFill.Never;
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("fill must be \"always\", \"never\" or a list of true/false");
        var list = new List<bool>();
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader. [true, false] queues two answers and [] an empty queue.
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) throw new JsonException("fill lists hold true or false only");
            list.Add(r.GetBoolean());
        }
        return SimFill.Queue(list.ToArray());
    }

    public override void Write(Utf8JsonWriter w, SimFill v, JsonSerializerOptions o) => w.WriteStringValue("scripted");
}
