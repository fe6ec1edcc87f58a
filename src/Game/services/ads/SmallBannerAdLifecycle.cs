using Engine;
using Vumo.ADS;

namespace Vumo.ADS.Core;

/// <summary>The ad manager's default banner lifecycle.</summary>
public class SmallBannerAdLifecycle : BaseBannerLifecycle
{
    public SmallBannerAdLifecycle(BaseBannerLifecycle? previous) : base(previous) { }

    /// <summary>Takes over from the current lifecycle.</summary>
    public SmallBannerAdLifecycle() : base(AdsManager.bannerLifecycle) { }
}
