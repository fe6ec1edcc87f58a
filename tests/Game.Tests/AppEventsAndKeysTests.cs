/*
 * Checks how key presses, pause, focus, quitting and screen rotation reach listeners registered on
 * static events. Each test starts its own headless host, subscribes callbacks that record into
 * locals, drives input, application events or the screen size through the host, and steps frames
 * before comparing the records. The host has to be running before the static classes are used.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class AppEventsAndKeysTests
{
    [Fact]
    public void The_back_key_is_not_reported_while_a_transition_runs_and_reaches_every_listener_after()
    {
        using var host = GameRun.Start();
        bool transition = true;
        // The delegate reads the local at call time, so setting the local to false later ends the
        // transition without registering anything again.
        KeyListener.TransitionRunning = () => transition;
        var a = new List<KeyCode>();
        var b = new List<KeyCode>();
        KeyListener.AddKey(KeyCode.Escape, a.Add);
        KeyListener.AddKey(KeyCode.Escape, b.Add);
        // Two listeners on one key share a single watched entry, so the key is checked once and
        // passed to both.
        Assert.Single(KeyListener.keys_to_check);

        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        host.Input.KeyUp(KeyCode.Escape);
        host.Step();
        Assert.Empty(a);

        transition = false;
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        // Exactly one Escape: the press made during the transition was dropped, not held back and
        // delivered once it ended.
        Assert.Equal(new[] { KeyCode.Escape }, a);
        Assert.Equal(new[] { KeyCode.Escape }, b);
    }

    [Fact]
    public void Every_listener_hears_every_watched_key_and_the_work_stops_with_the_last_listener()
    {
        using var host = GameRun.Start();
        var heard = new List<KeyCode>();
        Action<KeyCode> listener = heard.Add;
        KeyListener.AddKey(KeyCode.Space);
        KeyListener.OnKeyPressed += listener;
        host.Input.KeyDown(KeyCode.Space);
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        // Escape is heard although this test added just Space, and it comes first although Space
        // was pressed first, so the order is not that of the presses.
        Assert.Equal(new[] { KeyCode.Escape, KeyCode.Space }, heard);

        KeyListener.OnKeyPressed -= listener;
        // Removing the last listener switches the component off; registering one through AddKey
        // below switches it on again.
        Assert.False(KeyListener.Instance!.Enabled);
        KeyListener.RemoveKey(KeyCode.Space);
        KeyListener.RemoveKey(KeyCode.Escape);
        KeyListener.AddKey(KeyCode.Escape, listener);
        Assert.True(KeyListener.Instance!.Enabled);
    }

    [Fact]
    public void Pause_and_focus_reach_the_listeners_and_quitting_saves_at_once()
    {
        // Preferences go to real storage here, so that WriteCount shows when a save happens.
        using var host = GameRun.Start(configure: s => s.prefs_in_memory = false);
        var events = new List<string>();
        ApplicationEventAgent.OnPause += p => events.Add("pause " + p);
        ApplicationEventAgent.OnFocus += f => events.Add("focus " + f);
        ApplicationEventAgent.OnQuit += () => { events.Add("quit"); Prefs.SetInt("at quit", 1); };
        int writesWhenQuitCallbacksEnded = -1;
        // Reads the count inside the quitting event itself. A save made after the callbacks would
        // come too late to be seen here.
        host.Context.AppQuitting += () => writesWhenQuitCallbacksEnded = host.Context.Prefs.WriteCount;

        host.Context.RaiseAppPause(true);
        host.Context.RaiseAppFocus(false);
        host.Step();
        host.Context.RaiseAppPause(false);
        host.Step();
        int writesBeforeQuit = host.Context.Prefs.WriteCount;
        host.Context.RequestQuit();
        host.Step();

        Assert.Equal(new[] { "pause True", "focus False", "pause False", "quit" }, events);
        // The quit callback changes one preference, and exactly one more write must have been made
        // by the time the quitting event reaches this test's own handler.
        Assert.Equal(writesBeforeQuit + 1, writesWhenQuitCallbacksEnded);
    }

    [Fact]
    public void On_a_window_that_never_rotates_orientation_listeners_are_dropped()
    {
        using var host = GameRun.Start();
        int calls = 0;
        OrientationMonitor.OnOrientationChanged += () => calls++;
        // Subscribing creates no monitor here, so the resize to 720 by 1280 below has nothing to
        // report it.
        Assert.Null(OrientationMonitor.Instance);
        host.Context.Screen.SetSize(720, 1280);
        host.StepFrames(2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Where_the_screen_turns_both_ways_a_switch_to_portrait_is_reported_once()
    {
        using var host = GameRun.Start();
        // Allowing both directions is what makes the monitor act; compare the test above, which
        // leaves this call out and gets no callbacks.
        OrientationMonitor.SetAutoRotation(landscapeAllowed: true, portraitAllowed: true);
        int calls = 0;
        OrientationMonitor.OnOrientationChanged += () => calls++;
        Assert.True(OrientationMonitor.IsLandscape());
        host.Context.Screen.SetSize(720, 1280);
        // Three frames at the new size still give one call: the change is reported, not the state.
        host.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.False(OrientationMonitor.IsLandscape());
    }
}
