using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The manifest of a whole bundle build: every bundle, in build order.</summary>
public sealed class BundleManifest
{
    /// <summary>The name the manifest asset has inside the manifest bundle.</summary>
    public const string AssetName = "BundleManifest";

    public List<BundleManifestEntry> bundles { get; set; } = new();

    public string[] GetAllBundles() => bundles.Select(b => b.name).ToArray();

    public BundleManifestEntry? Find(string name) => bundles.FirstOrDefault(b => b.name == name);

    /// <summary>The bundle's version hash, or zero when the manifest does not list it (or lists a malformed one).</summary>
    public VersionHash GetHash(string name) => Find(name) is { } e && VersionHash.TryParse(e.hash, out var h) ? h : VersionHash.Zero;

    public string[] GetDependencies(string name) => Find(name)?.dependencies.ToArray() ?? Array.Empty<string>();

    /// <summary>
    /// The manifest as read from a file, made whole: a missing list is an empty one; entries that are null or have no
    /// name are dropped, and null texts and dependencies become empty ones. Null for no manifest at all. One warning
    /// names what was dropped.
    /// </summary>
    internal static BundleManifest? Checked(BundleManifest? read, string where)
    {
        if (read == null)
        {
            Log.Error("Bundle '" + where + "': the manifest is empty.");
            return null;
        }
        int dropped = 0;
        var kept = new List<BundleManifestEntry>();
        foreach (var e in read.bundles ?? new())
        {
            if (e == null || string.IsNullOrEmpty(e.name)) { dropped++; continue; }
            e.hash ??= "";
            e.sha256 ??= "";
            e.dependencies = (e.dependencies ?? new()).Where(d => !string.IsNullOrEmpty(d)).ToList();
            kept.Add(e);
        }
        read.bundles = kept;
        if (dropped > 0) Log.Warning("Bundle '" + where + "': " + dropped + " manifest entries without a name were dropped.");
        return read;
    }
}
