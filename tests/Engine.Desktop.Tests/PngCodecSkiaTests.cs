/*
 * Checks the engine's PNG reading and writing against SkiaSharp, one direction per test. Noise
 * builds a repeatable bitmap that Skia encodes and PngCodec decodes; the other test fills a small
 * Texture2D, encodes it with EncodeToPNG and lets Skia decode it. Both compare pixel by pixel.
 */
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>The managed PNG codec against an independent one: images written by Skia read back the same, and ours read in Skia.</summary>
public class PngCodecSkiaTests
{
    private static SKBitmap Noise(int w, int h, SKColorType type, int seed)
    {
        // Unpremultiplied storage keeps the colour bytes of pixels whose alpha is 0;
        // premultiplying would wipe them and the exact comparison would lose its meaning.
        var bmp = new SKBitmap(new SKImageInfo(w, h, type, type == SKColorType.Gray8 ? SKAlphaType.Opaque : SKAlphaType.Unpremul));
        var rng = new Random(seed);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Smooth gradients with noise make the encoder pick every row filter.
                byte r = (byte)(x * 7 + rng.Next(3)), g = (byte)(y * 5), b = (byte)rng.Next(256), a = (byte)(x % 5 == 0 ? 0 : 128 + y % 128);
                bmp.SetPixel(x, y, new SKColor(r, g, b, type == SKColorType.Gray8 ? (byte)255 : a));
            }
        return bmp;
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, 37, 23)]
    [InlineData(SKColorType.Gray8, 64, 9)]
    [InlineData(SKColorType.Rgba8888, 1, 1)]
    public void Images_written_by_skia_decode_to_the_same_pixels(SKColorType type, int w, int h)
    {
        using var bmp = Noise(w, h, type, w * h);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        Assert.True(PngCodec.TryDecode(data.ToArray(), out int dw, out int dh, out var rgba, out var problem), problem);
        Assert.Equal((w, h), (dw, dh));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = bmp.GetPixel(x, y);
                // Four bytes a pixel, rows from the top: at width 37, pixel (2, 1) starts at (37 +
                // 2) * 4 = 156.
                int i = (y * w + x) * 4;
                // A grey pixel is checked by its red byte and an opaque alpha only.
                if (type == SKColorType.Gray8) Assert.Equal((c.Red, (byte)255), (rgba[i], rgba[i + 3]));
                else Assert.Equal((c.Red, c.Green, c.Blue, c.Alpha), (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Textures_encoded_here_decode_in_skia(TextureFormat format)
    {
        var texture = new Texture2D(5, 3, format);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                texture.SetPixel(x, y, new Color32((byte)(x * 50), (byte)(y * 100), 7, (byte)(x * 60 + 10)));
        using var decoded = SKBitmap.Decode(texture.EncodeToPNG(), new SKImageInfo(5, 3, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.NotNull(decoded);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
            {
                var c = decoded.GetPixel(x, y);
                // The expected colour is read back from the texture, not taken from what was set,
                // because RGB24 has no alpha to keep. Both sides use the same y, so texture row 0
                // must become the top row of the PNG.
                var want = texture.GetPixel(x, y);
                Assert.Equal((want.R, want.G, want.B, want.A), (c.Red, c.Green, c.Blue, c.Alpha));
            }
    }
}
