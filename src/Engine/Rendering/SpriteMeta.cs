using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>
/// Placement settings for sprites, from <c>&lt;file&gt;.meta.json</c> beside the image, over the nearest
/// <c>_defaults.meta.json</c> in its folder or a folder above. Each field that is present replaces the one below.
/// </summary>
public sealed class SpriteMeta
{
    public float? pixels_per_unit { get; set; }
    /// <summary>[x, y], normalised.</summary>
    public float[]? pivot { get; set; }
    /// <summary>[left, bottom, right, top] in pixels.</summary>
    public float[]? border { get; set; }

    internal SpriteMeta Over(SpriteMeta? below) => below == null ? this : new SpriteMeta
    {
        pixels_per_unit = pixels_per_unit ?? below.pixels_per_unit,
        pivot = pivot ?? below.pivot,
        border = border ?? below.border,
    };
}
