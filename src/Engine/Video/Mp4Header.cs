/*
 * Walks the file's top-level boxes by seeking from header to header, loads only the "moov" index
 * into memory, and parses the tracks inside it. Read does the file access, Boxes steps through
 * nested boxes in the loaded array, and ParseMoov gathers each track's fields before deciding what
 * the track is. Unusable content raises InvalidDataException, whose message ManagedVideoBackend's
 * stream passes on as an error event.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Reads what the headless player needs from an MP4 (ISO base media) file without decoding: the picture size, the
/// length and each frame's start from the video track's sample table, and whether a sound track exists.
/// </summary>
public static class Mp4Header
{
    /// <summary>Boxes are read only up to this size (the index of a few minutes of video is far smaller).</summary>
    private const long MaxIndexBytes = 16 << 20;

    /// <summary>
    /// The index may stand before or after the picture data, so the walk goes on until it meets
    /// "moov" or fewer than 8 bytes remain.
    /// </summary>
    public static VideoInfo Read(string path)
    {
        using var f = File.OpenRead(path);
        long fileLength = f.Length;
        byte[]? moov = null;
        long pos = 0;
        Span<byte> head = stackalloc byte[16];
        while (pos + 8 <= fileLength)
        {
            f.Position = pos;
            if (f.ReadAtLeast(head[..8], 8, throwOnEndOfStream: false) < 8) break;
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            string type = FourCc(head[4..8]);
            // Checked before the size so that a binary file of another kind gets the plainer
            // message. Printable text passes here, but its first four bytes then read as a size
            // above 500 million, which normally fails the length test.
            if (!type.All(c => c is >= ' ' and <= '~')) throw new InvalidDataException("it is not an MP4 video");
            int headerLength = 8;
            // A size of 1 means the real size follows as 64 bits, making the header 16 bytes long;
            // 0 means the box runs to the end of the file.
            if (size == 1)
            {
                if (f.ReadAtLeast(head[8..16], 8, throwOnEndOfStream: false) < 8) break;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..16]);
                headerLength = 16;
            }
            else if (size == 0) size = fileLength - pos;
            if (size < headerLength || pos + size > fileLength) throw new InvalidDataException("the file is cut short or damaged (box '" + type + "')");
            if (type == "moov")
            {
                // Tested before the allocation, so a damaged size cannot ask for a huge array; it
                // also keeps offsets within the index in int range.
                if (size > MaxIndexBytes) throw new InvalidDataException("its index is too large");
                moov = new byte[size - headerLength];
                f.Position = pos + headerLength;
                f.ReadExactly(moov);
                break;
            }
            pos += size;
        }
        if (moov == null) throw new InvalidDataException("its index is missing");
        return ParseMoov(moov);
    }

    private static string FourCc(ReadOnlySpan<byte> b) => string.Create(4, b.ToArray(), (s, a) => { for (int i = 0; i < 4; i++) s[i] = (char)a[i]; });

    /// <summary>
    /// Yields the payload's place without its header: a 24-byte box at 100 gives start 108, length
    /// 16. It runs lazily, so damage throws only when the caller's loop reaches it, after earlier
    /// boxes were handled.
    /// </summary>
    private static IEnumerable<(string type, int start, int length)> Boxes(byte[] data, int start, int end)
    {
        int p = start;
        while (p + 8 <= end)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            string type = FourCc(data.AsSpan(p + 4, 4));
            int header = 8;
            if (size == 1)
            {
                if (p + 16 > end) throw new InvalidDataException("the index is damaged");
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(p + 8));
                header = 16;
            }
            else if (size == 0) size = end - p;
            if (size < header || p + size > end) throw new InvalidDataException("the index is damaged (box '" + type + "')");
            yield return (type, p + header, (int)size - header);
            p += (int)size;
        }
    }

    private static VideoInfo ParseMoov(byte[] moov)
    {
        bool hasAudio = false;
        VideoInfo? video = null;
        foreach (var (type, s, n) in Boxes(moov, 0, moov.Length))
        {
            if (type != "trak") continue;
            // Reset for each track and judged only after all its boxes are read, since the handler
            // may come after the fields it gives meaning to.
            string handler = "";
            int width = 0, height = 0;
            long timescale = 0, duration = 0;
            List<(long count, long delta)> stts = new();
            foreach (var (t2, s2, n2) in Boxes(moov, s, s + n))
            {
                if (t2 == "tkhd" && n2 >= 84)
                {
                    int version = moov[s2];
                    // Version 1 stores two times and the duration in 64 bits, which moves the
                    // picture size 12 bytes further on.
                    int off = s2 + (version == 1 ? 88 : 76);
                    if (off + 8 <= s2 + n2)
                    {
                        // Sizes are 16.16 fixed point, and the shift keeps whole pixels:
                        // 0x07800000 gives 1920.
                        width = (int)(BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(off)) >> 16);
                        height = (int)(BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(off + 4)) >> 16);
                    }
                }
                else if (t2 == "mdia")
                {
                    foreach (var (t3, s3, n3) in Boxes(moov, s2, s2 + n2))
                    {
                        if (t3 == "hdlr" && n3 >= 12) handler = FourCc(moov.AsSpan(s3 + 8, 4));
                        else if (t3 == "mdhd" && n3 >= 24)
                        {
                            int version = moov[s3];
                            if (version == 1 && n3 >= 36)
                            {
                                timescale = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 20));
                                duration = (long)BinaryPrimitives.ReadUInt64BigEndian(moov.AsSpan(s3 + 24));
                            }
                            else
                            {
                                timescale = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 12));
                                duration = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 16));
                            }
                        }
                        else if (t3 == "minf")
                            foreach (var (t4, s4, n4) in Boxes(moov, s3, s3 + n3))
                                if (t4 == "stbl")
                                    foreach (var (t5, s5, n5) in Boxes(moov, s4, s4 + n4))
                                        if (t5 == "stts" && n5 >= 8)
                                        {
                                            long entries = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 4));
                                            // Each entry takes 8 bytes after an 8-byte head, so 3
                                            // entries need 32. The long arithmetic cannot overflow
                                            // on a large count, and passing this keeps the reads
                                            // below inside the box.
                                            if (8 + entries * 8 > n5) throw new InvalidDataException("the frame table is damaged");
                                            for (int i = 0; i < entries; i++)
                                                stts.Add((BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 8 + i * 8)),
                                                          BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 12 + i * 8))));
                                        }
                    }
                }
            }
            if (handler == "soun") hasAudio = true;
            // Only the first video track is used; later ones are skipped before their headers are
            // checked.
            if (handler != "vide" || video != null) continue;
            if (timescale <= 0 || width <= 0 || height <= 0) throw new InvalidDataException("the video track's header is damaged");
            long frames = 0;
            foreach (var (count, _) in stts) frames += count;
            // The total is limited before the array is made, because a single small table entry
            // can claim billions of frames.
            if (frames <= 0 || frames > 10_000_000) throw new InvalidDataException("the video track has no frames");
            var times = new double[frames];
            long at = 0;
            int k = 0;
            foreach (var (count, delta) in stts)
                for (long i = 0; i < count; i++)
                {
                    // Time is summed in whole ticks and divided per frame, so rounding errors do
                    // not build up. With timescale 30000 and delta 1001, frames start at 0, 0.0334
                    // and 0.0667 seconds.
                    times[k++] = (double)at / timescale;
                    at += delta;
                }
            // The longer of the header's duration and the summed frames wins, so a zero duration
            // still gives a length: 300 frames of 1001 ticks at 30000 last 10.01 seconds, about
            // 29.97 frames a second.
            double length = (double)Math.Max(duration, at) / timescale;
            video = new VideoInfo(width, height, length, frames, frames / Math.Max(length, 1e-9), false) { FrameTimes = times };
        }
        if (video == null) throw new InvalidDataException("it has no video track");
        // Sound is filled in last because its track may follow the video track.
        return video with { HasAudio = hasAudio };
    }
}
