/*
 * Pins down three service contracts on a headless game host: how an interstitial ad reports its
 * close, where store information comes from, and how hidden-menu extensions are collected and
 * called. Results come back through static events, a shared info object and a static call list,
 * while the host's captured log shows the failures that are not passed on to the caller.
 */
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
        // Nothing may be reported inside the call itself; both events wait for the next frame, the
        // close before the fullscreen change.
        Assert.Empty(seen);
        host.Step();

        Assert.Equal(new[] { "closed", "fullscreen False" }, seen);
    }

    [Theory]
    [InlineData("Android", """{ "bundleId": "com.vumo.shoppingtrip", "trackId": 42 }""", "42")]
    [InlineData("Android", "", null)]
    [InlineData("Android", "[1, 2]", null)]
    [InlineData("Desktop", """{ "bundleId": "x", "trackId": "1" }""", null)]
    public void The_store_information_comes_from_the_shipped_resource_of_the_mobile_platform(string platform, string resource, string? trackId)
    {
        // The resource is present on Desktop too, so the null there comes from the platform and
        // not from a missing file.
        var assets = new MemoryAssetSource().Add("Resources/AndroidAppStoreInfo.json", resource);
        using var host = GameRun.Start(configure: s => s.platform = platform, assets: assets);
        var info = ApplicationInfo.GetCurrent();
        Assert.Equal(trackId, info?.trackId);
        // An empty resource gives null quietly, while the array, valid JSON of the wrong shape,
        // also logs an exception.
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
        // Priority runs from high to low: 100, 50, 5. Low is private, so non-public methods are
        // collected as well.
        Assert.Equal(new[] { "AddDebugToggleToHiddenMenu", "High", "Low" },
            found.Where(x => x.type == HiddenMenuExtension.Utility).Select(x => x.method.Name).Take(3));

        // Narrowed to the nested class so that the debug toggle is not run with a plain object.
        // High throws first and is logged, Low still runs, and Closed stays out because its type
        // differs.
        HiddenMenuExtensionAttribute.CallAll(found.Where(x => x.method.DeclaringType == typeof(MenuExtensions)), HiddenMenuExtension.Utility, new object());
        Assert.Equal(new[] { "low" }, MenuExtensions.Calls);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "InvalidOperationException - high fails"));
    }
}
