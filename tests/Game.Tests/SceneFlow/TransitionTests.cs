/*
 * Checks the rules of a scene transition: which requests are accepted or refused, in what order it
 * darkens, loads, activates and brightens, and how it ends when stopped, held or given a missing
 * target. Most tests start an idle flow in InitScene, request a switch through SceneLoaderBase or
 * SceneLoader, then step the host until the transition ends. The loader keeps one running
 * transition in static state, and a refused request shows up as an error in the host's log. The
 * transition ends before the screen is fully bright, so the cover and the active scene are checked
 * separately.
 */
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class TransitionTests
{
    [Theory]
    [InlineData("None")]
    [InlineData("")]
    [InlineData(null)]
    public void A_switch_to_no_scene_is_refused_while_idle(string? target)
    {
        using var host = GameRun.StartFlow();
        Assert.Null(SceneLoaderBase.SwitchToScene(target));
        Assert.Null(SceneLoader.SwitchToScene(Vumo.Scenes.None));

        // Each of the two refused calls logs its own error, one for the name and one for the scene
        // value.
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Error, "Switch to Null scene is impossible!"));
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void A_second_request_during_a_transition_is_refused_and_hands_back_the_running_one()
    {
        using var host = GameRun.StartFlow();
        var running = SceneLoaderBase.SwitchToScene("MainMenu");
        // Five frames are enough to have the transition under way but not finished when the second
        // request arrives.
        host.StepFrames(5);

        var again = SceneLoaderBase.SwitchToScene("Other");
        Assert.Same(running, again);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "There is still a transition to the scene, so the next transition is impossible!"));
        // Setters chained on the refused request change the running transition, not its target.
        again!.FadeOutDuration(0);

        host.FinishTransition();
        // "Other" from the refused request has left no trace in the target.
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.False(GameRun.CoverShown, "a fade-out of 0 uncovers the screen as the transition ends");
    }

    [Fact]
    public void The_same_handler_applied_twice_is_refused_and_a_used_one_cannot_be_applied_again()
    {
        using var host = GameRun.StartFlow();
        var handler = new TransitionHandlerMain("MainMenu");
        Assert.Same(handler, SceneLoaderBase.ApplyTransition(handler));
        // Handing back the same object does not mean acceptance here: this second call returns the
        // running handler and logs the error counted below.
        Assert.Same(handler, SceneLoaderBase.ApplyTransition(handler));
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "There is still a transition"));
        host.FinishTransition();

        // After completion the answer is null instead of the handler, so a caller can tell a used
        // handler from one that is still running.
        Assert.Null(SceneLoaderBase.ApplyTransition(handler));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "The current transition is considered completed and cannot be reused."));
    }

    [Fact]
    public void The_transition_darkens_raises_the_obscured_event_once_then_loads_and_reports_its_progress()
    {
        using var host = GameRun.StartFlow();
        var log = new List<string>();
        float lastProgress = -1;
        SceneLoaderBase.OnScreenObscured += () => log.Add("obscured alpha " + GameRun.CoverAlpha);
        SceneLoaderBase.OnLoadProgressChange += p =>
        {
            // The event may repeat a value from frame to frame, so only changes are logged.
            // Starting from -1 lets the first reported value through whatever it is, and the
            // invariant culture keeps the decimal point the expected text needs.
            if (p != lastProgress) log.Add("progress " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
            lastProgress = p;
        };
        Engine.Scenes.ActiveChanged += (_, s) => log.Add("active " + s.Name);

        SceneLoaderBase.SwitchToScene("MainMenu");
        // The request itself raises none of these events; they come only as frames are stepped.
        Assert.Empty(log);
        host.FinishTransition();

        // The screen is fully dark before the first progress value, and the new scene becomes
        // active between 0.95 and 1. A listener that waits for 1 can therefore rely on the new
        // scene being active.
        Assert.Equal(new[] { "obscured alpha 1", "progress 0.01", "progress 0.95", "active MainMenu", "progress 1" }, log);
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());
    }

    [Fact]
    public void A_new_request_is_accepted_while_the_screen_still_brightens()
    {
        using var host = GameRun.StartFlow();
        host.SwitchAndFinish("MainMenu");
        // This makes sure the brightening is still going on; without it the request below would
        // prove nothing.
        Assert.True(GameRun.CoverShown);
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Other"));
        host.FinishTransition();

        Assert.Equal("Other", Engine.Scenes.Active.Name);
        // The previous scene is the one just entered, not the InitScene that the first switch came
        // from.
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName());
    }

    [Fact]
    public void A_target_missing_from_the_build_ends_in_the_first_scene()
    {
        using var host = GameRun.StartFlow(settingsJson: """{ "scene_loader_debug": true }""");
        host.SwitchAndFinish("Nowhere", endsIn: "MainMenu");

        // The log is searched by part of the message. One hit for the bare prefix and one for the
        // full name mean that "Nowhere" was the only target load logged, so the fall back to
        // MainMenu logs no second one.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Info, "Load target scene: "));
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Info, "Load target scene: Nowhere"));
    }

    [Fact]
    public void When_neither_the_target_nor_the_first_scene_exists_the_transition_ends_where_it_started()
    {
        var ui = new RecordingLoaderUi();
        // The first scene's name is overridden with one that isn't in the build, so the fallback
        // fails as well as the target.
        using var host = GameRun.StartFlow(ui, settingsJson: """{ "first_scene_name": "Lost" }""");
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Nowhere"));
        host.FinishTransition();

        Assert.True(host.LogCapture.Contains(LogLevel.Error, "First scene Lost are not found."));
        // The loader's interface is told once of the failed load, although both the target and the
        // fallback were missing.
        Assert.Equal(1, ui.noConnection);
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 120), "the screen is uncovered again");
        // A failed transition must leave the loader idle, so an ordinary switch has to work
        // afterwards.
        host.SwitchAndFinish("Other");
        Assert.Equal("Other", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_held_activation_keeps_the_transition_until_it_is_allowed()
    {
        using var host = GameRun.StartFlow();
        var handler = SceneLoaderBase.SwitchToScene("MainMenu")!.AllowSceneActivation(false);
        // Three seconds is well beyond the default half-second fades, so what still keeps the
        // transition open is the held activation.
        host.StepSeconds(3);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.False(handler.IsSceneActivationAllowed());

        handler.AllowSceneActivation();
        host.FinishTransition();
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Stop_uncovers_the_screen_at_once_and_the_next_request_is_accepted()
    {
        using var host = GameRun.StartFlow();
        // Stopping with nothing running must be harmless and leave the loader idle.
        TransitionHandler.Stop();
        Assert.False(SceneLoaderBase.IsLoadingLevel());

        SceneLoaderBase.SwitchToScene("MainMenu");
        host.StepFrames(10);
        // The cover must already be partly dark here, or the check that Stop removes it would pass
        // for nothing.
        Assert.True(GameRun.CoverAlpha > 0);
        TransitionHandler.Stop();

        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.False(GameRun.CoverShown);
        // The stopped switch must not carry on later: after two more seconds the scene is still
        // the old one.
        host.StepSeconds(2);
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        host.SwitchAndFinish("Other");
        Assert.Equal("Other", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_handler_stopped_before_its_load_began_can_be_applied_again_and_one_stopped_after_cannot()
    {
        using var host = GameRun.StartFlow();
        var early = new TransitionHandlerMain("MainMenu");
        SceneLoaderBase.ApplyTransition(early);
        host.StepFrames(3);
        // A null loadAction marks the stage at which a handler can still be reused. Three frames
        // fall within the fade, before the load is created.
        Assert.Null(early.loadAction);
        TransitionHandler.Stop();

        Assert.Same(early, SceneLoaderBase.ApplyTransition(early));
        host.FinishTransition();
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);

        var late = new TransitionHandlerMain("Other");
        SceneLoaderBase.ApplyTransition(late);
        // Waiting for loadAction puts the stop just past that border, and from there the handler
        // counts as used even though its scene was never entered.
        Assert.True(host.RunUntil(() => late.loadAction != null, 600));
        TransitionHandler.Stop();
        Assert.Null(SceneLoaderBase.ApplyTransition(late));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "The current transition is considered completed and cannot be reused."));
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void Stopping_a_transition_whose_load_is_held_does_not_hold_the_next_one()
    {
        using var host = GameRun.StartFlow();
        var held = (TransitionHandlerMain)SceneLoaderBase.SwitchToScene("MainMenu")!.AllowSceneActivation(false);
        // Once operation is set, the load really exists and is held at its activation; stopping
        // any earlier would not test a load left behind.
        Assert.True(host.RunUntil(() => held.operation != null, 600));
        TransitionHandler.Stop();

        host.SwitchAndFinish("Other");
        Assert.Equal("Other", Engine.Scenes.Active.Name);
        // The extra frames give the abandoned load time to activate MainMenu over "Other", which
        // must not happen.
        host.StepFrames(10);
        Assert.Equal("Other", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_minimum_animation_time_runs_on_real_time_also_at_time_scale_zero()
    {
        using var host = GameRun.StartFlow();
        Engine.Time.Scale = 0;
        double start = host.Context.Time.Realtime;
        // The requested two seconds are a lower limit for the whole transition. With the time
        // scale at 0 it can be met only by real time, and the range below allows 0.2 seconds on
        // top for the remaining frames.
        SceneLoaderBase.SwitchToScene("MainMenu", 0)!.AnimationDuration(2);
        host.FinishTransition();

        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.InRange(host.Context.Time.Realtime - start, 2.0, 2.2);
    }

    [Theory]
    [InlineData(TransitionMethod.None, 0f)]
    [InlineData(TransitionMethod.Tween, 0.3f)]
    // The shipped settings' method is a fade.
    [InlineData(TransitionMethod.Default, 0.3f)]
    public void The_fade_method_chooses_the_fade_durations(TransitionMethod method, float expected)
    {
        using var host = GameRun.StartFlow();
        var handler = SceneLoaderBase.SwitchToScene("MainMenu", method, 0.3f)!;
        Assert.Equal(expected, handler.fade_in_duration);
        // One duration sets both directions, so None gives 0 for darkening and brightening alike.
        Assert.Equal(handler.fade_in_duration, handler.fade_out_duration);
        host.FinishTransition();
        // A request without method or duration gets 0.5, so the 0.3 passed before does not carry
        // over to later transitions.
        var byDefault = SceneLoaderBase.SwitchToScene("Other")!;
        Assert.Equal(0.5f, byDefault.fade_in_duration);
    }

    [Fact]
    public void The_game_list_switches_by_scene_value_and_reads_the_active_scene_ignoring_case()
    {
        // The scene is registered in lower case on purpose: the switch by value and the reading of
        // the active scene must both find it as HomeScene.
        using var host = GameRun.StartFlow(scenes: list => list.Add("homescene", _ => { }));
        // InitScene has no value of its own in the game's list and reads as None, which is why the
        // first pair heard starts from None.
        Assert.Equal(Vumo.Scenes.None, SceneLoader.GetCurrentScene());
        var heard = new List<(Vumo.Scenes, Vumo.Scenes)>();
        SceneLoader.OnSceneLoadedDelegate listener = (from, to) => heard.Add((from, to));
        SceneLoader.OnSceneLoaded += listener;

        SceneLoader.SwitchToScene(Vumo.Scenes.MainMenu);
        host.FinishTransition();
        Assert.Equal(Vumo.Scenes.MainMenu, SceneLoader.GetCurrentScene());
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene);
        host.FinishTransition();
        Assert.Equal(Vumo.Scenes.HomeScene, SceneLoader.GetCurrentScene());

        // The listener is taken off before the last switch, so the comparison below also proves
        // that removing it works.
        SceneLoader.OnSceneLoaded -= listener;
        host.SwitchAndFinish("Other");
        Assert.Equal(new[] { (Vumo.Scenes.None, Vumo.Scenes.MainMenu), (Vumo.Scenes.MainMenu, Vumo.Scenes.HomeScene) }, heard);
    }

    [Fact]
    public void The_back_key_goes_back_once_and_is_not_heard_while_the_transition_runs()
    {
        using var host = GameRun.StartFlow(scenes: list => list.Add("Back", _ =>
            new SceneObject("back").AddComponent<SwitchBackToScene>().target_scene = Vumo.Scenes.MainMenu));
        host.SwitchAndFinish("Back");

        // Down, one step, up makes a key press that is seen in one frame. That single frame is
        // enough to set the target.
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        host.Input.KeyUp(KeyCode.Escape);
        Assert.Equal("MainMenu", SceneLoaderBase.GetTargetSceneName());
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        host.Input.KeyUp(KeyCode.Escape);
        host.FinishTransition();

        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        // A second press that got through would ask for another switch and log this error, so a
        // count of zero shows the key was ignored rather than refused.
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Error, "There is still a transition"));
    }

    [Fact]
    public void A_back_switch_with_no_scene_set_asks_for_None_and_is_refused()
    {
        using var host = GameRun.StartFlow();
        var back = new SceneObject("back").AddComponent<SwitchBackToScene>();
        // With neither a scene value nor a name set, the action still asks for a switch, and the
        // refusal comes from the loader.
        back.Action();
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Switch to Null scene is impossible!"));
        // A name alone is enough: target_scene is left unset and the switch goes to "Other".
        back.sceneName = "Other";
        back.Action();
        Assert.Equal("Other", SceneLoaderBase.GetTargetSceneName());
    }

    /// <summary>
    /// "None" stands for the first scene only: it matches while InitScene is active and fails in
    /// "Other". Letter case never decides the answer.
    /// </summary>
    [Theory]
    [InlineData("InitScene", "initscene", true)]
    [InlineData("InitScene", "None", true)]
    [InlineData("InitScene", "NONE", true)]
    [InlineData("Other", "None", false)]
    [InlineData("Other", "other", true)]
    [InlineData("Other", "MainMenu", false)]
    public void A_scene_counts_as_active_by_name_ignoring_case_and_None_in_the_first_scene(string active, string asked, bool expected)
    {
        using var host = GameRun.StartFlow();
        // The flow already starts in InitScene, so only the other rows need a load.
        if (active != "InitScene") host.LoadScene(active);
        Assert.Equal(expected, SceneLoaderBase.IsSceneActive(asked));
    }

    [Fact]
    public void The_target_can_be_set_only_during_a_transition()
    {
        using var host = GameRun.StartFlow();
        SceneLoaderBase.SetTargetScene("Other");
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "You can set the target scene only when switching the scene transition."));
        // The refused call leaves the target as it was; while idle it reads as the scene the flow
        // started in.
        Assert.Equal("InitScene", SceneLoaderBase.GetTargetSceneName());

        SceneLoaderBase.SwitchToScene("MainMenu");
        // Changed before any frame has run, the target is swapped in the running transition and
        // MainMenu is never the scene it ends in.
        SceneLoaderBase.SetTargetScene("Other");
        host.FinishTransition();
        Assert.Equal("Other", Engine.Scenes.Active.Name);
    }
}
