/*
 * Switches on the simulated banner and interstitial through the settings, then checks by captured
 * pixels that the advert covers the banner and that closing it uncovers the banner. The test steps
 * frames until the advert shows, captures, closes it and captures again.
 */
namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class SimAdsWindowTests
{
    private static bool Near(Color32 a, Color32 b, int tolerance = 8)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [WindowFact]
    public void The_test_advert_covers_the_window_above_the_banner_and_the_banner_shows_once_it_closes()
    {
        using var w = new TestWindow(configure: s =>
        {
            s.ads_sim_show_banner = 3;
            s.ads_sim_show_interstitial = true;
        });
        var ads = w.Context.Ads;
        // Stops after 600 frames, so an advert that never comes fails the next assertion and does
        // not hang the test.
        for (int i = 0; i < 600 && !ads.IsShowing; i++) w.Host.Step();
        Assert.True(ads.IsShowing, "the test advert never showed");
        w.Host.StepFrames(2);

        var shown = w.Capture();
        var backdrop = new Color32(33, 41, 77, 255);
        Assert.True(Near(shown.GetPixel(5, 5), backdrop), "bottom-left, over the banner: " + shown.GetPixel(5, 5));
        Assert.True(Near(shown.GetPixel(314, 234), backdrop), "top-right: " + shown.GetPixel(314, 234));
        // The backdrop's red is only 33, so a pixel above 200 in this band must come from
        // something drawn over it.
        int bright = 0;
        for (int y = 130; y < 200; y++)
            for (int x = 20; x < 300; x++)
                if (shown.GetPixel(x, y).R > 200) bright++;
        Assert.True(bright > 100, "the title draws: " + bright + " bright pixels");

        ads.CloseAdvert();
        w.Host.StepFrames(2);
        var closed = w.Capture();
        Assert.True(Near(closed.GetPixel(5, 5), new Color32(242, 115, 26, 255)), "the banner strip: " + closed.GetPixel(5, 5));
        Assert.False(Near(closed.GetPixel(5, 100), new Color32(242, 115, 26, 255)), "above the banner: " + closed.GetPixel(5, 100));
    }
}
