using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Packs bundles: one folder's files (audio, sprites, texts, videos) into a bundle, and a whole build's bundles into
/// a manifest bundle. Assets are named by their path inside the folder without the extension ("Voices/hello");
/// files of any other kind stop the packing. The bundler tool and the tests' fixtures both use it.
/// </summary>
public static class BundlePacker
{

    /// <summary>Packs <paramref name="folder"/> into the bundle file <paramref name="output"/> (written whole, then renamed into place).</summary>
    public static BundleManifestEntry PackFolder(string folder, string output, string? name = null)
    {
        var files = new List<(string entry, byte[] bytes)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string entry = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            files.Add((entry, File.ReadAllBytes(file)));
        }
        return Write(output, name ?? Path.GetFileName(output), files);
    }

    /// <summary>
    /// Writes a bundle of the given files (entry path and bytes); each file's type comes from its ending. Throws
    /// <see cref="ArgumentException"/> for a file no bundle may carry.
    /// </summary>
    public static BundleManifestEntry Write(string output, string name, IEnumerable<(string entry, byte[] bytes)> files)
    {
        var assets = new List<(BundleAssetInfo info, byte[] bytes)>();
        foreach (var (entry, bytes) in files)
        {
            string type = BundleAssetTypes.ForFile(entry) ?? throw new ArgumentException("'" + entry + "' is not an asset a bundle can carry.");
            if (!BundleArchive.IsSafeEntryName(entry)) throw new ArgumentException("'" + entry + "' is not a safe entry name.");
            string asset = entry[..^Path.GetExtension(entry).Length];
            assets.Add((new BundleAssetInfo { name = asset, type = type, entry = entry, size = bytes.Length, sha256 = Sha256Hex.Of(bytes) }, bytes));
        }
        return WriteArchive(output, name, assets);
    }

    /// <summary>Writes the manifest bundle for a build: <paramref name="output"/> holds one manifest asset listing <paramref name="bundles"/> in order.</summary>
    public static void WriteManifestBundle(string output, IEnumerable<BundleManifestEntry> bundles)
    {
        var manifest = new BundleManifest { bundles = bundles.ToList() };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(manifest, BundleJson.Default.BundleManifest);
        string entry = BundleManifest.AssetName + ".json";
        WriteArchive(output, Path.GetFileName(output), new[]
        {
            (new BundleAssetInfo { name = BundleManifest.AssetName, type = BundleAssetTypes.Manifest, entry = entry, size = bytes.Length, sha256 = Sha256Hex.Of(bytes) }, bytes),
        });
    }

    /// <summary>
    /// Packs every sub-folder of <paramref name="sourceRoot"/> into a bundle named like it under
    /// <paramref name="outputFolder"/> (in ordinal order of their names), then the manifest bundle
    /// <paramref name="manifestName"/> beside them. Returns the manifest's entries.
    /// </summary>
    public static IReadOnlyList<BundleManifestEntry> PackBuild(string sourceRoot, string outputFolder, string manifestName)
    {
        Directory.CreateDirectory(outputFolder);
        var entries = new List<BundleManifestEntry>();
        foreach (var dir in Directory.EnumerateDirectories(sourceRoot).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(dir);
            entries.Add(PackFolder(dir, Path.Combine(outputFolder, name), name));
        }
        WriteManifestBundle(Path.Combine(outputFolder, manifestName), entries);
        return entries;
    }

    internal static BundleManifestEntry WriteArchive(string output, string name, IReadOnlyCollection<(BundleAssetInfo info, byte[] bytes)> assets)
    {
        var info = new BundleInfo { format = BundleInfo.CurrentFormat, name = name, assets = assets.Select(a => a.info).ToList() };
        string full = Path.GetFullPath(output);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string part = full + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var file = new FileStream(part, FileMode.CreateNew))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                Add(zip, BundleInfo.EntryName, JsonSerializer.SerializeToUtf8Bytes(info, BundleJson.Default.BundleInfo), CompressionLevel.Optimal);
                // Media is compressed already; deflating it again costs time and gains nothing.
                foreach (var (a, bytes) in assets)
                    Add(zip, a.entry, bytes, a.type is BundleAssetTypes.Audio or BundleAssetTypes.Video ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
            File.Move(part, full, overwrite: true);
        }
        finally
        {
            WebRequest.TryDelete(part);
        }
        string sha = Sha256Hex.OfFile(full);
        uint crc;
        using (var f = File.OpenRead(full)) crc = Crc32.Compute(f);
        return new BundleManifestEntry
        {
            name = name,
            hash = VersionHash.FromSha256Hex(sha).ToString(),
            crc = crc,
            size = new FileInfo(full).Length,
            sha256 = sha,
        };
    }

    private static void Add(ZipArchive zip, string entry, byte[] bytes, CompressionLevel level)
    {
        // A fixed time stamp: packing the same folder twice gives the same bytes, so the same version hash.
        var e = zip.CreateEntry(entry, level);
        e.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = e.Open();
        s.Write(bytes);
    }
}
