using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>What a sprite's image file is, which decides how the backend turns it into a texture.</summary>
public enum SpriteImageKind
{
    Svg,
    Png,
    /// <summary>The file was missing or malformed: the backend shows a checker pattern of the sprite's size.</summary>
    Placeholder,
    /// <summary>Pixels made at run time (a video's frames): <see cref="SpriteTexture.Pixels"/> holds them.</summary>
    Pixels,
}
