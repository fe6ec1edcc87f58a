using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One asset as <c>bundle.json</c> lists it.</summary>
public sealed class BundleAssetInfo
{
    public string name { get; set; } = "";
    /// <summary>audio, sprite, text, video or manifest.</summary>
    public string type { get; set; } = "";
    /// <summary>The ZIP entry holding the asset.</summary>
    public string entry { get; set; } = "";
    public long size { get; set; }
    public string sha256 { get; set; } = "";
}
