/*
 * Checks that the pause panel stops and restarts the game clock, the tweens and the sound at the
 * right moments of its animation. A Rig builds a canvas with the panel, its blocker and one moving
 * tween, and the tests then press the panel's single toggle method and step the host by parts of a
 * second. Time.Scale, Tween.GlobalTimeScale and the audio pause are static state, so they are
 * checked again after closing, after a scene change and after a trip to the background.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;
using Scenes = Engine.Scenes;

namespace Game.Tests.Foundation;

public class PausePanelTests
{
    private sealed class Rig
    {
        public readonly PanelPause Panel;
        public readonly SceneObject Blocker;
        /// <summary>
        /// Its target and length of 100 keep it running well past the few seconds a test lasts, so
        /// an unchanged Elapsed means stopped and not finished.
        /// </summary>
        public readonly Tween Mover;

        public Rig()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel");
            var rect = panel.AddComponent<UiRect>();
            rect.SetParent(canvas.Transform, false);
            Blocker = new SceneObject("Blocker");
            Blocker.AddComponent<UiRect>().SetParent(canvas.Transform, false);
            Blocker.AddComponent<CanvasBlocker>();
            // Starts hidden, so the opening test can tell that the panel itself switched the
            // blocker on.
            Blocker.SetActive(false);
            // Authored as scene data is: the fields are set before the panel wakes.
            var o = new SceneObject("PanelPause");
            o.SetActive(false);
            Panel = o.AddComponent<PanelPause>();
            Panel.pannel = rect;
            Panel.blocker = Blocker;
            o.SetActive(true);
            // Something of the game that moves by tween, to see the tweens stop.
            Mover = new SceneObject("Mover").Transform.DoMoveX(100, 100).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Opens a closed panel and steps 0.3 seconds, enough for the animation to end and the clock to
    /// stop. Called on an open panel it would close it, since the press is a toggle.
    /// </summary>
    private static void Open(HeadlessHost host, Rig rig)
    {
        rig.Panel.OpenSettingsPannel();
        host.StepSeconds(0.3);
    }

    [Fact]
    public void Opening_lets_time_run_through_the_animation_then_stops_time_tweens_and_sound()
    {
        using var host = GameRun.Start();
        var rig = new Rig();
        host.Step();
        Assert.Equal(Vector3.Zero, rig.Panel.pannel!.LocalScale);
        rig.Panel.OpenSettingsPannel();
        // The stop falls between 0.15 and 0.25 seconds after the press. Stopping the clock at the
        // press itself would break the first group of checks.
        host.StepSeconds(0.15);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.True(rig.Panel.pannel_shown);
        Assert.False(AudioControllerBase.IsPaused());
        host.StepSeconds(0.1);
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.Equal(0f, Tween.GlobalTimeScale);
        Assert.True(AudioControllerBase.IsPaused());
        // The flag reads opposite to its name: true while the panel is closed or still opening,
        // false once it is open.
        Assert.False(rig.Panel.pannel_shown);
        Assert.True(rig.Blocker.ActiveSelf);
        Assert.Equal(Vector3.One, rig.Panel.pannel.LocalScale);
        float x = rig.Mover.Elapsed;
        host.StepSeconds(1);
        Assert.Equal(x, rig.Mover.Elapsed);
    }

    [Fact]
    public void Closing_gives_time_back_at_once_and_the_sound_when_the_panel_has_gone()
    {
        using var host = GameRun.Start();
        var rig = new Rig();
        Open(host, rig);
        // The same method closes an open panel. Both clocks are checked with no step in between,
        // so they must be back before the call returns.
        rig.Panel.OpenSettingsPannel();
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal(1f, Tween.GlobalTimeScale);
        // At 0.1 seconds the panel is still leaving and the sound stays paused; by 0.25 seconds
        // both are done.
        host.StepSeconds(0.1);
        Assert.True(AudioControllerBase.IsPaused());
        host.StepSeconds(0.15);
        Assert.False(AudioControllerBase.IsPaused());
        Assert.True(rig.Panel.pannel_shown);
        Assert.False(rig.Blocker.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_blocker_closes_and_a_close_while_closed_keeps_it_closed_with_time_running()
    {
        using var host = GameRun.Start();
        var rig = new Rig();
        Open(host, rig);
        rig.Blocker.GetComponent<CanvasBlocker>()!.OnPointerClick(null!);
        host.StepSeconds(0.3);
        Assert.True(rig.Panel.pannel_shown);
        Assert.Equal(1f, Engine.Time.Scale);

        // The blocker is inactive by now, so the handler is called directly. A plain toggle would
        // open the panel here; a click on the blocker may only close.
        rig.Blocker.GetComponent<CanvasBlocker>()!.OnPointerClick(null!);
        host.StepSeconds(0.3);
        Assert.True(rig.Panel.pannel_shown);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal(1f, Tween.GlobalTimeScale);
        Assert.False(AudioControllerBase.IsPaused());
    }

    [Fact]
    public void Two_presses_within_the_animation_make_the_same_request()
    {
        using var host = GameRun.Start();
        var rig = new Rig();
        rig.Panel.OpenSettingsPannel();
        host.StepSeconds(0.1);
        // Comes 0.1 seconds into the opening, when the flag has not changed yet, so this press
        // asks for opening again instead of closing. The panel ends up open, with time at 0.
        rig.Panel.OpenSettingsPannel();
        host.StepSeconds(0.3);
        Assert.False(rig.Panel.pannel_shown);
        Assert.Equal(0f, Engine.Time.Scale);
    }

    [Fact]
    public void Leaving_the_scene_with_the_panel_open_does_not_carry_a_stopped_clock_into_the_next_one()
    {
        using var host = GameRun.Start();
        host.LoadScene("Other");
        var rig = new Rig();
        Open(host, rig);
        // Makes sure the clock really is stopped before leaving; otherwise the checks after the
        // load would prove nothing.
        Assert.Equal(0f, Engine.Time.Scale);
        Scenes.Load("InitScene");
        host.StepFrames(3);
        Assert.Equal("InitScene", Scenes.Active.Name);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal(1f, Tween.GlobalTimeScale);
        Assert.False(AudioControllerBase.IsPaused());
    }

    [Fact]
    public void A_trip_to_the_background_with_the_panel_open_leaves_the_game_stopped()
    {
        // PauseManager is hooked into startup here so that it takes part when the app is paused
        // and resumed below.
        using var host = GameRun.Start(beforeStart: ctx => ctx.RegisterStartup(StartupPhase.AfterSceneLoad, "pause", PauseManager.StaticAwake));
        var rig = new Rig();
        Open(host, rig);
        host.Context.RaiseAppPause(true);
        host.Step();
        host.Context.RaiseAppPause(false);
        host.StepFrames(3);
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.True(AudioControllerBase.IsPaused());
        // Coming back must not lose the panel's own state either: one ordinary press still closes
        // it and restarts time and sound.
        rig.Panel.OpenSettingsPannel();
        host.StepSeconds(0.3);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.False(AudioControllerBase.IsPaused());
    }
}
