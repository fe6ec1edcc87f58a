using System.Globalization;
using System.Security.Cryptography;

namespace Engine;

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
