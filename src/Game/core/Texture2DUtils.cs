using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// Loading of images from files as textures and sprites, and the icon cache under the storage folder. Images are
/// read as PNG; a file that cannot be read or decoded gives one log line and nothing.
/// </summary>
public static class Texture2DUtils
{
    /// <summary>Reads the file and decodes it as 32-bit RGBA; false with no file, or with a log line when it is unreadable.</summary>
    public static bool TryLoad(string? path, out Texture2D? texture) => TryLoad(path, out texture, out _);

    private static bool TryLoad(string? path, out Texture2D? texture, out byte[]? bytes)
    {
        texture = null;
        bytes = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        try
        {
            bytes = File.ReadAllBytes(path);
            texture = Decode(bytes, TextureFormat.RGBA32);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Utils.LogException(e, "Read texture");
            texture = null;
            bytes = null;
            return false;
        }
    }

    /// <summary>
    /// A texture of the format decoded from the bytes, taking the image's size, without smaller copies and sampled
    /// trilinearly; null with a log line when the bytes are not a readable image.
    /// </summary>
    public static Texture2D? Create(byte[] bytes, TextureFormat format = TextureFormat.RGBA32)
    {
        try { return Decode(bytes, format); }
        catch (InvalidDataException e)
        {
            Utils.LogException(e, "Create texture");
            return null;
        }
    }

    private static Texture2D Decode(byte[] bytes, TextureFormat format)
    {
        var texture = new Texture2D(2, 2, format, mipChain: false) { FilterMode = FilterMode.Trilinear };
        if (!texture.LoadImage(bytes, out string? problem)) throw new InvalidDataException(problem);
        return texture;
    }

    public static byte[] EncodeToPNG(Texture2D texture) => texture.EncodeToPNG();

    /// <summary>Keeps the icon as a PNG at the alias's icon path; an alias without a path keeps nothing.</summary>
    public static void CacheLikeIconFor(string? alias, Texture2D icon)
    {
        string? path = ConstSettings.GetStorageIconPath(alias);
        if (path == null) return;
        try { SafeFile.WriteAllBytes(path, icon.EncodeToPNG()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.LogException(e, "Save Icon.");
        }
    }

    /// <summary>
    /// A sprite over the whole image in the file, pivot at its centre. A file that cannot be read is reported and
    /// deleted, so a damaged cache entry is fetched again instead of failing on every start.
    /// </summary>
    public static bool TryLoadSprite(string? path, out Sprite? sprite)
    {
        sprite = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        if (TryLoad(path, out var texture, out var bytes))
        {
            var kept = bytes!;
            var source = new SpriteTexture(path, SpriteImageKind.Png, texture!.Width, texture.Height, () => kept);
            sprite = Sprite.Create(Path.GetFileNameWithoutExtension(path), source, new Vector2(0.5f, 0.5f));
            return true;
        }
        Engine.Log.Error("Can't read content at " + path);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.LogException(e, "Delete corrupted cache");
        }
        return false;
    }

    /// <summary>The cached icon of the alias as a sprite.</summary>
    public static bool TryLoadIconFor(string? alias, out Sprite? sprite)
    {
        sprite = null;
        string? path = ConstSettings.GetStorageIconPath(alias);
        return path != null && TryLoadSprite(path, out sprite);
    }
}
