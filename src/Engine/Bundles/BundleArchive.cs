using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A bundle's archive opened and checked: a ZIP whose every entry is <c>bundle.json</c> or an asset it lists with
/// an allowed type and ending, a safe relative name, a size within the limits and the listed size and SHA-256.
/// Code (executables, libraries, scripts) is refused whatever its name says. Entries are read into memory only;
/// nothing is ever extracted to disk.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private static readonly string[] codeEndings =
    {
        ".dll", ".exe", ".so", ".dylib", ".bin", ".com", ".bat", ".cmd", ".ps1", ".sh", ".py", ".js", ".mjs", ".lua",
        ".cs", ".csx", ".vbs", ".jar", ".class", ".apk", ".wasm", ".pdb", ".msi", ".scr",
    };

    private readonly ZipArchive zip;
    private readonly object gate = new();
    private readonly Dictionary<string, BundleAssetInfo> byName = new(StringComparer.Ordinal);

    public BundleInfo Info { get; }
    public string Where { get; }

    private BundleArchive(ZipArchive zip, BundleInfo info, string where)
    {
        this.zip = zip;
        Info = info;
        Where = where;
        foreach (var a in info.assets) byName[a.name] = a;
    }

    /// <summary>Opens and checks a bundle file; throws <see cref="BundleFormatException"/> with the reason when refused.</summary>
    public static BundleArchive Open(string path, BundleLimits? limits = null)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return Open(stream, Path.GetFileName(path), limits);
    }

    public static BundleArchive Open(Stream stream, string where, BundleLimits? limits = null)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var info = Check(zip, limits ?? BundleLimits.Default);
            return new BundleArchive(zip, info, where);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException or NotSupportedException or ArgumentException)
        {
            zip?.Dispose();
            stream.Dispose();
            throw new BundleFormatException("not a readable bundle archive (" + e.Message + ")");
        }
        catch
        {
            zip?.Dispose();
            stream.Dispose();
            throw;
        }
    }

    private static BundleInfo Check(ZipArchive zip, BundleLimits limits)
    {
        var entries = zip.Entries;
        if (entries.Count > limits.MaxEntries) throw new BundleFormatException(entries.Count + " entries, more than the limit of " + limits.MaxEntries);
        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var e in entries)
        {
            if (!IsSafeEntryName(e.FullName)) throw new BundleFormatException("unsafe entry name '" + Printable(e.FullName) + "'");
            if (!names.Add(e.FullName)) throw new BundleFormatException("entry '" + e.FullName + "' appears twice");
            if (IsCodeName(e.FullName)) throw new BundleFormatException("entry '" + e.FullName + "' is code");
            if (e.Length < 0 || e.Length > limits.MaxEntrySize) throw new BundleFormatException("entry '" + e.FullName + "' is larger than the limit of " + limits.MaxEntrySize + " bytes");
            total += e.Length;
            if (total > limits.MaxTotalSize) throw new BundleFormatException("the entries add up to more than the limit of " + limits.MaxTotalSize + " bytes");
            if (e.Length > 1024 * 1024 && e.Length > limits.MaxCompressionRatio * Math.Max(1, e.CompressedLength))
                throw new BundleFormatException("entry '" + e.FullName + "' is compressed more than " + limits.MaxCompressionRatio + " to 1");
        }

        var description = zip.GetEntry(BundleInfo.EntryName) ?? throw new BundleFormatException("no " + BundleInfo.EntryName);
        var infoBytes = ReadCapped(description, Math.Min(limits.MaxDescriptionSize, limits.MaxEntrySize));
        var info = JsonSerializer.Deserialize(infoBytes, BundleJson.Default.BundleInfo) ?? throw new BundleFormatException(BundleInfo.EntryName + " is empty");
        if (info.format != BundleInfo.CurrentFormat) throw new BundleFormatException("format " + info.format + " is not " + BundleInfo.CurrentFormat);
        info.assets ??= new();

        var listed = new HashSet<string>(StringComparer.Ordinal) { BundleInfo.EntryName };
        var assetNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in info.assets)
        {
            if (a == null || string.IsNullOrEmpty(a.name) || string.IsNullOrEmpty(a.entry) || a.sha256 == null)
                throw new BundleFormatException("an asset entry lacks its name, entry or hash");
            if (!assetNames.Add(a.name)) throw new BundleFormatException("asset '" + a.name + "' is listed twice");
            if (!BundleAssetTypes.Allows(a.type ?? "", a.entry)) throw new BundleFormatException("asset '" + a.name + "' has type '" + a.type + "', which does not allow '" + a.entry + "'");
            var e = zip.GetEntry(a.entry) ?? throw new BundleFormatException("asset '" + a.name + "' names the missing entry '" + a.entry + "'");
            if (e.Length != a.size) throw new BundleFormatException("entry '" + a.entry + "' has " + e.Length + " bytes, " + a.size + " are listed");
            listed.Add(a.entry);
        }
        foreach (var e in entries)
            if (!listed.Contains(e.FullName) && !e.FullName.EndsWith('/'))
                throw new BundleFormatException("entry '" + e.FullName + "' is not a listed asset");

        // Every byte is read once here, so a damaged or tampered entry refuses the whole bundle before any
        // asset of it is handed out.
        foreach (var a in info.assets)
        {
            var bytes = ReadCapped(zip.GetEntry(a.entry)!, a.size);
            if (LooksLikeCode(bytes)) throw new BundleFormatException("entry '" + a.entry + "' is an executable");
            if (!string.Equals(Sha256Hex.Of(bytes), a.sha256, StringComparison.OrdinalIgnoreCase))
                throw new BundleFormatException("entry '" + a.entry + "' does not match its SHA-256");
        }
        return info;
    }

    /// <summary>A relative, '/'-separated name with no empty, "." or ".." segment, drive, backslash or control character.</summary>
    internal static bool IsSafeEntryName(string name)
    {
        if (name.Length == 0 || name.Length > 512 || name.StartsWith('/')) return false;
        if (name.Any(c => char.IsControl(c) || c is '\\' or ':')) return false;
        var segments = name.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            // A folder entry ends with '/', which leaves one empty last segment.
            if (segments[i].Length == 0 && !(i == segments.Length - 1 && i > 0)) return false;
            if (segments[i] is "." or "..") return false;
        }
        return true;
    }

    private static bool IsCodeName(string name)
        => codeEndings.Any(x => name.EndsWith(x, StringComparison.OrdinalIgnoreCase));

    // Windows, ELF, Mach-O and Java class files, and a script's "#!" line.
    private static bool LooksLikeCode(ReadOnlySpan<byte> b)
        => (b.Length >= 2 && ((b[0] == 'M' && b[1] == 'Z') || (b[0] == '#' && b[1] == '!')))
        || (b.Length >= 4 && ((b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
            || (b[0] == 0xCA && b[1] == 0xFE && b[2] == 0xBA && b[3] == 0xBE)
            || (b[0] == 0xCF && b[1] == 0xFA && b[2] == 0xED && b[3] == 0xFE)
            || (b[0] == 0xFE && b[1] == 0xED && b[2] == 0xFA && (b[3] == 0xCE || b[3] == 0xCF))));

    /// <summary>Reads an entry, never more than <paramref name="limit"/> bytes whatever its header claims.</summary>
    private static byte[] ReadCapped(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit) throw new BundleFormatException("entry '" + entry.FullName + "' is larger than " + limit + " bytes");
        using var s = entry.Open();
        var buffer = new byte[entry.Length];
        int at = 0;
        while (at < buffer.Length)
        {
            int n = s.Read(buffer, at, buffer.Length - at);
            if (n == 0) throw new BundleFormatException("entry '" + entry.FullName + "' is shorter than its header says");
            at += n;
        }
        if (s.ReadByte() >= 0) throw new BundleFormatException("entry '" + entry.FullName + "' is longer than its header says");
        return buffer;
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    public BundleAssetInfo? Find(string name) => byName.TryGetValue(name, out var a) ? a : null;

    /// <summary>The bytes of a listed asset's entry. Thread-safe.</summary>
    public byte[] Read(BundleAssetInfo asset)
    {
        lock (gate) return ReadCapped(zip.GetEntry(asset.entry)!, asset.size);
    }

    public bool EntryExists(string entry)
    {
        lock (gate) return zip.GetEntry(entry) != null;
    }

    public void Dispose()
    {
        lock (gate) zip.Dispose();
    }
}
