using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>Where asset files come from: a folder on disk, or files in memory for tests.</summary>
public interface IAssetSource
{
    bool Exists(string relativePath);
    byte[]? Read(string relativePath);
    /// <summary>Relative paths of the files under a folder, recursively.</summary>
    IEnumerable<string> List(string relativeFolder);
    /// <summary>A real file path when the asset lives on disk (backends load textures and sounds from it).</summary>
    string? FullPath(string relativePath);
}
