using System.Buffers.Binary;
using NVorbis;

namespace Engine;

/// <summary>
/// The pages of an OGG stream. A page carries a checksum over all its bytes; a page whose checksum fails, or bytes
/// between pages that start none, are what a flipped or lost byte leaves behind. <see cref="Repair"/> keeps the
/// whole pages only, so the Vorbis decoder meets a stream with a gap (a few lost packets) instead of garbage that
/// stops it.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] crcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>The page checksum of <paramref name="page"/> with its checksum field (bytes 22–25) taken as zero.</summary>
    public static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ crcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    /// <summary>
    /// The shape of a plain Vorbis stream read from its page headers alone, without a decoder: channels and rate from
    /// the identification header on the first page, the length from the last page's granule position. False for
    /// anything else (the decoder then reads it the slow way).
    /// </summary>
    public static bool TryReadShape(ReadOnlySpan<byte> b, out int channels, out int rate, out long samples)
    {
        channels = rate = 0;
        samples = -1;
        // First page: "OggS", version 0, beginning of stream; its first packet is the identification header.
        if (b.Length < 58 || !b[..4].SequenceEqual("OggS"u8) || b[4] != 0 || (b[5] & 2) == 0) return false;
        int segments = b[26];
        int packet = 27 + segments;
        if (packet + 30 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channels = b[packet + 11];
        rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(b[(packet + 12)..]));
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(b[14..]);
        // Last page of the stream: the nearest page header from the end with this serial and a granule position.
        for (int at = b.Length - 27; at >= 0; at--)
        {
            if (b[at] != (byte)'O' || !b.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 14)..]) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(at + 6)..]);
            if (granule < 0) continue;
            samples = granule;
            return true;
        }
        return false;
    }

    /// <summary>Length of the whole page at <paramref name="at"/>, or 0 when no valid page starts there.</summary>
    public static int PageLength(ReadOnlySpan<byte> b, int at)
    {
        if (at + 27 > b.Length || !b.Slice(at, 4).SequenceEqual("OggS"u8) || b[at + 4] != 0) return 0;
        int segments = b[at + 26];
        if (at + 27 + segments > b.Length) return 0;
        int body = 0;
        for (int i = 0; i < segments; i++) body += b[at + 27 + i];
        int length = 27 + segments + body;
        if (at + length > b.Length) return 0;
        var page = b.Slice(at, length);
        return Checksum(page) == BinaryPrimitives.ReadUInt32LittleEndian(page[22..]) ? length : 0;
    }

    /// <summary>
    /// The stream with every page whose checksum fails, and every byte outside a page, left out; the same array when
    /// nothing is wrong.
    /// </summary>
    public static byte[] Repair(byte[] bytes, out int droppedPages, out int strayBytes)
    {
        droppedPages = 0;
        strayBytes = 0;
        var b = bytes.AsSpan();
        int at = 0;
        while (at < b.Length)
        {
            int n = PageLength(b, at);
            if (n == 0) break;
            at += n;
        }
        if (at == b.Length) return bytes;

        using var kept = new MemoryStream(bytes.Length);
        kept.Write(b[..at]);
        while (at < b.Length)
        {
            int n = PageLength(b, at);
            if (n > 0)
            {
                kept.Write(b.Slice(at, n));
                at += n;
                continue;
            }
            // Not a page here: skip to the next capture pattern. A page whose header is intact but whose checksum
            // fails counts as one dropped page; everything else skipped counts as stray bytes.
            bool header = at + 4 <= b.Length && b.Slice(at, 4).SequenceEqual("OggS"u8);
            int next = b[(at + 1)..].IndexOf("OggS"u8);
            int skip = next < 0 ? b.Length - at : next + 1;
            if (header) droppedPages++;
            else strayBytes += skip;
            at += skip;
        }
        return kept.ToArray();
    }
}
