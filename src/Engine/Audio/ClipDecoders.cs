using System.Buffers.Binary;
using NVorbis;

namespace Engine;

/// <summary>
/// Turns WAV and OGG Vorbis bytes into clips. Anything unreadable gives null and exactly one error line naming
/// the file and the reason, so a broken sound never stops the game.
/// </summary>
internal static class ClipDecoders
{
    public const int MaxFrequency = 384_000;

    /// <summary>Registers the clip loader for .wav and .ogg with an asset store.</summary>
    public static void Register(AssetStore store)
        => store.RegisterLoader<AudioClip>(new[] { ".wav", ".ogg" }, r =>
        {
            string name = r.Name, where = r.RelativePath;
            bool ogg = where.EndsWith(".ogg", StringComparison.Ordinal);
            // A WAV on disk is read only as far as its header until it is first played: a folder of voice lines
            // loaded at start would otherwise keep every line's bytes in memory.
            if (!ogg && r.FullPath is { } file && WavHead(file) is { } head)
                return () => Wav(name, where, head.bytes, atFirstUse: true, file: (file, head.length));
            var bytes = r.Bytes();
            return ogg
                ? () => Ogg(name, where, bytes, null)
                : () => Wav(name, where, bytes, atFirstUse: true);
        });

    /// <summary>Bytes read from the start of a WAV file to find its chunks; a header beyond them reads the whole file.</summary>
    internal const int WavHeadBytes = 16 * 1024;

    // The start of a file and its length; null when it cannot be read (the whole-file read then says why).
    private static (byte[] bytes, long length)? WavHead(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = f.Length;
            var head = new byte[(int)Math.Min(length, WavHeadBytes)];
            f.ReadExactly(head);
            return (head, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static short ToPcm(float x)
    {
        if (!(x > -1f)) return x < 0 ? (short)-32767 : (short)0; // NaN is silence
        if (x >= 1f) return 32767;
        return (short)MathF.Round(x * 32767f);
    }

    private static AudioClip? Fail(string where, string why)
    {
        Log.Error("Sound '" + where + "' could not be read: " + why);
        return null;
    }

    // ---------------- WAV ----------------

    // file: when the bytes are only the start of a file, its path and length. The samples are then read from the file
    // at first use; a header reaching past the bytes given makes the whole file be read now.
    public static AudioClip? Wav(string name, string where, byte[] bytes, bool atFirstUse = false, (string path, long length)? file = null)
    {
        if (file is { } partial && partial.length <= bytes.Length) file = null;
        var b = bytes.AsSpan();
        long total = file?.length ?? b.Length;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(where, "not a RIFF/WAVE file.");
        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        int dataStart = -1, dataLength = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            long available = total - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) return Fail(where, "the format chunk is damaged.");
                if (body + size > b.Length) return WholeWav(name, where, file, atFirstUse);
                var f = b.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE)
                {
                    // The extensible form names the real format in the first two bytes of its sub-format GUID.
                    if (size < 40) return Fail(where, "the extensible format chunk is damaged.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = body;
                // Writers that stream their output leave the size at 0 or all ones; the data then runs to the end.
                dataLength = size == 0 || size == uint.MaxValue || size > available ? (int)available : (int)size;
                if (size != 0 && size != uint.MaxValue && size > available)
                    Log.Warning("Sound '" + where + "' is cut short: " + available + " of " + size + " data bytes are present.");
                break;
            }
            long next = body + (long)size + (size & 1);
            if (next > b.Length) break;
            at = (int)next;
        }
        if (file != null && (format < 0 || dataStart < 0)) return WholeWav(name, where, file, atFirstUse);
        if (format < 0) return Fail(where, "there is no format chunk.");
        if (dataStart < 0) return Fail(where, "there is no data chunk.");
        if (channels is not (1 or 2)) return Fail(where, channels + " channels; only mono and stereo are played.");
        if (rate <= 0 || rate > MaxFrequency) return Fail(where, "a sample rate of " + rate + " Hz.");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits is 32 or 64;
        if (!pcm && !ieee) return Fail(where, "format " + format + " with " + bits + " bits per sample is not supported.");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels) return Fail(where, "the block size " + blockAlign + " does not match " + channels + " x " + bits + " bits.");

        int frames = dataLength / blockAlign;
        if (file is { } onDisk)
        {
            // Only the header was read: the samples come from the file when the clip is first played.
            int start = dataStart, length = frames * blockAlign;
            return AudioClip.DecodedAtFirstUse(name, channels, rate, frames, count =>
            {
                try
                {
                    using var f = new FileStream(onDisk.path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                    f.Position = start;
                    var data = new byte[length];
                    f.ReadExactly(data);
                    return ToSamples(data, count, format, bits);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Sound '" + where + "' could not be read when it was first played (" + e.Message + "); it plays as silence.");
                    return new short[count];
                }
            });
        }
        if (atFirstUse)
        {
            // An asset (a folder of voice lines) keeps its bytes until it is first played, as a short OGG does.
            int start = dataStart;
            return AudioClip.DecodedAtFirstUse(name, channels, rate, frames,
                _ => ToSamples(bytes.AsSpan(start, frames * blockAlign), frames * channels, format, bits));
        }
        return AudioClip.FromPcm(name, channels, rate, ToSamples(b.Slice(dataStart, frames * blockAlign), frames * channels, format, bits));
    }

    // A header longer than the start that was read: the whole file after all.
    private static AudioClip? WholeWav(string name, string where, (string path, long length)? file, bool atFirstUse)
    {
        byte[] all;
        try { all = File.ReadAllBytes(file!.Value.path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(where, e.Message); }
        return Wav(name, where, all, atFirstUse);
    }

    private static short[] ToSamples(ReadOnlySpan<byte> data, int count, int format, int bits)
    {
        var outPcm = new short[count];
        // The usual file (16-bit integers, little-endian as the machine) is the samples as they stand: one copy.
        if (format == 1 && bits == 16 && BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data).CopyTo(outPcm);
            return outPcm;
        }
        int bytesPerSample = bits / 8;
        for (int i = 0; i < outPcm.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            outPcm[i] = (format, bits) switch
            {
                (1, 8) => (short)((s[0] - 128) << 8),
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                // Wider integers keep their top 16 bits.
                (1, 24) => (short)(s[1] | (s[2] << 8)),
                (1, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (_, 32) => ToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => ToPcm((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return outPcm;
    }

    // ---------------- OGG Vorbis ----------------

    public static AudioClip? Ogg(string name, string where, byte[] bytes, AudioClipLoadMode? mode)
    {
        // A long asset (a song) streams: its shape comes from the page headers, and the damage check and mend, which
        // decode its start, run on a worker, so loading a folder of songs costs next to nothing. What the check finds
        // is said then, once, as at load; a song that fails it plays as silence.
        if (mode == null && OggPages.TryReadShape(bytes, out int ch, out int hz, out long length)
            && ch is 1 or 2 && hz > 0 && hz <= MaxFrequency && length > AudioClip.StreamingThresholdSeconds * hz && length <= int.MaxValue)
        {
            var check = Task.Run(() => Ogg(name, where, bytes, AudioClipLoadMode.Streaming)?.Encoded);
            return AudioClip.StreamedAfterCheck(name, ch, hz, (int)length, check);
        }
        // Damaged pages are left out before decoding, so the decoder resumes at the next whole page.
        bytes = OggPages.Repair(bytes, out int dropped, out int skippedBytes);
        // Said once the rest has decoded: a file that gives nothing gets only its error line.
        void TellRepair()
        {
            if (dropped > 0 || skippedBytes > 0)
                Log.Warning("Sound '" + where + "' is damaged: " + dropped + " OGG pages and " + skippedBytes + " stray bytes were left out; the rest is played.");
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is not (1 or 2)) return Fail(where, channels + " channels; only mono and stereo are played.");
            if (rate <= 0 || rate > MaxFrequency) return Fail(where, "a sample rate of " + rate + " Hz.");
            // The last page's granule position: the exact length, read without decoding.
            long total = reader.TotalSamples;
            if (total < 0 || total > int.MaxValue) return Fail(where, "an impossible length of " + total + " samples.");
            bool stream = mode == AudioClipLoadMode.Streaming
                || (mode == null && total > AudioClip.StreamingThresholdSeconds * rate);
            if (stream)
            {
                // Decode the first stretch now, so a file that is damaged from the start fails here and not in play.
                var probe = new float[Math.Min(4096, (int)Math.Max(1, total)) * channels];
                reader.ReadSamples(probe, 0, probe.Length);
                TellRepair();
                return AudioClip.Streamed(name, channels, rate, (int)total, bytes);
            }
            if (mode == null && total > 0)
            {
                // A short file loaded as an asset (a folder of voice lines) decodes when first played; until then it
                // costs its compressed bytes. Audio that turns out not to decode then plays as silence.
                TellRepair();
                var repaired = bytes;
                return AudioClip.DecodedAtFirstUse(name, channels, rate, (int)total, length => DecodeLater(where, repaired, length, channels));
            }
            // A stream whose last granule overstates its audio (a damaged file can claim hours in a few kilobytes)
            // keeps the length it really decodes to, and the buffer grows with what decodes, not with the claim.
            var pcm = DecodeGrowing(reader, Math.Min(total * channels, Array.MaxLength - Array.MaxLength % channels));
            if (pcm.Length < channels) return Fail(where, "no audio could be decoded.");
            TellRepair();
            return AudioClip.FromPcm(name, channels, rate, pcm);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(where, "not a readable OGG Vorbis file (" + e.GetType().Name + ": " + e.Message + ").");
        }
    }

    // Fills pcm from the reader's position; gives the number of samples decoded.
    private static int DecodeInto(VorbisReader reader, short[] pcm)
    {
        var buffer = new float[4096 * reader.Channels];
        int filled = 0;
        while (filled < pcm.Length)
        {
            int n = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, pcm.Length - filled));
            if (n <= 0) break;
            for (int i = 0; i < n; i++) pcm[filled + i] = ToPcm(buffer[i]);
            filled += n;
        }
        return filled;
    }

    // Decodes up to `expected` samples into a buffer that starts small and doubles as audio comes; the result holds
    // whole frames only.
    private static short[] DecodeGrowing(VorbisReader reader, long expected)
    {
        int channels = reader.Channels;
        var pcm = new short[(int)Math.Min(expected, 1 << 20)];
        var buffer = new float[4096 * channels];
        int filled = 0;
        while (filled < expected)
        {
            if (filled == pcm.Length) Array.Resize(ref pcm, (int)Math.Min(expected, 2L * pcm.Length));
            int n = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, pcm.Length - filled));
            if (n <= 0) break;
            for (int i = 0; i < n; i++) pcm[filled + i] = ToPcm(buffer[i]);
            filled += n;
        }
        int whole = filled - filled % channels;
        if (whole < pcm.Length) Array.Resize(ref pcm, whole);
        return pcm;
    }

    // The decode of a clip decoded at first use: always exactly length samples, silence where nothing decodes.
    private static short[] DecodeLater(string where, byte[] bytes, int length, int channels)
    {
        var pcm = new short[length];
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (DecodeInto(reader, pcm) < channels) Fail(where, "no audio could be decoded; it plays as silence.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(where, "its audio could not be decoded (" + e.GetType().Name + ": " + e.Message + "); it plays as silence.");
        }
        return pcm;
    }
}
