/*
 * Runs scene switches through SceneLoaderBase in a headless host and checks what the registered
 * offers do to them. The loader's own behaviour is tested with ScriptedOffer instances, which add
 * their name to a shared asked list when consulted, so the list shows both who was asked and in
 * what order. After the transition ends, the tests compare that list with the active, previous and
 * suspended scene names. The conditions built into SceneOfferBase are tested with two small
 * subclasses nested here. Offers, suspended scene and the advert flag are static state, so a test
 * starts its host before touching them and disposes it at the end.
 */
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class OfferTests
{
    [Fact]
    public void Offers_are_asked_from_the_highest_priority_down_until_one_redirects()
    {
        using var host = GameRun.StartFlow();
        var asked = new List<string>();
        // The offers are added as -300, 50, 500, 40, which is neither ascending nor descending, so
        // the asked order checked below can only come from sorting by priority. The offer at 50
        // redirects, which ends the round before 40 and -300 are reached.
        SceneLoaderBase.AddOffer(new ScriptedOffer("-300", -300, asked));
        SceneLoaderBase.AddOffer(new ScriptedOffer("50", 50, asked, OfferReply.ShownNoAds, "RateMeScene"));
        SceneLoaderBase.AddOffer(new ScriptedOffer("500", 500, asked));
        SceneLoaderBase.AddOffer(new ScriptedOffer("40", 40, asked));

        // The switch asks for Other but is expected to end in RateMeScene, because the offer
        // replaces the target. Other is then kept as the suspended scene, and InitScene, the scene
        // that was left, becomes the previous one.
        host.SwitchAndFinish("Other", endsIn: "RateMeScene");

        Assert.Equal(new[] { "500", "50" }, asked);
        Assert.Equal("RateMeScene", Engine.Scenes.Active.Name);
        Assert.Equal("Other", SceneLoaderBase.GetSuspendedSceneName());
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());

        // The offer's scene is left with a fresh transition to the target it put aside, and is never recorded.
        asked.Clear();
        SceneLoaderBase.FindOffer<ScriptedOffer>()!.CompleteOffer();
        host.FinishTransition();
        Assert.Equal("Other", Engine.Scenes.Active.Name);
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());
        // Leaving the offer's scene is a transition like any other, so the offers are consulted
        // again. This time 50 does not redirect and the round runs down to -300. Reaching Other
        // also clears the suspended name.
        Assert.Equal(new[] { "500", "50", "40", "-300" }, asked);
        Assert.Null(SceneLoaderBase.GetSuspendedSceneName());
    }

    [Fact]
    public void A_failing_offer_is_logged_and_skipped_and_asked_again_next_time()
    {
        using var host = GameRun.StartFlow();
        var asked = new List<string>();
        // The throwing offer has the higher priority, so "next" can only be asked if the loader
        // catches the exception and carries on with the round.
        SceneLoaderBase.AddOffer(new ScriptedOffer("broken", 100, asked) { throws = new InvalidOperationException("bad offer") });
        SceneLoaderBase.AddOffer(new ScriptedOffer("next", 10, asked));

        host.SwitchAndFinish("Other");
        host.SwitchAndFinish("MainMenu");

        // Two switches with two offers give four entries. "broken" appears in both rounds, and its
        // exception is logged twice, so a failure does not take an offer off the list.
        Assert.Equal(new[] { "broken", "next", "broken", "next" }, asked);
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Exception, "VUMO SceneLoader \u25BA offer InvalidOperationException - bad offer"));
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void An_invalid_offer_is_removed_before_any_is_asked_and_an_empty_or_listed_one_is_not_added()
    {
        using var host = GameRun.StartFlow(settingsJson: """{ "scene_loader_debug": true }""");
        var asked = new List<string>();
        // At priority 10 this offer would be asked before "kept" at 5, so its absence from the
        // asked list shows that it was dropped before the round began.
        var invalid = new ScriptedOffer("invalid", 10, asked) { valid = false };
        var kept = new ScriptedOffer("kept", 5, asked);
        SceneLoaderBase.AddOffer(invalid);
        SceneLoaderBase.AddOffer(kept);
        SceneLoaderBase.AddOffer(kept);
        SceneLoaderBase.AddOffer(new ScriptedOffer("empty", 1, asked) { empty = true });
        // Four calls leave two entries: the second add of "kept" is ignored because that instance
        // is already listed, and the empty offer is turned away. The invalid one is still counted
        // here, since validity is checked during a switch and not on adding.
        Assert.Equal(2, SceneLoaderBase.offers_list!.Count);

        host.SwitchAndFinish("Other");

        Assert.Equal(new[] { "kept" }, asked);
        Assert.Equal(new ISceneOffer[] { kept }, SceneLoaderBase.offers_list!);
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "Check Scene Offers removed invalid: ScriptedOffer:"));
    }

    [Fact]
    public void An_advert_reply_holds_the_transition_only_while_a_full_screen_advert_is_visible()
    {
        using var host = GameRun.StartFlow();
        var asked = new List<string>();
        // The advert becomes visible inside onShow, so it is already on screen when the loader
        // receives ShowWithAds and has to decide whether to wait.
        SceneLoaderBase.AddOffer(new ScriptedOffer("ad", -300, asked, OfferReply.ShowWithAds)
        {
            onShow = () => AdsInterop.isFullscreenAdVisible = true,
        });
        SceneLoaderBase.SwitchToScene("Other");
        Assert.True(host.RunUntil(() => asked.Count == 1, 120));

        // The offer has been asked, yet three more seconds bring no scene change: the transition
        // stays open and InitScene stays active for as long as the flag is up.
        host.StepSeconds(3);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);

        AdsInterop.isFullscreenAdVisible = true;
        // Once the flag falls, the held transition goes on to Other. The advert left no trace in
        // the history: the previous scene is InitScene.
        AdsInterop.isFullscreenAdVisible = false;
        host.FinishTransition();
        Assert.Equal("Other", Engine.Scenes.Active.Name);
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());
    }

    /// <summary>
    /// Each row is a label for the failure message and the action run as onShow. In both rows the
    /// flag is down by the time the offer answers ShowWithAds.
    /// </summary>
    public static TheoryData<string, Action> AdvertsThatAreNotOnScreenWhenTheOfferAnswers => new()
    {
        // An offer that answers with an advert it never put on the screen.
        { "never shown", () => { } },
        // An advert that fails to show at once, reporting its end before the offer has even answered.
        { "closed during the check", () => { AdsInterop.isFullscreenAdVisible = true; AdsInterop.isFullscreenAdVisible = false; } },
    };

    [Theory]
    [MemberData(nameof(AdvertsThatAreNotOnScreenWhenTheOfferAnswers))]
    public void An_advert_reply_with_no_full_screen_advert_visible_goes_on_at_once(string what, Action onShow)
    {
        using var host = GameRun.StartFlow(settingsJson: """{ "scene_loader_debug": true }""");
        SceneLoaderBase.AddOffer(new ScriptedOffer("ad", -300, new List<string>(), OfferReply.ShowWithAds) { onShow = onShow });
        // Nothing lowers the flag after the answer, so a loader that waited for a closing signal
        // would not finish this switch. It has to look at the flag's present state instead.
        host.SwitchAndFinish("Other");
        Assert.True(Engine.Scenes.Active.Name == "Other", what);
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "Continue transition after all offers done"));
    }

    [Fact]
    public void Completing_an_offer_with_nothing_put_aside_is_refused_as_a_switch_to_no_scene()
    {
        using var host = GameRun.StartFlow();
        // The offer is not added to the list and no switch has run, so there is no suspended scene
        // for CompleteOffer to return to. The loader logs an error and starts no transition, which
        // leaves it free for the next switch.
        var offer = new ScriptedOffer("x", 0, new List<string>());
        offer.CompleteOffer();
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Switch to Null scene is impossible!"));
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void The_game_never_sleep_offer_sets_the_screen_awake_when_the_list_is_built_and_stays_out_of_it()
    {
        using var host = GameRun.Start();
        // This check has to come before FindOffer, because that call is what changes the timeout.
        Assert.NotEqual(SleeplessSceneBaseOffer.neverSleep, Screen.SleepTimeout);
        // Looking for an offer builds the list as a side effect. The sleepless offer does its work
        // at that moment and is not kept, so the search returns null while the screen timeout has
        // changed.
        Assert.Null(SceneLoaderBase.FindOffer<SleeplessSceneOffer>());
        Assert.Equal(SleeplessSceneBaseOffer.neverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void Offers_can_be_removed_one_by_one_or_by_type()
    {
        using var host = GameRun.StartFlow();
        var asked = new List<string>();
        var a = new ScriptedOffer("a", 1, asked);
        SceneLoaderBase.AddOffer(a);
        SceneLoaderBase.AddOffer(new ScriptedOffer("b", 2, asked));
        // Removal by instance leaves "b" in place although it has the same type; RemoveOffers then
        // clears what is left of that type.
        SceneLoaderBase.RemoveOffer(a);
        Assert.Single(SceneLoaderBase.offers_list!);
        SceneLoaderBase.RemoveOffers<ScriptedOffer>();
        Assert.Empty(SceneLoaderBase.offers_list!);
        // There is no assert after this call: the test passes as long as removing null does not
        // throw.
        SceneLoaderBase.RemoveOffer(null);
    }

    /// <summary>A rate-me style offer: its own scene, fired from "Other".</summary>
    private sealed class RedirectOffer : SceneOfferBase
    {
        public OfferReply onShow = OfferReply.ShownNoAds;
        public override int priority => 50;
        public override string? OfferScene() => "RateMeScene";
        public override ISet<string>? ScenesList() => new HashSet<string> { "Other" };
        public override OfferReply OnShow(string current_scene) => onShow;
    }

    /// <summary>
    /// The first row meets the conditions and redirects. Each row after it changes one value of
    /// that row, which is enough to stop the redirect and leave the requested target. In the last
    /// row the target is RateMeScene itself, so the switch ends there without the offer's help.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, string> BaseCases => new()
    {
        // case, current, target, internet, shown before (interval running), expected target after the check
        { "fires from a listed scene", "Other", "MainMenu", true, false, "RateMeScene" },
        { "no internet", "Other", "MainMenu", false, false, "MainMenu" },
        { "scene not listed", "InitScene", "MainMenu", true, false, "MainMenu" },
        { "interval not passed", "Other", "MainMenu", true, true, "MainMenu" },
        { "same scene", "Other", "Other", true, false, "Other" },
        { "target is the offer scene", "Other", "RateMeScene", true, false, "RateMeScene" },
    };

    [Theory]
    [MemberData(nameof(BaseCases))]
    public void A_base_offer_redirects_only_under_its_conditions(string name, string current, string target, bool internet,
        bool shownBefore, string expected)
    {
        using var host = GameRun.StartFlow(configure: s => s.reachability_override = internet ? "ViaLocalNetwork" : "NotReachable");
        // StartFlow already leaves the game in InitScene. The other starting scene is loaded
        // before the offer is added, so the offer cannot act on that load.
        if (current != "InitScene") host.LoadScene(current);
        var offer = new RedirectOffer();
        // Setting the last show time to the current game time means that nothing of the interval
        // has passed yet.
        if (shownBefore) offer.last_show_time = Engine.Time.GameTime;
        SceneLoaderBase.AddOffer(offer);

        SceneLoaderBase.SwitchToScene(target);
        host.FinishTransition();

        Assert.True(expected == Engine.Scenes.Active.Name, name + ": ended in " + Engine.Scenes.Active.Name);
        // Comparing with the row name checks both sides: the error must appear in the last row and
        // must be absent from the others.
        Assert.Equal(name == "target is the offer scene", host.LogCapture.Contains(LogLevel.Error, "You can't call transition to RateMeScene!"));
    }

    [Fact]
    public void A_base_offer_waits_its_interval_of_game_time_after_it_completed()
    {
        using var host = GameRun.StartFlow(configure: s => s.reachability_override = "ViaCarrier");
        host.LoadScene("Other");
        var offer = new RedirectOffer();
        SceneLoaderBase.AddOffer(offer);
        host.SwitchAndFinish("MainMenu", endsIn: "RateMeScene");
        // Completing the offer leaves RateMeScene for the suspended MainMenu and starts the
        // interval.
        offer.OnComplete();
        host.FinishTransition();
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);

        // The offer only fires when leaving Other, so the game goes back there first. The switch
        // to MainMenu that follows is then one the offer would redirect if its interval had
        // passed.
        host.SwitchAndFinish("Other");
        host.SwitchAndFinish("MainMenu");
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);

        // At scale 100, stepping 0.7 seconds adds about 70 seconds of game time, enough to pass
        // the interval. The scale goes back to 1 before the next transitions run, and the same
        // route now redirects again.
        Engine.Time.Scale = 100;
        host.StepSeconds(0.7);
        Engine.Time.Scale = 1;
        host.SwitchAndFinish("Other");
        host.SwitchAndFinish("MainMenu", endsIn: "RateMeScene");
    }

    [Fact]
    public void A_base_offer_without_scenes_or_with_a_scene_outside_the_build_is_empty()
    {
        using var host = GameRun.StartFlow();
        Assert.False(new RedirectOffer().IsEmpty());
        Assert.True(new NoSceneOffer().IsEmpty());
    }

    /// <summary>
    /// Its ScenesList is filled, like that of RedirectOffer, so IsEmpty can only be true here
    /// because the offer's own scene is not in the build.
    /// </summary>
    private sealed class NoSceneOffer : SceneOfferBase
    {
        public override int priority => 1;
        public override string? OfferScene() => "NotInBuild";
        public override ISet<string>? ScenesList() => new HashSet<string> { "Other" };
    }
}
