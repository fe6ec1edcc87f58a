/*
 * Checks what PauseManager freezes, what makes it pause and what it gives back on resume: the time
 * scale, the AudioListener, running tweens and the OnPause listeners. A pause comes either from
 * the application going to the background, imitated by Background, or from an explicit SetPause or
 * TogglePause. Its state is static and it reacts only after StaticAwake has run in a started host,
 * which StartWithPause takes care of. The last test covers BufferManager, which carries values
 * from one scene to the next.
 */
using Engine;
using Vumo;
using Vumo.ADS;

namespace Game.Tests.SceneFlow;

public class PauseTests
{
    /// <summary>
    /// Starts the host first, then sets up the pause and tween handling inside it. The heard list
    /// receives true for a pause and false for a resume, in order, and the caller has to dispose
    /// the returned host.
    /// </summary>
    private static HeadlessHost StartWithPause(List<bool> heard)
    {
        var host = GameRun.StartFlow();
        PauseManager.StaticAwake();
        TweenSetup.InitDefault();
        PauseManager.OnPause += heard.Add;
        return host;
    }

    /// <summary>
    /// Raises the application's pause event and runs one frame, so the asserts see the state after
    /// a complete step.
    /// </summary>
    private static void Background(HeadlessHost host, bool away)
    {
        host.Context.RaiseAppPause(away);
        host.Step();
    }

    [Fact]
    public void Going_to_the_background_and_back_pauses_and_resumes_time_sound_and_listeners()
    {
        var heard = new List<bool>();
        using var host = StartWithPause(heard);

        Background(host, true);
        Assert.True(PauseManager.IsPaused());
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.True(AudioListener.Paused);
        Background(host, false);

        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.False(AudioListener.Paused);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void An_explicit_pause_holds_through_the_background_until_it_is_released()
    {
        var heard = new List<bool>();
        using var host = GameRun.StartFlow(settingsJson: """{ "scene_loader_debug": true }""");
        PauseManager.StaticAwake();
        PauseManager.OnPause += heard.Add;

        PauseManager.SetPause(true);
        // An explicit pause turns off allowAppPause, so the trip to the background below neither
        // resumes the game nor reaches the listeners. The heard list ends with one true and one
        // false, both from SetPause.
        Assert.False(PauseManager.allowAppPause);
        Background(host, true);
        Background(host, false);
        Assert.True(PauseManager.IsPaused());
        Assert.Equal(0f, Engine.Time.Scale);

        PauseManager.SetPause(false);
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "App pause locked"));
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "App pause unlocked"));
        Assert.Equal(new[] { true, false }, heard);

        // Following the application again.
        Background(host, true);
        Assert.True(PauseManager.IsPaused());
    }

    [Fact]
    public void The_application_pause_is_ignored_while_a_full_screen_advert_is_visible()
    {
        var heard = new List<bool>();
        using var host = StartWithPause(heard);
        // With the flag up, both the pause and the return are ignored: listeners hear nothing and
        // time keeps running at 1.
        AdsInterop.isFullscreenAdVisible = true;
        Background(host, true);
        Background(host, false);
        Assert.Empty(heard);
        Assert.Equal(1f, Engine.Time.Scale);
    }

    [Fact]
    public void While_paused_the_time_scale_is_put_back_to_zero_after_others_change_it()
    {
        var heard = new List<bool>();
        using var host = StartWithPause(heard);
        PauseManager.SetPause(true);
        host.Step();
        // Other code may write the time scale during a pause; the next frame sets it back to 0.
        Engine.Time.Scale = 1;
        host.Step();
        Assert.Equal(0f, Engine.Time.Scale);

        // Pausing again while paused raises no second event. The three toggles then go off, on,
        // off, which adds false, true, false to the first true.
        PauseManager.SetPause(true);
        Assert.Equal(new[] { true }, heard);
        PauseManager.TogglePause();
        PauseManager.TogglePause();
        PauseManager.TogglePause();
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(new[] { true, false, true, false }, heard);
    }

    [Fact]
    public void A_trip_to_the_background_keeps_the_game_frozen_behind_its_own_pause_panel()
    {
        var heard = new List<bool>();
        using var host = StartWithPause(heard);
        // The game's pause panel freezes time and sound on its own, without the framework pause.
        Engine.Time.Scale = 0;
        AudioListener.Paused = true;

        Background(host, true);
        Background(host, false);

        // Resuming gives back the values found when the pause began, here 0 and a silent listener,
        // and not a fixed scale of 1. The listeners still hear both changes.
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.True(AudioListener.Paused);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Tweens_pause_with_the_framework_and_play_again_on_resume_even_one_its_owner_had_paused()
    {
        var heard = new List<bool>();
        using var host = StartWithPause(heard);
        float a = 0, b = 0;
        var running = Tween.Float(0, 1, 10, v => a = v);
        var ownersPaused = Tween.Float(0, 1, 10, v => b = v);
        host.Step();
        ownersPaused.Pause();

        PauseManager.SetPause(true);
        Assert.False(running.IsPlaying);
        PauseManager.SetPause(false);

        Assert.True(running.IsPlaying);
        // Resume plays the tweens without regard to who stopped them, so an owner that wants its
        // tween to stay paused has to pause it again afterwards. The paused_tweens list is dropped
        // once it has been used.
        Assert.True(ownersPaused.IsPlaying);
        Assert.Null(TweenSetup.paused_tweens);
    }

    [Fact]
    public void The_gate_keeps_pause_and_tween_set_up_from_running_when_start_up_is_switched_off()
    {
        using var host = GameRun.StartFlow(settingsJson: """{ "static_awake_initialization": false }""");
        _ = VumoSettings.settings;
        // With static_awake_initialization off, both set-up methods leave by throwing
        // SkipAwakeStatic. PauseManager is therefore not listening, and the background event below
        // pauses nothing.
        Assert.Throws<AwakeStatic.SkipAwakeStatic>(PauseManager.StaticAwake);
        Assert.Throws<AwakeStatic.SkipAwakeStatic>(TweenSetup.InitDefault);
        Background(host, true);
        Assert.False(PauseManager.IsPaused());
    }

    /// <summary>
    /// Shares the member name GameMode with BufferManagerVars and has the number 5, which is also
    /// tried below as a plain int key. Neither finds the stored value, because the key's type
    /// counts too.
    /// </summary>
    private enum OtherKey { GameMode = 5 }

    [Fact]
    public void Carried_values_are_typed_and_keyed_by_value_and_type()
    {
        using var host = GameRun.StartFlow();
        Assert.Equal(7, BufferManager.GetVar(BufferManagerVars.Scores, 7));
        BufferManager.SetVar(BufferManagerVars.GameMode, DayOfWeek.Friday);
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, true);

        Assert.Equal(DayOfWeek.Friday, BufferManager.GetVar(BufferManagerVars.GameMode, DayOfWeek.Monday));
        // A value stored as DayOfWeek and asked for as bool counts as missing: the given default
        // comes back and nothing is thrown.
        Assert.False(BufferManager.GetVar(BufferManagerVars.GameMode, false));
        Assert.Equal(DayOfWeek.Monday, BufferManager.GetVar(5, DayOfWeek.Monday));
        Assert.Equal(DayOfWeek.Monday, BufferManager.GetVar(OtherKey.GameMode, DayOfWeek.Monday));
        Assert.True(BufferManager.GetVar<bool>(BufferManagerVars.DorlekIsActive));
        host.SwitchAndFinish("Other");
        Assert.True(BufferManager.GetVar<bool>(BufferManagerVars.DorlekIsActive));

        BufferManager.RemoveVar(BufferManagerVars.GameMode);
        BufferManager.RemoveVar(BufferManagerVars.DorlekIsActive);
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, false));
        BufferManager.SetVar(BufferManagerVars.Present, 3);
        Assert.Equal(3, BufferManager.GetVar(BufferManagerVars.Present, 0));
        // Without a given default, a missing key yields the type's own default, 0 for int.
        Assert.Equal(0, BufferManager.GetVar<int>(BufferManagerVars.HighScore));
    }
}
