using System.IO.Hashing;

namespace Engine.Desktop;

/// <summary>
/// Rasters kept on disk between runs, so a scene seen before loads by decoding a PNG instead of rasterising its SVGs.
/// An entry is named by a hash of the SVG's bytes and the raster size (hex digits only, so no file name comes from
/// outside), written to a temporary file and renamed into place, so a reader never sees half a file. A file that
/// does not decode to the size its name promises is deleted and counts as a miss. Safe to use from several threads.
/// </summary>
internal sealed class RasterCache
{
    /// <summary>Bumped when the rasteriser's output changes, so older entries are never read.</summary>
    private const string FormatVersion = "r1";

    private int hits, misses;

    public string Folder { get; }

    public int Hits => Volatile.Read(ref hits);
    public int Misses => Volatile.Read(ref misses);

    public RasterCache(string folder) { Folder = folder; }

    /// <summary>
    /// The file name for an image's bytes at a raster size. The bytes are the game's own art, so a fast
    /// non-cryptographic 128-bit hash names them well enough, and the process need not load a crypto library for it.
    /// </summary>
    public static string KeyFor(byte[] source, int w, int h)
    {
        Span<byte> hash = stackalloc byte[16];
        XxHash128.Hash(source, hash);
        return Convert.ToHexStringLower(hash) + "-" + w + "x" + h + "-" + FormatVersion + ".png";
    }

    /// <summary>The cached raster for the key, decoded with <paramref name="pad"/> pixels of edge around it; null on a miss.</summary>
    public PixelBuffer? TryRead(string key, int w, int h, int pad = 0)
    {
        var path = Path.Combine(Folder, key);
        if (!File.Exists(path)) { Interlocked.Increment(ref misses); return null; }
        // Skia reads the file itself: the PNG's bytes never pass through managed memory.
        var pixels = SvgRaster.DecodeFile(path, pad, (w, h), out _, out _, out _);
        if (pixels == null)
        {
            if (File.Exists(path))
            {
                Log.Warning("Raster cache entry " + key + " is unreadable and was removed.");
                TryDelete(path);
            }
            Interlocked.Increment(ref misses);
            return null;
        }
        Interlocked.Increment(ref hits);
        return pixels;
    }

    /// <summary>Stores the w×h raster held in a buffer with <paramref name="pad"/> pixels of edge around it.</summary>
    public void Write(string key, PixelBuffer pixels, int w, int h, int pad = 0)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            temp = Path.Combine(Folder, key + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            bool written;
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) written = SvgRaster.WritePng(pixels, w, h, pad, file);
            if (!written) return;
            File.Move(temp, Path.Combine(Folder, key), overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Raster cache entry " + key + " could not be written: " + e.Message);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
