/*
 * Covers interstitials shown between scenes and the start of the advert SDK. An
 * InterstitialAdsOffer is added to SceneLoaderBase, and a scene switch then consults it: the load
 * either waits under the dark cover until the advert closes, or goes on when there is no advert,
 * no SDK or a failed show. The tests record the shown, closed and full-screen events in order, and
 * check that the full-screen flag ends up cleared.
 */
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;
using Vumo.ADS;
using Vumo.SceneManagement;

namespace Game.Tests.Services;

public class InterstitialOfferTests
{
    /// <summary>
    /// The first three close an advert that really showed, LateClose after a minute; NoFill has no
    /// advert to show, and in ShowFails a loaded advert is refused by the SDK.
    /// </summary>
    public enum Ending { ClickClose, EscapeClose, LateClose, NoFill, ShowFails }

    /// <summary>Leaves the road for the aisle with the interstitial offer listed, and ends as the case says.</summary>
    [Theory]
    [InlineData(Ending.ClickClose)]
    [InlineData(Ending.EscapeClose)]
    [InlineData(Ending.LateClose)]
    [InlineData(Ending.NoFill)]
    [InlineData(Ending.ShowFails)]
    public void An_interstitial_between_two_scenes_holds_the_load_until_it_closes(Ending ending)
    {
        // The queue fills the first load, so one advert is ready when the road is left; Never
        // leaves the offer with nothing to show.
        using var host = AdsRun.Start(sdk: c => c.interstitial.fill = ending == Ending.NoFill ? SimFill.Never : SimFill.Queue(true, false));
        if (ending == Ending.ShowFails) host.ExpectLogged(LogLevel.Warning, "Interstitial Ad Failed to Show: Another advert is showing");
        var sdk = host.Context.Ads;
        SceneLoaderBase.AddOffer(new InterstitialAdsOffer());
        // The offer is already listed at this switch, but leaving the start scene shows no
        // interstitial, so the advert is still unused when the next switch begins.
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        Assert.Equal(ending != Ending.NoFill, AdsManager.IsInterstitialReady());

        var seen = new List<string>();
        AdsManager.OnInterstitialShown += () => seen.Add("shown");
        AdsManager.OnInterstitialClosed += () => seen.Add("closed");
        AdsInterop.OnFullscreenAdVisibilityChanged += v => seen.Add("fullscreen " + v);
        // Something else holds the screen, so the SDK refuses the show it was asked for.
        if (ending == Ending.ShowFails) sdk.ShowTextPage("Debugger", "");

        Assert.NotNull(SceneLoaderBase.SwitchToScene(nameof(Scenes.MainDepartmentScene)));
        if (ending is Ending.NoFill or Ending.ShowFails)
        {
            host.FinishTransition(nameof(Scenes.MainDepartmentScene));
            // With no fill no event is raised at all. A refused show still raises the full set, so
            // listeners that paused something on "shown" get their "closed"; here the flag drops
            // before "closed", the reverse of a normal close.
            Assert.Equal(ending == Ending.NoFill ? Array.Empty<string>() : new[] { "fullscreen True", "shown", "fullscreen False", "closed" }, seen);
            Assert.False(AdsInterop.isFullscreenAdVisible);
            host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
            return;
        }

        host.StepUntil(() => sdk.IsShowing, "the advert to show");
        Assert.Equal(new[] { "fullscreen True", "shown" }, seen);
        Assert.Equal(SimAds.AdvertTitle, sdk.AdvertOverlay!.GetComponentsInChildren<Text>().First().Value);
        // The load waits under the dark cover for as long as the advert stays.
        host.StepSeconds(ending == Ending.LateClose ? 60 : 1);
        Assert.Equal(nameof(Scenes.RoadScene), host.ActiveScene);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(1f, GameRun.CoverAlpha);

        // Both ways of closing must lead to the same events and the same finished transition.
        if (ending == Ending.EscapeClose) host.PressKey(KeyCode.Escape);
        else host.Tap(sdk.AdvertOverlay!);
        host.FinishTransition(nameof(Scenes.MainDepartmentScene));
        Assert.Equal(new[] { "fullscreen True", "shown", "closed", "fullscreen False" }, seen);
        Assert.False(sdk.IsShowing);
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        Assert.Equal("SimNetwork(sim-creative-1)", AdsManager.GetInfoLastActiveAd(AdKind.Interstitial));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("RateMeScene")]
    [InlineData("InitScene")]
    public void Leaving_the_menu_rate_me_or_the_start_scene_shows_no_interstitial(string from)
    {
        using var host = AdsRun.Start();
        SceneLoaderBase.AddOffer(new InterstitialAdsOffer());
        // The flow already begins in InitScene, so that case needs no switch to get there.
        if (from != "InitScene") host.SwitchAndFinish(from);
        Assert.True(AdsManager.IsInterstitialReady());
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        // Still ready after the transition means that the advert was not spent, which the
        // full-screen flag alone, read at the end, would not show.
        Assert.True(AdsManager.IsInterstitialReady());
        Assert.False(AdsInterop.isFullscreenAdVisible);
    }

    [Fact]
    public void Before_the_sdk_starts_a_transition_goes_on_and_the_failed_show_is_an_error()
    {
        // The first switch leaves the start scene, where no interstitial is tried. The second
        // leaves the road, so the show is attempted without a manager, logs the error and must not
        // hold up the load.
        using var host = AdsRun.Start(startSdk: false);
        host.ExpectLogged(LogLevel.Error, "Show Interstitial failed: Ads Manager bridge not created");
        SceneLoaderBase.AddOffer(new InterstitialAdsOffer());
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        host.SwitchAndFinish(nameof(Scenes.MainDepartmentScene));
        Assert.False(AdsInterop.isFullscreenAdVisible);
    }

    [Fact]
    public void The_premium_offer_has_no_scenes_and_never_enters_the_list()
    {
        using var host = AdsRun.Start();
        // AddOffer leaves out an offer whose IsEmpty is true, so the list exists but stays empty.
        Assert.True(new PremiumInterAdOffer().IsEmpty());
        SceneLoaderBase.AddOffer(new PremiumInterAdOffer());
        Assert.Empty(SceneLoaderBase.offers_list!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sdk_starts_five_seconds_of_game_time_after_launch_or_at_once_in_the_authoring_tool(bool editorLike)
    {
        // The flow is started without AdsRun, which would create the manager itself; here
        // AwakeManager decides when the SDK starts.
        using var host = GameRun.StartFlow(configure: s =>
        {
            s.platform = "Android";
            s.editor_like = editorLike;
        });
        _ = new SmallBannerLifecycle();
        AdsManager.AwakeManager();
        Assert.Equal(editorLike, AdsManager.current != null);
        if (editorLike) return;
        // The wait is counted in scaled game time, so 4.9 seconds must leave both the manager and
        // the banner unmade.
        host.StepSeconds(4.9, scaled: true);
        Assert.Null(AdsManager.current);
        Assert.Null(AdsManager.bannerView);
        // A scene change does not restart the wait.
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Other"));
        // Had the scene change restarted the wait, the SDK would start near 9.9 seconds; the frame
        // limit and the range of 5.0 to two frames later both rule that out.
        host.StepUntil(() => AdsManager.current != null, "the SDK to start", maxFrames: 60);
        Assert.InRange(host.Context.Time.Time, 5.0, 5.0 + 2 * host.FrameDt);
        Assert.NotNull(AdsManager.bannerView);
        Assert.Equal(("LDU_1_1000", "0"), (AdsManager.current!.extras["data_processing_options"], AdsManager.current.extras["advertiser_tracking_enabled"]));
        // Three managers are configured, but adverts are on: no second manager.
        Assert.Null(AdsManager.promo);
        host.FinishTransition("Other");
    }

    [Fact]
    public void A_show_that_throws_clears_the_full_screen_flag_and_the_transition_goes_on()
    {
        using var host = AdsRun.Start();
        host.ExpectLogged(LogLevel.Exception, "Show Interstitial");
        SceneLoaderBase.AddOffer(new InterstitialAdsOffer());
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        var closed = 0;
        AdsManager.OnInterstitialClosed += () => closed++;
        var sdk = host.Context.Ads;
        Assert.True(AdsManager.IsInterstitialReady());
        BreakShow(sdk);
        // The exception is caught inside ShowInterstitial, which reports false and clears the flag
        // before it returns. "Closed" is counted after one more frame, so whoever waits for it is
        // released even though nothing was shown.
        Assert.False(AdsManager.ShowInterstitial(ignore_delay: false));
        Assert.False(AdsInterop.isFullscreenAdVisible);
        host.Step();
        Assert.Equal(1, closed);
    }

    // The simulator reads its configuration inside its show; without one the show throws, as a broken SDK would.
    private static void BreakShow(SimAds sdk) => sdk.Config = null!;
}
