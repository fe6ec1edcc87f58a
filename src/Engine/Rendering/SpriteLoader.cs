using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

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

    // A start-up worker may load sprites ahead (the asset store's file prefetch) while the main thread loads others.
    private SpriteMeta? FolderDefaults(IAssetSource source, string folder)
    {
        lock (defaultsBySource) return FolderDefaultsLocked(source, folder);
    }

    private SpriteMeta? FolderDefaultsLocked(IAssetSource source, string folder)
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
            result = FolderDefaultsLocked(source, slash < 0 ? "" : folder[..slash]);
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
