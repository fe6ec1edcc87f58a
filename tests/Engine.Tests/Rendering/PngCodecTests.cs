/*
 * Checks that a texture encoded to PNG loads back with its size and pixels, and that damaged files
 * are refused with a reason. Sample makes the one good file; each damaged case changes it or
 * replaces it, and Rewrite recomputes the header checksum where the changed field itself should be
 * what is refused.
 */
namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// The coloured pixels sit in opposite corners of a 4×2 image, so swapped axes or a flipped row
    /// order would show.
    /// </summary>
    private static byte[] Sample()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(3, 1, new Color32(1, 2, 3, 4));
        return t.EncodeToPNG();
    }

    [Fact]
    public void A_texture_takes_the_size_and_pixels_of_the_image_it_loads()
    {
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(Sample(), out var problem), problem);
        Assert.Equal((4, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(3, 1));
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel(1, 0));

        var opaque = new Texture2D(2, 2, TextureFormat.RGB24);
        Assert.True(opaque.LoadImage(Sample(), out _));
        // A format without alpha drops the stored 4 and reads back as 255.
        Assert.Equal(new Color32(1, 2, 3, 255), opaque.GetPixel(3, 1));
    }

    /// <summary>
    /// In the header, width starts at byte 16, height at 20, and the interlace flag is byte 28.
    /// Setting byte 16 to 0x7F turns width 4 into 2130706436.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a PNG file" },
        { "truncated", b => b[..(b.Length - 20)], "" },
        { "checksum", b => { var c = (byte[])b.Clone(); c[20] ^= 1; return c; }, "checksum" },
        { "huge", b => Rewrite(b, c => { c[16] = 0x7F; }), "out of range" },
        { "interlaced", b => Rewrite(b, c => { c[28] = 1; }), "interlaced" },
        { "jpeg", _ => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F' }, "not a PNG file" },
    };

    // Changes header bytes and mends the header's checksum, so the change itself is what the reader meets.
    private static byte[] Rewrite(byte[] png, Action<byte[]> change)
    {
        // Works on a copy, so the array passed in stays as it was.
        var c = (byte[])png.Clone();
        change(c);
        // The header chunk's type and body are bytes 12–28, its checksum 29–32.
        uint crc = Crc(c.AsSpan(12, 17));
        c[29] = (byte)(crc >> 24); c[30] = (byte)(crc >> 16); c[31] = (byte)(crc >> 8); c[32] = (byte)crc;
        return c;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit: it starts with all bits set, shifts right
    /// eight times a byte and inverts the result.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_its_reason_and_leaves_the_texture_as_it_was(string what, Func<byte[], byte[]> damage, string reason)
    {
        // 3×3 differs from the sample's 4×2, so a load that resized the texture before failing
        // would be caught.
        var t = new Texture2D(3, 3);
        Assert.False(t.LoadImage(damage(Sample()), out var problem), what);
        Assert.Contains(reason, problem);
        Assert.Equal((3, 3), (t.Width, t.Height));
    }
}
