/*
 * Covers the transitions that differ from a plain switch. SwitchViaEmpty unloads the current scene
 * before loading the target, while SimulateTransition runs the fade without changing the scene.
 * The simulation has two forms: one with an optional advert action, which asks no offers, and one
 * with a screen name, which does ask them and can lay an offer's scene on top. The tests follow a
 * transition through recorded scene changes, the fade's alpha and the callback, which is expected
 * as the screen brightens again. The last test checks how a banner override is stored.
 */
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.ADS.Core;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class SimulatedTransitionTests
{
    /// <summary>
    /// Records the scenes that become active from this call on, so it has to be called after the
    /// host has started. An empty list later means that the active scene did not change.
    /// </summary>
    private static List<string> RecordActiveScenes()
    {
        var order = new List<string>();
        Engine.Scenes.ActiveChanged += (_, to) => order.Add(to.Name);
        return order;
    }

    [Fact]
    public void A_switch_via_empty_leaves_the_scene_for_None_before_the_offers_and_then_loads_the_target()
    {
        using var host = GameRun.StartFlow();
        var order = RecordActiveScenes();
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        var asked = new List<string>();
        string? activeWhenAsked = null;
        // Notes the active scene at the moment the offer is asked, which shows that InitScene has
        // already given way to None by then.
        SceneLoaderBase.AddOffer(new ScriptedOffer("offer", 1, asked) { onShow = () => activeWhenAsked = Engine.Scenes.Active.Name });

        Assert.IsType<TransitionViaEmpty>(SceneLoaderBase.SwitchViaEmpty("Other"));
        host.FinishTransition("Other");

        Assert.Equal(new[] { "None", "Other" }, order);
        Assert.Equal("None", activeWhenAsked);
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());
        Assert.Null(Engine.Scenes.GetByName("InitScene"));
        // The unload fills the first half, the load the rest, up to the whole.
        Assert.Equal(0.01f, progress[0]);
        // The first report is the fixed 0.01 and is set apart. Comparing the rest with its sorted
        // copy shows that progress does not go backwards.
        var rest = progress.Skip(1).ToList();
        Assert.Equal(rest.OrderBy(p => p), rest);
        Assert.Equal(1f, progress[^1]);
        // Unloading reports up to 0.5 and loading goes on from 0.6 or higher, so no value may lie
        // strictly between the two.
        Assert.DoesNotContain(progress, p => p is > 0.5f and < 0.6f);
    }

    [Fact]
    public void A_simulation_without_an_advert_asks_no_offer_stays_in_the_scene_and_calls_back_once_brightening()
    {
        using var host = GameRun.StartFlow();
        var order = RecordActiveScenes();
        var asked = new List<string>();
        SceneLoaderBase.AddOffer(new ScriptedOffer("offer", 1, asked));
        float? alphaAtCallback = null;
        bool loadingAtCallback = true;
        var handler = SceneLoaderBase.SimulateTransition(() =>
        {
            alphaAtCallback = ServiceFade.CurrentAlpha;
            loadingAtCallback = SceneLoaderBase.IsLoadingLevel();
        }, show_ads: null);
        Assert.IsType<SimulationTransitionHandler>(handler);
        Assert.Equal(SceneLoaderBase.transition_simulation, handler!.target_scene);
        host.FinishTransition();

        Assert.Empty(asked);
        Assert.Empty(order);
        Assert.Equal("InitScene", host.ActiveScene);
        // The brightening has begun.
        Assert.InRange(alphaAtCallback!.Value, 0.5f, 0.99f);
        Assert.False(loadingAtCallback);
        host.StepSeconds(1);
        Assert.Equal(0f, ServiceFade.CurrentAlpha);
    }

    [Fact]
    public void A_simulation_with_an_advert_shows_it_in_the_dark_and_ends_when_it_closes()
    {
        using var host = GameRun.StartFlow();
        int shown = 0, called = 0;
        SceneLoaderBase.SimulateTransition(() => called++, () =>
        {
            shown++;
            // The advert action runs only once the screen is fully dark. Raising the flag inside
            // it is what keeps the simulation open through the 30 frames below, with the callback
            // still waiting.
            Assert.Equal(1f, ServiceFade.CurrentAlpha);
            AdsInterop.isFullscreenAdVisible = true;
        });
        host.StepUntil(() => shown == 1, "the advert to show");
        host.StepFrames(30);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(0, called);

        AdsInterop.isFullscreenAdVisible = false;
        host.FinishTransition();
        Assert.Equal(1, shown);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_games_simulation_asks_for_an_interstitial_unless_told_not_to_and_a_faulty_callback_is_logged()
    {
        using var host = GameRun.StartFlow();
        host.ExpectLogged(LogLevel.Exception, "On Screen Changed InvalidOperationException - callback broke");
        int closed = 0;
        AdsManager.OnInterstitialClosed += () => closed++;
        // No show_ads argument is given, so the interstitial is requested by default. The
        // exception from the callback is logged and does not stop the transition from finishing.
        SceneLoader.SimulateTransition(() => throw new InvalidOperationException("callback broke"));
        host.FinishTransition();
        // This build has no advert to show: the request reports its close at the next frame.
        host.StepFrames(2);
        Assert.Equal(1, closed);

        SceneLoader.SimulateTransition(null, show_ads: false);
        host.FinishTransition();
        host.StepFrames(2);
        // The count stays at 1, so with show_ads false no interstitial was requested.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_simulation_is_refused_while_another_transition_runs()
    {
        using var host = GameRun.StartFlow();
        host.ExpectLogged(LogLevel.Error, "There is still a transition to the scene");
        var running = SceneLoaderBase.SwitchToScene("Other");
        // Both forms hand back the handler already running instead of null or a new one, so a
        // caller cannot take a returned handler as proof that its own simulation started. The cast
        // on null selects the overload that takes an action.
        Assert.Same(running, SceneLoaderBase.SimulateTransition((Action?)null, null));
        Assert.Same(running, SceneLoaderBase.SimulateTransition("Pause", null));
        host.FinishTransition("Other");
    }

    [Fact]
    public void A_named_simulation_whose_offers_skip_loads_nothing_and_still_logs_its_screen()
    {
        using var host = GameRun.StartFlow(configure: s => s.platform = "Android");
        var order = RecordActiveScenes();
        var screens = new List<string>();
        AnalyticsManager.OnLogEvent += (name, fields) => { if (name == "LogScreen") screens.Add(fields == null ? "" : string.Join(",", fields.Values)); };
        var asked = new List<string>();
        SceneLoaderBase.AddOffer(new ScriptedOffer("offer", 1, asked));
        int called = 0;
        // Passing a name selects the form that asks the offers. As the only offer skips, no scene
        // changes, but the name is still logged as a screen and the callback runs once.
        Assert.IsType<SimulationTransitionOffersHandler>(SceneLoaderBase.SimulateTransition("PauseMenu", () => called++));
        host.FinishTransition();

        Assert.Equal(new[] { "offer" }, asked);
        Assert.Empty(order);
        Assert.Equal(new[] { "PauseMenu" }, screens);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_named_simulation_shows_an_offers_scene_on_top_and_removes_it_when_the_offer_is_done()
    {
        // The extra scene brings its own AudioListener, so the test can check that it is switched
        // off while the scene lies on top of InitScene.
        using var host = GameRun.StartFlow(scenes: list => list.Add("OfferScene", _ => new SceneObject("Cam").AddComponent<AudioListener>()));
        var asked = new List<string>();
        var offer = new ScriptedOffer("offer", 1, asked, OfferReply.ShownNoAds, "OfferScene");
        SceneLoaderBase.AddOffer(offer);
        int called = 0;
        var handler = SceneLoaderBase.SimulateTransition("PauseMenu", () => called++)!;
        host.StepUntil(() => host.ActiveScene == "OfferScene" && ServiceFade.CurrentAlpha == 0f, "the offer's scene to show");

        Assert.NotNull(Engine.Scenes.GetByName("InitScene"));
        // The simulation is still the current transition although the fade has cleared: it lasts
        // until the offer completes, and the callback waits for that too.
        Assert.Same(handler, SceneLoaderBase.GetTransitionHandler());
        Assert.False(SceneObject.Find("Cam")!.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(0, called);

        // Completing the offer removes its scene and returns to InitScene, which stayed loaded
        // underneath. The handler keeps PauseMenu as its target throughout.
        offer.CompleteOffer();
        host.FinishTransition("InitScene");
        Assert.Null(Engine.Scenes.GetByName("OfferScene"));
        Assert.Equal("PauseMenu", handler.target_scene);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// The nullable visibility is stored as a byte: null gives 0, true gives 1 and false gives 2.
    /// The position is stored in each case, even when the visibility is left open.
    /// </summary>
    [Theory]
    [InlineData(null, AdPosition.Undefined, 0)]
    [InlineData(null, AdPosition.TopLeft, 0)]
    [InlineData(true, AdPosition.TopLeft, 1)]
    [InlineData(false, AdPosition.BottomRight, 2)]
    public void The_banner_override_sets_the_position_always_and_the_visibility_when_given(bool? visible, AdPosition pos, byte forced)
    {
        using var host = GameRun.StartFlow();
        var banner = new BaseBannerLifecycle(null);
        // The banner has to be in place before the override, which writes to the AdsManager's
        // current banner lifecycle.
        AdsManager.bannerLifecycle = banner;
        SceneLoader.OverrideBannerSettings(visible, pos);
        Assert.Equal(pos, banner.positionByAPI);
        Assert.Equal(forced, banner.visibleByAPI);
    }
}
