/*
 * Decodes the bytes once, in the constructor, and keeps both forms, so reading the text later
 * costs no decoding.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>A text resource: UTF-8 text (BOM removed) and the raw bytes.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text { get; }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        var span = bytes.AsSpan();
        // Only the span to decode skips the three marker bytes; Bytes still holds them.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        Text = Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}
