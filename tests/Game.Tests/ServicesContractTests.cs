using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.AppStore;

namespace Game.Tests;

public class ServicesContractTests
{
    [Fact]
    public void An_interstitial_that_cannot_show_reports_its_close_at_the_next_frame()
    {
        using var host = GameRun.Start();
        var seen = new List<string>();
        AdsInterop.OnFullscreenAdVisibilityChanged += v => seen.Add("fullscreen " + v);
        AdsManager.OnInterstitialClosed += () => seen.Add("closed");

        AdsManager.ShowInterstitial();
        Assert.Empty(seen);
        host.Step();

        Assert.Equal(new[] { "fullscreen False", "closed" }, seen);
    }

    [Fact]
    public void Banner_overrides_are_logged_and_last_until_the_scene_changes()
    {
        using var host = GameRun.Start();
        VumoDebug.ADS.SetEnabled(true);
        AdsManager.SetBannerPosition(AdPosition.BottomLeft);
        AdsManager.HideSmallBanner();
        Assert.True(host.LogCapture.Contains("VUMO ADS \u25BA Force change banner position to BottomLeft until end of scene"));
        Assert.True(host.LogCapture.Contains("VUMO ADS \u25BA Force hide banner until end of scene"));
        Assert.Equal(false, AdsManager.BannerVisibleOverride);
        AdsManager.ShowSmallBanner();
        Assert.True(host.LogCapture.Contains("VUMO ADS \u25BA Force show banner until end of scene"));
        Assert.Equal(true, AdsManager.BannerVisibleOverride);

        host.LoadScene("Other");
        Assert.Null(AdsManager.BannerVisibleOverride);
        Assert.Equal(AdPosition.Undefined, AdsManager.BannerPositionOverride);
    }

    [Theory]
    [InlineData("Android", """{ "bundleId": "com.vumo.shoppingtrip", "trackId": 42 }""", "42")]
    [InlineData("Android", "", null)]
    [InlineData("Android", "[1, 2]", null)]
    [InlineData("Desktop", """{ "bundleId": "x", "trackId": "1" }""", null)]
    public void The_store_information_comes_from_the_shipped_resource_of_the_mobile_platform(string platform, string resource, string? trackId)
    {
        var assets = new MemoryAssetSource().Add("Resources/AndroidAppStoreInfo.json", resource);
        using var host = GameRun.Start(configure: s => s.platform = platform, assets: assets);
        var info = ApplicationInfo.GetCurrent();
        Assert.Equal(trackId, info?.trackId);
        Assert.Equal(resource == "[1, 2]", host.LogCapture.Contains(LogLevel.Exception, "Read AppStore Info from Resources"));
        if (info != null) Assert.Same(info, ApplicationInfo.GetCurrent());
    }

    public static class MenuExtensions
    {
        public static readonly List<string> Calls = new();

        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 5)]
        private static void Low(object row) => Calls.Add("low");

        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 50)]
        public static void High(object row) => throw new InvalidOperationException("high fails");

        [HiddenMenuExtension(HiddenMenuExtension.OnClosed)]
        private static void Closed() => Calls.Add("closed");
    }

    [Fact]
    public void Menu_extensions_are_found_by_marker_ordered_by_priority_and_called_in_isolation()
    {
        using var host = GameRun.Start();
        var found = HiddenMenuExtensionAttribute.Collect(typeof(ServicesContractTests).Assembly, typeof(VumoDebugExtensions).Assembly);

        var toggle = Assert.Single(found, x => x.method.Name == "AddDebugToggleToHiddenMenu");
        Assert.Equal((HiddenMenuExtension.Utility, 100), (toggle.type, toggle.priority));
        Assert.Equal(new[] { "AddDebugToggleToHiddenMenu", "High", "Low" },
            found.Where(x => x.type == HiddenMenuExtension.Utility).Select(x => x.method.Name).Take(3));

        HiddenMenuExtensionAttribute.CallAll(found.Where(x => x.method.DeclaringType == typeof(MenuExtensions)), HiddenMenuExtension.Utility, new object());
        Assert.Equal(new[] { "low" }, MenuExtensions.Calls);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "InvalidOperationException - high fails"));
    }
}
