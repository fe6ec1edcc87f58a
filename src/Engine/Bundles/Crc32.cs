/*
 * Computes a CRC-32 byte by byte through a 256-entry table built once. Start from Seed, pass the
 * blocks to Append in order, then call Finish once; Compute does all three.
 */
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
            // One shift per bit: i = 128 becomes 1 after seven shifts, and the eighth turns it
            // into 0xEDB88320.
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
        // Read may fill only part of the buffer, so just the first n bytes count; 0 ends the
        // stream.
        for (int n; (n = stream.Read(buffer)) > 0;) c = Append(c, buffer.AsSpan(0, n));
        return Finish(c);
    }
}
