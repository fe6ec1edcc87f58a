using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The kinds of asset a bundle may carry, and the file endings each one allows. Nothing else is accepted.</summary>
public static class BundleAssetTypes
{
    public const string Audio = "audio", Sprite = "sprite", Text = "text", Video = "video", Manifest = "manifest";

    private static readonly Dictionary<string, string[]> endings = new(StringComparer.Ordinal)
    {
        [Audio] = new[] { ".ogg", ".wav" },
        [Sprite] = new[] { ".svg", ".png" },
        [Text] = new[] { ".json", ".xml", ".txt" },
        [Video] = new[] { ".webm", ".mp4", ".ogv" },
        [Manifest] = new[] { ".json" },
    };

    /// <summary>The type a file ending belongs to when packing a folder (".json" is text there), or null.</summary>
    public static string? ForFile(string fileName)
    {
        string ext = Path.GetExtension(fileName).ToLowerInvariant();
        foreach (var t in new[] { Audio, Sprite, Text, Video })
            if (endings[t].Contains(ext)) return t;
        return null;
    }

    public static bool Allows(string type, string entry)
        => endings.TryGetValue(type, out var exts) && exts.Contains(Path.GetExtension(entry), StringComparer.Ordinal);
}
