/*
 * Keeps asset bytes in one dictionary keyed by exact, case-sensitive path, which the Add overloads
 * fill and lookups and listings read.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>Assets held in memory (tests, generated content).</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryAssetSource Add(string rel, string text) { files[rel] = Encoding.UTF8.GetBytes(text); return this; }
    /// <summary>
    /// Stores the caller's array itself, and Read returns that same array, so later edits to it
    /// show.
    /// </summary>
    public MemoryAssetSource Add(string rel, byte[] bytes) { files[rel] = bytes; return this; }
    public bool Exists(string rel) => files.ContainsKey(rel);
    public byte[]? Read(string rel) => files.TryGetValue(rel, out var b) ? b : null;
    public IEnumerable<string> List(string folder)
    {
        // The added slash keeps "ui" from matching "ui2/a.png"; an empty folder matches every key.
        string prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        return files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }
    public string? FullPath(string rel) => null;
}
