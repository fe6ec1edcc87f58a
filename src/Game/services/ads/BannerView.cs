using Engine;

namespace Vumo.ADS.Core;

/// <summary>The one banner view: loaded once, then switched on and off at a position.</summary>
public sealed class BannerView
{
    private readonly SimAds sdk;
    private AdInfo? loadedInfo;
    private bool impressed;

    public BannerView(SimAds sdk, int width, int height)
    {
        this.sdk = sdk;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        sdk.Config.banner_size = new[] { width, height };
        size = (width, height);
        sdk.Loaded += info =>
        {
            if (info.Kind != AdKind.Banner) return;
            loadedInfo = info;
            impressed = false;
            OnLoaded?.Invoke(this);
            if (active) Impress();
        };
        sdk.LoadFailed += (kind, error) => { if (kind == AdKind.Banner) OnFailed?.Invoke(this, error); };
        sdk.Load(AdKind.Banner);
    }

    public event Action<BannerView, AdInfo>? OnImpression;
    public event Action<BannerView, string>? OnFailed;
    public event Action<BannerView>? OnLoaded;

    public bool isLoaded => loadedInfo != null;

    public (int width, int height) size { get; }

    public AdPosition position { get; private set; } = AdPosition.BottomCenter;

    public bool active { get; private set; }

    public void SetPosition(AdPosition value)
    {
        position = value;
        if (active) sdk.ShowBanner((int)value);
    }

    public void SetActive(bool on)
    {
        if (active == on) return;
        active = on;
        if (on)
        {
            sdk.ShowBanner((int)position);
            Impress();
        }
        else sdk.HideBanner();
    }

    private void Impress()
    {
        if (impressed || loadedInfo is not { } info) return;
        impressed = true;
        // The SDK reports impressions in a later frame, never inside the call that showed the view.
        EngineContext.Current.MainThreadQueue.Post(() => OnImpression?.Invoke(this, info));
    }

    /// <summary>The view's on-screen rectangle in pixels (origin bottom left), or empty when it is off.</summary>
    public Rect GetRectInPixels()
    {
        if (!active) return default;
        var (w, h) = size;
        int p = (int)position;
        float x = (p % 3) switch { 1 => 0, 2 => Screen.Width - w, _ => (Screen.Width - w) / 2f };
        float y = p < 3 ? Screen.Height - h : 0;
        return new Rect(x, y, w, h);
    }
}
