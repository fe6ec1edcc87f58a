using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The description every bundle starts with: <c>{format: 1, name, assets: [...]}</c>.</summary>
public sealed class BundleInfo
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    public int format { get; set; }
    public string name { get; set; } = "";
    public List<BundleAssetInfo> assets { get; set; } = new();
}
