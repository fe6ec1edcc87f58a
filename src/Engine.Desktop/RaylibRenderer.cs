using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's draw list with raylib. Draw commands are in render pixels with the origin at the bottom
/// left; raylib draws from the top left, so the y flip happens here and nowhere else. Must be called between
/// BeginDrawing and EndDrawing (the desktop host brackets each frame).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>Size the glyph atlas is rasterised at; text is scaled from it.</summary>
    public const int AtlasFontSize = 64;

    private static readonly (int first, int last)[] atlasRanges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x0482), // Cyrillic, less the combining marks (too tall for the atlas cell, never typed alone)
        (0x048A, 0x04FF),
        (0x2010, 0x2027), // General Punctuation: dashes, quotes, ellipsis
        (0x2030, 0x203A),
    };

    private Font font;
    private bool ownFont;
    private bool captureRequested;

    /// <summary>The TTF the atlas came from; null while raylib's built-in font is in use.</summary>
    public string? FontPath { get; private set; }

    /// <summary>The last frame read back after <see cref="RequestCapture"/>.</summary>
    public FrameCapture? LastCapture { get; private set; }

    public RaylibRenderer()
    {
        font = Raylib.GetFontDefault();
    }

    /// <summary>Builds the glyph atlas from a TTF; keeps raylib's built-in font when there is none or it fails.</summary>
    public void LoadFont(string? path)
    {
        if (path == null)
        {
            Log.Error("No TrueType font found (looked for DejaVu Sans); text falls back to raylib's built-in font, which has no Cyrillic.");
            return;
        }
        var codepoints = AtlasCodepoints();
        var loaded = Raylib.LoadFontEx(path, AtlasFontSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error("Font '" + path + "' could not be loaded; text falls back to raylib's built-in font.");
            return;
        }
        UnloadOwnFont();
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        font = loaded;
        ownFont = true;
        FontPath = path;
    }

    /// <summary>The code points the atlas is built for.</summary>
    public static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in atlasRanges)
            for (int c = first; c <= last; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>True when the current font has its own glyph for the code point (not the '?' stand-in).</summary>
    public bool HasGlyph(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        return i >= 0 && i < font.GlyphCount && font.Glyphs[i].Value == codepoint;
    }

    /// <summary>Reads the next rendered frame back into <see cref="LastCapture"/> (before it is presented).</summary>
    public void RequestCapture() => captureRequested = true;

    public void Render(DrawList list, ScreenState screen)
    {
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        // Commands are in render pixels; raylib's drawing space is in window units, which differ on HiDPI screens.
        int rw = Raylib.GetRenderWidth();
        float k = rw > 0 ? Raylib.GetScreenWidth() / (float)rw : 1f;
        float height = screen.Height;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var b = c.Bounds;
            float top = height - b.Y - b.Height;
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    if (b.Width > 0 && b.Height > 0)
                        Raylib.DrawRectangleRec(new Rectangle(b.X * k, top * k, b.Width * k, b.Height * k), ToRaylib(c.Color));
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text) && c.FontSize > 0)
                        DrawText(c.Text, new Vector2(b.X * k, top * k), c.FontSize * k, ToRaylib(c.Color));
                    break;
                case DrawKind.Texture:
                    DrawTexture(c, new Rectangle(b.X * k, top * k, b.Width * k, b.Height * k));
                    break;
            }
        }
        if (captureRequested)
        {
            captureRequested = false;
            LastCapture = ReadBack();
        }
    }

    private void DrawText(string text, Vector2 topLeft, float size, RColor color)
    {
        // raylib's built-in font is a 10 px bitmap font spaced one pixel per 10 px of size; a TTF atlas needs none.
        float spacing = ownFont ? 0f : size / 10f;
        Raylib.DrawTextEx(font, text, topLeft, size, spacing, color);
    }

    // TODO: sprites. Look the command's Texture up in the texture store and draw it with DrawTexturePro
    // from Source into dest, rotating by −RotationDegrees (y is flipped) about the pivot.
    private static void DrawTexture(in DrawCommand command, Rectangle dest)
    {
        _ = command;
        _ = dest;
    }

    private static FrameCapture ReadBack()
    {
        // Draws are batched; flush them so the back buffer holds the whole frame before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var pixels = new Color32[w * h];
            var colors = Raylib.LoadImageColors(image);
            try
            {
                for (int i = 0; i < pixels.Length; i++)
                {
                    var p = colors[i];
                    pixels[i] = new Color32(p.R, p.G, p.B, p.A);
                }
            }
            finally { Raylib.UnloadImageColors(colors); }
            return new FrameCapture(w, h, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static RColor ToRaylib(Engine.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    private void UnloadOwnFont()
    {
        if (!ownFont) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        ownFont = false;
        font = Raylib.GetFontDefault();
        FontPath = null;
    }

    public void Dispose() => UnloadOwnFont();
}

/// <summary>A frame read back from the window, rows stored top-down as raylib returns them.</summary>
public sealed class FrameCapture
{
    private readonly Color32[] pixels;

    public int Width { get; }
    public int Height { get; }

    public FrameCapture(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>The pixel at (x, y) in the engine's screen space (origin bottom-left).</summary>
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        return pixels[(Height - 1 - y) * Width + x];
    }
}
