using Engine;

namespace Vumo.ADS;

/// <summary>
/// The advertising layer, as far as the core uses it: the small banner's overrides until the end of the scene and
/// the interstitial call. This build has no ad SDK, so no advert is ever ready and no banner is ever on screen;
/// the overrides are kept, and an interstitial request reports its close at the next frame.
/// </summary>
public static class AdsManager
{
    private sealed class State
    {
        // 0: no override, 1: forced visible, 2: forced hidden.
        public int visibleByAPI;
        public AdPosition positionByAPI = AdPosition.Undefined;
        public bool sceneHooked;
        public SafeEvent<Action>? interstitialClosedEvent;
    }

    private static State S
    {
        get
        {
            var s = RunState<State>.Current;
            if (!s.sceneHooked && EngineContext.TryCurrent != null)
            {
                s.sceneHooked = true;
                // The overrides hold until the end of the scene.
                Engine.Scenes.ActiveChanged += (_, _) => ClearOverrides(s);
            }
            return s;
        }
    }

    private static void ClearOverrides(State s)
    {
        s.visibleByAPI = 0;
        s.positionByAPI = AdPosition.Undefined;
    }

    /// <summary>The forced visibility: null without an override.</summary>
    internal static bool? BannerVisibleOverride => S.visibleByAPI switch { 1 => true, 2 => false, _ => null };

    internal static AdPosition BannerPositionOverride => S.positionByAPI;

    /// <summary>Forces the small banner's position until the end of the scene.</summary>
    public static void SetBannerPosition(AdPosition position)
    {
        S.positionByAPI = position;
        VumoDebug.ADS.Log("Force change banner position to " + position + " until end of scene");
    }

    /// <summary>Forces the small banner visible until the end of the scene.</summary>
    public static void ShowSmallBanner()
    {
        S.visibleByAPI = 1;
        VumoDebug.ADS.Log("Force show banner until end of scene");
    }

    /// <summary>Forces the small banner hidden until the end of the scene.</summary>
    public static void HideSmallBanner()
    {
        S.visibleByAPI = 2;
        VumoDebug.ADS.Log("Force hide banner until end of scene");
    }

    /// <summary>Raised when an interstitial closed, failed to show or was not shown.</summary>
    public static event Action OnInterstitialClosed
    {
        add => S.interstitialClosedEvent += value;
        remove => S.interstitialClosedEvent -= value;
    }

    /// <summary>Shows an interstitial when one is ready; when none can show, its close is reported at the next frame.</summary>
    public static void ShowInterstitial()
    {
        VumoDebug.ADS.Log("Show Interstitial failed. Ad not ready.");
        NextFrameCall.Add(CallbackInterstitialClosed);
    }

    private static void CallbackInterstitialClosed()
    {
        AdsInterop.isFullscreenAdVisible = false;
        S.interstitialClosedEvent.Invoke();
    }
}
