using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>
/// A rectangle of an image with its placement rules. World size = pixel size ÷ <see cref="PixelsPerUnit"/>; the
/// pivot (normalised, (0, 0) the lower-left corner) is the point that sits on the object's position. Game rules use
/// the world size (fruit weights, shelf spacing), so it comes from the file's header alone, the same headless and on
/// the desktop.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>The file name without extension; sprites are identified by it in the game's data.</summary>
    public string Name { get; }
    /// <summary>The part of the texture in natural pixels (origin bottom-left).</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public SpriteTexture Texture { get; }

    /// <summary>True when the file was missing or malformed and a checker pattern stands in for it.</summary>
    public bool IsPlaceholder => Texture.Kind == SpriteImageKind.Placeholder;

    /// <summary>False once <see cref="Unload"/> was called (its bundle was unloaded with its assets): it no longer draws.</summary>
    public bool IsAlive { get; private set; } = true;

    public void Unload() => IsAlive = false;

    public Sprite(string name, SpriteTexture texture, Rect rect, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : DefaultPixelsPerUnit;
        Border = border;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's box in its own space: centre offset (0.5 − pivot) × size, z extent 0.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = WorldSize;
            return new Bounds(new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Makes a sprite over a whole texture.</summary>
    public static Sprite Create(string name, SpriteTexture texture, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
        => new(name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, border);

    public override string ToString() => Name;
}
