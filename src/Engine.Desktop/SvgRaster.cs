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
    /// The screen height at which art is shown one to one: the game's cameras show 1080 natural pixels from top to
    /// bottom (an orthographic size of 5.4 at 100 pixels a unit) and its canvases are laid out for 1920×1080.
    /// </summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>
    /// Texture pixels per natural SVG pixel for a screen: the setting when above 0, else screen height /
    /// <see cref="ReferenceHeight"/> clamped to 1–2, so a full-HD screen draws its art one to one, a smaller one
    /// from rasters at natural size, and a larger one from rasters up to twice that. Art drawn larger than its
    /// raster is made again at the size it is drawn at (<see cref="TextureStore.DrawnAt"/>).
    /// </summary>
    public static float ScaleFor(int screenHeight, float setting)
    {
        if (setting > 0 && float.IsFinite(setting)) return setting;
        return Math.Clamp(screenHeight / ReferenceHeight, 1f, 2f);
    }

    /// <summary>
    /// Reads an SVG document into a picture; the one place SVG bytes become drawing commands. The bytes pass
    /// <see cref="SvgSanitiser"/> first: art nested too deep or expanding too far is refused, references to outside
    /// the file are left out (one warning naming <paramref name="source"/>); scripts and system fonts stay off.
    /// </summary>
    private static SKPicture? LoadPicture(byte[] svgBytes, Svg.Skia.SKSvg svg, string? source, out string? problem)
    {
        var check = SvgSanitiser.Check(svgBytes);
        if (check.Bytes == null)
        {
            problem = "the art is refused: " + check.Refusal;
            return null;
        }
        if (check.Note is { } note) Log.Warning("SVG '" + (source ?? "(in memory)") + "': " + note + ".");
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.TypefaceProviders ??= new List<Svg.Skia.TypefaceProviders.ITypefaceProvider>();
        svg.Settings.TypefaceProviders.Insert(0, SvgTypefaces.Instance);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(check.Bytes), settings);
        var picture = svg.Load(reader);
        problem = picture == null ? "Svg.Skia could not read it" : null;
        return picture;
    }

    /// <summary>
    /// Rasterises SVG bytes to the given natural size × scale as unpremultiplied RGBA rows, top row first.
    /// The picture is stretched onto exactly that size, so the texture matches the size the engine read from the header.
    /// </summary>
    public static byte[]? RasterizeSvg(byte[] svgBytes, float width, float height, float scale, out int w, out int h, out string? problem, string? source = null)
    {
        using var pixels = Rasterize(svgBytes, width, height, scale, 0, out w, out h, out problem, source);
        return pixels?.ToArray();
    }

    /// <summary>
    /// As above, into a native buffer with <paramref name="pad"/> pixels around the image (rows of w + 2·pad pixels)
    /// filled with copies of its edge, ready for an atlas page; w and h are the image's own size. Skia draws straight
    /// into the buffer and unpremultiplies it in place, so no second copy of the raster is ever made.
    /// </summary>
    public static PixelBuffer? Rasterize(byte[] svgBytes, float width, float height, float scale, int pad, out int w, out int h, out string? problem, string? source = null)
    {
        (w, h) = RasterSize(width, height, scale);
        PixelBuffer? pixels = null;
        try
        {
            using var svg = new Svg.Skia.SKSvg();
            var picture = LoadPicture(svgBytes, svg, source, out problem);
            if (picture == null) return null;
            var cull = picture.CullRect;
            if (!(cull.Width > 0 && cull.Height > 0)) { problem = "the drawing is empty"; return null; }
            int stride = (w + 2 * pad) * 4;
            pixels = new PixelBuffer(stride * (h + 2 * pad));
            var at = (IntPtr)(pixels.Pointer + pad * stride + pad * 4);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var surface = SKSurface.Create(info, at, stride))
            {
                if (surface == null) { problem = "Skia could not make a " + w + "×" + h + " surface"; return Drop(ref pixels); }
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / cull.Width, h / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
            using (var drawn = new SKPixmap(info, at, stride))
                if (!drawn.ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), at, stride, 0, 0))
                {
                    problem = "Skia could not read the pixels back";
                    return Drop(ref pixels);
                }
            FillEdge(pixels.Span, w, h, pad);
            var done = pixels;
            pixels = null;
            return done;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
        finally
        {
            pixels?.Dispose();
        }
    }

    private static PixelBuffer? Drop(ref PixelBuffer? pixels)
    {
        pixels?.Dispose();
        pixels = null;
        return null;
    }

    /// <summary>Decodes a PNG (or any format Skia reads) to unpremultiplied RGBA rows; null when it cannot.</summary>
    public static byte[]? DecodeImage(byte[] bytes, out int w, out int h, out string? problem)
    {
        using var pixels = DecodeImage(bytes, _ => 0, null, out w, out h, out problem);
        return pixels?.ToArray();
    }

    /// <summary>
    /// As above, into a native buffer with the pixels of copied edge <paramref name="padFor"/> gives for the
    /// decoded size around it; null when the size is not <paramref name="expect"/>.
    /// </summary>
    public static PixelBuffer? DecodeImage(byte[] bytes, Func<(int w, int h), int> padFor, (int w, int h)? expect, out int w, out int h, out string? problem)
    {
        try
        {
            using var stream = new SKMemoryStream(bytes);
            using var codec = SKCodec.Create(stream);
            return Decode(codec, padFor, expect, out w, out h, out problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            w = h = 0;
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>As above, from a file Skia reads itself, so its bytes are never copied into managed memory.</summary>
    public static PixelBuffer? DecodeFile(string path, int pad, (int w, int h)? expect, out int w, out int h, out string? problem)
    {
        try
        {
            using var codec = SKCodec.Create(path);
            return Decode(codec, _ => pad, expect, out w, out h, out problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            w = h = 0;
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    private static PixelBuffer? Decode(SKCodec? codec, Func<(int w, int h), int> padFor, (int w, int h)? expect, out int w, out int h, out string? problem)
    {
        w = h = 0;
        if (codec == null) { problem = "the image cannot be decoded"; return null; }
        w = codec.Info.Width;
        h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxSide * 2 || h > MaxSide * 2) { problem = "the image is " + w + "×" + h; return null; }
        if (expect is { } e && (e.w != w || e.h != h)) { problem = "the image is " + w + "×" + h + ", not " + e.w + "×" + e.h; return null; }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return IntoPadded(w, h, padFor((w, h)), (at, stride) => codec.GetPixels(info, at, stride, SKCodecOptions.Default) is var r
            && r is SKCodecResult.Success or SKCodecResult.IncompleteInput ? null : "the image cannot be decoded (" + r + ")", out problem);
    }

    /// <summary>
    /// Writes the w×h image inside a buffer with <paramref name="pad"/> pixels of edge to a stream as a PNG (fast
    /// compression: the cache is read far more than written); false when Skia cannot encode it.
    /// </summary>
    public static bool WritePng(PixelBuffer pixels, int w, int h, int pad, Stream to)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        int stride = (w + 2 * pad) * 4;
        using var pixmap = new SKPixmap(info, (IntPtr)(pixels.Pointer + pad * stride + pad * 4), stride);
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1));
        if (data == null) return false;
        data.SaveTo(to);
        return true;
    }

    /// <summary>
    /// A buffer with <paramref name="pad"/> pixels round a w×h image: <paramref name="write"/> gets the address of the
    /// image's first pixel and the row stride, and gives a problem or null; the border is then filled from the edge.
    /// </summary>
    private static PixelBuffer? IntoPadded(int w, int h, int pad, Func<IntPtr, int, string?> write, out string? problem)
    {
        int stride = (w + 2 * pad) * 4;
        var pixels = new PixelBuffer(stride * (h + 2 * pad));
        try { problem = write((IntPtr)(pixels.Pointer + pad * stride + pad * 4), stride); }
        catch
        {
            pixels.Dispose();
            throw;
        }
        if (problem != null)
        {
            pixels.Dispose();
            return null;
        }
        FillEdge(pixels.Span, w, h, pad);
        return pixels;
    }

    /// <summary>Fills the <paramref name="pad"/>-pixel border around a w×h image with copies of its edge pixels.</summary>
    public static void FillEdge(Span<byte> buffer, int w, int h, int pad)
    {
        if (pad == 0) return;
        int pw = w + 2 * pad, stride = pw * 4;
        for (int y = pad; y < pad + h; y++)
        {
            var row = buffer.Slice(y * stride, stride);
            var first = row.Slice(pad * 4, 4);
            var last = row.Slice((pad + w - 1) * 4, 4);
            for (int x = 0; x < pad; x++)
            {
                first.CopyTo(row.Slice(x * 4, 4));
                last.CopyTo(row.Slice((pad + w + x) * 4, 4));
            }
        }
        for (int y = 0; y < pad; y++)
        {
            buffer.Slice(pad * stride, stride).CopyTo(buffer.Slice(y * stride, stride));
            buffer.Slice((pad + h - 1) * stride, stride).CopyTo(buffer.Slice((pad + h + y) * stride, stride));
        }
    }
}
