/*
 * Follows the small banner through scene changes, overlays, full-screen adverts and overrides,
 * reading the simulator's BannerPosition as the result. StartWithBanner starts the flow at a
 * chosen screen size and waits for the banner to load; the tests then switch scenes and wait for
 * the cover to lift, because a scene's own place applies once the screen is fully visible.
 * Position 7 stands for hidden throughout. The collider test checks the box that
 * BannerPannelCollider keeps in step with the banner.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.ADS.Core;
using Vumo.SceneManagement;
using Scenes = Vumo.Scenes;

namespace Game.Tests.Services;

public class BannerLifecycleTests
{
    /// <summary>
    /// The size is set in beforeStart, so the flow and the banner's placement see it from the first
    /// frame. AdsRun.Start creates the ads manager here, which is why bannerView can be read
    /// without a null check.
    /// </summary>
    private static HeadlessHost StartWithBanner(int width = 1280, int height = 720)
    {
        var host = AdsRun.Start(beforeStart: ctx => ctx.Screen.SetSize(width, height));
        host.StepUntil(() => AdsManager.bannerView!.isLoaded, "the banner to load");
        return host;
    }

    /// <summary>The simulator's banner position after a transition ends in <paramref name="scene"/>: 0 to 5, 7 hidden.</summary>
    [Theory]
    [InlineData("MainDepartmentScene", 1280, 720, 5)]
    [InlineData("RoadScene", 1280, 720, 3)]
    [InlineData("HomeBackScene", 1280, 720, 3)]
    [InlineData("SlicingScene", 1280, 720, 7)]
    [InlineData("VegetablesAndFruitsScene", 1280, 720, 7)]
    [InlineData("RateMeScene", 1280, 720, 7)]
    [InlineData("MainMenu", 1280, 720, 4)]
    [InlineData("MainMenu", 1000, 800, 7)]
    public void Each_scene_places_the_banner_when_the_screen_is_fully_visible(string scene, int width, int height, int position)
    {
        // The two MainMenu rows differ only in screen size: 1280 x 720 gives position 4, 1000 x
        // 800 hides the banner.
        using var host = StartWithBanner(width, height);
        var sdk = host.Context.Ads;
        // The SDK's start placed the banner for the start scene: none there.
        Assert.Equal(7, sdk.BannerPosition);
        host.SwitchAndFinish(scene);
        // SwitchAndFinish can return while the cover is still up, and the banner is placed only
        // after it has gone, so the wait must come before the checks.
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        Assert.Equal(position, sdk.BannerPosition);
        Assert.Equal(position != 7, AdsManager.GetBannerVisible());
    }

    [Fact]
    public void The_banner_hides_as_the_screen_darkens_and_an_override_lasts_until_the_next_darkening()
    {
        using var host = StartWithBanner();
        var sdk = host.Context.Ads;
        host.SwitchAndFinish(nameof(Scenes.MainDepartmentScene));
        host.StepUntil(() => sdk.BannerPosition == 5, "the banner at bottom right");

        // Going home hides it at once.
        AdsManager.HideSmallBanner();
        Assert.Equal(7, sdk.BannerPosition);
        Assert.NotNull(SceneLoaderBase.SwitchToScene(nameof(Scenes.HomeBackScene)));
        var positions = new List<int>();
        bool stored = false;
        // One position is recorded per frame, until the load is over and the cover is gone. The
        // last entry is therefore from the first fully visible frame, and each one before it must
        // be 7.
        while (SceneLoaderBase.IsLoadingLevel() || GameRun.CoverShown)
        {
            host.Step();
            // The stored flag lets the override be set once, in the first frame where the cover is
            // practically opaque. Set before the darkening, it would be dropped by it.
            if (GameRun.CoverShown && GameRun.CoverAlpha > 0.99f && !stored)
            {
                stored = true;
                // Under the dark cover a position is only stored...
                AdsManager.SetBannerPosition(AdPosition.TopLeft);
                Assert.Equal(7, sdk.BannerPosition);
            }
            positions.Add(sdk.BannerPosition);
        }
        // ...and the banner stayed hidden through the whole transition, then came back where the override says.
        Assert.All(positions.Take(positions.Count - 1), p => Assert.Equal(7, p));
        // Position 1 is the top left of the override; HomeBackScene's own place would have given
        // 3.
        Assert.Equal(1, sdk.BannerPosition);

        // The next darkening ends the override: the home-coming scene's own place is bottom centre.
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        Assert.Equal(3, sdk.BannerPosition);

        // Forced shown on the slicing scene until the next darkening.
        host.SwitchAndFinish(nameof(Scenes.SlicingScene));
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        Assert.Equal(7, sdk.BannerPosition);
        AdsManager.ShowSmallBanner();
        Assert.Equal(3, sdk.BannerPosition);
        // Switching from the slicing scene to itself still darkens the screen, which is enough to
        // end the forced show and return to the scene's own rule.
        host.SwitchAndFinish(nameof(Scenes.SlicingScene));
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        Assert.Equal(7, sdk.BannerPosition);
    }

    [Fact]
    public void A_higher_overlay_and_a_full_screen_advert_hide_the_banner_until_they_leave()
    {
        using var host = StartWithBanner();
        // The ADS debug channel is switched on ahead of the log check for the "Banner not visible"
        // message.
        VumoDebug.ADS.SetEnabled(true);
        var sdk = host.Context.Ads;
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        host.StepUntil(() => sdk.BannerPosition == 3, "the banner");

        var panel = new Panel();
        // No frame is stepped between adding or removing the view and reading the position, so the
        // banner has to react within the call itself.
        OrderedViewsManager.AddView(panel, 10);
        Assert.Equal(7, sdk.BannerPosition);
        Assert.True(host.LogCapture.Contains("Banner not visible: found view with higher order"));
        OrderedViewsManager.RemoveView(panel);
        Assert.Equal(3, sdk.BannerPosition);

        // The banner is already hidden when ShowInterstitial returns, ahead of the wait for the
        // advert to appear, and it returns to 3 once the full-screen flag clears.
        Assert.True(AdsManager.ShowInterstitial(ignore_delay: false));
        Assert.Equal(7, sdk.BannerPosition);
        host.StepUntil(() => sdk.IsShowing, "the advert");
        host.PressKey(KeyCode.Escape);
        host.StepUntil(() => !AdsInterop.isFullscreenAdVisible, "the advert to close");
        Assert.Equal(3, sdk.BannerPosition);
    }

    /// <summary>
    /// The smallest view that can be put in the ordered list; only its order matters, so it ignores
    /// visibility changes.
    /// </summary>
    private sealed class Panel : IOrderedView
    {
        public void OnVisibilityChanged(bool visible) { }
    }

    [Fact]
    public void Before_the_sdk_starts_no_banner_shows_and_its_place_is_bottom_centre()
    {
        // RoadScene would show a banner at position 3 once the SDK runs, so the 7 here comes from
        // the missing manager and not from the scene's rule. The getters must still answer, with
        // bottom centre, a zero size and not visible.
        using var host = AdsRun.Start(startSdk: false);
        host.SwitchAndFinish(nameof(Scenes.RoadScene));
        Assert.Equal(7, host.Context.Ads.BannerPosition);
        Assert.Equal(AdPosition.BottomCenter, AdsManager.GetAdPos());
        Assert.Equal(Vector2.Zero, AdsManager.GetBannerSizeInPX());
        Assert.False(AdsManager.GetBannerVisible());
    }

    /// <summary>
    /// Width and height are the banner's 320 x 50 plus 10 in each direction. The object sits at the
    /// corner (1280, 0) and the offset (-160, 25) moves the box to the banner's centre (1120, 25),
    /// so it spans x 955 to 1285 and y -5 to 55, a margin of 5 on each side.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, 0f, 0f)]
    // A 320 x 50 banner at bottom right of 1280 x 720: 1 world unit a pixel, origin at the bottom left.
    [InlineData(true, 330f, 60f, -160f, 25f, 1280f, 0f)]
    public void The_banner_collider_covers_the_banner_with_its_margin(bool shown, float w, float h, float ox, float oy, float x, float y)
    {
        using var host = StartWithBanner();
        host.SwitchAndFinish(nameof(Scenes.MainDepartmentScene), nameof(Scenes.MainDepartmentScene));
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        if (!shown) AdsManager.HideSmallBanner();
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // An orthographic size is half the view's height: 360 gives 720 units for 720 pixels.
        // Centring the camera on (640, 360) then puts the world origin at the bottom left of the
        // screen.
        camera.OrthographicSize = 360;
        cameraObject.Transform.Position = new Vector3(640, 360, -10);
        var blocker = BannerPannelCollider.Create();
        var o = blocker.Object;
        var box = o.GetComponent<BoxCollider>()!;
        // Created while the banner is hidden, the collider must start empty at the bottom centre;
        // the remaining checks need a visible banner.
        if (!shown)
        {
            Assert.Equal(Vector2.Zero, box.Size);
            Assert.Equal(new Vector3(640, 0, 0), o.Transform.Position);
            return;
        }
        Assert.Equal((w, h), (Round(box.Size.X), Round(box.Size.Y)));
        Assert.Equal((ox, oy), (Round(box.Offset.X), Round(box.Offset.Y)));
        Assert.Equal((x, y), (Round(o.Transform.Position.X), Round(o.Transform.Position.Y)));

        // The box follows the banner: hidden, it shrinks to nothing at the bottom centre.
        AdsManager.HideSmallBanner();
        // Read without stepping a frame, so the collider must resize as part of the hide call.
        Assert.Equal(Vector2.Zero, box.Size);
        Assert.Equal((640f, 0f), (Round(o.Transform.Position.X), Round(o.Transform.Position.Y)));
    }

    /// <summary>
    /// Three decimals absorb the float error of the pixel-to-world conversion, since the tuples are
    /// compared exactly.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);
}
