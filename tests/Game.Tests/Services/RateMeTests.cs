/*
 * Plays the rate-me dialog and the older rate panel in a headless run, with real taps and stored
 * preferences as evidence. The dialog tests start in the ride home through StartAtHome, which
 * registers the offer, and most then call Leave, so that the offer puts the dialog between home
 * and the main menu. Stars, Named and WaitForMenu then find what to tap and carry the trip to its
 * end. The counters in Prefs and the module's own state belong to the running host, so a test
 * begins its host before it touches them. The remaining tests read the text table, the art and the
 * voices without making a trip.
 */
using Engine;
using Engine.Testing;
using RateMePlugin;
using Vumo;
using Vumo.SceneManagement;
using Xunit;

namespace Game.Tests.Services;

public class RateMeTests
{
    /// <summary>
    /// StartAtHome registers a scene under this name, so the switches to it find something to load.
    /// </summary>
    private const string Home = "HomeBackScene";

    /// <summary>A run on the phone rules with the real dialog scene and the rate-me offer alone, in the ride home.</summary>
    private static HeadlessHost StartAtHome(Action<EngineContext>? beforeStart = null, string platform = "Android")
    {
        // The offer depends on the phone platform and on a reachable network, so both are set
        // before the flow starts. A test that wants the opposite passes another platform or
        // overrides the reachability afterwards.
        var host = GameRun.StartFlow(configure: s => { s.platform = platform; s.reachability_override = nameof(NetworkReachability.ViaLocalNetwork); }, rateMeScene: RateMeCanvas.BuildScene,
            scenes: list => list.Add(Home, _ => { }), beforeStart: beforeStart);
        GameRun.InstallSounds();
        ((SimPluginHost)EngineContext.Current.NativeBridge).ReviewDelay = TimeSpan.Zero;
        // The offer is registered before the switch to home, because leaving home is the moment at
        // which the tests expect it to act.
        SceneLoaderBase.AddOffer(new RateMeOffer());
        host.SwitchAndFinish(Home);
        return host;
    }

    /// <summary>
    /// Sorting by X makes the index follow the row on screen: Stars()[0] is the leftmost star and
    /// Stars()[4] the fifth, whatever order FindAll gives.
    /// </summary>
    private static StarScript[] Stars() => SceneObject.FindAll<StarScript>().OrderBy(s => s.X).ToArray();

    /// <summary>
    /// Throws with the name in the message, so a missing object fails here and not later as a null
    /// reference.
    /// </summary>
    private static SceneObject Named(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " not found");

    /// <summary>Leaves the ride home; the offer brings the dialog, and the cover fades off it.</summary>
    private static void Leave(HeadlessHost host)
    {
        // The menu is the scene asked for and the dialog's scene is the one the run has to end in,
        // since the offer steps in between.
        host.SwitchAndFinish(nameof(Vumo.Scenes.MainMenu), nameof(Vumo.Scenes.RateMeScene));
        host.StepUntil(() => !GameRun.CoverShown, "the cover to leave the dialog");
    }

    /// <summary>The review answers from the plug-in's thread; steps until the trip has gone on to the menu.</summary>
    private static void WaitForMenu(HeadlessHost host)
    {
        // The limit is wall-clock time, not a number of frames, because the answer comes from
        // another thread that does not follow the engine's clock.
        var limit = DateTime.UtcNow.AddSeconds(30);
        // Both parts are needed: the menu has to be the active scene and the loader has to be at
        // rest, or the caller would check its counters in the middle of a transition.
        while (SceneLoaderBase.IsLoadingLevel() || host.ActiveScene != nameof(Vumo.Scenes.MainMenu))
        {
            Assert.True(DateTime.UtcNow < limit, "the trip did not go on to the menu");
            Thread.Sleep(2);
            host.Step();
        }
    }

    /// <summary>
    /// Stars 1 to 3 count as negative and 4 and 5 as positive once Rate is pressed. Closing
    /// differs: with star 5 lit it still counts as positive, while with star 2 lit, or none, it
    /// counts as a closing.
    /// </summary>
    public static TheoryData<int, string, string> Paths => new()
    {
        // star pressed (0: none), then "rate" or "close"; the counter that grows
        { 1, "rate", RateMeModule.prefNegativeCountKey },
        { 2, "rate", RateMeModule.prefNegativeCountKey },
        { 3, "rate", RateMeModule.prefNegativeCountKey },
        { 4, "rate", RateMeModule.prefPositiveCountKey },
        { 5, "rate", RateMeModule.prefPositiveCountKey },
        { 2, "close", RateMeModule.prefCloseCountKey },
        { 5, "close", RateMeModule.prefPositiveCountKey },
        { 0, "close", RateMeModule.prefCloseCountKey },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_star_then_rate_or_close_counts_once_and_the_trip_goes_on(int star, string action, string counted)
    {
        using var host = StartAtHome();
        bool positive = counted == RateMeModule.prefPositiveCountKey;
        // Only the positive rows reach the store review, so only they announce its log line; it
        // must be announced before the tap that causes it.
        if (positive) host.ExpectLogged(LogLevel.Info, "Simulated review", 1);
        Leave(host);
        Assert.True(RateMeModule.IsVisible());
        var rate = Named("RateButton").GetComponent<Button>()!;
        var pulse = Named("RateButton").GetComponent<FrameAnimator>()!;
        // The pulse already has its animation data here, so the check that it is off below means
        // it is waiting for a star, not that its art is missing.
        Assert.NotNull(pulse.Data);
        Assert.False(rate.Interactable);
        Assert.False(pulse.Enabled);

        if (star > 0)
        {
            host.Tap(Stars()[star - 1]);
            // With star 3 pressed the expected row is true, true, true, false, false: the pressed
            // star lights itself and those to its left.
            Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= star), Stars().Select(s => s.IsLit));
            Assert.True(rate.Interactable);
            // The button beats once a star is chosen.
            Assert.True(pulse.Enabled);
        }
        host.Tap(Named(action == "rate" ? "RateButton" : "CloseButton"));
        WaitForMenu(host);

        // All three counters are read, so a rating that lands in the right one and also in a
        // second one fails too.
        foreach (var key in new[] { RateMeModule.prefPositiveCountKey, RateMeModule.prefNegativeCountKey, RateMeModule.prefCloseCountKey })
            Assert.Equal(key == counted ? 1 : 0, Prefs.GetInt(key, 0));
        Assert.False(RateMeModule.IsVisible());
        Assert.False(WarningPanel.IsShown());
    }

    /// <summary>
    /// A positive star starts a countdown of about a second that rates without the button; a
    /// negative star starts none and stops the one running.
    /// </summary>
    [Fact]
    public void A_positive_star_rates_by_itself_after_a_second_and_a_negative_one_cancels_it()
    {
        using var host = StartAtHome();
        host.ExpectLogged(LogLevel.Info, "Simulated review", 1);
        Leave(host);
        host.Tap(Stars()[4]);
        host.StepSeconds(0.5);
        // Half a second has passed, so the countdown from the fifth star is still open when the
        // second star replaces it.
        host.Tap(Stars()[1]);
        // This ends two seconds after the fifth star was tapped, well past the point where its
        // countdown would have rated.
        host.StepSeconds(1.5);
        Assert.True(RateMeModule.IsVisible());
        // A negative star waits for the Rate button, so choosing it alone has counted nothing.
        Assert.Equal(0, Prefs.GetInt(RateMeModule.prefNegativeCountKey, 0));

        host.Tap(Stars()[3]);
        // 1.2 seconds is just over the countdown, and no button is tapped: the menu can only
        // follow from the automatic rating.
        host.StepSeconds(1.2);
        WaitForMenu(host);
        Assert.Equal(1, Prefs.GetInt(RateMeModule.prefPositiveCountKey, 0));
    }

    [Fact]
    public void The_limits_end_the_asking_and_the_interval_holds_it_back()
    {
        // Two closings are stored before the start, so the single closing below is the third and
        // reaches the limit.
        using var host = StartAtHome(beforeStart: _ => Prefs.SetInt(RateMeModule.prefCloseCountKey, 2));
        Leave(host);
        host.Tap(Named("CloseButton"));
        // The close button resumes the trip that the offer interrupted, so the test only waits for
        // the menu and does not ask for it again.
        host.FinishTransition(nameof(Vumo.Scenes.MainMenu));

        // Within the interval the offer stays quiet; after it, the third closing has ended the asking for good.
        host.SwitchAndFinish(Home);
        host.SwitchAndFinish(nameof(Vumo.Scenes.MainMenu));
        // One second more than the offer's interval, so from here on the interval no longer
        // explains a missing dialog.
        host.Run(SceneOfferBase.default_interval + 1);
        host.SwitchAndFinish(Home);
        // The warning is what tells the two reasons for silence apart: it shows that the offer was
        // considered again and stopped by the limit. It is announced first because the switch
        // below logs it.
        host.ExpectLogged(LogLevel.Warning, "Rate me dialogue display limits exceeded. Clear Player prefs to reset limits.");
        host.SwitchAndFinish(nameof(Vumo.Scenes.MainMenu));
    }

    [Fact]
    public void Without_internet_or_off_the_phone_the_trip_goes_straight_on()
    {
        // The using block ends the desktop run before the phone run starts, since the engine
        // context is reached through one current instance.
        using (var host = StartAtHome(platform: "LinuxDesktop"))
        {
            Assert.True(new RateMeOffer().IsEmpty());
            host.SwitchAndFinish(nameof(Vumo.Scenes.MainMenu));
        }
        using (var host = StartAtHome())
        {
            // The network is taken away only after the start, so the phone rules hold and
            // reachability alone makes the difference.
            host.Context.App.ReachabilityOverride = NetworkReachability.NotReachable;
            Assert.False(RateMeModule.CanShow(1000));
            host.SwitchAndFinish(nameof(Vumo.Scenes.MainMenu));
        }
    }

    [Theory]
    [InlineData(Languages.Language.Russian, "Вам нравится ходить с нами за покупками? Оцените игру!")]
    [InlineData(Languages.Language.German, "Do you like shopping with us? Please rate the game!")]
    public void The_question_comes_in_the_language_else_in_english(Languages.Language lang, string expected)
    {
        // The shipped table has no German line, so German takes the English question while Russian
        // finds its own.
        using var host = GameRun.StartFlow();
        string table = Assets.Load<TextAsset>(RateMeModule.resourcesFolderName + "RateMeText")!.Text;
        Assert.Equal(expected, RateMeModule.TextFor(table, lang));
        // Announced only now, because the lookups in the shipped table must log nothing. The small
        // table below has neither the language nor the English fallback, which gives null and one
        // error.
        host.ExpectLogged(LogLevel.Error, "RateMeText have no text for English language.", 1);
        Assert.Null(RateMeModule.TextFor("French|Bonjour\n", lang));
    }

    [Fact]
    public void The_dialogs_art_text_and_voices_exist_in_both_languages()
    {
        using var host = GameRun.StartFlow();
        foreach (var sprite in RateMeCanvas.Sprites)
            Assert.NotNull(EngineContext.Current.Assets.LoadFile<Sprite>(RateMeCanvas.artFolder + sprite));
        foreach (var lang in new[] { Languages.Language.English, Languages.Language.Russian })
        {
            Assert.NotNull(RateMeModule.LoadAudioFromResources(lang));
            string table = Assets.Load<TextAsset>(RateMeModule.resourcesFolderName + "RateMeText")!.Text;
            // A table line is the language, a bar and the text. For English the line must be
            // longer than 7 + 5 = 12 characters, which leaves at least five after the bar, so an
            // empty entry does not pass.
            Assert.Contains(table.Split('\n'), l => l.StartsWith(lang + "|") && l.Length > lang.ToString().Length + 5);
        }
    }

    [Fact]
    public void Over_the_current_scene_the_dialog_shows_on_its_own_canvas_and_hiding_it_drops_a_pending_rating()
    {
        using var host = StartAtHome();
        host.StepUntil(() => !GameRun.CoverShown, "the cover to leave the ride home");
        // With load_scene false the dialog is laid over the running scene, which is why home is
        // still the active scene below.
        Assert.True(RateMeModule.ShowDialogue(true, ignoreInternalDelay: true, load_scene: false));
        host.StepFrames(2);
        var canvas = Named("RateMeCanvas");
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(Home, host.ActiveScene);

        host.Tap(Stars()[4]);
        Assert.True(RateMeModule.HasPendingAutoRate);
        RateMeModule.ShowDialogue(false, false, false);
        // Longer than the one-second countdown, so a rating that had survived the hiding would
        // have been counted by now.
        host.StepSeconds(1.5);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(RateMeModule.prefPositiveCountKey, 0));
        // The module's own delay now holds it back; the offer's interval is another.
        Assert.False(RateMeModule.ShowDialogue(true, ignoreInternalDelay: false, load_scene: false));
    }

    // "need_ask" stored before (-1: none), the operation, panel shown after, "need_ask" after, store page opened
    public static TheoryData<int, string, bool, int, string?> LegacyPanel => new()
    {
        { -1, nameof(RateMeDialog.AskRate), true, 1, null },
        { 1, nameof(RateMeDialog.AskRate), true, 1, null },
        { 0, nameof(RateMeDialog.AskRate), false, 0, null },
        { -1, nameof(RateMeDialog.RateLater), false, 1, null },
        { -1, nameof(RateMeDialog.RateNow), false, 0, "self" },
        { 1, nameof(RateMeDialog.GoToRate), false, 1, "org.example.other" },
    };

    /// <summary>
    /// For example, RateNow with nothing stored hides the panel, stores 0 and opens this
    /// application's own page. GoToRate opens the page of package_name and leaves the stored 1
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegacyPanel))]
    public void The_older_rate_panel_asks_until_rated_and_opens_the_stores_web_page(int stored, string operation, bool shown, int after, string? opens)
    {
        var opened = new List<string>();
        // The launcher only notes the address and reports success, so the test can compare what
        // would have been opened.
        using var host = GameRun.StartFlow(configure: s => s.platform = "Android", beforeStart: ctx => ctx.App.UrlLauncher = u => { opened.Add(u); return true; });
        // A row with -1 leaves the key unset, which the panel treats as still having to ask.
        if (stored >= 0) Prefs.SetInt("need_ask", stored);
        var holder = new SceneObject("RatePanel");
        var dialog = new SceneObject("Dialog");
        dialog.Transform.SetParent(holder.Transform, false);
        var panel = holder.AddComponent<RateMeDialog>();
        // The panel's fields are filled before the first step, after which it must have hidden the
        // dialog and made itself the instance.
        panel.dialog = dialog;
        panel.package_name = "org.example.other";
        host.Step();
        Assert.Same(panel, RateMeDialog.Instance);
        Assert.False(dialog.ActiveSelf);

        // The operation is found by name so that one test serves all rows; it must be public and
        // take no parameters for this call to work.
        typeof(RateMeDialog).GetMethod(operation)!.Invoke(panel, null);

        Assert.Equal(shown, dialog.ActiveSelf);
        Assert.Equal(shown, panel.IsEnabled());
        // The default of -1 keeps a key that was never written apart from a stored 0.
        Assert.Equal(after, Prefs.GetInt("need_ask", -1));
        string? page = opens == null ? null
            : VumoSettings.settings.store_android_url + "/store/apps/details?id=" + (opens == "self" ? Application.Identifier : opens);
        Assert.Equal(page == null ? Array.Empty<string>() : new[] { page }, opened);
    }
}
