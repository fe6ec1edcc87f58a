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
}
