using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>What a loader gets: the file's relative path, its bytes and (on disk) its full path.</summary>
public readonly struct AssetLoadRequest
{
    private readonly IAssetSource source;
    public string RelativePath { get; }
    /// <summary>The file's name without the extension its loader was chosen by ("Idle" for "Idle.skel.json").</summary>
    public string Name { get; }

    internal AssetLoadRequest(IAssetSource source, string rel, string extension)
    {
        this.source = source;
        RelativePath = rel;
        string file = rel[(rel.LastIndexOf('/') + 1)..];
        Name = file.EndsWith(extension, StringComparison.Ordinal) ? file[..^extension.Length] : file;
    }

    public byte[] Bytes() => source.Read(RelativePath) ?? throw new FileNotFoundException(RelativePath);
    public string? FullPath => source.FullPath(RelativePath);
    public IAssetSource Source => source;
}
