using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One bundle of a build, as the manifest lists it.</summary>
public sealed class BundleManifestEntry
{
    public string name { get; set; } = "";
    /// <summary>The version hash, 32 hex digits.</summary>
    public string hash { get; set; } = "";
    public uint crc { get; set; }
    public long size { get; set; }
    public string sha256 { get; set; } = "";
    public List<string> dependencies { get; set; } = new();
}
