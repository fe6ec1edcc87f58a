using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Rendering;

/// <summary>
/// A tiny TrueType file with known numbers, written here so text tests do not depend on the fonts of the machine:
/// 1000 units per em, ascender 800, descender −200, line gap 100 (so size 10 is 0.01 per unit and lines are 11
/// apart). Glyphs: .notdef 500, space 250, A 600, V 650, Ж 700, U+1F600 900, W (past the last full metric, so it
/// takes the last advance) 900. Kerning A→V −80.
/// </summary>
public static class TestFont
{
    public const int Notdef = 500, Space = 250, A = 600, V = 650, Zhe = 700, Smile = 900, W = 900, KernAV = -80;

    /// <summary>A BMP segment of the format 4 map: code points start–end map by delta, or through the glyph list.</summary>
    public readonly record struct Segment(int Start, int End, int Delta, int[]? Glyphs = null);

    /// <summary>The font; <paramref name="segments"/> replaces the format 4 map's segments (the closing 0xFFFF is added).</summary>
    public static byte[] Build(bool withFormat12 = true, bool withKern = true, IReadOnlyList<Segment>? segments = null)
    {
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = Head(),
            ["hhea"] = Hhea(),
            ["maxp"] = Maxp(),
            ["hmtx"] = Hmtx(),
            ["cmap"] = Cmap(withFormat12, segments),
        };
        if (withKern) tables["kern"] = Kern();
        var file = new List<byte>();
        Be32(file, 0x00010000);
        Be16(file, tables.Count);
        Be16(file, 0); Be16(file, 0); Be16(file, 0);
        int offset = 12 + 16 * tables.Count;
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(Encoding.ASCII.GetBytes(tag));
            Be32(file, 0);
            Be32(file, (uint)(offset + body.Count));
            Be32(file, (uint)data.Length);
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        file.AddRange(body);
        return file.ToArray();
    }

    private static byte[] Head()
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), 1000);
        return b;
    }

    private static byte[] Hhea()
    {
        var b = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), 100);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), 6);
        return b;
    }

    private static byte[] Maxp()
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 7);
        return b;
    }

    private static byte[] Hmtx()
    {
        var b = new List<byte>();
        foreach (var adv in new[] { Notdef, Space, A, V, Zhe, Smile }) { Be16(b, adv); Be16(b, 0); }
        Be16(b, 0); // W: left side bearing only
        return b.ToArray();
    }

    private static byte[] Cmap(bool withFormat12, IReadOnlyList<Segment>? segments)
    {
        var f4 = Format4(segments);
        var f12 = Format12();
        var b = new List<byte>();
        int n = withFormat12 ? 2 : 1;
        Be16(b, 0); Be16(b, n);
        int at = 4 + 8 * n;
        Be16(b, 3); Be16(b, 1); Be32(b, (uint)at);
        if (withFormat12) { Be16(b, 3); Be16(b, 10); Be32(b, (uint)(at + f4.Length)); }
        b.AddRange(f4);
        if (withFormat12) b.AddRange(f12);
        return b.ToArray();
    }

    // Segments: space and A and Ж by delta; V–W through the glyph array (V → 3, W → 6); the closing 0xFFFF.
    private static byte[] Format4(IReadOnlyList<Segment>? custom)
    {
        var segs = custom == null
            ? new List<Segment>
            {
                new(0x20, 0x20, 1 - 0x20),
                new(0x41, 0x41, 2 - 0x41),
                new(0x56, 0x57, 0, new[] { 3, 6 }),
                new(0x416, 0x416, 4 - 0x416),
            }
            : custom.ToList();
        segs.Add(new(0xFFFF, 0xFFFF, 1));
        int segCount = segs.Count;
        var b = new List<byte>();
        Be16(b, 4); Be16(b, 0); Be16(b, 0);
        Be16(b, segCount * 2); Be16(b, 0); Be16(b, 0); Be16(b, 0);
        foreach (var s in segs) Be16(b, s.End);
        Be16(b, 0);
        foreach (var s in segs) Be16(b, s.Start);
        foreach (var s in segs) Be16(b, s.Delta);
        // idRangeOffset for segment i counts from its own slot to the glyph array that follows the offsets.
        int arrayAt = 0;
        for (int i = 0; i < segCount; i++)
        {
            if (segs[i].Glyphs == null) { Be16(b, 0); continue; }
            Be16(b, (segCount - i) * 2 + arrayAt * 2);
            arrayAt += segs[i].Glyphs!.Length;
        }
        foreach (var s in segs) if (s.Glyphs != null) foreach (var g in s.Glyphs) Be16(b, g);
        var arr = b.ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(arr.AsSpan(2), (ushort)arr.Length);
        return arr;
    }

    private static byte[] Format12()
    {
        (uint s, uint e, uint g)[] groups = { (0x20, 0x20, 1), (0x41, 0x41, 2), (0x56, 0x56, 3), (0x57, 0x57, 6), (0x416, 0x416, 4), (0x1F600, 0x1F600, 5) };
        var b = new List<byte>();
        Be16(b, 12); Be16(b, 0); Be32(b, (uint)(16 + groups.Length * 12)); Be32(b, 0); Be32(b, (uint)groups.Length);
        foreach (var (s, e, g) in groups) { Be32(b, s); Be32(b, e); Be32(b, g); }
        return b.ToArray();
    }

    private static byte[] Kern()
    {
        var b = new List<byte>();
        Be16(b, 0); Be16(b, 1);
        Be16(b, 0); Be16(b, 6 + 8 + 6); Be16(b, 0x0001);
        Be16(b, 1); Be16(b, 6); Be16(b, 0); Be16(b, 0);
        Be16(b, 2); Be16(b, 3); Be16(b, KernAV);
        return b.ToArray();
    }

    private static void Be16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
    private static void Be32(List<byte> b, uint v) { b.Add((byte)(v >> 24)); b.Add((byte)(v >> 16)); b.Add((byte)(v >> 8)); b.Add((byte)v); }
}
