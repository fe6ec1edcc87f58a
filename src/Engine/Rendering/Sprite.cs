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

/// <summary>
/// Pixels that change while the game runs: RGBA rows, top row first, unpremultiplied. The backend uploads them again
/// whenever <see cref="Version"/> has moved since its last upload. Read on the main thread only.
/// </summary>
public interface IPixelSource
{
    int Width { get; }
    int Height { get; }
    long Version { get; }
    ReadOnlySpan<byte> Rgba { get; }
}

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

/// <summary>Reads image sizes from file headers in managed code, so world sizes never depend on a native decoder.</summary>
public static class ImageHeaders
{
    /// <summary>CSS pixels per inch, which SVG lengths in physical units are converted at.</summary>
    public const float Dpi = 96f;

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out Vector2 size, out string? problem)
    {
        size = default;
        ReadOnlySpan<byte> signature = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (data.Length < 24 || !data[..8].SequenceEqual(signature))
        {
            problem = "not a PNG file";
            return false;
        }
        if (data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R')
        {
            problem = "the PNG has no IHDR chunk first";
            return false;
        }
        uint w = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
        uint h = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            problem = "the PNG header gives a size of " + w + "×" + h;
            return false;
        }
        size = new Vector2(w, h);
        problem = null;
        return true;
    }

    /// <summary>
    /// The size of an SVG's root element in pixels: <c>width</c>/<c>height</c> in px (or unitless), pt, pc, mm, cm or
    /// in, at 96 dpi; a missing or relative one (%, em) comes from the <c>viewBox</c>, keeping its aspect when the
    /// other is known. No DTD or external entity is ever read.
    /// </summary>
    public static bool TryReadSvgSize(byte[] data, out Vector2 size, out string? problem)
    {
        size = default;
        string? width = null, height = null, viewBox = null;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
                MaxCharactersFromEntities = 1024,
            };
            using var reader = XmlReader.Create(new MemoryStream(data), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg")
                {
                    problem = "the root element is <" + reader.LocalName + ">, not <svg>";
                    return false;
                }
                width = reader.GetAttribute("width");
                height = reader.GetAttribute("height");
                viewBox = reader.GetAttribute("viewBox");
                break;
            }
        }
        catch (XmlException e)
        {
            problem = "the XML is malformed (" + e.Message + ")";
            return false;
        }
        if (width == null && height == null && viewBox == null)
        {
            problem = "no <svg> element with a width, height or viewBox";
            return false;
        }

        float? w = ParseLength(width), h = ParseLength(height);
        Vector2? box = ParseViewBox(viewBox);
        if (w is float ww && h is float hh) size = new Vector2(ww, hh);
        else if (box is Vector2 b)
        {
            if (w is float onlyW) size = new Vector2(onlyW, onlyW * b.Y / b.X);
            else if (h is float onlyH) size = new Vector2(onlyH * b.X / b.Y, onlyH);
            else size = b;
        }
        else
        {
            problem = "width and height are not absolute lengths and there is no usable viewBox";
            return false;
        }
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
        {
            problem = "the size comes out as " + size.X.ToString(CultureInfo.InvariantCulture) + "×" + size.Y.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>The normalised pivot an SVG names on its root element as data-pivot="x y"; null when absent or unreadable.</summary>
    public static Vector2? TryReadSvgPivot(byte[] data)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
            using var reader = XmlReader.Create(new MemoryStream(data), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                var text = reader.GetAttribute("data-pivot");
                if (text == null) return null;
                var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2
                    && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    && float.IsFinite(x) && float.IsFinite(y))
                    return new Vector2(x, y);
                Log.Warning("Ignoring an unreadable data-pivot \"" + text + "\" on an SVG root.");
                return null;
            }
        }
        catch (XmlException) { }
        return null;
    }

    /// <summary>An absolute SVG length in pixels; null for a missing, relative or unreadable one.</summary>
    public static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        int end = s.Length;
        while (end > 0 && char.IsAsciiLetter(s[end - 1])) end--;
        string unit = s[end..].ToLowerInvariant();
        float factor = unit switch
        {
            "" or "px" => 1f,
            "pt" => Dpi / 72f,
            "pc" => Dpi / 6f,
            "mm" => Dpi / 25.4f,
            "cm" => Dpi / 2.54f,
            "in" => Dpi,
            _ => float.NaN,
        };
        if (float.IsNaN(factor)) return null;
        if (!double.TryParse(s[..end].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return null;
        double px = v * factor;
        return px > 0 && double.IsFinite(px) ? (float)px : null;
    }

    private static Vector2? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float w)) return null;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float h)) return null;
        return w > 0 && h > 0 && float.IsFinite(w) && float.IsFinite(h) ? new Vector2(w, h) : null;
    }
}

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

/// <summary>Loads <see cref="Sprite"/>s from .svg and .png files for the asset store.</summary>
internal sealed class SpriteLoader
{
    public const string DefaultsFile = "_defaults.meta.json";
    /// <summary>Pixel size of the stand-in for an unreadable file: one world unit at the default scale.</summary>
    public const float PlaceholderPixels = 100f;

    // Folder defaults are read once per folder of each source (resources, each bundle), so a malformed one is
    // reported once, not once per sprite.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IAssetSource, Dictionary<string, SpriteMeta?>> defaultsBySource = new();

    public static void Register(AssetStore store)
    {
        var loader = new SpriteLoader();
        store.RegisterLoader<Sprite>(new[] { ".svg", ".png" }, loader.Load);
    }

    private Sprite Load(AssetLoadRequest r)
    {
        bool svg = r.RelativePath.EndsWith(".svg", StringComparison.Ordinal);
        var source = r.Source;
        string rel = r.RelativePath;
        var bytes = source.Read(rel);
        var ownMeta = Parse(source, rel + ".meta.json");
        var meta = ReadMeta(source, rel, ownMeta);
        Vector2 size;
        string? problem;
        if (bytes == null) { size = default; problem = "the file cannot be read"; }
        else if (svg) ImageHeaders.TryReadSvgSize(bytes, out size, out problem);
        else ImageHeaders.TryReadPngSize(bytes, out size, out problem);

        SpriteTexture texture;
        if (problem != null)
        {
            Log.Error("Sprite '" + rel + "' is unusable (" + problem + "); a placeholder is shown instead.");
            texture = new SpriteTexture(rel, SpriteImageKind.Placeholder, PlaceholderPixels, PlaceholderPixels, () => null);
        }
        else texture = new SpriteTexture(rel, svg ? SpriteImageKind.Svg : SpriteImageKind.Png, size.X, size.Y, () => source.Read(rel));

        // A pivot written on the file itself (data-pivot="x y" on the root) beats the folder's default but not
        // the file's own sidecar.
        Vector2? pivot = PivotOf(ownMeta);
        if (pivot == null && svg && bytes != null && problem == null) pivot = ImageHeaders.TryReadSvgPivot(bytes);
        pivot ??= PivotOf(meta);
        var border = meta?.border is { Length: 4 } b && b.All(float.IsFinite) ? new Vector4(b[0], b[1], b[2], b[3]) : default;
        return Sprite.Create(r.Name, texture, pivot, meta?.pixels_per_unit ?? Sprite.DefaultPixelsPerUnit, border);
    }

    private static Vector2? PivotOf(SpriteMeta? m)
        => m?.pivot is { Length: 2 } p && p.All(float.IsFinite) ? new Vector2(p[0], p[1]) : null;

    private SpriteMeta? ReadMeta(IAssetSource source, string rel, SpriteMeta? own)
    {
        int slash = rel.LastIndexOf('/');
        var defaults = FolderDefaults(source, slash < 0 ? "" : rel[..slash]);
        return own?.Over(defaults) ?? defaults;
    }

    private SpriteMeta? FolderDefaults(IAssetSource source, string folder)
    {
        var folderDefaults = defaultsBySource.GetOrCreateValue(source);
        if (folderDefaults.TryGetValue(folder, out var known)) return known;
        var here = Parse(source, folder.Length == 0 ? DefaultsFile : folder + "/" + DefaultsFile);
        SpriteMeta? result;
        if (here != null) result = here;
        else if (folder.Length == 0) result = null;
        else
        {
            int slash = folder.LastIndexOf('/');
            result = FolderDefaults(source, slash < 0 ? "" : folder[..slash]);
        }
        folderDefaults[folder] = result;
        return result;
    }

    private static SpriteMeta? Parse(IAssetSource source, string rel)
    {
        if (!source.Exists(rel)) return null;
        var bytes = source.Read(rel);
        if (bytes == null) return null;
        try
        {
            var meta = JsonSerializer.Deserialize(new TextAsset(rel, bytes).Text, EngineJson.Default.SpriteMeta);
            if (meta?.pixels_per_unit is float ppu && !(ppu > 0 && float.IsFinite(ppu)))
            {
                Log.Warning("Sprite settings '" + rel + "': pixels_per_unit must be above 0; the default is used.");
                meta.pixels_per_unit = null;
            }
            return meta;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Sprite settings '" + rel + "' are malformed and were ignored: " + e.Message);
            return null;
        }
    }
}
