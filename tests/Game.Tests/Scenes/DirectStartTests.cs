using Engine;
using Vumo;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

/// <summary>A developer starts the game straight in any scene of the build (the engine setting start_scene).</summary>
public class DirectStartTests
{
    public static TheoryData<string> BuildScenes => new(GameBuild.SceneNames);

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Every_scene_of_the_build_starts_on_its_own_with_no_error_logged(string scene)
    {
        using var host = GameRun.StartGame(startScene: scene);
        // The video scene has nothing to play when nobody asked for a video: it says so and goes on to the first scene.
        bool video = scene == VumoSettings.settings.video_player_scene_name;
        if (video) host.ExpectLogged(LogLevel.Error, Vumo.Video.VideoPlayback.noQueueError, times: 1);
        host.StepSeconds(6);
        if (video) Assert.Equal(VumoSettings.settings.first_scene_name, Scenes.Active.Name);
        else if (scene != "InitScene") Assert.Equal(scene, Scenes.Active.Name);
        if (Enum.TryParse<Vumo.Scenes>(scene, out _))
        {
            // A game scene brings what the start scene would have set up: the catalogue and the texts.
            Assert.NotEmpty(ProductsController.Instance!.products);
            Assert.NotNull(LocalizationManager.localization_text);
        }
        var errors = host.LogCapture.Entries.Where(e => e.level >= LogLevel.Error).Select(e => e.line)
            .Where(line => !(video && line.Contains(Vumo.Video.VideoPlayback.noQueueError))).ToList();
        if (errors.Count > 0) Assert.Fail(string.Join("\n", errors));
    }
}
