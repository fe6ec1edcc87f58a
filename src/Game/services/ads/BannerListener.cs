using System.Numerics;
using Engine;
using Vumo.ADS;

namespace Vumo.ADS.Core;

/// <summary>A scene component that follows the banner's area on screen while it is active.</summary>
public abstract class BannerListener : Behaviour
{
    /// <summary>The banner's size in pixels and the anchor of its position, in screen fractions from the bottom left.</summary>
    public virtual void BannerUpdated(Vector2 size, Vector2 anchor) { }

    protected override void OnEnable()
    {
        UpdateBannerPanel();
        AdsManager.OnAdsEnabled += OnAdsEnabled;
        AdsManager.OnBannerHidden += UpdateBannerPanel;
        AdsManager.OnBannerShown += UpdateBannerPanel;
    }

    protected override void OnDisable()
    {
        AdsManager.OnAdsEnabled -= OnAdsEnabled;
        AdsManager.OnBannerHidden -= UpdateBannerPanel;
        AdsManager.OnBannerShown -= UpdateBannerPanel;
    }

    private void OnAdsEnabled(bool _) => UpdateBannerPanel();

    public void UpdateBannerPanel()
    {
        if (AdsManager.GetBannerVisible()) BannerUpdated(AdsManager.GetBannerSizeInPX(), Anchor(AdsManager.GetAdPos()));
        else BannerUpdated(Vector2.Zero, new Vector2(0.5f, 0));
    }

    /// <summary>The screen point a banner position hangs from (x, y in fractions, origin bottom left).</summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.TopCenter => new Vector2(0.5f, 1),
        AdPosition.TopLeft => new Vector2(0, 1),
        AdPosition.TopRight => new Vector2(1, 1),
        AdPosition.BottomCenter => new Vector2(0.5f, 0),
        AdPosition.BottomLeft => new Vector2(0, 0),
        AdPosition.BottomRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };
}
