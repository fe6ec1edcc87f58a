/*
 * Converts between PNG bytes and 8-bit RGBA pixels with rows from the top, in memory in both
 * directions. TryDecode wraps Decode, which walks the chunks, gathers the compressed data,
 * inflates it in one go, then undoes each row's filter with Unfilter and widens it with ExpandRow,
 * Sample and To8. Encode goes the other way, compressing unfiltered rows and framing them through
 * WriteChunk. Both directions share Crc and its table, the only stored state, which is filled once
 * and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>
/// A managed PNG reader and writer for <see cref="Texture2D"/>. It reads every standard colour type and bit depth
/// (grey, grey with alpha, RGB, RGBA, palette with its transparency) into 8-bit RGBA; interlaced images are refused.
/// It writes 8-bit RGBA or RGB. Sizes are bounded so a crafted header cannot ask for an unbounded allocation.
/// </summary>
public static class PngCodec
{
    public const int MaxSide = 16384;
    /// <summary>
    /// At four bytes a pixel this caps the RGBA result at 64 MiB, so the int offsets used while
    /// decoding cannot overflow. It binds before MaxSide does: an image 16384 wide may be at most
    /// 1024 high.
    /// </summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>Decodes a PNG into 8-bit RGBA, rows from the top; false with the reason for anything unreadable.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string? problem)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        try
        {
            problem = Decode(data, out width, out height, out rgba);
        }
        catch (InvalidDataException e) { problem = "the compressed image data is damaged (" + e.Message + ")"; }
        catch (EndOfStreamException) { problem = "the compressed image data ends early"; }
        if (problem == null) return true;
        // Decode can fail after it has set the size or filled some rows, for example on an unknown
        // filter halfway down, so the outputs are reset and a caller never sees a partial image.
        width = height = 0;
        rgba = Array.Empty<byte>();
        return false;
    }

    private static string? Decode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return "not a PNG file";

        int pos = 8;
        bool haveHeader = false, ended = false;
        int bitDepth = 0, colorType = 0;
        byte[]? palette = null, paletteAlpha = null;
        ushort[]? transparentKey = null;
        using var idat = new MemoryStream();
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at four bytes each,
            // around an empty body.
            if (data.Length - pos < 12) return "the file ends inside a chunk";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The room left is found by subtraction, which the check above keeps from going
            // negative. Adding the length to pos instead could overflow on a huge declared length.
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12)) return "a chunk runs past the end of the file";
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field.
            if (Crc(data.Slice(pos + 4, 4 + (int)length)) != crc) return "the " + Encoding.ASCII.GetString(type) + " chunk fails its checksum";
            pos += 12 + (int)length;

            string name = Encoding.ASCII.GetString(type);
            // IHDR has to come first because later chunks are read by its values; tRNS, for one,
            // is interpreted by colour type.
            if (!haveHeader && name != "IHDR") return "the PNG has no IHDR chunk first";
            switch (name)
            {
                case "IHDR":
                    if (haveHeader || body.Length != 13) return "the header chunk is malformed";
                    haveHeader = true;
                    uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
                    uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    // The product is taken as long because the operands are 32-bit. A 16384×16384
                    // image passes both side checks and is refused here for its 268,435,456
                    // pixels.
                    if (w == 0 || h == 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
                        return "the image size " + w + "×" + h + " is out of range";
                    if (!ValidDepth(colorType, bitDepth)) return "colour type " + colorType + " with bit depth " + bitDepth + " is not a PNG format";
                    if (body[10] != 0 || body[11] != 0) return "unknown compression or filter method";
                    if (body[12] != 0) return "interlaced PNGs are not supported";
                    width = (int)w;
                    height = (int)h;
                    break;
                case "PLTE":
                    if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 256 * 3) return "the palette is malformed";
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The body's meaning depends on the colour type: one alpha per palette entry
                    // for type 3, a single transparent grey or RGB value for types 0 and 2. The
                    // key stays at the file's own depth. For types 4 and 6, which carry their own
                    // alpha, the chunk is ignored.
                    if (colorType == 3) paletteAlpha = body.ToArray();
                    else if (colorType == 0 && body.Length >= 2) transparentKey = new[] { BinaryPrimitives.ReadUInt16BigEndian(body) };
                    else if (colorType == 2 && body.Length >= 6)
                        transparentKey = new[] { BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]) };
                    break;
                case "IDAT":
                    // The image data is one zlib stream that may be cut between IDAT chunks at any
                    // byte, so the bodies are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // An unknown critical chunk (upper-case first letter) changes how the image must be read.
                    if (char.IsAsciiLetterUpper(name[0])) return "unknown critical chunk " + name;
                    break;
            }
        }
        if (colorType == 3 && palette == null) return "a palette image without a palette";
        if (idat.Length == 0) return "no image data";

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 3 pixels of 4 bits are 12 bits, and (12 + 7) / 8 gives 2
        // bytes.
        int stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        // The filters' distance back to the matching byte of the pixel on the left; at depths
        // below 8 it is 1, the previous byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte per row holds that row's filter type.
        var raw = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true))
        {
            // Throws EndOfStreamException when the stream holds fewer bytes than the header calls
            // for, which TryDecode turns into a message. Surplus data is not read.
            z.ReadExactly(raw);
        }

        // Starts as zeros, which is what the filters must see as the row above the first one.
        var prev = new byte[stride];
        var row = new byte[stride];
        rgba = new byte[(long)width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            Array.Copy(raw, start + 1, row, 0, stride);
            // Rows must be restored from the top down, since a filter may refer to the finished
            // row above. Swapping the buffers after each row makes it the next one's prev without
            // a copy.
            if (!Unfilter(filter, row, prev, bpp)) return "row " + y + " has the unknown filter " + filter;
            ExpandRow(row, y, width, colorType, bitDepth, palette, paletteAlpha, transparentKey, rgba);
            (prev, row) = (row, prev);
        }
        return null;
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Restores a row in place, from left to right, so row[i - bpp] already holds its final value
    /// when it is used. The additions wrap at 256 as the format requires: 200 + 100 gives 44.
    /// Returns false for an unknown filter type.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] row, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1:
                // The first pixel has no left neighbour and is stored as is, so the loop starts at
                // the second one.
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += prev[i];
                return true;
            case 3:
                // The sum is formed as int before halving, so 255 and 255 average to 255 instead
                // of wrapping.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + prev[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    // Paeth predictor: picks whichever of left, above and upper-left is nearest to
                    // a + b - c, with ties going in that order. For a = 10, b = 20, c = 12, p is
                    // 18 and the distances are 8, 2 and 6, so 20 is added.
                    int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    private static void ExpandRow(byte[] row, int y, int width, int colorType, int depth, byte[]? palette, byte[]? paletteAlpha,
        ushort[]? key, byte[] rgba)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int outIndex = y * width * 4;
        for (int x = 0; x < width; x++, outIndex += 4)
        {
            if (colorType == 3)
            {
                int index = Sample(row, x, 0, 1, depth);
                // An index beyond the palette leaves the colour bytes at zero, so the pixel comes
                // out black instead of failing the decode.
                if (index * 3 + 2 < palette!.Length)
                {
                    rgba[outIndex] = palette[index * 3];
                    rgba[outIndex + 1] = palette[index * 3 + 1];
                    rgba[outIndex + 2] = palette[index * 3 + 2];
                }
                // The alpha list may be shorter than the palette; entries past its end are opaque.
                rgba[outIndex + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                continue;
            }
            int s0 = Sample(row, x, 0, channels, depth);
            if (colorType is 0 or 4)
            {
                byte g = To8(s0, depth);
                rgba[outIndex] = rgba[outIndex + 1] = rgba[outIndex + 2] = g;
                // The key is compared with the sample before To8, since distinct 16-bit values
                // such as 0x1234 and 0x1256 both become 0x12.
                rgba[outIndex + 3] = colorType == 4 ? To8(Sample(row, x, 1, channels, depth), depth) : key != null && key[0] == s0 ? (byte)0 : (byte)255;
            }
            else
            {
                int s1 = Sample(row, x, 1, channels, depth), s2 = Sample(row, x, 2, channels, depth);
                rgba[outIndex] = To8(s0, depth);
                rgba[outIndex + 1] = To8(s1, depth);
                rgba[outIndex + 2] = To8(s2, depth);
                rgba[outIndex + 3] = colorType == 6 ? To8(Sample(row, x, 3, channels, depth), depth)
                    : key != null && key[0] == s0 && key[1] == s1 && key[2] == s2 ? (byte)0 : (byte)255;
            }
        }
    }

    // One sample at its own depth: sub-byte samples are packed from the high bits, 16-bit ones are big-endian.
    private static int Sample(byte[] row, int x, int channel, int channels, int depth)
    {
        switch (depth)
        {
            case 8: return row[x * channels + channel];
            case 16:
                int i = (x * channels + channel) * 2;
                return row[i] << 8 | row[i + 1];
            default:
                // At depth 2 with one channel, pixel 5 starts at bit 10: byte 1, shift 8 - 2 - 2 =
                // 4, mask 3.
                int bit = (x * channels + channel) * depth;
                int shift = 8 - depth - bit % 8;
                return (row[bit / 8] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Shallow samples are stretched over the full range, so depth 2 gives 0, 85, 170 and 255.
    /// 16-bit samples keep only their high byte.
    /// </summary>
    private static byte To8(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    /// <summary>An 8-bit PNG of RGBA pixels (rows from the top); without alpha the alpha bytes are left out.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        int channels = withAlpha ? 4 : 3;
        using var compressed = new MemoryStream();
        // The inner scope disposes the compressor before its output is used, because the end of
        // the zlib stream is written only then; leaveOpen keeps the memory stream readable
        // afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var line = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                // Filter type 0: the row is stored unfiltered.
                line[0] = 0;
                var src = rgba.Slice(y * width * 4, width * 4);
                if (withAlpha) src.CopyTo(line.AsSpan(1));
                else
                    for (int x = 0; x < width; x++)
                    {
                        line[1 + x * 3] = src[x * 4];
                        line[2 + x * 3] = src[x * 4 + 1];
                        line[3 + x * 3] = src[x * 4 + 2];
                    }
                z.Write(line);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        header[10] = header[11] = header[12] = 0;
        WriteChunk(file, "IHDR", header);
        // GetBuffer exposes the stream's whole backing array, so it is cut to the length actually
        // written.
        WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    private static void WriteChunk(Stream to, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)body.Length);
        to.Write(four);
        // Type and body go into one array because the checksum has to run over both together.
        var typeAndBody = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        to.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typeAndBody));
        to.Write(four);
    }

    /// <summary>
    /// CRC-32 taken a byte at a time through the table, with the register inverted at the start and
    /// the end. The four type bytes of an empty IEND chunk give 0xAE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry is its index after eight single-bit steps. Index 128 shifts down to 1 in
            // seven steps, and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
