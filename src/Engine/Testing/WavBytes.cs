/*
 * Builds small WAV files in memory from sample values. Encode turns floats into little-endian
 * sample bytes, and Make wraps such bytes in RIFF headers without checking that they match the
 * declared format. Pcm16 chains the two for 16-bit audio, and Tone feeds it a constant level.
 */
using System.Buffers.Binary;

namespace Engine.Testing;

/// <summary>WAV files written byte by byte, as any tool would write them.</summary>
public static class WavBytes
{
    /// <summary>
    /// The dataSize and blockAlign overrides change only header fields; the bytes in data are
    /// written whole either way, so a header can disagree with its content.
    /// </summary>
    public static byte[] Make(int format, int bits, int rate, int channels, byte[] data, bool extensible = false, uint? dataSize = null, int? blockAlign = null)
    {
        int fmtSize = extensible ? 40 : 16;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(4 + 8 + fmtSize + 8 + data.Length);
        w.Write("WAVE"u8);
        // An unrelated chunk before the format, which readers must step over.
        w.Write("LIST"u8);
        // The size leaves out the pad byte, so a reader must round 3 up to 4 to land on the next
        // chunk.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        // Stereo 24-bit gives 2 * 24 / 8 = 6 bytes per frame; an override also alters the byte
        // rate below.
        int align = blockAlign ?? channels * bits / 8;
        w.Write(rate * align);
        w.Write((ushort)align);
        w.Write((ushort)bits);
        if (extensible)
        {
            // These 22 bytes (2 + 4 + 2 + 14) and their own 2-byte count extend the 16-byte chunk
            // to 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4 : 3);
            w.Write((ushort)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>Interleaved values in -1..1 encoded as the given sample format.</summary>
    public static byte[] Encode(int format, int bits, float[] values)
    {
        int size = bits / 8;
        var data = new byte[values.Length * size];
        for (int i = 0; i < values.Length; i++)
        {
            var s = data.AsSpan(i * size, size);
            double v = values[i];
            switch ((format, bits))
            {
                // 8-bit samples are unsigned around 128: -1 gives 1, 0 gives 128, 1 gives 255.
                case (1, 8): s[0] = (byte)Math.Clamp(Math.Round(v * 127 + 128), 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(v * 32767)); break;
                case (1, 24):
                    int x = (int)Math.Round(v * 8388607);
                    // Keeps the low three bytes of the two's complement value, so -1 becomes 01 00
                    // 80.
                    s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(v * int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
                default: throw new ArgumentException("no such format");
            }
        }
        return data;
    }

    public static byte[] Pcm16(int rate, int channels, float[] values) => Make(1, 16, rate, channels, Encode(1, 16, values));

    /// <summary>A 16-bit mono WAV of that length at a constant level, for name and length look-ups.</summary>
    public static byte[] Tone(float seconds, int rate = 8000)
    {
        var values = new float[(int)Math.Round(seconds * rate)];
        // Scaling by 32767 in Encode turns this level back into the sample value 8000.
        Array.Fill(values, 8000f / 32767f);
        return Pcm16(rate, 1, values);
    }
}
