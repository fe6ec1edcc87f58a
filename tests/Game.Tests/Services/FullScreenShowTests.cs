/*
 * Covers what callers of full-screen adverts are told and in which order: rewards granted without
 * an advert, rewarded adverts watched or closed early, and an interstitial requested while another
 * is up. Each test subscribes its callbacks, makes the request, steps frames and compares what was
 * heard with AdsInterop.isFullscreenAdVisible and the simulator's state.
 */
using Engine;
using Vumo;
using Vumo.ADS;

namespace Game.Tests.Services;

public class FullScreenShowTests
{
    [Fact]
    public void With_rewarded_adverts_off_the_reward_is_granted_at_the_next_frame_without_an_advert()
    {
        using var host = AdsRun.Start();
        // Rewarded is left out of the enabled types, so the request takes the path that grants the
        // reward without an advert.
        AdsInterop.enabledAds = AdTypeFlags.Small | AdTypeFlags.Interstitial;
        host.Step();
        var seen = new List<string>();
        AdsManager.OnRewardedComplete += () => seen.Add("complete");
        AdsManager.OnRewardedClosed += () => seen.Add("closed");

        Assert.True(AdsManager.TryShowRewardedVideoAd(() => seen.Add("success"), () => seen.Add("fail")));
        // Nothing may be called back inside the request itself; a caller can finish its own work
        // first and gets all three callbacks in the next frame.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { "success", "complete", "closed" }, seen);
        Assert.False(host.Context.Ads.IsShowing);
        Assert.False(AdsInterop.isFullscreenAdVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_reaches_its_callers_once_success_when_watched_fail_when_closed_early(bool watched)
    {
        // The advert lasts 2 seconds. Stepping 2.5 before Escape counts as watched; pressing
        // Escape as soon as it shows counts as closed early.
        using var host = AdsRun.Start(sdk: c => c.rewarded.duration = 2);
        host.StepUntil(() => AdsManager.IsRewardedReady(), "a rewarded advert");
        var seen = new List<string>();
        Assert.True(AdsManager.TryShowRewardedVideoAd(() => seen.Add("success"), () => seen.Add("fail")));
        Assert.True(AdsInterop.isFullscreenAdVisible);
        // A second request joins the advert on screen.
        host.ExpectLogged(LogLevel.Warning, "Rewarded video ad already displayed, subscribed to current shown.");
        Assert.True(AdsManager.TryShowRewardedVideoAd(() => seen.Add("success 2"), () => seen.Add("fail 2")));
        host.StepUntil(() => host.Context.Ads.IsShowing, "the advert");
        if (watched) host.StepSeconds(2.5);
        host.PressKey(KeyCode.Escape);
        host.StepUntil(() => !AdsInterop.isFullscreenAdVisible, "the advert to close");
        // Two further frames give a repeated callback time to turn up, which would lengthen the
        // list and fail the comparison.
        host.StepFrames(2);
        Assert.Equal(watched ? new[] { "success", "success 2" } : new[] { "fail", "fail 2" }, seen);
    }

    [Fact]
    public void An_interstitial_asked_for_while_one_is_on_screen_counts_as_shown_and_queues_nothing()
    {
        using var host = AdsRun.Start();
        // The second request logs this error and still returns true, so a caller can't tell it
        // from a real show by the result.
        host.ExpectLogged(LogLevel.Error, "Show Interstitial failed: Fullscreen Ad already visible");
        var closed = 0;
        AdsManager.OnInterstitialClosed += () => closed++;
        Assert.True(AdsManager.ShowInterstitial(ignore_delay: false));
        Assert.True(AdsManager.ShowInterstitial(ignore_delay: false));
        host.StepFrames(3);
        Assert.Equal(0, closed);
        Assert.True(host.Context.Ads.IsShowing);
        host.PressKey(KeyCode.Escape);
        host.StepUntil(() => closed == 1, "the close");
        Assert.False(AdsInterop.isFullscreenAdVisible);
    }
}
