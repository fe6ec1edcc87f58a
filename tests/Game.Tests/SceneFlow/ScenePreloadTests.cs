using Engine;
using Vumo;

namespace Game.Tests.SceneFlow;

/// <summary>
/// Each scene's images are made during its load, not at its first draw: everything a scene draws in its first
/// seconds must have been handed to the backend by that scene's preload.
/// </summary>
public class ScenePreloadTests
{
    /// <summary>A backend that records what it is asked to prepare and what is drawn.</summary>
    private sealed class PreparingRecorder : IRenderBackend, ITexturePreparer
    {
        public readonly HashSet<SpriteTexture> Prepared = new();
        public readonly HashSet<SpriteTexture> Drawn = new();

        public void Prepare(SpriteTexture texture) => Prepared.Add(texture);
        public bool IsPrepared(SpriteTexture texture) => Prepared.Contains(texture);

        public void Render(DrawList list, ScreenState screen)
        {
            foreach (var c in list.Commands)
                if (c.Texture is SpriteTexture t && t.Kind != SpriteImageKind.Placeholder) Drawn.Add(t);
        }
    }

    public static TheoryData<string> ContentScenes => new()
    {
        nameof(Vumo.Scenes.MainMenu),
        nameof(Vumo.Scenes.HomeScene),
        nameof(Vumo.Scenes.RoadScene),
        nameof(Vumo.Scenes.HomeBackScene),
    };

    [Theory]
    [MemberData(nameof(ContentScenes))]
    public void A_scene_draws_only_images_its_preload_prepared(string scene)
    {
        using var host = GameRun.StartGameInMenu();
        var backend = new PreparingRecorder();
        host.Context.Render.Backend = backend;
        // What the scene being left draws during the fade does not count.
        host.Context.Scenes.ActiveChanged += (_, now) => { if (now.Name == scene) backend.Drawn.Clear(); };
        host.SwitchAndFinish(scene);
        Assert.Equal(scene, Engine.Scenes.Active.Name);
        host.StepFrames(240);
        var missing = backend.Drawn.Where(t => !backend.Prepared.Contains(t)).Select(t => t.Path).OrderBy(p => p).ToArray();
        Assert.True(missing.Length == 0, scene + " draws images its preload does not name:\n" + string.Join("\n", missing));
        Assert.NotEmpty(backend.Drawn);
    }
}
