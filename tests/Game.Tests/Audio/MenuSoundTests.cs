using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.Audio;

/// <summary>The whole game with its own sound files: what the main menu plays, as the mixer recorded it.</summary>
public class MenuSoundTests
{
    [Fact]
    public void The_main_menu_plays_its_music_loop_and_its_button_clicks()
    {
        using var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Engine.Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 600));
        host.StepSeconds(1);

        // The menu starts "GameBackground" and then its own loop, which takes the solo music group over.
        var music = Assert.Single(host.Events(AudioEventKind.Play, MainMenuController.music));
        Assert.Equal("[MUSIC] AudioSources", music.Source);
        Assert.Equal(0.3f, music.Volume, 5);
        var heard = host.Recording().Blocks.Where(b => b.Frame > music.Frame).ToArray();
        Assert.NotEmpty(heard);
        Assert.All(heard, b => Assert.True(b.Peak > 0f, "the music is silent in frame " + b.Frame));

        var button = SceneObject.FindFirst<Button>()!;
        var corners = button.Object.GetComponent<UiRect>()!.WorldCorners;
        var centre = new Vector2(corners.Average(c => c.X), corners.Average(c => c.Y));
        host.Input.Tap(centre);
        host.StepFrames(3);
        var click = Assert.Single(host.Events(AudioEventKind.Play, "Button - Click"));
        Assert.Equal("[FX] AudioSources", click.Source);
        Assert.Equal(0.8f, click.Volume, 5);
        Assert.True(host.Recording().Blocks.Where(b => b.Frame >= click.Frame).Max(b => b.Peak)
            > host.Recording().Blocks.Where(b => b.Frame > music.Frame && b.Frame < click.Frame).Max(b => b.Peak),
            "the click is not heard over the music");

        // The music goes on over the whole second, looping.
        // The press leads on to the home scene, whose own loop may take the music group over: the menu's loop
        // must not stop or end before that.
        host.StepSeconds(2);
        long handedOver = host.Events(AudioEventKind.Play).Where(e => e.Frame > click.Frame && e.Source == music.Source
            && e.Clip != MainMenuController.music).Select(e => e.Frame).DefaultIfEmpty(long.MaxValue).Min();
        Assert.DoesNotContain(host.Events(AudioEventKind.Stop, MainMenuController.music), e => e.Frame < handedOver);
        Assert.DoesNotContain(host.Events(AudioEventKind.End, MainMenuController.music), e => e.Frame < handedOver);
        host.LogCapture.AssertNoErrors();
    }
}
