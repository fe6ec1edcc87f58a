namespace Engine;

/// <summary>How a texture's pixels are kept and encoded.</summary>
public enum TextureFormat
{
    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32,
    /// <summary>8 bits each of red, green and blue; alpha reads as opaque.</summary>
    RGB24,
}
