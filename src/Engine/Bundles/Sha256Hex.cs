/*
 * Hashes bytes, a stream or a file into 64 hex digits; a stream is read from its current position
 * to its end and left open.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Engine;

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
