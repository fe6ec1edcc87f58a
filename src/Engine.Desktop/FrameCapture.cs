using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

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
