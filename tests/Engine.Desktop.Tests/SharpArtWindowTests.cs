using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>Art stays sharp when the window changes size, and the glyph atlas follows the texts the game uses.</summary>
[Collection(WindowCollection.Name)]
public class SharpArtWindowTests
{
    // The camera shows 1080 natural pixels from top to bottom, as the game's do, unless told otherwise.
    private static SpriteRenderer Apple(EngineContext ctx, float orthographicSize = 5.4f)
    {
        var to = Path.Combine(ctx.Settings.assets_root!, "Resources", "Art", "apple.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(HeadlessHost.FindRepositoryAssets(), "Art", "Test", "apple.svg"), to, overwrite: true);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = orthographicSize;
        var o = new SceneObject("apple");
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.Load<Sprite>("Art/apple");
        return r;
    }

    [WindowFact]
    public void After_the_window_grows_art_is_made_again_at_the_new_scale_while_the_old_raster_is_drawn()
    {
        SpriteRenderer apple = null!;
        using var w = new TestWindow(ctx => apple = Apple(ctx.Engine), width: 320, height: 240);
        w.Host.StepFrames(2);
        var texture = apple.Sprite!.Texture;
        var e = Assert.IsType<TextureStore.Entry>(texture.BackendHandle);
        Assert.Equal(1f, e.Scale);
        int before = w.Capture().Width;

        Raylib.SetWindowSize(640, 1350);
        Assert.True(w.StepUntil(() => w.Context.Screen.Height == 1350, 60), "the window did not grow to 1350 rows");
        // The frame that noticed the new size still drew the old raster; the new one is made off the frame.
        Assert.True(e.Ready);
        Assert.True(e.Scale == 1f || e.Scale == 1.25f);
        Assert.True(w.StepUntil(() => e.Scale == 1.25f, 300), "the art was not made again at 1.25");
        Assert.Equal(1.25f, e.ScaleX, 2);
        Assert.True(w.Host.Renderer!.IsPrepared(texture));
        var grown = w.Capture();
        Assert.True(grown.Width > before);

        // Back to the first size: back to scale 1.
        Raylib.SetWindowSize(320, 240);
        Assert.True(w.StepUntil(() => e.Scale == 1f, 300), "the art was not made again at 1");
    }

    [WindowFact]
    public void Art_drawn_enlarged_is_made_again_at_the_size_it_is_drawn_at()
    {
        SpriteRenderer apple = null!;
        // 240 rows for 2.4 units: natural size on the screen, then twice as large and more.
        using var w = new TestWindow(ctx => apple = Apple(ctx.Engine, orthographicSize: 1.2f), width: 320, height: 240);
        w.Host.StepFrames(2);
        var e = Assert.IsType<TextureStore.Entry>(apple.Sprite!.Texture.BackendHandle);
        Assert.Equal(1f, e.Scale);
        apple.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        Assert.True(w.StepUntil(() => e.Scale == 1.5f, 300), "the enlarged art was not made again at 1.5");
        apple.Transform.LocalScale = new Vector3(-3f, 3f, 1); // mirrored too
        Assert.True(w.StepUntil(() => e.Scale == 2f, 300), "the art was not made again at the largest scale");
        Assert.True(w.Host.Renderer!.IsPrepared(apple.Sprite.Texture));
    }

    [WindowFact]
    public void Characters_the_texts_use_beyond_the_fixed_ranges_join_the_atlas_at_the_next_scene_switch()
    {
        using var w = new TestWindow(ctx =>
        {
            var table = Path.Combine(ctx.Engine.Settings.assets_root!, "Resources", "Texts", "prices.json");
            Directory.CreateDirectory(Path.GetDirectoryName(table)!);
            File.WriteAllText(table, "{ \"price\": \"5 €\" }");
            var label = new SceneObject("label").AddComponent<ScreenLabel>();
            label.Text = "Go → ★";
        });
        var r = w.Host.Renderer!;
        Assert.NotNull(Assets.Load<TextAsset>("Texts/prices"));
        w.Host.StepFrames(3);
        // Fixed ranges only so far: the atlas is not rebuilt in the middle of a scene.
        Assert.True(r.HasGlyph('ж') && r.HasGlyph('—'));
        Assert.False(r.HasGlyph('→') || r.HasGlyph('★') || r.HasGlyph('€'));

        Engine.Scenes.Load("InitScene");
        Assert.True(w.StepUntil(() => r.HasGlyph('→'), 240), "the drawn arrow did not join the atlas");
        Assert.True(r.HasGlyph('★'), "the drawn star");
        Assert.True(r.HasGlyph('€'), "the text table's euro sign");
        Assert.True(r.HasGlyph('ж'));
        Assert.False(r.HasGlyph(0x4E2D)); // never used
    }
}
