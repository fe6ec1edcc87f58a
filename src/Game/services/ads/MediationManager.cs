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
        sdk.LoadFailed += (kind, _) => { if (kind != AdKind.Banner) RetryLater(kind); };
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

    /// <summary>The banner view of the given size in pixels.</summary>
    public BannerView CreateBannerView(int width, int height) => new(sdk, width, height);
}
