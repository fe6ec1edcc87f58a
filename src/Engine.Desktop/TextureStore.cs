using System.Runtime.InteropServices;
using System.Xml;
using Raylib_cs;
using SkiaSharp;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// GPU textures for the engine's <see cref="SpriteTexture"/>s, made at first draw: SVGs rasterised through Svg.Skia at
/// natural size × raster scale (at most <see cref="MaxSide"/> pixels a side) into RGBA8888 with unpremultiplied
/// alpha, which is what raylib's alpha blending expects; PNGs decoded by raylib. A file that cannot be turned into a
/// texture gets a magenta checker and one log line. Must be used on the thread that owns the GL context.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    public const int MaxSide = 4096;

    /// <summary>A texture and how many of its pixels make one natural pixel of the image.</summary>
    internal sealed class Entry
    {
        public TextureStore Owner = null!;
        public Texture2D Texture;
        public float ScaleX = 1, ScaleY = 1;
        public bool Owned;
        public bool IsPlaceholder;
        public long LastUsedFrame;
        public SpriteTexture Source = null!;
        /// <summary>The pixel source's version last uploaded (run-time textures).</summary>
        public long Version = -1;
    }

    private readonly List<Entry> entries = new();
    private Texture2D placeholder;
    private bool hasPlaceholder;
    private long frame;
    private bool sweepAfterNextFrame;

    /// <summary>Textures currently held (placeholders included).</summary>
    public int Count => entries.Count;

    /// <summary>Counts failures, for tests.</summary>
    public int Failures { get; private set; }

    public Entry Get(SpriteTexture t, float rasterScale)
    {
        if (t.BackendHandle is Entry e && e.Owner == this)
        {
            e.LastUsedFrame = frame;
            if (t.Pixels is { } px && px.Version != e.Version && !e.IsPlaceholder) Upload(e, px);
            return e;
        }
        e = Create(t, rasterScale);
        e.Owner = this;
        e.Source = t;
        e.LastUsedFrame = frame;
        t.BackendHandle = e;
        entries.Add(e);
        return e;
    }

    /// <summary>After the next frame is drawn, frees every texture that frame did not use.</summary>
    public void RequestSweep() => sweepAfterNextFrame = true;

    /// <summary>Called once a frame has been drawn.</summary>
    public void EndFrame()
    {
        if (sweepAfterNextFrame)
        {
            sweepAfterNextFrame = false;
            SweepUnused(frame);
        }
        frame++;
    }

    /// <summary>Frees every texture not used since <paramref name="sinceFrame"/>.</summary>
    public int SweepUnused(long sinceFrame)
    {
        int freed = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.LastUsedFrame >= sinceFrame) continue;
            Release(e);
            entries.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    private void Release(Entry e)
    {
        if (e.Owned && Raylib.IsWindowReady()) Raylib.UnloadTexture(e.Texture);
        if (ReferenceEquals(e.Source.BackendHandle, e)) e.Source.BackendHandle = null;
    }

    private Entry Create(SpriteTexture t, float rasterScale)
    {
        string? problem;
        switch (t.Kind)
        {
            case SpriteImageKind.Svg:
                if (TryRasterSvg(t, rasterScale, out var svg, out problem)) return svg!;
                break;
            case SpriteImageKind.Png:
                if (TryLoadPng(t, out var png, out problem)) return png!;
                break;
            case SpriteImageKind.Pixels:
                if (TryMakeDynamic(t, out var dyn, out problem)) return dyn!;
                break;
            default:
                return Placeholder(); // the loader has already said why
        }
        Failures++;
        Log.Error("Texture '" + t.Path + "' could not be made (" + problem + "); a placeholder is shown instead.");
        return Placeholder();
    }

    private Entry Placeholder()
    {
        if (!hasPlaceholder)
        {
            // 4×4 cells of magenta and black, drawn without filtering so the checker stays sharp at any size.
            const int cells = 4, cell = 8, side = cells * cell;
            var img = Raylib.GenImageChecked(side, side, cell, cell, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(0, 0, 0, 255));
            placeholder = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(placeholder, TextureFilter.Point);
            hasPlaceholder = true;
        }
        return new Entry { Texture = placeholder, IsPlaceholder = true, Owned = false };
    }

    private static bool TryLoadPng(SpriteTexture t, out Entry? entry, out string? problem)
    {
        entry = null;
        var bytes = t.ReadBytes();
        if (bytes == null) { problem = "the file cannot be read"; return false; }
        var img = Raylib.LoadImageFromMemory(".png", bytes);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) { problem = "raylib cannot decode it"; return false; }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) { problem = "the GPU refused the texture"; return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // A sprite's edge samples its own edge, never the opposite one: with repeat, a dark line along one edge shows
        // as a faint dash along the other.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        entry = new Entry { Texture = tex, Owned = true, ScaleX = tex.Width / t.Width, ScaleY = tex.Height / t.Height };
        problem = null;
        return true;
    }

    private static bool TryMakeDynamic(SpriteTexture t, out Entry? entry, out string? problem)
    {
        entry = null;
        var px = t.Pixels;
        if (px == null || px.Width <= 0 || px.Height <= 0 || px.Width > MaxSide || px.Height > MaxSide)
        {
            problem = "it has no pixels of a usable size";
            return false;
        }
        var img = Raylib.GenImageColor(px.Width, px.Height, new Raylib_cs.Color(0, 0, 0, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) { problem = "the GPU refused the texture"; return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        entry = new Entry { Texture = tex, Owned = true, ScaleX = tex.Width / t.Width, ScaleY = tex.Height / t.Height };
        Upload(entry, px);
        problem = null;
        return true;
    }

    /// <summary>Copies run-time pixels into their texture; a size that no longer matches is skipped.</summary>
    private static void Upload(Entry e, IPixelSource px)
    {
        e.Version = px.Version;
        var rgba = px.Rgba;
        if (px.Width != e.Texture.Width || px.Height != e.Texture.Height || rgba.Length < px.Width * px.Height * 4) return;
        fixed (byte* p = rgba) Raylib.UpdateTexture(e.Texture, p);
    }

    /// <summary>The raster size for an image: natural size × scale, rounded up, the longer side capped at <see cref="MaxSide"/>.</summary>
    public static (int w, int h) RasterSize(float width, float height, float scale)
    {
        float k = scale;
        float longest = MathF.Max(width, height) * k;
        if (longest > MaxSide) k *= MaxSide / longest;
        return (Math.Clamp((int)MathF.Ceiling(width * k - 1e-3f), 1, MaxSide), Math.Clamp((int)MathF.Ceiling(height * k - 1e-3f), 1, MaxSide));
    }

    private static bool TryRasterSvg(SpriteTexture t, float rasterScale, out Entry? entry, out string? problem)
    {
        entry = null;
        var bytes = t.ReadBytes();
        if (bytes == null) { problem = "the file cannot be read"; return false; }
        var pixels = RasterizeSvg(bytes, t.Width, t.Height, rasterScale, out int w, out int h, out problem, t.Path);
        if (pixels == null) return false;
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) { problem = "the GPU refused the texture"; return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // A sprite's edge samples its own edge, never the opposite one: with repeat, a dark line along one edge shows
        // as a faint dash along the other.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        entry = new Entry { Texture = tex, Owned = true, ScaleX = w / t.Width, ScaleY = h / t.Height };
        return true;
    }

    /// <summary>
    /// Rasterises SVG bytes to the given natural size × scale as unpremultiplied RGBA rows, top row first.
    /// The picture is stretched onto exactly that size, so the texture matches the size the engine read from the header.
    /// The bytes pass <see cref="SvgSanitiser"/> first: art nested too deep or expanding too far is refused, references
    /// to outside the file are left out (one warning naming <paramref name="source"/>).
    /// </summary>
    public static byte[]? RasterizeSvg(byte[] svgBytes, float width, float height, float scale, out int w, out int h, out string? problem, string? source = null)
    {
        (w, h) = RasterSize(width, height, scale);
        var check = SvgSanitiser.Check(svgBytes);
        if (check.Bytes == null)
        {
            problem = "the art is refused: " + check.Refusal;
            return null;
        }
        if (check.Note is { } note) Log.Warning("SVG '" + (source ?? "(in memory)") + "': " + note + ".");
        try
        {
            using var svg = new Svg.Skia.SKSvg();
            svg.Settings.EnableJavaScript = false;
            svg.Settings.EnableExternalJavaScript = false;
            svg.Settings.TypefaceProviders ??= new List<Svg.Skia.TypefaceProviders.ITypefaceProvider>();
            svg.Settings.TypefaceProviders.Insert(0, SvgTypefaces.Instance);
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(check.Bytes), settings);
            var picture = svg.Load(reader);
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

    public void Dispose()
    {
        foreach (var e in entries) Release(e);
        entries.Clear();
        if (hasPlaceholder && Raylib.IsWindowReady()) Raylib.UnloadTexture(placeholder);
        hasPlaceholder = false;
    }
}
