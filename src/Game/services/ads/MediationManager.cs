using Engine;

namespace Vumo.ADS.Core;

/// <summary>
/// The ad mediation SDK as the ad manager sees it: a manager for the enabled advert kinds, which keeps one advert of
/// each enabled full-screen kind loading (again after every show and, after a pause, after a failed load), and the
/// one banner view. Every event arrives on the main thread in a later frame, never inside a call.
/// </summary>
public sealed class MediationManager
{
    /// <summary>Real seconds before a failed load is tried again.</summary>
    public const float retry_delay = 5f;

    private readonly SimAds sdk;
    private readonly HashSet<AdKind> enabled = new();
    private readonly HashSet<AdKind> retrying = new();
    private readonly string managerId;

    public event Action<AdInfo>? OnInterstitialOpening;
    public event Action<string>? OnInterstitialFailedToShow;
    public event Action? OnInterstitialClosed;
    public event Action<AdInfo>? OnRewardedOpening;
    public event Action<string>? OnRewardedFailedToShow;
    public event Action? OnRewardedCompleted;
    public event Action? OnRewardedClosed;
    /// <summary>A full-screen advert of the kind loaded.</summary>
    public event Action<AdKind>? OnAdLoaded;
    /// <summary>A full-screen advert of the kind failed to load, with the SDK's error text.</summary>
    public event Action<AdKind, string>? OnAdLoadFailed;
    public event Action<AdKind>? OnAdClicked;

    public MediationManager(SimAds sdk, AdTypeFlags types, string managerId)
    {
        this.sdk = sdk;
        this.managerId = managerId;
        sdk.Opening += info => { if (Mine(info)) (info.Kind == AdKind.Rewarded ? OnRewardedOpening : OnInterstitialOpening)?.Invoke(info); };
        sdk.Completed += info => { if (Mine(info) && info.Kind == AdKind.Rewarded) OnRewardedCompleted?.Invoke(); };
        sdk.Closed += info =>
        {
            if (!Mine(info)) return;
            (info.Kind == AdKind.Rewarded ? OnRewardedClosed : OnInterstitialClosed)?.Invoke();
            Reload(info.Kind);
        };
        sdk.ShowFailed += (kind, error) =>
        {
            if (kind == AdKind.Banner || !enabled.Contains(kind)) return;
            (kind == AdKind.Rewarded ? OnRewardedFailedToShow : OnInterstitialFailedToShow)?.Invoke(error);
            Reload(kind);
        };
        sdk.Loaded += info => { if (Mine(info)) OnAdLoaded?.Invoke(info.Kind); };
        sdk.LoadFailed += (kind, error) =>
        {
            if (kind == AdKind.Banner) return;
            if (enabled.Contains(kind)) OnAdLoadFailed?.Invoke(kind, error);
            RetryLater(kind);
        };
        sdk.Clicked += info => { if (Mine(info)) OnAdClicked?.Invoke(info.Kind); };
        SetEnabled(AdKind.Interstitial, types.HasFlag(AdTypeFlags.Interstitial));
        SetEnabled(AdKind.Rewarded, types.HasFlag(AdTypeFlags.Rewarded));
    }

    private bool Mine(AdInfo info) => info.Kind != AdKind.Banner && enabled.Contains(info.Kind);

    /// <summary>The SDK's id of this manager.</summary>
    public string id => managerId;

    /// <summary>The SDK runs its test adverts.</summary>
    public bool isTestMode => sdk.Config.test_mode;

    /// <summary>The mediation extras the manager was built with (ad network options).</summary>
    public Dictionary<string, string> extras { get; } = new(StringComparer.Ordinal);

    /// <summary>Advert sounds play muted.</summary>
    public bool muteAdSounds { get; set; }

    /// <summary>Adverts come back when the player returns to the application.</summary>
    public bool appReturnAds { get; set; }

    public bool IsEnabled(AdKind kind) => enabled.Contains(kind);

    public void SetEnabled(AdKind kind, bool on)
    {
        if (kind == AdKind.Banner) return;
        if (!on) { enabled.Remove(kind); return; }
        if (enabled.Add(kind)) sdk.Load(kind);
    }

    public bool IsReady(AdKind kind) => enabled.Contains(kind) && sdk.IsReady(kind);

    public void Show(AdKind kind) => sdk.Show(kind);

    /// <summary>The house advert the SDK shows in place of a paid one that does not fill; null removes it.</summary>
    public void SetLastPageAdContent(LastPageAdInfo? content) => sdk.SetLastPageAdContent(content);

    private void Reload(AdKind kind)
    {
        if (enabled.Contains(kind)) sdk.Load(kind);
    }

    private void RetryLater(AdKind kind)
    {
        if (!enabled.Contains(kind) || !retrying.Add(kind)) return;
        DelayedCallHandler.DelayedCall(() =>
        {
            retrying.Remove(kind);
            Reload(kind);
        }, retry_delay);
    }

    /// <summary>Opens the mediation's own debugging screen (a text page in the simulator).</summary>
    public void TryOpenDebugger()
        => sdk.ShowTextPage("Mediation Debugger", "Manager: " + managerId + "\nTest mode: " + isTestMode
            + "\nInterstitial ready: " + IsReady(AdKind.Interstitial) + "\nRewarded ready: " + IsReady(AdKind.Rewarded));

    /// <summary>The SDK's integration check (a text page in the simulator).</summary>
    public static void ValidateIntegration(SimAds sdk)
        => sdk.ShowTextPage("Integration check", SimAds.ShortName + " " + SimAds.Version + "\nManagers: "
            + string.Join(", ", sdk.Config.manager_ids.Values) + "\nEverything is in place.");

    /// <summary>The banner view of the given size in pixels.</summary>
    public BannerView CreateBannerView(int width, int height) => new(sdk, width, height);
}
