using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Glyph advances, kerning and vertical metrics read from a TrueType/OpenType file in managed code (tables head,
/// hhea, maxp, hmtx, cmap formats 4 and 12, and kern when present), so text is laid out in the engine, the same
/// headless and on screen; the backend only places glyph images where the layout says.
///
/// A font size is the height of the line box from descender to ascender (raylib sizes its atlases the same way),
/// in whatever unit the caller works in: pixels for the UI, world units for world text.
/// </summary>
public sealed class FontMetrics
{
    // Read once per path; a caller that asks while a worker reads the file waits for that read.
    private static readonly ConcurrentDictionary<string, Lazy<FontMetrics?>> byPath = new(StringComparer.Ordinal);

    private readonly ushort[] advances;
    private readonly Dictionary<int, ushort> bmp = new();
    private readonly (uint start, uint end, uint glyph)[] groups;
    private readonly Dictionary<uint, short> kerning;
    private readonly float fixedAdvance;

    /// <summary>The file the metrics came from; null for <see cref="Fallback"/>.</summary>
    public string? SourcePath { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (hhea).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline, negative (hhea).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => advances.Length;
    public bool HasKerning => kerning.Count > 0;

    /// <summary>
    /// A fixed-advance stand-in used when no font file is found: every character is half the size wide, the ascender
    /// 0.8 and the descender 0.2 of the size.
    /// </summary>
    public static FontMetrics Fallback { get; } = new();

    private FontMetrics()
    {
        advances = Array.Empty<ushort>();
        groups = Array.Empty<(uint, uint, uint)>();
        kerning = new();
        UnitsPerEm = 1000;
        Ascender = 800;
        Descender = -200;
        fixedAdvance = 500;
    }

    private FontMetrics(string? path, ReadOnlySpan<byte> data)
    {
        SourcePath = path;
        var tables = ReadTableDirectory(data);
        var head = Table(data, tables, "head", 54);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);
        UnitsPerEm = U16(head, 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is 0");
        Ascender = I16(hhea, 4);
        Descender = I16(hhea, 6);
        LineGap = I16(hhea, 8);
        if (Ascender - Descender <= 0) throw new InvalidDataException("the ascender is not above the descender");
        int numberOfHMetrics = U16(hhea, 34);
        int numGlyphs = U16(maxp, 4);
        if (numberOfHMetrics == 0) throw new InvalidDataException("the font has no horizontal metrics");
        var hmtx = Table(data, tables, "hmtx", numberOfHMetrics * 4);
        advances = new ushort[Math.Max(numGlyphs, numberOfHMetrics)];
        for (int g = 0; g < advances.Length; g++)
            advances[g] = g < numberOfHMetrics ? U16(hmtx, g * 4) : advances[numberOfHMetrics - 1];
        groups = ReadCmap(Table(data, tables, "cmap", 4), bmp, advances.Length);
        kerning = tables.ContainsKey("kern") ? ReadKern(Table(data, tables, "kern", 4)) : new();
    }

    /// <summary>Parses a font file's bytes; throws <see cref="InvalidDataException"/> when they are not a usable font.</summary>
    public static FontMetrics Parse(byte[] data, string? sourcePath = null)
    {
        try { return new FontMetrics(sourcePath, data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font's tables point outside the file", e);
        }
    }

    /// <summary>Largest font file read (the big CJK faces are about 20 MB).</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The metrics of a font file, read once per path; null (with one log line) when it is missing or unusable.</summary>
    public static FontMetrics? Load(string path) => byPath.GetOrAdd(path, p => new Lazy<FontMetrics?>(() => Read(p))).Value;

    private static FontMetrics? Read(string p)
    {
        try
        {
            var bytes = SafeFiles.TryReadRegular(p, out string why, MaxFileBytes) ?? throw new InvalidDataException(why);
            return Parse(bytes, p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Font '" + p + "' cannot be used: " + e.Message);
            return null;
        }
    }

    /// <summary>Scale from font units to the caller's unit at a size.</summary>
    public float Scale(float size) => size / (Ascender - Descender);

    /// <summary>Distance from one line's baseline to the next.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * Scale(size);

    /// <summary>Baseline height above the bottom of the line box.</summary>
    public float BaselineOffset(float size) => -Descender * Scale(size);

    /// <summary>The glyph index for a code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (advances.Length == 0) return 0;
        if (codepoint <= 0xFFFF && bmp.TryGetValue(codepoint, out var g)) return g;
        int lo = 0, hi = groups.Length - 1;
        uint c = (uint)codepoint;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (start, end, glyph) = groups[mid];
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else
            {
                uint r = glyph + (c - start);
                return r < advances.Length ? (int)r : 0;
            }
        }
        return 0;
    }

    public bool HasGlyph(int codepoint) => advances.Length == 0 || GlyphIndex(codepoint) != 0;

    /// <summary>Advance of a code point at a size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (advances.Length == 0) return fixedAdvance * size / (Ascender - Descender);
        return advances[GlyphIndex(codepoint)] * Scale(size);
    }

    /// <summary>Kerning between two code points at a size (usually negative or zero).</summary>
    public float Kerning(int left, int right, float size)
    {
        if (kerning.Count == 0) return 0;
        uint key = (uint)GlyphIndex(left) << 16 | (uint)GlyphIndex(right);
        return kerning.TryGetValue(key, out var v) ? v * Scale(size) : 0;
    }

    /// <summary>
    /// Pen positions of each code point of one line (no line breaks), from its left edge, and the line's width.
    /// Tabs advance four spaces. Backends place glyphs at exactly these positions.
    /// </summary>
    public float LayoutLine(ReadOnlySpan<char> line, float size, List<(int codepoint, float x)>? into)
    {
        float x = 0;
        int prev = -1;
        foreach (var rune in line.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\r') continue;
            if (prev >= 0) x += Kerning(prev, c, size);
            into?.Add((c, x));
            x += PenAdvance(c, size);
            prev = c;
        }
        return x;
    }

    /// <summary>Width of one line (line breaks are not interpreted).</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size) => LayoutLine(line, size, null);

    /// <summary>
    /// Width of the widest line and height of the text block: one size for the first line plus a line height for each
    /// '\n'. The empty string measures (0, 0).
    /// </summary>
    public Vector2 Measure(string? text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float width = 0;
        int lines = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            width = MathF.Max(width, LineWidth(text.AsSpan()[range], size));
            lines++;
        }
        return new Vector2(width, size + (lines - 1) * LineHeight(size));
    }

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/>: at '\n' always, else after the last space
    /// that fits (the spaces at a break are dropped); a word wider than the line is broken between characters.
    /// A <paramref name="maxWidth"/> of 0 or less only splits at '\n'.
    /// </summary>
    public List<string> WrapLines(string? text, float size, float maxWidth)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || LineWidth(paragraph, size) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, size, maxWidth, result);
        }
        return result;
    }

    private void WrapParagraph(string p, float size, float maxWidth, List<string> into)
    {
        int i = 0;
        while (i < p.Length)
        {
            float x = 0;
            int prev = -1, lastSpace = -1, j = i;
            while (j < p.Length)
            {
                int c = CharExtensions.ConvertToUtf32OrSelf(p, j, out int len);
                float step = (prev >= 0 ? Kerning(prev, c, size) : 0) + PenAdvance(c, size);
                // Spaces may hang past the edge; they are dropped at the break.
                if (c != ' ' && x + step > maxWidth && j > i) break;
                if (c == ' ') lastSpace = j;
                x += step;
                prev = c;
                j += len;
            }
            if (j >= p.Length)
            {
                into.Add(p[i..]);
                break;
            }
            if (lastSpace > i)
            {
                into.Add(p[i..lastSpace].TrimEnd(' '));
                i = lastSpace;
            }
            else
            {
                into.Add(p[i..j]);
                i = j;
            }
            while (i < p.Length && p[i] == ' ') i++;
        }
    }

    private float PenAdvance(int c, float size) => c == '\t' ? 4 * Advance(' ', size) : c == '\r' ? 0 : Advance(c, size);

    // ---------------- table parsing ----------------

    private static Dictionary<string, (int offset, int length)> ReadTableDirectory(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("the file is too short for a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException(version == 0x74746366 ? "font collections (.ttc) are not supported" : "not a TrueType or OpenType file");
        int count = U16(data, 4);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("the table directory is cut short");
            string tag = Encoding.ASCII.GetString(data.Slice(rec, 4));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                throw new InvalidDataException("table '" + tag + "' lies outside the file");
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int offset, int length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException("the font has no '" + tag + "' table");
        if (t.length < minLength) throw new InvalidDataException("the '" + tag + "' table is too short");
        return data.Slice(t.offset, t.length);
    }

    // Prefers a full-Unicode table (format 12), then the BMP one (format 4), Windows encodings before Unicode ones.
    private static (uint, uint, uint)[] ReadCmap(ReadOnlySpan<byte> cmap, Dictionary<int, ushort> bmp, int glyphCount)
    {
        int n = U16(cmap, 2);
        int best12 = -1, best4 = -1, rank12 = int.MaxValue, rank4 = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(rec + 4)..]);
            if (offset < 0 || offset + 2 > cmap.Length) continue;
            int format = U16(cmap, offset);
            int rank = (platform, encoding) switch
            {
                (3, 10) => 0,
                (3, 1) => 1,
                (0, 4) or (0, 6) => 2,
                (0, _) => 3,
                _ => -1,
            };
            if (rank < 0) continue;
            if (format == 12 && rank < rank12) { rank12 = rank; best12 = offset; }
            if (format == 4 && rank < rank4) { rank4 = rank; best4 = offset; }
        }
        if (best12 >= 0)
        {
            var sub = cmap[best12..];
            uint groupCount = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            if (groupCount > (uint)(sub.Length - 16) / 12) throw new InvalidDataException("the cmap format 12 table is cut short");
            var groups = new (uint, uint, uint)[groupCount];
            for (int g = 0; g < groups.Length; g++)
            {
                var rec = sub[(16 + g * 12)..];
                groups[g] = (BinaryPrimitives.ReadUInt32BigEndian(rec), BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            }
            Array.Sort(groups, (a, b) => a.Item1.CompareTo(b.Item1));
            return groups;
        }
        if (best4 >= 0)
        {
            ReadFormat4(cmap[best4..], bmp, glyphCount);
            return Array.Empty<(uint, uint, uint)>();
        }
        throw new InvalidDataException("the font has no Unicode cmap of format 4 or 12");
    }

    // Segments are sorted by their end code, and a code point belongs to the first segment that ends at or after
    // it; so each code point is looked at once, however many segments overlap, and the work is bounded by the
    // 65,536 code points of the plane. Glyph indices past the font's glyph count map to the missing glyph.
    private static void ReadFormat4(ReadOnlySpan<byte> sub, Dictionary<int, ushort> into, int glyphCount)
    {
        int segCount = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, rangeOffsets = deltas + segCount * 2;
        if (rangeOffsets + segCount * 2 > sub.Length) throw new InvalidDataException("the cmap format 4 table is cut short");
        int covered = -1; // highest code point already decided
        for (int s = 0; s < segCount && covered < 0xFFFE; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            int delta = I16(sub, deltas + s * 2);
            int rangeOffset = U16(sub, rangeOffsets + s * 2);
            if (end <= covered) continue;
            int from = Math.Max(start, covered + 1);
            covered = end;
            for (int c = from; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    if (at + 2 > sub.Length) continue;
                    g = U16(sub, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0 && g < glyphCount) into[c] = (ushort)g;
            }
        }
    }

    // Format 0 subtables of the Microsoft (version 0) and Apple (version 1.0) layouts; horizontal, non-cross-stream only.
    private static Dictionary<uint, short> ReadKern(ReadOnlySpan<byte> kern)
    {
        var pairs = new Dictionary<uint, short>();
        bool apple = U16(kern, 0) == 1 && U16(kern, 2) == 0;
        int count = apple ? (int)BinaryPrimitives.ReadUInt32BigEndian(kern[4..]) : U16(kern, 2);
        int at = apple ? 8 : 4;
        for (int t = 0; t < count && at + 8 <= kern.Length; t++)
        {
            int length, format;
            bool horizontal;
            int header;
            if (apple)
            {
                length = (int)BinaryPrimitives.ReadUInt32BigEndian(kern[at..]);
                int coverage = U16(kern, at + 4);
                format = coverage & 0xFF;
                horizontal = (coverage & 0xE000) == 0; // not vertical, not cross-stream, no variation
                header = 8;
            }
            else
            {
                length = U16(kern, at + 2);
                int coverage = U16(kern, at + 4);
                format = coverage >> 8;
                horizontal = (coverage & 0x1) != 0 && (coverage & 0x6) == 0; // horizontal, not minimum, not cross-stream
                header = 6;
            }
            if (format == 0 && horizontal && at + header + 8 <= kern.Length)
            {
                int n = U16(kern, at + header);
                int first = at + header + 8;
                for (int i = 0; i < n && first + i * 6 + 6 <= kern.Length; i++)
                {
                    int p = first + i * 6;
                    pairs[(uint)U16(kern, p) << 16 | U16(kern, p + 2)] = (short)I16(kern, p + 4);
                }
                // A big subtable's 16-bit length wraps around; its pair count does not.
                if (!apple) length = header + 8 + n * 6;
            }
            if (length <= 0) break;
            at += length;
        }
        return pairs;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}

internal static class CharExtensions
{
    /// <summary>The code point at <paramref name="index"/> (a lone surrogate counts as itself) and its length in chars.</summary>
    public static int ConvertToUtf32OrSelf(string s, int index, out int length)
    {
        if (char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[index], s[index + 1]);
        }
        length = 1;
        return s[index];
    }
}
