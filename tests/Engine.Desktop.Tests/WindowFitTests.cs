using Engine.Desktop;
using Xunit;

namespace Engine.Desktop.Tests;

public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]  // fits: kept
    [InlineData(1280, 720, 1024, 768, 1024, 576)]   // too wide for a 4:3 screen: shape kept
    [InlineData(1280, 720, 1280, 600, 1066, 600)]   // too tall only
    [InlineData(1680, 720, 1280, 720, 1280, 548)]   // 21:9 on 16:9
    [InlineData(1280, 720, 0, 0, 1280, 720)]        // monitor unknown: kept
    public void A_window_larger_than_its_monitor_shrinks_to_fit_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
        => Assert.Equal((ew, eh), WindowFit.Fit(w, h, mw, mh));
}
