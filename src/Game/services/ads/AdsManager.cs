using Engine;
using Vumo.ADS.Core;

namespace Vumo.ADS;

/// <summary>
/// The advertising layer over the ad mediation SDK. It starts the SDK 5 s after launch, keeps its manager and the
/// banner view, shows interstitial and rewarded adverts with callbacks and events, mirrors the shared advert state of
/// <see cref="AdsInterop"/> into the SDK, records which network served each advert and reports revenue levels.
/// The banner's visibility and position belong to its lifecycle (<see cref="BaseBannerLifecycle"/>).
/// </summary>
public static partial class AdsManager
{
    public const string lastNetworkPrefs = "LastActiveNetwork";
    /// <summary>The social-network ad network's data-processing option, and its advertiser-tracking switch.</summary>
    public const string data_processing_extra = "data_processing_options";
    public const string data_processing_value = "LDU_1_1000";
    public const string advertiser_tracking_extra = "advertiser_tracking_enabled";
    /// <summary>Scaled seconds from launch to the SDK's start.</summary>
    public const float start_delay = 5f;
    /// <summary>The standard banner size in pixels.</summary>
    public static readonly (int width, int height) standard_banner_size = (320, 50);

    private sealed class State
    {
        public bool initialised;
        public MediationManager? current;
        public MediationManager? promo;
        public BannerView? bannerView;
        public BaseBannerLifecycle? bannerLifecycle;
        public SafeEvent<Action<bool>>? adsEnabledEvent;
        public SafeEvent<Action>? bannerShownEvent;
        public SafeEvent<Action>? bannerHiddenEvent;
        public SafeEvent<Action>? interstitialShowEvent;
        public SafeEvent<Action>? interstitialClosedEvent;
        public SafeEvent<Action>? rewardedShowEvent;
        public SafeEvent<Action>? rewardedClosedEvent;
        public SafeEvent<Action>? rewardedCompletedEvent;
        public SafeEvent<Action>? rewardedSuccessfulOnceEvent;
        public SafeEvent<Action>? rewardedFailOnceEvent;
        public (int width, int height) bannerSize;
        /// <summary>The user's consent to personalised adverts, as the SDK settings hold it.</summary>
        public bool userConsent;
    }

    private static State S
    {
        get
        {
            var s = RunState<State>.Current;
            if (!s.initialised)
            {
                s.initialised = true;
                // The default lifecycle, replaced at start-up by the game's own.
                _ = new SmallBannerAdLifecycle(previous: null);
            }
            return s;
        }
    }

    public static MediationManager? current => S.current;
    public static MediationManager? promo => S.promo;
    public static BannerView? bannerView => S.bannerView;

    /// <summary>The user's consent to personalised adverts, as the SDK settings hold it.</summary>
    public static bool userConsent => S.userConsent;

    public static BaseBannerLifecycle? bannerLifecycle
    {
        get => S.bannerLifecycle;
        internal set => S.bannerLifecycle = value;
    }

    // ---------------- events ----------------

    public static event Action<bool> OnAdsEnabled { add => S.adsEnabledEvent += value; remove => S.adsEnabledEvent -= value; }
    public static event Action<AdTypeFlags> OnEnabledAdsChanged { add => AdsInterop.OnEnabledAdsChanged += value; remove => AdsInterop.OnEnabledAdsChanged -= value; }
    public static event Action OnBannerShown { add => S.bannerShownEvent += value; remove => S.bannerShownEvent -= value; }
    public static event Action OnBannerHidden { add => S.bannerHiddenEvent += value; remove => S.bannerHiddenEvent -= value; }
    public static event Action OnInterstitialShown { add => S.interstitialShowEvent += value; remove => S.interstitialShowEvent -= value; }
    public static event Action OnInterstitialClosed { add => S.interstitialClosedEvent += value; remove => S.interstitialClosedEvent -= value; }
    public static event Action OnRewardedShown { add => S.rewardedShowEvent += value; remove => S.rewardedShowEvent -= value; }
    public static event Action OnRewardedClosed { add => S.rewardedClosedEvent += value; remove => S.rewardedClosedEvent -= value; }
    public static event Action OnRewardedComplete { add => S.rewardedCompletedEvent += value; remove => S.rewardedCompletedEvent -= value; }

    // ---------------- queries ----------------

    public static bool IsAdsEnabled() => AdsInterop.AllowAdditionalAd;

    public static bool IsAdsEnabled(AdTypeFlags types) => (AdsInterop.enabledAds & types) == types;

    public static bool IsAdsProcessing(AdKind kind) => S.current?.IsEnabled(kind) ?? false;

    public static bool IsAdReady(AdKind kind)
    {
        var s = S;
        if (kind == AdKind.Banner) return s.bannerView?.isLoaded ?? false;
        if (kind == AdKind.Rewarded && !IsAdsEnabled(AdTypeFlags.Rewarded)) return true;
        return s.current?.IsReady(kind) ?? false;
    }

    public static bool IsInterstitialReady() => IsAdReady(AdKind.Interstitial);
    public static bool IsRewardedReady() => IsAdReady(AdKind.Rewarded);
    public static bool IsDisplayedInterstitial() => AdsInterop.isFullscreenAdVisible;
    public static bool IsDisplayedRewardedVideo() => AdsInterop.isFullscreenAdVisible;

    public static string GetInfoLastActiveAd(AdKind kind) => Prefs.GetString(lastNetworkPrefs + kind, "");

    public static bool IsInterDelayPassed() => true;
    public static float GetInterDelayLeft() => 0;
    public static void SetInterDelayDone() { }

    /// <summary>Restarts the SDK's own interval between interstitials (the simulator keeps none).</summary>
    public static void ResetLastInterstitialTime() { }

    // ---------------- start-up ----------------

    /// <summary>Start-up: the SDK starts after 5 s of game time (at once in the authoring tool), whatever the scene.</summary>
    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void AwakeManager()
    {
        AwakeStatic.Done(typeof(AdsManager));
        VumoDebug.ADS.SetEnabled(EngineContext.Current.Ads.Config.debug_mode);
        if (Utils.isEditor) CreateManager();
        else DelayedCallHandler.DelayedCallScaled(CreateManager, start_delay, undestroyable: true);
    }

    internal static void CreateManager()
    {
        var s = S;
        var sdk = EngineContext.Current.Ads;
        var config = sdk.Config;
        ResetLastInterstitialTime();
        s.userConsent = false;
        var size = config.banner_size;
        if (s.bannerSize == default && size is { Length: >= 2 } && size[0] > 0 && size[1] > 0) s.bannerSize = (size[0], size[1]);
        if (s.bannerSize == default) s.bannerSize = standard_banner_size;
        var supported = DefaultTypes(config);
        var enabled = AdsInterop.InitAndGetAd(supported, AdTypeFlags.None);
        MediationManager manager;
        try
        {
            // A desktop has no ad SDK: the start ends here, expected rather than an error.
            if (!Application.IsMobile && !Utils.isEditor)
                throw new PlatformNotSupportedException("The ad SDK is not supported on " + Application.Platform + ".");
            manager = new MediationManager(sdk, enabled & supported, config.ManagerId(AdKind.Interstitial));
            manager.extras[data_processing_extra] = data_processing_value;
            manager.extras[advertiser_tracking_extra] = s.userConsent ? "1" : "0";
        }
        catch (PlatformNotSupportedException e)
        {
            VumoDebug.ADS.Warning(e.Message);
            return;
        }
        catch (Exception e)
        {
            VumoDebug.ADS.Exception("Initialization", e);
            return;
        }
        s.current = manager;
        AdsInterop.OnEnabledAdsChanged += CallEnabledAdsChanged;
        AdsInterop.OnMuteSoundsChanged += CallMuteSoundsChanged;
        manager.muteAdSounds = AdsInterop.muteSounds;
        var view = manager.CreateBannerView(s.bannerSize.width, s.bannerSize.height);
        s.bannerView = view;
        view.OnImpression += CallbackBannerImpression;
        view.OnFailed += CallbackBannerFail;
        manager.OnInterstitialOpening += CallbackSaveImpression;
        manager.OnRewardedOpening += CallbackSaveImpression;
        manager.OnInterstitialFailedToShow += CallbackInterstitialFail;
        manager.OnInterstitialClosed += CallbackInterstitialClosed;
        manager.OnRewardedFailedToShow += CallbackRewardFail;
        manager.OnRewardedCompleted += CallbackRewardCompleted;
        manager.OnRewardedClosed += CallbackRewardClosed;
        manager.appReturnAds = true;
        RevenueLevelAnalytics.Init();
        // The house advert on the last page, from the store's record; a test setup shows none.
        if (enabled != AdTypeFlags.None && !config.test_mode) LastPageAd.Init();
        s.bannerLifecycle?.RestoreImpression();
        if (config.manager_ids.Count >= 2 && enabled == AdTypeFlags.None)
        {
            var second = new MediationManager(sdk, AdTypeFlags.Interstitial, config.manager_ids.Values.ElementAt(1));
            second.OnInterstitialFailedToShow += CallbackInterstitialFail;
            second.OnInterstitialClosed += CallbackInterstitialClosed;
            s.promo = second;
        }
    }

    private static AdTypeFlags DefaultTypes(SimAdsConfig config)
    {
        var types = AdTypeFlags.None;
        foreach (var name in config.default_types)
        {
            types |= name switch
            {
                nameof(AdKind.Banner) => AdTypeFlags.Small,
                nameof(AdKind.Interstitial) => AdTypeFlags.Interstitial,
                nameof(AdKind.Rewarded) => AdTypeFlags.Rewarded,
                _ => AdTypeFlags.None,
            };
        }
        return types;
    }

    // ---------------- showing ----------------

    /// <summary>Shows an interstitial when one is ready; otherwise its close is reported at the next frame.</summary>
    public static void ShowInterstitial() => ShowInterstitial(ignore_delay: false);

    public static bool ShowInterstitial(bool ignore_delay)
    {
        bool shown = ShowInternal(AdKind.Interstitial, S.current);
        if (!shown) NextFrameCall.Add(CallbackInterstitialClosed);
        return shown;
    }

    public static bool ShowRewardedVideoAd() => ShowRewardedVideoAd(ignore_delay: false);

    public static bool ShowRewardedVideoAd(bool ignore_delay)
    {
        bool shown = ShowInternal(AdKind.Rewarded, S.current);
        if (!shown) NextFrameCall.Add(CallbackRewardClosed);
        return shown;
    }

    public static bool ShowRewardedAd(Action? success, Action? fail) => TryShowRewardedVideoAd(success, fail);

    public static bool ShowRewardedElseInterAd(Action? success, Action? fail, bool successOnDisabled)
        => TryShowRewardedVideoAd(success, fail);

    /// <summary>A rewarded advert whose outcome reaches the callers once: success when watched, fail otherwise.</summary>
    public static bool TryShowRewardedVideoAd(Action? successful, Action? fail)
    {
        var s = S;
        if (AdsInterop.isFullscreenAdVisible)
        {
            VumoDebug.ADS.Warning("Rewarded video ad already displayed, subscribed to current shown.");
            AddOnce(s, successful, fail);
            return true;
        }
        if (ShowInternal(AdKind.Rewarded, s.current))
        {
            AddOnce(s, successful, fail);
            return true;
        }
        s.rewardedFailOnceEvent += fail;
        NextFrameCall.Add(CallbackRewardClosed);
        return false;
    }

    private static void AddOnce(State s, Action? successful, Action? fail)
    {
        s.rewardedSuccessfulOnceEvent += successful;
        s.rewardedFailOnceEvent += fail;
    }

    /// <summary>Banner: shows the small banner. Full-screen kinds: shows the advert.</summary>
    public static bool Show(AdKind kind)
    {
        if (kind != AdKind.Banner) return ShowInternal(kind, S.current);
        ShowSmallBanner();
        return true;
    }

    /// <summary>
    /// Asks the manager to show a full-screen advert; true when the advert is (or already was) on screen. The
    /// full-screen flag is set before the SDK is asked and cleared again when the request itself fails.
    /// </summary>
    internal static bool ShowInternal(AdKind kind, MediationManager? manager)
    {
        if (kind is not (AdKind.Interstitial or AdKind.Rewarded)) return false;
        if (AdsInterop.isFullscreenAdVisible)
        {
            VumoDebug.ADS.Error("Show " + kind + " failed: Fullscreen Ad already visible");
            return true;
        }
        if (kind == AdKind.Rewarded && !IsAdsEnabled(AdTypeFlags.Rewarded))
        {
            NextFrameCall.Add(CallbackRewardCompleted);
            NextFrameCall.Add(CallbackRewardClosed);
            return true;
        }
        if (manager == null)
        {
            const string missing = " failed: Ads Manager bridge not created";
            // Expected where no ad SDK exists at all; an error where one should have started.
            if (Application.IsMobile || Utils.isEditor) VumoDebug.ADS.Error("Show " + kind + missing);
            else VumoDebug.ADS.Log("Show " + kind + missing);
            return false;
        }
        if (!manager.IsReady(kind))
        {
            VumoDebug.ADS.Log("Show " + kind + " failed. Ad not ready.");
            return false;
        }
        AdsInterop.isFullscreenAdVisible = true;
        var s = S;
        if (kind == AdKind.Rewarded) s.rewardedShowEvent.Invoke();
        else s.interstitialShowEvent.Invoke();
        VumoDebug.ADS.Log("Call Show " + kind);
        try
        {
            manager.Show(kind);
        }
        catch (Exception e)
        {
            // A show that throws never comes back with a close: the flag must not stay set.
            VumoDebug.ADS.Exception("Show " + kind, e);
            AdsInterop.isFullscreenAdVisible = false;
            return false;
        }
        return true;
    }

    // ---------------- SDK callbacks ----------------

    internal static void CallbackInterstitialClosed()
    {
        VumoDebug.ADS.Log("Callback Interstitial Ad Closed");
        S.interstitialClosedEvent.Invoke();
        AdsInterop.isFullscreenAdVisible = false;
    }

    internal static void CallbackInterstitialFail(string error)
    {
        VumoDebug.ADS.Warning("Interstitial Ad Failed to Show: " + error);
        AdsInterop.isFullscreenAdVisible = false;
        S.interstitialClosedEvent.Invoke();
    }

    internal static void CallbackRewardCompleted()
    {
        var s = S;
        VumoDebug.ADS.Log("Callback Rewarded Ad Completed");
        s.rewardedSuccessfulOnceEvent.InvokeAndClear();
        s.rewardedFailOnceEvent?.Clear();
        s.rewardedCompletedEvent.Invoke();
    }

    internal static void CallbackRewardFail(string error)
    {
        var s = S;
        VumoDebug.ADS.Warning("Rewarded Ad Failed to Show: " + error);
        AdsInterop.isFullscreenAdVisible = false;
        s.rewardedFailOnceEvent.InvokeAndClear();
        s.rewardedSuccessfulOnceEvent?.Clear();
        s.rewardedClosedEvent.Invoke();
    }

    internal static void CallbackRewardClosed()
    {
        var s = S;
        VumoDebug.ADS.Log("Callback Rewarded Ad Closed");
        ResetLastInterstitialTime();
        s.rewardedFailOnceEvent.InvokeAndClear();
        s.rewardedSuccessfulOnceEvent?.Clear();
        s.rewardedClosedEvent.Invoke();
        AdsInterop.isFullscreenAdVisible = false;
    }

    private static void CallbackBannerImpression(BannerView view, AdInfo info)
    {
        VumoDebug.ADS.Log("Callback Banner Ad Shown");
        CallbackSaveImpression(info);
    }

    private static void CallbackBannerFail(BannerView view, string error)
        => VumoDebug.ADS.Log("Callback Banner Ad Failed to Show with error: " + error);

    private static void CallEnabledAdsChanged(AdTypeFlags flags)
    {
        VumoDebug.ADS.Log("Call Enabled Ads Changed to " + flags);
        var manager = S.current;
        if (manager != null)
        {
            manager.SetEnabled(AdKind.Interstitial, flags.HasFlag(AdTypeFlags.Interstitial));
            manager.SetEnabled(AdKind.Rewarded, flags.HasFlag(AdTypeFlags.Rewarded));
        }
        S.adsEnabledEvent.Invoke(AdsInterop.AllowAdditionalAd);
    }

    private static void CallMuteSoundsChanged(bool mute)
    {
        VumoDebug.ADS.Log("Call Mute Sounds Changed to " + (mute ? "True" : "False"));
        if (S.current is { } manager) manager.muteAdSounds = mute;
    }

    /// <summary>Remembers the network that served the advert, then settles a revenue level.</summary>
    internal static void CallbackSaveImpression(AdInfo info)
    {
        string network = info.Network;
        if (!string.IsNullOrEmpty(info.CreativeId)) network += "(" + info.CreativeId + ")";
        Prefs.SetString(lastNetworkPrefs + info.Kind, network);
        RevenueLevelAnalytics.Collect(info);
    }

    /// <summary>Switches the banner view on or off, raising the banner's shown or hidden event.</summary>
    public static void SetBannerActiveInternal(bool active)
    {
        var s = S;
        if (active && s.bannerView != null)
        {
            s.bannerShownEvent.Invoke();
            s.bannerView.SetActive(true);
            return;
        }
        s.bannerHiddenEvent.Invoke();
        s.bannerView?.SetActive(false);
    }
}
