using System.Globalization;
using System.Security.Cryptography;

namespace Engine;

/// <summary>CRC-32 with the IEEE polynomial (reflected 0xEDB88320), as ZIP and PNG use it.</summary>
public static class Crc32
{
    private static readonly uint[] table = MakeTable();

    /// <summary>The running value to start from.</summary>
    public const uint Seed = 0xFFFFFFFFu;

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Append(uint running, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) running = table[(running ^ b) & 0xFF] ^ (running >> 8);
        return running;
    }

    public static uint Finish(uint running) => running ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Seed, data));

    public static uint Compute(Stream stream)
    {
        uint c = Seed;
        var buffer = new byte[64 * 1024];
        for (int n; (n = stream.Read(buffer)) > 0;) c = Append(c, buffer.AsSpan(0, n));
        return Finish(c);
    }
}

/// <summary>SHA-256 as lower-case hex, the form bundle descriptions carry.</summary>
public static class Sha256Hex
{
    public static string Of(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
    public static string Of(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));
    public static string OfFile(string path)
    {
        using var f = File.OpenRead(path);
        return Of(f);
    }
}

/// <summary>
/// The 128-bit version key of a cached bundle: four 32-bit words, written as 32 hex digits, first word first.
/// A version number n is (0, 0, 0, n).
/// </summary>
public readonly record struct VersionHash(uint W0, uint W1, uint W2, uint W3)
{
    public static VersionHash Zero => default;

    public static VersionHash FromNumber(uint n) => new(0, 0, 0, n);

    public bool IsZero => (W0 | W1 | W2 | W3) == 0;

    public override string ToString() => W0.ToString("x8") + W1.ToString("x8") + W2.ToString("x8") + W3.ToString("x8");

    /// <summary>Reads 32 hex digits; anything else gives false.</summary>
    public static bool TryParse(string? text, out VersionHash hash)
    {
        hash = default;
        if (text == null || text.Length != 32) return false;
        var w = new uint[4];
        for (int i = 0; i < 4; i++)
            if (!uint.TryParse(text.AsSpan(i * 8, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out w[i])) return false;
        hash = new VersionHash(w[0], w[1], w[2], w[3]);
        return true;
    }

    public static VersionHash Parse(string text)
        => TryParse(text, out var h) ? h : throw new FormatException("A version hash is 32 hex digits: '" + text + "'.");

    /// <summary>A version made from content: the first 16 bytes of its SHA-256 (what the bundler writes).</summary>
    public static VersionHash FromSha256Hex(string sha256) => Parse(sha256[..32]);
}
