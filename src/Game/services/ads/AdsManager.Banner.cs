using System.Numerics;
using Engine;
using Vumo.ADS.Core;

namespace Vumo.ADS;

public static partial class AdsManager
{
    public static BaseBannerLifecycle? smallBannerLifecycle => S.bannerLifecycle;

    public static bool GetBannerVisible() => S.bannerLifecycle is { visibleNow: true };

    public static (int width, int height) GetAdSize() => S.bannerView?.size ?? standard_banner_size;

    public static AdPosition GetAdPos() => S.bannerView?.position ?? AdPosition.BottomCenter;

    /// <summary>The banner's on-screen size in pixels; (0, 0) before the SDK started.</summary>
    public static Vector2 GetBannerSizeInPX()
    {
        var view = S.bannerView;
        if (view == null) return Vector2.Zero;
        var rect = view.GetRectInPixels();
        return new Vector2(rect.Width, rect.Height);
    }

    /// <summary>Forces the banner hidden until the next darkening of the screen.</summary>
    public static void HideSmallBanner() => S.bannerLifecycle?.Hide();

    /// <summary>Forces the banner shown until the next darkening of the screen.</summary>
    public static void ShowSmallBanner() => S.bannerLifecycle?.Show();

    public static void ShowSmallBanner(AdPosition position)
    {
        SetBannerPosition(position);
        ShowSmallBanner();
    }

    /// <summary>Forces the banner's position until the next darkening of the screen.</summary>
    public static void SetBannerPosition(AdPosition position) => S.bannerLifecycle?.SetPositionInternal(position);

    public static void RefreshSmallBanner(AdPosition position, (int width, int height) size) => SetBannerPosition(position);

    /// <summary>Drops the overrides and places the banner for the active scene.</summary>
    public static void RefreshSmallBannerForCurrentScene() => S.bannerLifecycle?.RefreshForCurrentScene();
}
