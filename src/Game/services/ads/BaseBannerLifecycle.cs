using Engine;
using Vumo.ADS;

namespace Vumo.ADS.Core;

/// <summary>
/// Decides whether the banner is on screen and where. It follows the fade screen: the banner hides when the screen
/// begins to darken and is placed anew for the active scene once the screen is fully visible. Between two fades,
/// code may force it shown, hidden or to a position. It also takes part in the overlay ordering at the lowest order,
/// so any other overlay, and any full-screen advert, hides it.
/// </summary>
public class BaseBannerLifecycle : IFadeCallbackReceiver, IOrderedView
{
    /// <summary>Override until the next fade: 0 none, 1 forced shown, 2 forced hidden.</summary>
    public byte visibleByAPI;
    public AdPosition positionByAPI = AdPosition.Undefined;
    public bool visibleNow;
    public bool shouldVisible;
    public bool screenIsFaded;

    /// <summary>Takes over from <paramref name="previous"/> (its state and its place as fade receiver) and becomes the current lifecycle.</summary>
    public BaseBannerLifecycle(BaseBannerLifecycle? previous)
    {
        if (previous != null)
        {
            ServiceFade.RemoveReceiver(previous);
            visibleNow = previous.visibleNow;
            shouldVisible = previous.shouldVisible;
            visibleByAPI = previous.visibleByAPI;
            positionByAPI = previous.positionByAPI;
        }
        AdsManager.bannerLifecycle = this;
        ServiceFade.AddReceiver(this);
    }

    public override bool Equals(object? obj) => obj is BaseBannerLifecycle other && other.GetType() == GetType();

    public override int GetHashCode() => GetType().GetHashCode();

    // ---------------- overrides ----------------

    public virtual bool IsVisibleOnScene(string scene) => true;

    public virtual int GetVisibleOrder() => int.MinValue;

    public virtual AdPosition GetPositionOnScene(string scene) => AdPosition.BottomCenter;

    /// <summary>The position during fades; undefined hides the banner while the screen is covered.</summary>
    public virtual AdPosition GetPositionOnScreenFade() => AdPosition.Undefined;

    public virtual void OnPositionChanged(AdPosition position) { }

    // ---------------- operations ----------------

    public void Hide()
    {
        visibleByAPI = 2;
        VumoDebug.ADS.Log("Force hide banner until end of scene");
        if (!screenIsFaded) HideInternal();
    }

    public void Show()
    {
        visibleByAPI = 1;
        VumoDebug.ADS.Log("Force show banner until end of scene");
        if (!screenIsFaded) ShowInternal();
    }

    public void SetPositionInternal(AdPosition position)
    {
        positionByAPI = position;
        VumoDebug.ADS.Log("Force change banner position to " + position + " until end of scene");
        if (!screenIsFaded) SetPositionNative(position);
    }

    public void RefreshForCurrentScene()
    {
        positionByAPI = AdPosition.Undefined;
        visibleByAPI = 0;
        RestoreImpression();
    }

    /// <summary>Places the banner for the active scene (nothing while the screen is covered).</summary>
    public void RestoreImpression()
    {
        if (screenIsFaded) return;
        string scene = Engine.Scenes.Active.Name;
        if (!IsVisible(scene))
        {
            HideInternal();
            return;
        }
        var position = GetPosition(scene);
        VumoDebug.ADS.Log("Banner can be visible with position " + position);
        SetPositionNative(position);
        ShowInternal();
    }

    public bool IsVisible(string scene)
    {
        if (visibleByAPI == 1) return true;
        if (visibleByAPI == 0 && scene != SceneManagement.SceneLoaderBase.zero_scene && IsVisibleOnScene(scene)) return true;
        VumoDebug.ADS.Log(visibleByAPI != 0
            ? "Banner not visible: lifecycle is overridden until end of scene."
            : "Banner not visible: Scene " + scene + " in lifecycle black list");
        return false;
    }

    public bool IsVisible() => visibleNow;

    public AdPosition GetPosition(string? scene)
    {
        if (positionByAPI != AdPosition.Undefined) return positionByAPI;
        return string.IsNullOrEmpty(scene) ? AdsManager.GetAdPos() : GetPositionOnScene(scene);
    }

    public void SetPositionNative(AdPosition position)
    {
        AdsManager.bannerView?.SetPosition(position);
        try { OnPositionChanged(position); }
        catch (Exception e) { VumoDebug.ADS.Exception("On position changed", e); }
    }

    public void ShowInternal()
    {
        shouldVisible = true;
        if (IsAllowedToShow()) OrderedViewsManager.AddView(this, GetVisibleOrder());
    }

    public void HideInternal()
    {
        visibleNow = false;
        shouldVisible = false;
        OrderedViewsManager.RemoveView(this);
        AdsManager.SetBannerActiveInternal(false);
    }

    public bool IsAllowedToShow()
    {
        var current = AdsManager.bannerLifecycle;
        if (current == null)
        {
            VumoDebug.ADS.Warning("Banner not visible: Banner Lifecycle not found");
            return false;
        }
        if (!ReferenceEquals(current, this)) return false;
        if (!Utils.isEditor && !Application.IsMobile)
        {
            VumoDebug.ADS.Log("Banner not visible: current runtime platform not supported!");
            return false;
        }
        if (AdsManager.bannerView == null)
        {
            VumoDebug.ADS.Log("Banner not visible: the SDK's banner view is not created yet");
            return false;
        }
        if (!AdsManager.IsAdsEnabled(AdTypeFlags.Small))
        {
            VumoDebug.ADS.Log("Banner not visible: Ads Manager is disabled");
            return false;
        }
        return true;
    }

    // ---------------- overlay ordering ----------------

    public virtual void OnVisibilityChanged(bool visible)
    {
        if (!shouldVisible || visible == visibleNow) return;
        if (AdsManager.bannerView == null)
        {
            VumoDebug.ADS.Warning("Banner show requested before the SDK's banner view exists");
            return;
        }
        visibleNow = visible;
        VumoDebug.ADS.Log(visible ? "Banner view is shown" : "Banner not visible: found view with higher order");
        AdsManager.SetBannerActiveInternal(visible);
    }

    // ---------------- fades ----------------

    public virtual void OnScreenBeganToGetDark()
    {
        positionByAPI = AdPosition.Undefined;
        screenIsFaded = true;
        visibleByAPI = 0;
        var p = GetPositionOnScreenFade();
        if (p == AdPosition.Undefined)
        {
            VumoDebug.ADS.Log("Banner Hidden on screen began to get dark");
            HideInternal();
            return;
        }
        if (!IsAllowedToShow()) return;
        AdsManager.bannerView?.SetPosition(p);
        AdsManager.SetBannerActiveInternal(true);
    }

    public virtual void OnScreenBecameFullyVisible()
    {
        screenIsFaded = false;
        RestoreImpression();
    }
}
