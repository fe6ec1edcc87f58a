using System.Numerics;

namespace Engine;

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine slices: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Part of the image, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
