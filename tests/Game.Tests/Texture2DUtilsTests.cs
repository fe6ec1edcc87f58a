/*
 * Checks how textures travel between PNG bytes, files on disk and sprites, and what callers get
 * when a step cannot succeed. Each test starts its own game host, which is disposed when the test
 * ends, and takes its image from one small helper. The tests cover a cached icon read back, paths
 * that lead to nothing, and damaged bytes, where the logged lines matter as much as the return
 * values.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class Texture2DUtilsTests
{
    private static Texture2D Checker()
    {
        // The unequal sides would expose swapped dimensions, and the half-transparent corner pixel
        // gives the alpha checks a value other than 255.
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(10, 20, 30, 255));
        t.SetPixel(2, 1, new Color32(200, 100, 50, 128));
        return t;
    }

    [Fact]
    public void An_icon_cached_for_an_alias_loads_back_as_a_centred_sprite_of_its_size()
    {
        using var host = GameRun.Start();
        Texture2DUtils.CacheLikeIconFor("com.example.game", Checker());
        string path = ConstSettings.GetStorageIconPath("com.example.game")!;
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));

        Assert.True(Texture2DUtils.TryLoad(path, out var texture));
        Assert.Equal((3, 2, FilterMode.Trilinear, false), (texture!.Width, texture.Height, texture.FilterMode, texture.MipChain));
        Assert.Equal(new Color32(200, 100, 50, 128), texture.GetPixel(2, 1));

        Assert.True(Texture2DUtils.TryLoadIconFor("com.example.game", out var sprite));
        Assert.Equal(new Rect(0, 0, 3, 2), sprite!.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(Texture2DUtils.EncodeToPNG(texture), sprite.Texture.ReadBytes());
    }

    [Fact]
    public void Missing_files_and_aliases_without_a_path_give_nothing_quietly()
    {
        using var host = GameRun.Start();
        Assert.False(Texture2DUtils.TryLoad(Path.Combine(Application.PersistentDataPath, "none.png"), out var t));
        Assert.Null(t);
        Assert.False(Texture2DUtils.TryLoadSprite(null, out var s));
        Assert.Null(s);
        // Joined to a folder directly under the persistent data path, this alias would climb out
        // to the "escape" file checked below.
        Texture2DUtils.CacheLikeIconFor("../escape", Checker());
        Assert.False(Texture2DUtils.TryLoadIconFor("../escape", out _));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "escape")));
        Assert.False(host.LogCapture.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void A_damaged_file_is_reported_and_as_a_cached_sprite_deleted()
    {
        using var host = GameRun.Start();
        // Both reads of the damaged file say why, the sprite's read as well.
        host.ExpectLogged(LogLevel.Exception, "Read texture InvalidDataException", times: 2);
        Directory.CreateDirectory(Application.PersistentDataPath);
        string path = Path.Combine(Application.PersistentDataPath, "broken.png");
        var good = Checker().EncodeToPNG();
        // Half the bytes keep the PNG's start but cut off its end; the whole array stays in good
        // for the last check.
        File.WriteAllBytes(path, good[..(good.Length / 2)]);

        Assert.False(Texture2DUtils.TryLoad(path, out var t));
        Assert.Null(t);
        Assert.True(File.Exists(path), "a plain load leaves the file");

        // This must follow the plain load, because a failed sprite load deletes the file both
        // reads need.
        Assert.False(Texture2DUtils.TryLoadSprite(path, out var sprite));
        Assert.Null(sprite);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Can't read content at " + path));
        Assert.False(File.Exists(path));

        host.ExpectLogged(LogLevel.Exception, "Create texture", times: 1);
        Assert.Null(Texture2DUtils.Create(new byte[] { 1, 2, 3 }));
        // RGB24 holds no alpha, so the pixel stored with alpha 128 reads back as 255.
        var opaque = Texture2DUtils.Create(good, TextureFormat.RGB24)!;
        Assert.Equal((3, 2, (byte)255), (opaque.Width, opaque.Height, opaque.GetPixel(2, 1).A));
    }
}
