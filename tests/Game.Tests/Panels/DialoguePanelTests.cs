/*
 * Checks how dialogue, settings and pause panels open, close and react to each other, and how the
 * quality menu stores and applies a level. Each test starts a host, builds its UI on an inactive
 * object, wires the fields, activates it, then moves time with the host's step calls and sends
 * taps or keys. Two things are checked apart: isVisible, the state asked for, which changes at
 * once, and Shown, the objects' active state, which on closing follows only after the animation.
 * Pause, time scale, sleep timeout and quality level are static state, so a test must start its
 * host before touching them.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests;

public class DialoguePanelTests
{
    /// <summary>A panel on its own canvas: a full-screen blocker and a 200 × 200 panel in the middle, made in one go.</summary>
    private static T MakePanel<T>(string name, int order = 0, Action<T>? setup = null) where T : DialoguePanel, new()
    {
        var canvas = UiRig.Canvas(name + "Canvas", order);
        var blocker = UiRig.At(canvas, name + "Blocker", 0, 0, 1280, 720);
        blocker.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var rect = UiRig.At(canvas, name + "Rect", 540, 260, 200, 200);
        rect.Object.AddComponent<Image>();
        var holder = new SceneObject(name);
        // The holder stays inactive until the fields and the caller's setup are in place, so the
        // panel's activation code finds pannel, blocker and any options already set. Activating it
        // earlier would run that code on empty fields.
        holder.SetActive(false);
        var panel = holder.AddComponent<T>();
        panel.pannel = rect;
        panel.blocker = blocker.Object;
        setup?.Invoke(panel);
        holder.SetActive(true);
        return panel;
    }

    /// <summary>
    /// True only while the panel and its blocker are both active, so a False result also covers a
    /// state where just one of them is hidden. It reads both references, so it needs a panel that
    /// has a blocker.
    /// </summary>
    private static bool Shown(DialoguePanel p) => p.pannel!.Object.ActiveSelf && p.blocker!.ActiveSelf;

    [Fact]
    public void A_panel_starts_closed_opens_on_unscaled_time_and_ignores_the_blocker_while_it_animates()
    {
        using var host = GameRun.Start();
        var panel = MakePanel<SettingsPanel>("Settings");
        var seen = new List<bool>();
        panel.OnSettingsShown += seen.Add;
        host.Step();
        Assert.False(Shown(panel));
        Assert.Equal(Vector3.Zero, panel.pannel!.LocalScale);

        // With the scale at zero, scaled time stands still, so the growth measured below can only
        // come from unscaled time.
        Time.Scale = 0;
        panel.OpenSettingsPannel();
        Assert.True(Shown(panel));
        Assert.True(panel.isVisible);
        host.StepFrames(3);
        float midway = panel.pannel.LocalScale.X;
        Assert.InRange(midway, 0.01f, 0.99f);
        // Still animating: a click outside does nothing.
        host.Tap(new Vector2(40, 40));
        Assert.True(panel.isVisible);

        host.StepSeconds(0.25);
        Assert.Equal(Vector3.One, panel.pannel.LocalScale);
        // The blocker covers 0–1280 by 0–720 and the panel 540–740 by 260–460, so (40, 40) hits
        // the blocker only. The same tap was ignored three frames into the animation; after a
        // further 0.25 s it closes the panel.
        host.Tap(new Vector2(40, 40));
        Assert.False(panel.isVisible);
        host.StepSeconds(0.25);
        Assert.False(Shown(panel));
        Assert.Equal(Vector3.Zero, panel.pannel.LocalScale);
        // The leading false is reported as the panel starts closed, before anything is asked of
        // it. A listener has to expect that first call.
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Fact]
    public void A_request_during_the_animation_turns_it_round_from_where_it_is()
    {
        using var host = GameRun.Start();
        var panel = MakePanel<DialoguePanel>("Dialogue");
        host.Step();
        panel.TogglePannel();
        // Six frames leave the panel partly grown. One step after the second toggle the scale must
        // be below the value reached, which rules out finishing the opening first or jumping to
        // full size before shrinking.
        host.StepFrames(6);
        float reached = panel.pannel!.LocalScale.X;
        panel.TogglePannel();
        host.Step();
        Assert.True(panel.pannel.LocalScale.X < reached);
        host.StepSeconds(0.3);
        Assert.False(Shown(panel));
    }

    /// <summary>
    /// Covers both reactions to an overlay. With closeOnCover true the panel really closes, so
    /// isVisible turns false and removing the cover brings nothing back. With false only its
    /// objects are hidden while isVisible stays true, and that remembered state is what lets it
    /// return.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_with_outside_links_reacts_when_a_higher_overlay_covers_it(bool closeOnCover)
    {
        using var host = GameRun.Start();
        var panel = MakePanel<DialoguePanel>("Links", setup: p =>
        {
            p.contains_external_links = true;
            p.disable_on_overlap_view = closeOnCover;
        });
        host.Step();
        panel.ShowPannel(true);
        host.StepSeconds(0.3);
        var cover = new RecordingView();
        OrderedViewsManager.AddView(cover);
        host.StepSeconds(0.3);
        Assert.False(Shown(panel));
        Assert.Equal(!closeOnCover, panel.isVisible);

        OrderedViewsManager.RemoveView(cover);
        host.StepSeconds(0.3);
        // A closed panel stays closed; one that only stepped aside is back, without an animation.
        Assert.Equal(!closeOnCover, Shown(panel));
        Assert.Equal(closeOnCover ? Vector3.Zero : Vector3.One, panel.pannel!.LocalScale);
    }

    /// <summary>
    /// Serves only as an entry in the ordered views, to cover the panel; it has no need to react to
    /// its own visibility.
    /// </summary>
    private sealed class RecordingView : IOrderedView
    {
        public void OnVisibilityChanged(bool visible) { }
    }

    [Fact]
    public void The_pause_button_pauses_the_pause_panel_follows_and_Escape_or_a_click_outside_resumes()
    {
        using var host = GameRun.Start();
        var pause = MakePanel<PausePanel>("Pause");
        // Order -1 puts the button beneath the pause panel's canvas at order 0. Once the panel is
        // open its blocker covers the button, so the test taps the button only while the panel is
        // closed.
        var canvas = UiRig.Canvas("ButtonCanvas", order: -1);
        var buttonRect = UiRig.At(canvas, "PauseButton", 0, 620, 100, 100, active: false);
        buttonRect.Object.AddComponent<Image>();
        buttonRect.Object.AddComponent<Button>();
        buttonRect.Object.AddComponent<PauseButton>().pause = true;
        buttonRect.Object.SetActive(true);
        host.Step();
        Assert.False(Shown(pause));

        host.Tap(buttonRect);
        Assert.True(PauseManager.IsPaused());
        Assert.Equal(0f, Time.Scale);
        Assert.True(pause.isVisible);
        Assert.Equal(ScreenState.NeverSleep, Screen.SleepTimeout);

        host.StepSeconds(0.3);
        host.PressKey(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Time.Scale);
        Assert.False(pause.isVisible);
        Assert.Equal(ScreenState.SystemSetting, Screen.SleepTimeout);

        // No wait separates this press from the one that resumed, so the panel has not had its
        // closing time yet. Escape must pause again even then.
        host.PressKey(KeyCode.Escape);
        Assert.True(PauseManager.IsPaused());
        // The opening has to finish first, because a tap on the blocker is ignored while the panel
        // animates.
        host.StepSeconds(0.3);
        host.Tap(new Vector2(40, 40));
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Time.Scale);
        host.StepSeconds(0.3);
        Assert.False(Shown(pause));
    }

    [Fact]
    public void A_settings_panel_opened_over_the_pause_panel_animates_while_paused_and_leaves_the_pause_alone()
    {
        using var host = GameRun.Start();
        var pause = MakePanel<PausePanel>("Pause");
        // Order 5 places the settings canvas over the pause canvas at 0, which decides whose
        // blocker receives the tap below.
        var settings = MakePanel<SettingsPanel>("Settings", order: 5);
        host.Step();
        PauseManager.SetPause(true);
        host.StepSeconds(0.3);
        Assert.True(Shown(pause));

        settings.OpenSettingsPannel();
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, settings.pannel!.LocalScale);
        // The click lands on the settings panel's blocker, above the pause panel's: only the settings close.
        host.Tap(new Vector2(40, 40));
        host.StepSeconds(0.3);
        Assert.False(Shown(settings));
        Assert.True(PauseManager.IsPaused());
        Assert.Equal(0f, Time.Scale);
        Assert.True(Shown(pause));

        PauseManager.SetPause(false);
        Assert.Equal(1f, Time.Scale);
        host.StepSeconds(0.3);
        Assert.False(Shown(pause));
    }

    [Fact]
    public void A_pause_panel_enabled_while_paused_opens_and_disabling_it_resumes_the_game()
    {
        using var host = GameRun.Start();
        var pause = MakePanel<PausePanel>("Pause");
        host.Step();
        // The panel is inactive when the pause begins, so it cannot follow that change as it
        // happens. It has to look at the current pause state when it is enabled, and isVisible is
        // already true before any frame runs.
        pause.Object.SetActive(false);
        PauseManager.SetPause(true);
        pause.Object.SetActive(true);
        Assert.True(pause.isVisible);
        host.StepSeconds(0.3);
        Assert.True(Shown(pause));

        pause.Object.SetActive(false);
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_pause_panel_leaves_a_screen_that_never_sleeps_as_it_is()
    {
        using var host = GameRun.Start();
        // The value is set before the panel exists and before the pause. Resuming must bring back
        // this value and not the system setting, which the pause button test sees because it
        // starts from there.
        Screen.SleepTimeout = ScreenState.NeverSleep;
        var pause = MakePanel<PausePanel>("Pause");
        host.Step();
        PauseManager.SetPause(true);
        PauseManager.SetPause(false);
        Assert.Equal(ScreenState.NeverSleep, Screen.SleepTimeout);
    }

    // ---------------- quality ----------------

    private static QualitySettingsMenu MakeQualityMenu()
    {
        var canvas = UiRig.Canvas("QualityCanvas");
        var o = new SceneObject("Quality");
        // As with the panels, the menu is activated last: it reads the stored level and fills in
        // the name and bar on activation, so the texts and arrow handlers must be assigned by
        // then.
        o.SetActive(false);
        var name = UiRig.At(canvas, "Name", 0, 0, 200, 40).Object.AddComponent<Text>();
        var fill = UiRig.At(canvas, "Fill", 0, 50, 200, 20);
        var plus = UiRig.At(canvas, "Plus", 300, 0, 80, 80);
        plus.Object.AddComponent<Image>();
        var minus = UiRig.At(canvas, "Minus", 400, 0, 80, 80);
        minus.Object.AddComponent<Image>();
        var menu = o.AddComponent<QualitySettingsMenu>();
        menu.levelName = name;
        menu.fillProgress = fill;
        menu.increaseLevel = plus.Object.AddComponent<PointerClickHandler>();
        menu.decreaseLevel = minus.Object.AddComponent<PointerClickHandler>();
        o.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Null leaves the preference unset and gives the default level 1. The levels run from 0 to 2,
    /// so a stored 7 becomes 2 and a stored -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void The_stored_quality_level_is_applied_when_the_menu_is_made_and_kept_within_the_levels(int? stored, int expected)
    {
        using var host = GameRun.Start();
        if (stored is { } s) Prefs.SetInt(QualitySettingsMenu.settingLevelPref, s);
        var menu = MakeQualityMenu();
        Assert.Equal(expected, Quality.Level);
        Assert.Equal(expected, menu.targetLevel);
        Assert.Equal(Quality.Names[expected], menu.levelName!.Value);
        // The bar is the level divided by the highest index, 2: level 0 gives 0, level 1 gives 0.5
        // and level 2 gives 1.
        Assert.Equal(expected / 2f, menu.fillProgress!.AnchorMax.X);
    }

    [Fact]
    public void The_arrows_step_within_the_levels_store_the_choice_and_it_applies_when_the_menu_goes()
    {
        using var host = GameRun.Start();
        var menu = MakeQualityMenu();
        host.Step();
        Assert.Equal(1, menu.targetLevel);

        host.Tap(menu.increaseLevel!);
        // The menu starts at 1, so the first tap reaches 2 and the second must change nothing.
        host.Tap(menu.increaseLevel!);
        Assert.Equal(2, menu.targetLevel);
        Assert.Equal(1f, menu.fillProgress!.AnchorMax.X);
        Assert.Equal(2, Prefs.GetInt(QualitySettingsMenu.settingLevelPref, -1));
        // Shown and stored, but applied only when the menu goes away.
        Assert.Equal(1, Quality.Level);

        // Three taps from level 2 go 1, 0, 0; the last one tests the lower limit.
        for (int i = 0; i < 3; i++) host.Tap(menu.decreaseLevel!);
        Assert.Equal(0, menu.targetLevel);
        Assert.Equal(0f, menu.fillProgress.AnchorMax.X);
        menu.Object.SetActive(false);
        Assert.Equal(0, Quality.Level);
    }
}

public class PausePanelAdvertTests
{
    [Fact]
    public void While_a_full_screen_advert_shows_the_pause_panel_does_not_follow_the_pause()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas("PauseCanvas");
        var rect = UiRig.At(canvas, "PauseRect", 540, 260, 200, 200);
        var holder = new SceneObject("Pause");
        holder.SetActive(false);
        var pause = holder.AddComponent<PausePanel>();
        // No blocker is assigned here, so the test looks at isVisible alone.
        pause.pannel = rect;
        holder.SetActive(true);
        host.Step();
        Vumo.ADS.AdsInterop.isFullscreenAdVisible = true;
        PauseManager.SetPause(true);
        Assert.False(pause.isVisible);
        Vumo.ADS.AdsInterop.isFullscreenAdVisible = false;
        // The pause is still on from before, so it is lifted and set again to give the panel a
        // fresh change to follow now that the advert flag is off.
        PauseManager.SetPause(false);
        PauseManager.SetPause(true);
        Assert.True(pause.isVisible);
    }
}
