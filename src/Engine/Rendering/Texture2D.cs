namespace Engine;

/// <summary>
/// An image in memory, made from code or decoded from a file's bytes, rows from the top. The pixels are always kept
/// as RGBA; an <see cref="TextureFormat.RGB24"/> texture keeps every alpha at 255. Decoding replaces the size with the
/// image's own.
/// </summary>
public sealed class Texture2D
{
    private byte[] rgba;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    /// <summary>Whether the texture asks for smaller copies of itself; the software image keeps none.</summary>
    public bool MipChain { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>A texture of the size given, every pixel transparent black (opaque black for RGB24).</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0 || (long)width * height > PngCodec.MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a size of 1×1 to " + PngCodec.MaxSide + "×" + PngCodec.MaxSide + ".");
        Format = format;
        MipChain = mipChain;
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
        if (format == TextureFormat.RGB24) FillOpaque(rgba);
    }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (counted from the top).</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        rgba[i] = c.R;
        rgba[i + 1] = c.G;
        rgba[i + 2] = c.B;
        rgba[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : c.A;
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> GetRawRgba() => rgba;

    /// <summary>
    /// Decodes a PNG into this texture, which takes the image's size. Bytes that are not a readable PNG leave the
    /// texture as it was and give false with the reason.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data, out string? problem)
    {
        if (!PngCodec.TryDecode(data, out int w, out int h, out var pixels, out problem)) return false;
        if (Format == TextureFormat.RGB24) FillOpaque(pixels);
        Width = w;
        Height = h;
        rgba = pixels;
        return true;
    }

    /// <summary>The texture as a PNG file (RGBA, or RGB for an RGB24 texture).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(Width, Height, rgba, Format == TextureFormat.RGBA32);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is outside the " + Width + "×" + Height + " texture.");
        return (y * Width + x) * 4;
    }

    private static void FillOpaque(byte[] pixels)
    {
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }
}
