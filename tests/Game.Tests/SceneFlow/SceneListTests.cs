/*
 * Checks GameBuild.SceneNames against the places that refer to scenes by name: the Scenes enum,
 * the default settings and the shipped settings. The last test then switches through the scenes
 * one after another in a started game and reads the log for errors.
 */
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class SceneListTests
{
    [Fact]
    public void The_build_list_starts_in_InitScene_and_holds_every_scene_the_game_names()
    {
        var names = GameBuild.SceneNames;
        Assert.Equal(SceneLoaderBase.zero_scene, names[0]);
        foreach (var scene in Enum.GetValues<Vumo.Scenes>().Where(s => s != Vumo.Scenes.None))
            Assert.Contains(scene.ToString(), names);
        // A new settings object holds the defaults written in code; the values shipped with the
        // game are checked in the next test.
        var settings = new VumoSettingsData();
        Assert.Contains(settings.first_scene_name, names);
        Assert.Contains(settings.video_player_scene_name, names);
        Assert.DoesNotContain(SceneLoaderBase.none_scene, names);
        // Equal counts mean that no two names are the same when case is ignored.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void The_shipped_settings_name_a_first_scene_of_the_build()
    {
        using var host = GameRun.StartGame();
        Assert.Contains(VumoSettings.settings.first_scene_name, GameBuild.SceneNames);
        Assert.True(VumoSettings.settings.static_awake_initialization);
    }

    [Fact]
    public void Every_scene_of_the_list_loads_through_the_loader_without_errors()
    {
        using var host = GameRun.StartGame();
        // The start-up switch is asked at the end of the first frame.
        host.Step();
        host.FinishTransition();
        // The video scene needs a video to play; without one it says so and goes on to the first scene.
        string video = VumoSettings.settings.video_player_scene_name;
        host.ExpectLogged(LogLevel.Error, Vumo.Video.VideoPlayback.noQueueError, times: 1);
        // Skips the first name, InitScene, which the game has already started in and left.
        foreach (var name in GameBuild.SceneNames.Skip(1))
        {
            if (name == video)
            {
                host.SwitchAndFinish(name, VumoSettings.settings.first_scene_name);
                continue;
            }
            host.SwitchAndFinish(name);
            Assert.Equal(name, Engine.Scenes.Active.Name);
        }
        // Only the expected missing-video error is let through; any other entry of level Error or
        // above fails the test.
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error && !e.line.Contains(Vumo.Video.VideoPlayback.noQueueError));
    }
}
