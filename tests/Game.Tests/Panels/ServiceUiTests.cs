/*
 * Checks the service UI around the game: the wait for a usable network, the quit question, the
 * loading displays, the buttons that open web pages and the offline plug. Each test starts a host
 * with the surroundings it needs, such as culture, platform, settings or a recording URL launcher,
 * then scripts reachability or sends input and steps frames. Warning panels link several of the
 * classes: the network wait and the quit menu raise them, and a static link hides beneath one. A
 * panel counts as disposed as soon as it is told to close but lingers for a short closing time, so
 * tests that need it gone step 0.6 seconds first.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests;

public class NetworkWaitTests
{
    private const NetworkReachability Off = NetworkReachability.NotReachable;
    private const NetworkReachability Mobile = NetworkReachability.ViaCarrier;
    private const NetworkReachability Wifi = NetworkReachability.ViaLocalNetwork;

    /// <summary>
    /// Culture and panel templates are set before the game starts. The culture picks the language
    /// of the panel texts, and the templates are what the warning panels are built from.
    /// </summary>
    private static HeadlessHost Start(string culture = "en-US") => GameRun.Start(beforeStart: ctx =>
    {
        ctx.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
        ServicePanelTemplates.Register(ctx.Assets);
    });

    /// <summary>
    /// Runs the wait under the scripted reachability, one state per frame (the last one holds), and records per step
    /// whether the wait still runs and whether a panel is up.
    /// </summary>
    private static (bool ended, string trace) Run(HeadlessHost host, WaitAllowInternet wait, params NetworkReachability[] script)
    {
        var trace = new List<string>();
        bool ended = false;
        for (int i = 0; i < script.Length && !ended; i++)
        {
            // The state is set before MoveNext so that the wait sees it in the same frame.
            // MoveNext returning false means the wait is over; the loop then stops and the rest of
            // the script goes unused. Since the wait keeps its own state, calling Run again with
            // the same object carries on from where it was.
            host.Context.App.ReachabilityOverride = script[i];
            ended = !wait.MoveNext();
            trace.Add(ended ? "end" : wait.dialogVisible ? "panel" : "wait");
            host.Step();
        }
        return (ended, string.Join(" ", trace));
    }

    /// <summary>
    /// One offline frame is not enough for a panel: Off, Wifi gives "wait end". With three offline
    /// frames the first gives "wait", the second and third "panel", and the usable fourth "end".
    /// Without the Wi-Fi-only option mobile data counts as usable.
    /// </summary>
    [Theory]
    [InlineData(new[] { Wifi }, "end")]
    [InlineData(new[] { Mobile }, "end")]
    [InlineData(new[] { Off, Wifi }, "wait end")]
    [InlineData(new[] { Off, Off, Off, Wifi }, "wait panel panel end")]
    [InlineData(new[] { Off, Off, Off, Mobile }, "wait panel panel end")]
    public void The_wait_ends_when_the_network_is_usable_and_a_panel_shows_only_for_a_state_seen_twice(NetworkReachability[] script, string expected)
    {
        using var host = Start();
        var wait = new WaitAllowInternet();
        var (ended, trace) = Run(host, wait, script);
        Assert.True(ended);
        Assert.Equal(expected, trace);
        Assert.False(wait.dialogVisible);
    }

    [Fact]
    public void The_waiting_panel_carries_the_text_and_the_endless_indicator_and_closes_when_the_network_returns()
    {
        using var host = Start("ru-RU");
        var wait = new WaitAllowInternet();
        // Two offline frames are the least that bring up a panel, so wait.panel is set after this
        // call.
        Run(host, wait, Off, Off);
        var panel = wait.panel!;
        Assert.Equal("Ожидание сетевого подключения", panel.warning_text!.Value);
        Assert.True(panel.endless_process_enabled);
        Assert.Equal(WaitAllowInternet.waitTextRu, NetworkReachabilityHandler.LangTextWaitNetworcConnection);

        Run(host, wait, Wifi);
        Assert.True(panel.disposed);
    }

    [Fact]
    public void With_Wi_Fi_only_mobile_data_asks_accepting_with_the_box_on_keeps_waiting_and_a_cancel_lets_it_go_on()
    {
        using var host = Start();
        // Set through the handler and read back from WaitAllowInternet below: both names must
        // reach the same setting. With it on, mobile data no longer ends the wait but leads to a
        // question.
        NetworkReachabilityHandler.isUseWiFiOnly = true;
        var wait = NetworkReachabilityHandler.WaitAllowLoading();
        var (ended, trace) = Run(host, wait, Mobile, Mobile);
        Assert.False(ended);
        Assert.Equal("wait panel", trace);
        var panel = wait.panel!;
        Assert.Equal(WaitAllowInternet.wifiMessageEn, panel.warning_text!.Value);
        Assert.Equal(WaitAllowInternet.wifiToggleEn, panel.toggle_text!.Value);
        Assert.True(panel.toggle!.IsOn);

        host.Tap(panel.accept_button!);
        Assert.True(WaitAllowInternet.isUseWiFiOnly);
        // The panel is gone and no other comes while the state stays the same.
        (ended, trace) = Run(host, wait, Mobile, Mobile, Mobile);
        Assert.False(ended);
        Assert.False(WarningPanel.IsShown());

        // The state changes and comes back: a new question, and this time it is cancelled.
        Run(host, wait, Off, Mobile, Mobile);
        host.Tap(wait.panel!.cancel_button!);
        Assert.False(WaitAllowInternet.isUseWiFiOnly);
        (ended, _) = Run(host, wait, Mobile);
        Assert.True(ended);
    }

    [Fact]
    public void A_caller_that_stops_waiting_ends_the_wait_and_closes_its_panel_and_one_that_forbids_panels_sees_none()
    {
        using var host = Start();
        // The lambdas capture these variables, so changing them later changes what the running
        // wait is told. The wait must therefore ask again as it goes and not keep the first
        // answers.
        bool keepWaiting = true, allowPanel = true;
        var wait = new WaitAllowInternet(() => keepWaiting, () => allowPanel);
        Run(host, wait, Off, Off);
        var panel = wait.panel!;
        allowPanel = false;
        var (_, trace) = Run(host, wait, Off, Off);
        // Forbidding panels closes the open one and brings no other, but the wait itself goes on.
        // Only keepWaiting ends it, even though the network is still off.
        Assert.Equal("wait wait", trace);
        Assert.True(panel.disposed);

        keepWaiting = false;
        var (ended, _) = Run(host, wait, Off);
        Assert.True(ended);
    }

    [Fact]
    public void A_routine_yielding_the_wait_goes_on_once_the_network_is_back()
    {
        using var host = Start();
        host.Context.App.ReachabilityOverride = Off;
        bool done = false;
        IEnumerator<object?> Download()
        {
            // The routine hands the wait to the coroutine runner and continues only after it has
            // ended, so done stays false for as long as the network is off.
            yield return new WaitAllowInternet();
            done = true;
        }
        CoroutineHandler.Start(Download());
        host.StepFrames(10);
        Assert.False(done);
        Assert.True(WarningPanel.IsShown());
        host.Context.App.ReachabilityOverride = Wifi;
        host.StepUntil(() => done, "the download to go on", 10);
        Assert.False(WarningPanel.IsShown());
    }
}

public class QuitMenuTests
{
    private static HeadlessHost StartMenu(string culture = "en-US") => GameRun.StartGameInMenu(ctx =>
        ctx.App.SystemCulture = CultureInfo.GetCultureInfo(culture));

    [Fact]
    public void Back_opens_the_question_a_second_back_closes_it_and_the_window_stays()
    {
        using var host = StartMenu();
        host.PressKey(KeyCode.Escape);
        var panel = Assert.IsType<WarningPanel>(WarningPanel.Instance);
        Assert.Equal("Do you want to quit ?", panel.warning_text!.Value);

        host.PressKey(KeyCode.Escape);
        Assert.True(panel.disposed);
        // Within the closing time the old panel is still about: another press does nothing.
        host.PressKey(KeyCode.Escape);
        Assert.False(WarningPanel.IsShown());
        // Longer than the closing time, after which the old panel no longer blocks a new question.
        host.StepSeconds(0.6);
        host.PressKey(KeyCode.Escape);
        Assert.True(WarningPanel.IsShown());
        Assert.False(host.Context.QuitRequested);
    }

    /// <summary>
    /// Accepting requests the quit and leaves the panel undisposed; cancelling or tapping outside
    /// disposes the panel and requests nothing. That is why the two assertions at the end are
    /// opposites.
    /// </summary>
    [Theory]
    [InlineData("accept", true)]
    [InlineData("cancel", false)]
    [InlineData("background", false)]
    public void The_answer_quits_or_closes_the_question(string answer, bool quits)
    {
        using var host = StartMenu("ru-RU");
        host.PressKey(KeyCode.Escape);
        var panel = WarningPanel.Instance!;
        Assert.Equal("Вы хотите выйти?", panel.warning_text!.Value);
        // The panel grows in first.
        host.StepSeconds(0.5);
        if (answer == "accept") host.Tap(panel.accept_button!);
        else if (answer == "cancel") host.Tap(panel.cancel_button!);
        else host.Tap(new Vector2(20, 20));
        Assert.Equal(quits, host.Context.QuitRequested);
        Assert.Equal(!quits, panel.disposed);
    }

    [Fact]
    public void Without_a_table_entry_the_question_is_the_default_text()
    {
        using var host = StartMenu();
        var menu = new SceneObject("Quit").AddComponent<QuitMenu>();
        // A key with no entry in the text table makes the menu fall back to its built-in question.
        // ShowQuitDialogue is called directly, so no key press is involved.
        menu.localizationKey = "no_such_key";
        menu.ShowQuitDialogue();
        Assert.Equal("Do you want to quit ?", menu.panel!.warning_text!.Value);
        menu.HideDialogue();
        // Hiding drops the menu's reference at once, without waiting for the closing time.
        Assert.Null(menu.panel);
    }
}

public class LoadingDisplayTests
{
    [Fact]
    public void The_fade_screen_shows_the_load_progress_as_a_ring_a_percentage_and_a_bar()
    {
        using var host = GameRun.StartFlow(beforeStart: ctx =>
        {
            ctx.App.SystemCulture = CultureInfo.GetCultureInfo("en-US");
            // Stretches the load over 20 frames. A quicker load could finish before enough values
            // are collected for the checks below.
            ctx.Scenes.ArtificialLoadFrames = 20;
        });
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Other"));
        host.StepUntil(() => ServiceFade.Instance?.children.FirstOrDefault()?.ActiveSelf == true, "the loading UI to show");
        var fade = ServiceFade.Instance!;
        var ring = fade.GetComponentInChildren<LoadingIndicator>()!.indicator!;
        var percent = fade.GetComponentInChildren<LoadingPercent>()!.percent_field!;
        var bar = fade.GetComponentInChildren<LoadingProgressRect>()!.transform!;

        var seen = new List<(float fill, string text, float bar)>();
        // Samples are taken only while the ring is really on screen. The limit of 200 keeps a load
        // that never ends from hanging the test.
        while (SceneLoaderBase.IsLoadingLevel() && seen.Count < 200)
        {
            if (ring.Object.ActiveInHierarchy) seen.Add((ring.FillAmount, percent.Value, bar.AnchorMax.X));
            host.Step();
        }
        Assert.True(seen.Count > 10);
        // Every display shows the same value, and the values only grow, up to the whole.
        foreach (var (fill, text, x) in seen)
        {
            Assert.Equal(fill, x);
            // The label may still be empty in early samples, before any progress has been written
            // to it, so only filled texts are compared.
            if (text.Length > 0) Assert.Equal(fill.ToString("P1", CultureInfo.GetCultureInfo("en-US")), text);
        }
        // Comparing the list with its sorted self proves that no value falls below an earlier one;
        // equal neighbours are allowed. The next check makes sure there were values in between, as
        // a jump from 0 to 1 would pass this one too.
        Assert.Equal(seen.Select(v => v.fill).OrderBy(v => v), seen.Select(v => v.fill));
        Assert.Contains(seen, v => v.fill is > 0.2f and < 0.8f);
        // The last value reaches the displays in the frame the loading UI hides.
        Assert.Equal((1f, "100.0%", 1f), (ring.FillAmount, percent.Value, bar.AnchorMax.X));
        Assert.Equal("Other", host.ActiveScene);
        // The panel grows in first.
        host.StepSeconds(0.5);
        Assert.False(ring.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("en-US", 0.5f, "50.0%")]
    [InlineData("en-US", 1f, "100.0%")]
    [InlineData("ru-RU", 0.256f, "25,6")]
    public void The_percentage_follows_the_device_culture(string culture, float progress, string expected)
    {
        using var host = GameRun.Start(beforeStart: ctx => ctx.App.SystemCulture = CultureInfo.GetCultureInfo(culture));
        var o = new SceneObject("Percent");
        var canvas = UiRig.Canvas();
        o.AddComponent<UiRect>().SetParent(canvas, false);
        var label = o.AddComponent<Text>();
        o.AddComponent<LoadingPercent>();
        // The label is blank until a progress change arrives; it does not start at zero percent.
        Assert.Equal("", label.Value);
        SceneLoaderBase.ChangeLoadProgress(progress);
        // Cultures differ in the space before the sign.
        string shown = label.Value;
        // The number and the sign are checked apart. For ru-RU, 0.256 has to begin with "25,6" and
        // end with "%", whatever space lies between; en-US is also compared whole.
        Assert.StartsWith(expected.TrimEnd('%'), shown);
        Assert.EndsWith("%", shown);
        if (culture == "en-US") Assert.Equal(expected, shown);
        // Once its object is inactive the label must stop following the progress, so a change to
        // 0.1 leaves the old text standing.
        o.SetActive(false);
        SceneLoaderBase.ChangeLoadProgress(0.1f);
        Assert.Equal(shown, label.Value);
    }
}

public class ExternalLinkTests
{
    /// <summary>
    /// Replaces the launcher with one that records the address and reports success, so no browser
    /// opens and a test can tell which pages were asked for. The caller has to dispose the returned
    /// host.
    /// </summary>
    private static (HeadlessHost host, List<string> opened) Start(string platform = "Android", string? settingsJson = null)
    {
        var opened = new List<string>();
        var host = GameRun.Start(settingsJson, s => s.platform = platform, ctx => ctx.App.UrlLauncher = url =>
        {
            opened.Add(url);
            return true;
        });
        return (host, opened);
    }

    /// <summary>
    /// Desktop has no pages of its own here and gets the Android ones.
    /// </summary>
    [Theory]
    [InlineData("Android", false, "https://policy.vumo.example/android/privacy")]
    [InlineData("Android", true, "https://policy.vumo.example/android/terms")]
    [InlineData("iOS", false, "https://policy.vumo.example/ios/privacy")]
    [InlineData("iOS", true, "https://policy.vumo.example/ios/terms")]
    [InlineData("Desktop", true, "https://policy.vumo.example/android/terms")]
    public void The_policy_button_opens_the_platforms_page(string platform, bool terms, string expected)
    {
        var (host, opened) = Start(platform);
        using var _ = host;
        var link = new SceneObject("Policy").AddComponent<OpenPolicyURL>();
        link.openTermsOfUse = terms;
        host.Step();
        Assert.True(link.Object.ActiveSelf);
        link.Click();
        Assert.Equal(new[] { expected }, opened);
    }

    [Fact]
    public void A_policy_button_without_an_address_is_not_offered()
    {
        // An empty address in the settings makes the button switch off its own object by the first
        // step.
        var (host, opened) = Start(settingsJson: """{ "android_policy_url": "" }""");
        using var _ = host;
        var link = new SceneObject("Policy").AddComponent<OpenPolicyURL>();
        host.Step();
        Assert.False(link.Object.ActiveSelf);
        Assert.Empty(opened);
    }

    /// <summary>
    /// The iOS address wins only when the platform is iOS and it is not empty; otherwise the plain
    /// URL is used.
    /// </summary>
    [Theory]
    [InlineData("Android", "https://shop.example/", "", "https://shop.example/")]
    [InlineData("iOS", "https://shop.example/", "", "https://shop.example/")]
    [InlineData("iOS", "https://shop.example/", "https://apple.example/", "https://apple.example/")]
    [InlineData("Android", "https://shop.example/", "https://apple.example/", "https://shop.example/")]
    public void The_address_button_opens_its_address_or_the_iOS_one(string platform, string url, string ios, string expected)
    {
        var (host, opened) = Start(platform);
        using var _ = host;
        var link = new SceneObject("Link").AddComponent<OpenURL>();
        link.URL = url;
        link.overrideForIOS = ios;
        link.Click();
        Assert.Equal(new[] { expected }, opened);
    }

    /// <summary>
    /// Script, file and store addresses and an empty one must stop before the launcher: the click
    /// logs a warning and the recorded list stays empty.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    public void Addresses_that_are_not_web_pages_are_refused(string url)
    {
        var (host, opened) = Start();
        using var _ = host;
        host.ExpectLogged(LogLevel.Warning, "OpenUrl refused");
        var link = new SceneObject("Link").AddComponent<OpenURL>();
        link.URL = url;
        link.Click();
        Assert.Empty(opened);
    }

    [Fact]
    public void A_static_link_hides_under_a_warning_panel_and_shows_again_when_it_closes()
    {
        var (host, _) = Start();
        using var __ = host;
        ServicePanelTemplates.Register(host.Context.Assets);
        var panel = WarningPanel.Show("covering", layer_above_fade: false);
        var events = new List<string>();
        var o = new SceneObject("Link");
        // The panel is already up, and the handlers are attached while the link is inactive. The
        // hide event fires during activation, so a handler added afterwards would miss it.
        o.SetActive(false);
        var link = o.AddComponent<ExternalLinkComponent>();
        link.is_static = true;
        link.OnExternalLinkHide += () => events.Add("hide");
        link.OnExternalLinkShow += () => events.Add("show");
        o.SetActive(true);
        Assert.Equal(new[] { "hide" }, events);
        panel.HideMessage();
        // The link comes back only when the panel has finished closing, so the test waits past the
        // closing time.
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "hide", "show" }, events);
    }
}

public class NoInternetPlugTests
{
    /// <summary>
    /// The middle case is the one where the plug stays away: it serves bundles only and bundle
    /// storage is off. A plug that is not tied to bundles works whatever that setting says.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_plug_shows_while_offline_checking_each_second_unless_it_serves_bundles_that_are_off(bool bundlesOnly, bool bundleStorage, bool works)
    {
        using var host = GameRun.Start(bundleStorage ? """{ "asset_bundle_storage_enabled": true }""" : null);
        var app = host.Context.App;
        app.ReachabilityOverride = NetworkReachability.NotReachable;
        var plug = new SceneObject("Plug");
        plug.SetActive(false);
        var o = new SceneObject("NoInternet");
        o.SetActive(false);
        var component = o.AddComponent<Vumo.Utility.NoInternetPlug>();
        component.plug = plug;
        component.forAssetBundlesOnly = bundlesOnly;
        o.SetActive(true);
        // The first check runs on activation, without waiting a second.
        Assert.Equal(works, plug.ActiveSelf);

        // Back online: the plug goes at the next check, a second after the last.
        app.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        host.StepSeconds(0.5, scaled: true);
        Assert.Equal(works, plug.ActiveSelf);
        // 0.5 s is short of the one-second interval, so the plug had not changed yet; with 0.7 s
        // more, 1.2 s in all, the next check has run.
        host.StepSeconds(0.7, scaled: true);
        Assert.False(plug.ActiveSelf);

        // Disabled, it checks no more.
        o.SetActive(false);
        app.ReachabilityOverride = NetworkReachability.NotReachable;
        // Two seconds would hold at least one more check if the component were still running.
        host.StepSeconds(2, scaled: true);
        Assert.False(plug.ActiveSelf);
    }
}
