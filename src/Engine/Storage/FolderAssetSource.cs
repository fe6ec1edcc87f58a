using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// Assets in a folder on disk; paths are relative with '/' separators and compared case-sensitively (ordinal) on
/// every operating system: on a case-insensitive file system a path whose case differs from the file's is refused,
/// so a wrong-case path found on a developer's machine fails there as it would on Linux.
/// </summary>
public sealed class FolderAssetSource : IAssetSource
{
    // Names in each folder, by full folder path. The asset folder is read-only while the game runs; a miss
    // re-reads the folder once, so files added later (tests, tools) are still found.
    private readonly ConcurrentDictionary<string, HashSet<string>> listings = new(StringComparer.Ordinal);

    public string Root { get; }
    public FolderAssetSource(string root) { Root = root; }

    private string Full(string rel) => Path.Combine(Root, rel.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string rel) => AssetPath.IsValid(rel) && File.Exists(Full(rel)) && CaseMatches(rel);

    public byte[]? Read(string rel)
    {
        if (!Exists(rel)) return null;
        try { return File.ReadAllBytes(Full(rel)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public IEnumerable<string> List(string folder)
    {
        folder = folder.TrimEnd('/');
        var dir = folder.Length == 0 ? Root : Full(folder);
        if ((folder.Length > 0 && !AssetPath.IsValid(folder)) || !Directory.Exists(dir) || (folder.Length > 0 && !CaseMatches(folder)))
            return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
                .ToArray();
        }
        catch (IOException) { return Array.Empty<string>(); }
        catch (UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    public string? FullPath(string rel) => Exists(rel) ? Full(rel) : null;

    private bool CaseMatches(string rel)
    {
        string dir = Root;
        foreach (var segment in rel.Split('/'))
        {
            if (!HasEntry(dir, segment)) return false;
            dir = Path.Combine(dir, segment);
        }
        return true;
    }

    private bool HasEntry(string dir, string name)
    {
        if (listings.TryGetValue(dir, out var names) && names.Contains(name)) return true;
        try
        {
            names = new HashSet<string>(Directory.EnumerateFileSystemEntries(dir).Select(e => Path.GetFileName(e)), StringComparer.Ordinal);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        listings[dir] = names;
        return names.Contains(name);
    }
}
