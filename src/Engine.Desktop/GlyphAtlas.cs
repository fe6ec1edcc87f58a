using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Glyph atlases for raylib: the glyph bitmaps are rendered and packed on a worker (pure CPU work in raylib), and
/// only the texture upload happens on the thread that owns the GL context. An atlas holds Latin (Basic Latin,
/// Latin-1, Latin Extended-A) and Cyrillic, and the code points the game's texts use (<see cref="GlyphSet"/>), less
/// those the font itself does not have.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>Size the glyphs are rasterised at; text is scaled from it.</summary>
    public const int FontSize = 64;
    /// <summary>Empty pixels around each glyph in the atlas (raylib's own default).</summary>
    public const int Padding = 4;

    public static readonly (int first, int last)[] FixedRanges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x0482), // Cyrillic, less the combining marks (too tall for the atlas cell, never typed alone)
        (0x048A, 0x04FF),
        (0x2010, 0x2027), // General Punctuation: dashes, quotes, ellipsis
        (0x2030, 0x203A),
    };

    /// <summary>Glyphs rendered and packed, waiting for their texture.</summary>
    internal sealed class Data
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Raylib_cs.Image Image;
        public int[] Codepoints = Array.Empty<int>();
        /// <summary>The image holds coverage alone, one byte a pixel (the glyphs are white).</summary>
        public bool CoverageOnly;
    }

    /// <summary>The fixed ranges and the extra code points, ascending, each once, without those <paramref name="has"/> rejects.</summary>
    public static int[] Codepoints(IEnumerable<int> extra, Func<int, bool>? has = null)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in FixedRanges)
            for (int c = first; c <= last; c++) set.Add(c);
        foreach (var c in extra)
            if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0x7F && c < 0xA0) && !(c >= 0x0483 && c <= 0x0489)) set.Add(c);
        if (has != null) set.RemoveWhere(c => !has(c));
        return set.ToArray();
    }

    /// <summary>Renders the glyphs of a TTF file into an atlas image (any thread); null when the file is unusable.</summary>
    public static Data? Build(string path, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, FontSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSize, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        bool coverage = ToCoverage(ref image);
        return new Data { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Image = image, Codepoints = codepoints, CoverageOnly = coverage };
    }

    // Raylib's atlas is white with the glyphs' coverage in alpha, two bytes a pixel. Coverage alone is half the memory;
    // the texture then reads as white with that coverage as alpha (Upload), so tinted text draws as before.
    private static bool ToCoverage(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return false;
        byte* px = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++)
            if (px[2 * i] != 255) return false;
        for (long i = 0; i < n; i++) px[i] = px[2 * i + 1];
        image.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    // Back to white with coverage in alpha, for a GL without channel swizzles.
    private static void FromCoverage(ref Raylib_cs.Image image)
    {
        long n = (long)image.Width * image.Height;
        byte* two = (byte*)Raylib.MemAlloc((uint)(2 * n));
        byte* one = (byte*)image.Data;
        for (long i = 0; i < n; i++)
        {
            two[2 * i] = 255;
            two[2 * i + 1] = one[i];
        }
        Raylib.MemFree(one);
        image.Data = two;
        image.Format = PixelFormat.UncompressedGrayAlpha;
    }

    /// <summary>Uploads an atlas built by <see cref="Build"/> (GL thread); the data is consumed either way.</summary>
    public static Font? Upload(Data d)
    {
        if (d.CoverageOnly && !GlSwizzle.Available) FromCoverage(ref d.Image);
        var tex = Raylib.LoadTextureFromImage(d.Image);
        if (tex.Id != 0 && d.Image.Format == PixelFormat.UncompressedGrayscale && !GlSwizzle.WhiteWithAlpha(tex.Id))
        {
            Raylib.UnloadTexture(tex);
            FromCoverage(ref d.Image);
            tex = Raylib.LoadTextureFromImage(d.Image);
        }
        Raylib.UnloadImage(d.Image);
        if (tex.Id == 0)
        {
            Discard(d, imageGone: true);
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new Font { BaseSize = FontSize, GlyphCount = d.Count, GlyphPadding = Padding, Texture = tex, Recs = d.Recs, Glyphs = d.Glyphs };
    }

    /// <summary>Frees an atlas that will not be uploaded.</summary>
    public static void Discard(Data d, bool imageGone = false)
    {
        if (!imageGone) Raylib.UnloadImage(d.Image);
        Raylib.UnloadFontData(d.Glyphs, d.Count);
        Raylib.MemFree(d.Recs);
    }
}

/// <summary>
/// Sets a one-channel texture to read as white with its channel as alpha, through the GL library's own entry points
/// (raylib has no call for it). Not available where libGL cannot be found.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, Red = 0x1903, One = 1, Error = 0;
    private static readonly delegate* unmanaged<int, uint, void> bind;
    private static readonly delegate* unmanaged<int, int, int*, void> parameters;
    private static readonly delegate* unmanaged<int> error;

    static GlSwizzle()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glBindTexture", out var b)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var p)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetError", out var e))
        {
            bind = (delegate* unmanaged<int, uint, void>)b;
            parameters = (delegate* unmanaged<int, int, int*, void>)p;
            error = (delegate* unmanaged<int>)e;
        }
    }

    public static bool Available => bind != null;

    /// <summary>True when the texture now reads as (1, 1, 1, channel).</summary>
    public static bool WhiteWithAlpha(uint texture)
    {
        if (!Available) return false;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < 16 && error() != Error; i++) { }
        int* mask = stackalloc int[] { One, One, One, Red };
        bind(Texture2D, texture);
        parameters(Texture2D, TextureSwizzleRgba, mask);
        bind(Texture2D, 0);
        return error() == Error;
    }
}
