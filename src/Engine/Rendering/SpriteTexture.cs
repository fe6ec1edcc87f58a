using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>
/// One image file as the backend will need it: where it is, its kind and its natural size in pixels. Sprites from the
/// same file share one; the backend makes the texture at first draw and keeps its own handle in
/// <see cref="BackendHandle"/>.
/// </summary>
public sealed class SpriteTexture
{
    private readonly Func<byte[]?> read;

    /// <summary>The file's path under the asset root ("Resources/Art/apple.svg").</summary>
    public string Path { get; }
    public SpriteImageKind Kind { get; }
    /// <summary>Natural width in pixels (SVG sizes may be fractional).</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Owned by the render backend; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The run-time pixels of a <see cref="SpriteImageKind.Pixels"/> texture.</summary>
    public IPixelSource? Pixels { get; }

    /// <summary>A texture of run-time pixels, named for the log.</summary>
    public SpriteTexture(string name, IPixelSource pixels)
        : this(name, SpriteImageKind.Pixels, pixels.Width, pixels.Height, () => null)
    {
        Pixels = pixels;
    }

    public SpriteTexture(string path, SpriteImageKind kind, float width, float height, Func<byte[]?> read)
    {
        Path = path;
        Kind = kind;
        Width = width;
        Height = height;
        this.read = read;
    }

    /// <summary>The file's bytes, or null when it can no longer be read.</summary>
    public byte[]? ReadBytes()
    {
        try { return read(); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public override string ToString() => Path;
}
