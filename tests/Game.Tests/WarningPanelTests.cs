/*
 * Checks the warning panel and the service message by running the game headless and looking at the
 * resulting objects. Each test starts its own host, opens a panel or message through static calls,
 * then moves the host on by frames or seconds and reads texts, active flags and lifetimes. The
 * current panel and message, the service canvas and the time scale are static, so the host has to
 * be started before them. Panel closing is checked with game time stopped, timed message hiding
 * with game time running. Running without the templates covers the empty fallback of both.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.SceneManagement;

namespace Game.Tests;

public class WarningPanelTests
{
    /// <summary>A run with the service templates; the service canvas is 1280 × 720 pixels at scale 1.2.</summary>
    private static HeadlessHost Start(string culture = "en-US", bool templates = true, string? settings = null)
    {
        // The culture and the templates are set in the callback that runs before the start, so the
        // game already sees them while it starts.
        var host = GameRun.Start(settings, beforeStart: ctx =>
        {
            ctx.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
            if (templates) ServicePanelTemplates.Register(ctx.Assets);
        });
        return host;
    }

    /// <summary>
    /// The middle of the 1280 × 720 canvas, 1280 / 2 and 720 / 2, in the coordinates that taps use.
    /// </summary>
    private static Vector2 Centre => new(640, 360);

    [Fact]
    public void Closing_twice_closes_once_and_the_object_goes_half_a_second_of_real_time_later()
    {
        using var host = Start();
        var panel = WarningPanel.ShowPleaseWait();
        // The object is kept apart from the panel so that its own lifetime can be checked after
        // closing.
        var o = panel.Object;
        Assert.True(WarningPanel.IsShown());

        // A tap near the corner, outside the frame, closes this panel. It counts as disposed and
        // no longer shown at once, while its object lives on for a while.
        UiRig.Tap(host, new Vector2(40, 40));
        Assert.True(panel.disposed);
        Assert.False(WarningPanel.IsShown());
        // Both further closes meet a panel that is already closing. They must neither log an error
        // nor put off the removal timed below.
        panel.HideMessage();
        WarningPanel.Hide();

        // With game time stopped, only a real-time countdown can remove the object. It is still
        // there after 0.4 s and gone after 0.4 + 0.2 = 0.6 s, which brackets the half second.
        Time.Scale = 0f;
        host.StepSeconds(0.4);
        Assert.True(o.IsAlive());
        host.StepSeconds(0.2);
        Assert.False(o.IsAlive());
        Assert.Equal(0, host.LogCapture.Entries.Count(e => e.level >= LogLevel.Error));
    }

    /// <summary>
    /// Delay in seconds and the frame, counted from 1, at which the panel closes; null means it is
    /// still open after 30 frames. Zero takes two frames and -5 only one, while -15 and -20 do not
    /// close it. A delay of 0.1 closes six frames after a delay of zero, which fits 60 steps a
    /// second.
    /// </summary>
    public static TheoryData<float, int?> Delays => new()
    {
        { 0f, 2 },
        { -5f, 1 },
        { 0.1f, 8 },
        { -15f, null },
        { -20f, null },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delayed_close_counts_down_on_real_time(float delay, int? closesAtFrame)
    {
        using var host = Start();
        var panel = WarningPanel.Show("x", layer_above_fade: true).HideMessage(delay);
        Time.Scale = 0f;
        int? closed = null;
        // The loop ends at the first frame that finds the panel disposed, so the number is that of
        // the closing frame itself; 30 frames leave ample room beyond the longest expected 8.
        for (int frame = 1; frame <= 30 && closed == null; frame++)
        {
            host.Step();
            if (panel.disposed) closed = frame;
        }
        Assert.Equal(closesAtFrame, closed);
    }

    [Fact]
    public void Two_panels_above_the_fade_stay_on_screen_and_Hide_closes_only_the_second()
    {
        using var host = Start();
        var first = WarningPanel.ShowNoConnection();
        // Above the fade a second call opens another panel instead of reusing the current one, and
        // it becomes both the current panel and the last child of the canvas.
        var second = WarningPanel.ShowNoConnection();
        Assert.NotSame(first, second);
        Assert.Same(second, WarningPanel.Instance);
        Assert.Equal(second.Object, ServiceContainer.canvas.GetChild(ServiceContainer.canvas.ChildCount - 1).Object);

        WarningPanel.Hide();
        // One second is past the half second of closing, so the second panel must be gone by now.
        host.StepSeconds(1, scaled: false);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
        Assert.True(first.Object.ActiveSelf);
        Assert.False(first.disposed);
        // The first panel is still on screen, yet nothing counts as shown: a panel above the fade
        // does not become current again when the later one closes.
        Assert.False(WarningPanel.IsShown());
    }

    [Fact]
    public void Panels_below_the_fade_queue_in_the_overlay_order_and_the_earlier_one_returns_as_current()
    {
        using var host = Start();
        var first = WarningPanel.Show("first", layer_above_fade: false);
        var second = WarningPanel.Show("second", layer_above_fade: false);
        // Below the fade a new panel goes to the front of the child list, index 0, where one above
        // the fade goes to the end.
        Assert.Same(second.Object, ServiceContainer.canvas.GetChild(0).Object);
        Assert.False(first.Object.ActiveSelf);
        Assert.True(second.Object.ActiveSelf);

        second.HideMessage();
        // After 0.3 s the closing panel still holds its place, so the first one stays hidden. It
        // returns only once the second is gone, at 0.6 s in total.
        host.StepSeconds(0.3);
        Assert.False(first.Object.ActiveSelf);
        host.StepSeconds(0.3);
        Assert.False(second.IsAlive());
        Assert.True(first.Object.ActiveSelf);
        Assert.Same(first, WarningPanel.Instance);
        Assert.Equal("first", first.warning_text!.Value);
    }

    [Fact]
    public void A_closed_panel_goes_and_leaves_the_overlay_order_also_across_a_scene_change()
    {
        using var host = Start();
        var below = new Below();
        // A plain view is put in the order first, so the panel opened after it covers it and the
        // view is told that it is hidden.
        OrderedViewsManager.AddView(below);
        var panel = WarningPanel.Show("bye", layer_above_fade: false);
        Assert.False(below.visible);

        host.LoadScene("Other");
        Assert.True(panel.IsAlive());
        // The close is asked for just before another scene loads, so its countdown has to carry on
        // through the change. Afterwards the view underneath is visible and on top again.
        panel.HideMessage();
        host.LoadScene("InitScene");
        host.StepSeconds(0.6);

        Assert.False(panel.IsAlive());
        Assert.True(below.visible);
        Assert.True(OrderedViewsManager.topNode!.Equals(below));
    }

    /// <summary>
    /// Stands in the overlay order and remembers the last visibility it was told.
    /// </summary>
    private sealed class Below : IOrderedView
    {
        public bool visible;
        public void OnVisibilityChanged(bool v) => visible = v;
    }

    [Fact]
    public void A_full_screen_advert_hides_an_ordered_panel_and_a_closing_one_never_becomes_current_again()
    {
        using var host = Start();
        var panel = WarningPanel.ShowWarningTryLater(layer_above_fade: false);
        AdsInterop.isFullscreenAdVisible = true;
        Assert.False(panel.Object.ActiveSelf);
        AdsInterop.isFullscreenAdVisible = false;
        Assert.True(panel.Object.ActiveSelf);

        // The advert comes and goes while the panel is closing, with no frame between. The end of
        // the advert brings back an open panel, as above, but must not revive this one.
        panel.HideMessage();
        AdsInterop.isFullscreenAdVisible = true;
        AdsInterop.isFullscreenAdVisible = false;
        Assert.False(WarningPanel.IsShown());
        Assert.False(panel.Object.ActiveSelf);
        // The try-later call hands back the current panel if there is one, so getting a different
        // panel proves that the closing one is not current.
        var next = WarningPanel.ShowWarningTryLater(layer_above_fade: false);
        Assert.NotSame(panel, next);
    }

    [Fact]
    public void Try_later_returns_the_current_panel_unchanged()
    {
        using var host = Start();
        var current = WarningPanel.Show("busy", layer_above_fade: true);
        // With a panel already current the call returns it and leaves its text alone, so "busy" is
        // not overwritten.
        Assert.Same(current, WarningPanel.ShowWarningTryLater());
        Assert.Equal("busy", current.warning_text!.Value);
    }

    /// <summary>
    /// Culture, try-later text and update title. The German row spells out the English texts, as
    /// German has none of its own here.
    /// </summary>
    public static TheoryData<string, string, string> BuiltInTexts => new()
    {
        { "ru-RU", WarningPanel.tryLaterRu, WarningPanel.updateTitleRu },
        { "en-US", WarningPanel.tryLaterEn, WarningPanel.updateTitleEn },
        { "de-DE", "Oh, something broken. Please try again later.", "Update is available!" },
    };

    [Theory]
    [MemberData(nameof(BuiltInTexts))]
    public void Built_in_texts_are_Russian_for_Russian_and_English_otherwise(string culture, string tryLater, string updateTitle)
    {
        // German is listed among the available languages, so the English text in that row tests
        // the panel's choice of text and not a language that the settings leave out.
        using var host = Start(culture, settings: """{ "available_languages": [ "English", "Russian", "German" ] }""");
        Assert.Equal(tryLater, WarningPanel.ShowWarningTryLater().warning_text!.Value);
        var update = WarningPanel.ShowUpdateApplication();
        Assert.Equal(updateTitle, update.tigle_text!.Value);
        Assert.True(update.accept_button!.Object.ActiveSelf);
        Assert.False(update.cancel_button!.Object.ActiveSelf);

        // Off Android the update answer closes the panel.
        update.accept_button.OnClick.Invoke();
        Assert.True(update.disposed);
    }

    /// <summary>
    /// The Hungarian row expects the English text, the other rows their own language.
    /// </summary>
    [Theory]
    [InlineData("it-IT", "Attendere prego")]
    [InlineData("hu-HU", "Please wait")]
    [InlineData("ru-RU", "Пожалуйста, подождите")]
    [InlineData("pt-BR", "Por favor aguarde")]
    public void The_please_wait_text_follows_the_language(string culture, string expected)
    {
        using var host = Start(culture);
        var panel = WarningPanel.ShowPleaseWait();
        Assert.Equal(expected, panel.warning_text!.Value);
        Assert.True(panel.endless_process_enabled);
    }

    [Fact]
    public void Close_listeners_are_added_once_and_the_toggle_reports_its_state()
    {
        using var host = Start();
        int cancelled = 0;
        var panel = WarningPanel.Show("x", layer_above_fade: true)
            .OnCancel(() => cancelled++)
            .OnCancel(null)
            .OnAccept(null)
            .OnAccept(null)
            .SetToggle("Remember", def_value: false);
        // The first call adds its action and the closing listener, 1 + 1 = 2; the second has no
        // action and finds the closing one already there. The two accept calls without an action
        // leave just the closing listener, 1.
        Assert.Equal(2, panel.cancel_button!.OnClick.ListenerCount);
        Assert.Equal(1, panel.accept_button!.OnClick.ListenerCount);
        Assert.True(panel.TryGetToggleValue(out bool on));
        Assert.False(on);
        // An empty label hides the toggle.
        panel.SetToggle("");
        Assert.False(panel.toggle!.Object.ActiveSelf);

        panel.cancel_button.OnClick.Invoke();
        Assert.Equal(1, cancelled);
        Assert.True(panel.disposed);
    }

    [Fact]
    public void Fixed_progress_stops_the_spin_the_bounce_and_the_blinking()
    {
        using var host = Start();
        var panel = WarningPanel.ShowNoConnection().SetEndlessProgress();
        var ring = panel.process_indicator!;
        Assert.Equal("ProgressRing", ring.Sprite?.Name);
        // A few frames let the effects start: the rotation component is on the ring and the
        // blinking has taken the picture's alpha below 1.
        host.StepFrames(5);
        Assert.NotNull(ring.GetComponent<EndlessRotation>());
        float alphaBefore = panel.image!.Color.A;
        Assert.True(alphaBefore < 1f);

        panel.SetProgress(0.3f);
        host.StepFrames(5);
        Assert.Null(ring.GetComponent<EndlessRotation>());
        Assert.False(panel.endless_process_enabled);
        Assert.Equal(0.3f, ring.FillAmount);
        // Two readings five frames apart must be exactly equal, which holds only if nothing
        // changes the alpha any more.
        float alphaAfter = panel.image.Color.A;
        host.StepFrames(5);
        Assert.Equal(alphaAfter, panel.image.Color.A);

        panel.HideProgressIndicator();
        Assert.False(ring.Object.ActiveSelf);
    }

    [Fact]
    public void The_endless_fill_bounces_on_real_time_and_the_indicator_flips_at_the_ends()
    {
        using var host = Start();
        var panel = WarningPanel.Show("x", layer_above_fade: true).SetEndlessProgress(with_rotation: false);
        var ring = panel.process_indicator!;
        // The fill has to move although game time stands still.
        Time.Scale = 0f;
        var fills = new List<float>();
        int flips = 0;
        float lastX = ring.Transform.LocalScale.X;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            fills.Add(ring.FillAmount);
            // A flip shows as a change of the horizontal scale from one frame to the next. Two are
            // expected at least, as the fill reaches both ends within the 150 frames.
            if (ring.Transform.LocalScale.X != lastX) flips++;
            lastX = ring.Transform.LocalScale.X;
        }
        Assert.Null(ring.GetComponent<EndlessRotation>());
        Assert.True(fills.Max() > 0.98f && fills.Min() < 0.02f);
        Assert.True(flips >= 2, "flips: " + flips);
    }

    [Fact]
    public void Taps_on_the_background_the_frame_and_the_picture()
    {
        using var host = Start();
        int fade = 0, accepted = 0;
        var panel = WarningPanel.ShowNoConnection()
            .OnFadeClick(() => fade++, close_on_click: false)
            .OnAccept(() => accepted++, close_on_accept: false);

        // This point is on the frame, which takes the tap: it neither accepts nor reaches the
        // background behind. The next tap, at (640, 372), hits the picture and accepts; the one at
        // (60, 60) hits the background.
        UiRig.Tap(host, new Vector2(640, 540));
        Assert.Equal((0, 0), (fade, accepted));
        UiRig.Tap(host, Centre + new Vector2(0, 12));
        Assert.Equal((0, 1), (fade, accepted));
        UiRig.Tap(host, new Vector2(60, 60));
        Assert.Equal((1, 1), (fade, accepted));

        // Earlier actions stay; the closing one is there once, however often it is asked for.
        panel.OnFadeClick(null, close_on_click: true).OnFadeClick(null, close_on_click: true);
        // Two entries: the counting action from the start and a single closing action, though
        // closing was asked for twice. The next tap runs both, so the count goes to 2 and the
        // panel closes.
        Assert.Equal(2, panel.click_on_fade!.GetInvocationList().Length);
        UiRig.Tap(host, new Vector2(60, 60));
        Assert.Equal(2, fade);
        Assert.True(panel.disposed);
    }

    [Fact]
    public void Without_the_template_panels_are_empty_and_every_chain_still_works()
    {
        using var host = Start(templates: false);
        int fade = 0;
        var panel = WarningPanel.ShowPleaseWait()
            .SetTitle("t").SetImage(null, true).OnAccept(() => { }).OnCancel(null).SetToggle("x")
            .OnFadeClick(() => fade++, close_on_click: false);
        panel.SetProgress(0.5f);
        Assert.True(panel.is_empty_template);
        // An empty panel sits on the shared service object instead of one of its own, so closing
        // it must not destroy that object.
        Assert.Same(ServiceContainer.gameObject, panel.Object);
        Assert.False(panel.TryGetToggleValue(out _));
        // There is no background to tap, so the action is called directly.
        panel.click_on_fade!();
        Assert.Equal(1, fade);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "no template was found at the resource path WarningPanel"));

        var second = WarningPanel.Show(layer_above_fade: false);
        Assert.NotSame(panel, second);
        // Hide closes only the current, second panel, and one frame is enough here instead of half
        // a second. The first panel being alive shows that the shared object survived.
        WarningPanel.Hide();
        host.Step();
        Assert.False(second.IsAlive());
        Assert.True(panel.IsAlive());
    }

    [Fact]
    public void The_scene_flow_opens_these_panels_once_they_are_registered()
    {
        using var host = Start();
        // Registering without arguments, with the host running, connects the scene loader's
        // service interface to these panels.
        ServicePanelTemplates.Register();
        SceneLoaderBase.serviceUi.ShowNoConnection();
        var panel = WarningPanel.Instance!;
        Assert.True(panel.image!.Object.ActiveSelf);
        Assert.NotNull(panel.image.Sprite);

        // The returned handle works on the one service message: its new text and its hiding show
        // up on the instance read below. The message is aligned to the upper right but placed at
        // the bottom middle, pivot (0.5, 0).
        var message = SceneLoaderBase.serviceUi.OpenLoadingMessage("1 Mb");
        var shown = ServiceMessage.Instance!;
        Assert.Equal(TextAnchor.UpperRight, shown.message!.Alignment);
        Assert.Equal(new Vector2(0.5f, 0), shown.GetComponent<UiRect>()!.Pivot);
        message.SetText("2 Mb");
        Assert.Equal("2 Mb", shown.message.Value);
        message.Hide();
        Assert.False(shown.Object.ActiveSelf);
    }
}

public class ServiceMessageTests
{
    private static HeadlessHost Start(bool templates = true)
        => GameRun.Start(beforeStart: ctx => { if (templates) ServicePanelTemplates.Register(ctx.Assets); });

    /// <summary>
    /// Anchors run row by row from the upper left, so x is (anchor % 3) / 2 and y is 1 - (anchor /
    /// 3) / 2 with a whole-number row. For 7 the column is 1 and the row 2, giving (0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(2, 1f, 1f)]
    [InlineData(4, 0.5f, 0.5f)]
    [InlineData(7, 0.5f, 0f)]
    [InlineData(8, 1f, 0f)]
    public void Positions_by_text_anchor(int anchor, float x, float y)
    {
        using var host = Start();
        var m = ServiceMessage.Show("x").SetPosition(anchor);
        var rect = m.GetComponent<UiRect>()!;
        var expected = new Vector2(x, y);
        Assert.Equal((expected, expected, expected), (rect.Pivot, rect.AnchorMin, rect.AnchorMax));
    }

    [Fact]
    public void Showing_again_cancels_a_pending_hide()
    {
        using var host = Start();
        var m = ServiceMessage.Show("first", 3f);
        host.StepSeconds(1, scaled: true);
        // The first hide is due at 3 s. Showing again after 1 s without a time must drop it, so
        // the message is still active 4 s in, past the due time and a scene change.
        ServiceMessage.Show("second");
        host.LoadScene("Other");
        host.StepSeconds(3, scaled: true);
        Assert.True(m.Object.ActiveSelf);
        Assert.Equal("second", m.message!.Value);
        Assert.Same(m, ServiceMessage.Instance);
    }

    [Fact]
    public void A_timed_hide_waits_for_game_time_and_survives_a_scene_change()
    {
        using var host = Start();
        var m = ServiceMessage.Show("loading", 1f);
        // Two real seconds pass with game time stopped, longer than the 1 s delay, and the message
        // stays. Only the 1.1 s of game time after the scale is restored hide it.
        Time.Scale = 0f;
        host.StepSeconds(2);
        Assert.True(m.Object.ActiveSelf);
        Time.Scale = 1f;
        host.LoadScene("Other");
        host.StepSeconds(1.1, scaled: true);
        Assert.False(m.Object.ActiveSelf);

        // Showing again wakes the same hidden object, and a hide with its own delay then counts
        // down the same way.
        ServiceMessage.Show("again");
        ServiceMessage.Hide(0.5f);
        host.StepSeconds(0.6, scaled: true);
        Assert.False(m.Object.ActiveSelf);
    }

    [Fact]
    public void Without_the_template_the_message_is_empty_and_calls_do_nothing()
    {
        using var host = Start(templates: false);
        // The chain has no template to act on, yet each call must return the message so that the
        // next can follow. A later show returns this same empty message.
        var m = ServiceMessage.Show("x", 2f).SetPosition(7).SetAlligment(2).SetMessage("y");
        Assert.True(m.is_empty_template);
        Assert.Same(m, ServiceMessage.Show("z"));
        ServiceMessage.Hide(1f);
        host.StepFrames(3);
        Assert.True(m.IsAlive());
    }
}
