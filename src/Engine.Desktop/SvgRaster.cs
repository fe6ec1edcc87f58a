using System.Runtime.InteropServices;
using System.Xml;
using SkiaSharp;

namespace Engine.Desktop;

/// <summary>
/// Turns image files into unpremultiplied RGBA8888 pixels (rows top-down), which is what raylib's alpha blending
/// expects: SVGs through Svg.Skia at natural size × raster scale, PNGs through Skia's decoder. Pure CPU work, safe on
/// any thread; the texture store runs it on its workers.
/// </summary>
internal static unsafe class SvgRaster
{
    public const int MaxSide = 4096;

    /// <summary>The raster size for an image: natural size × scale, rounded up, the longer side capped at <see cref="MaxSide"/>.</summary>
    public static (int w, int h) RasterSize(float width, float height, float scale)
    {
        float k = scale;
        float longest = MathF.Max(width, height) * k;
        if (longest > MaxSide) k *= MaxSide / longest;
        return (Math.Clamp((int)MathF.Ceiling(width * k - 1e-3f), 1, MaxSide), Math.Clamp((int)MathF.Ceiling(height * k - 1e-3f), 1, MaxSide));
    }

    /// <summary>
    /// Texture pixels per natural SVG pixel for a screen: the setting when above 0, else screen height / 720 clamped
    /// to 1–2, so art drawn at the reference height of 720 px is one to one and a full-HD screen gets 1.5.
    /// </summary>
    public static float ScaleFor(int screenHeight, float setting)
    {
        if (setting > 0 && float.IsFinite(setting)) return setting;
        return Math.Clamp(screenHeight / 720f, 1f, 2f);
    }

    /// <summary>Reads an SVG document into a picture; the one place SVG bytes become drawing commands.</summary>
    private static SKPicture? LoadPicture(byte[] svgBytes, Svg.Skia.SKSvg svg)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(svgBytes), settings);
        return svg.Load(reader);
    }

    /// <summary>
    /// Rasterises SVG bytes to the given natural size × scale as unpremultiplied RGBA rows, top row first.
    /// The picture is stretched onto exactly that size, so the texture matches the size the engine read from the header.
    /// </summary>
    public static byte[]? RasterizeSvg(byte[] svgBytes, float width, float height, float scale, out int w, out int h, out string? problem)
    {
        (w, h) = RasterSize(width, height, scale);
        try
        {
            using var svg = new Svg.Skia.SKSvg();
            var picture = LoadPicture(svgBytes, svg);
            if (picture == null) { problem = "Svg.Skia could not read it"; return null; }
            var cull = picture.CullRect;
            if (!(cull.Width > 0 && cull.Height > 0)) { problem = "the drawing is empty"; return null; }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            if (surface == null) { problem = "Skia could not make a " + w + "×" + h + " surface"; return null; }
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            var pixels = new byte[w * h * 4];
            var unpremul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                if (!surface.ReadPixels(unpremul, handle.AddrOfPinnedObject(), w * 4, 0, 0)) { problem = "Skia could not read the pixels back"; return null; }
            }
            finally { handle.Free(); }
            problem = null;
            return pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>Decodes a PNG (or any format Skia reads) to unpremultiplied RGBA rows; null when it cannot.</summary>
    public static byte[]? DecodeImage(byte[] bytes, out int w, out int h, out string? problem)
    {
        w = h = 0;
        try
        {
            using var stream = new SKMemoryStream(bytes);
            using var codec = SKCodec.Create(stream);
            if (codec == null) { problem = "the image cannot be decoded"; return null; }
            w = codec.Info.Width;
            h = codec.Info.Height;
            if (w <= 0 || h <= 0 || w > MaxSide * 2 || h > MaxSide * 2) { problem = "the image is " + w + "×" + h; return null; }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[w * h * 4];
            fixed (byte* p = pixels)
            {
                var r = codec.GetPixels(info, (IntPtr)p);
                if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { problem = "the image cannot be decoded (" + r + ")"; return null; }
            }
            problem = null;
            return pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>Encodes unpremultiplied RGBA rows as a PNG (fast compression: the cache is read far more than written).</summary>
    public static byte[]? EncodePng(byte[] pixels, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, w * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1));
            return data?.ToArray();
        }
    }
}
