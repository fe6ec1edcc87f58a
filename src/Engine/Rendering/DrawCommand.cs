using System.Numerics;

namespace Engine;

/// <summary>
/// One draw in screen pixels (origin bottom-left, y up). <see cref="Bounds"/> is the target rectangle.
/// For text, <see cref="Bounds"/> starts at the lower-left of the first line's box, its height is the font size
/// (the line box from descender to ascender, as <see cref="FontMetrics"/> measures it), its width the measured width;
/// later lines of a text with line breaks go down by <see cref="FontMetrics.LineHeight"/>; the run turns by
/// <see cref="RotationDegrees"/> (counter-clockwise) about its lower-left corner.
/// For textures, <see cref="Texture"/> is a <see cref="SpriteTexture"/>, <see cref="Source"/> the part of it in the
/// texture's natural pixels (origin bottom-left), <see cref="Corners"/> where that part lands and <see cref="Color"/>
/// the tint; <see cref="Bounds"/> encloses the corners.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Bounds,
    Color Color,
    string? Text = null,
    float FontSize = 0,
    object? Texture = null,
    Rect Source = default,
    float RotationDegrees = 0,
    Vector2 Pivot = default)
{
    /// <summary>Where a texture's corners land (textures only).</summary>
    public Quad Corners { get; init; }

    /// <summary>The face a text run was measured with; null means the default face.</summary>
    public FontMetrics? Font { get; init; }

    /// <summary>Bold was asked for but there is no bold face: the backend thickens the regular one.</summary>
    public bool SyntheticBold { get; init; }

    /// <summary>Triangle corners in screen pixels, three per triangle (triangles only).</summary>
    public Vector2[]? Vertices { get; init; }

    /// <summary>Each vertex's point of the texture in natural pixels, origin bottom-left (textured triangles only).</summary>
    public Vector2[]? TexCoords { get; init; }
}
