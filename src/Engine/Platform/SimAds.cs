using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The ad mediation SDK off a phone. Loads take their configured real time and fill as scripted; a shown full-screen
/// advert is an overlay above everything with "Test advert" and a countdown, closed by a click or the back key,
/// which it keeps from the scene while shown; the banner is a coloured strip at the SDK's position (0 to 5; 7 hides
/// it).
///
/// No event is ever raised inside a call: every event goes through the main-thread queue and arrives in a later frame.
/// A show raises <see cref="Opening"/>, then <see cref="Impression"/>; its close raises <see cref="Completed"/> (a
/// rewarded advert watched to the end of its countdown) and then <see cref="Closed"/>. A show with nothing loaded
/// raises <see cref="ShowFailed"/> only.
/// </summary>
public sealed class SimAds
{
    public const int BannerSortingOrder = 32760;
    public const int AdvertSortingOrder = 32767;
    public const string AdvertTitle = "Test advert";
    /// <summary>The network name of the last-page house advert.</summary>
    public const string LastPageNetwork = "LastPage";
    /// <summary>The SDK's short name and version, as a developer screen shows them.</summary>
    public const string ShortName = "SimAds", Version = "1.0.0";

    private readonly EngineContext ctx;
    private readonly List<(AdKind kind, double due)> loading = new();
    private readonly Dictionary<AdKind, AdInfo> ready = new();
    private readonly int[] served = new int[3];
    private Shown? shown;
    private SceneObject? bannerObject;

    private sealed class Shown
    {
        public required AdInfo Info;
        public required SceneObject Root;
        public required Text Countdown;
        public required double Ends;
        public bool PressedWhileShown;
        public bool IsPage;
        public string? Destination;
        public UiRect? OpenButton;
    }

    private LastPageAdInfo? lastPage;

    /// <summary>The house advert shown when no paid advert fills, or null.</summary>
    public LastPageAdInfo? LastPage => lastPage;

    /// <summary>
    /// Sets the last-page house advert: an interstitial load that does not fill is then filled by it (network
    /// <see cref="LastPageNetwork"/>), and its show draws the headline and text; a tap on its button opens its
    /// destination, a tap beside it closes it. Null
    /// removes it.
    /// </summary>
    public void SetLastPageAdContent(LastPageAdInfo? content) => lastPage = content;

    public SimAdsConfig Config { get; set; }

    public event Action<AdInfo>? Loaded;
    public event Action<AdKind, string>? LoadFailed;
    public event Action<AdInfo>? Opening;
    public event Action<AdInfo>? Impression;
    public event Action<AdInfo>? Completed;
    public event Action<AdInfo>? Closed;
    public event Action<AdKind, string>? ShowFailed;
    public event Action<AdInfo>? Clicked;

    /// <summary>The banner's SDK position (0 to 5), or 7 while none shows.</summary>
    public int BannerPosition { get; private set; } = 7;

    public bool IsShowing => shown != null;

    /// <summary>The overlay of the advert on screen, or null.</summary>
    public SceneObject? AdvertOverlay => shown?.Root;

    public SceneObject? BannerOverlay => bannerObject;

    public SimAds(EngineContext ctx, SimAdsConfig? config = null)
    {
        this.ctx = ctx;
        Config = config ?? SimAdsConfig.Load(Path.Combine(ctx.Paths.Config, ctx.Settings.ads_sim_config ?? "ads-sim.json"));
        ctx.AddPhaseHook(FramePhase.Input, Tick);
    }

    private void Post(Action raise) => ctx.MainThreadQueue.Post(raise);

    private static void Raise<T>(Action<T>? handlers, T a) => Listeners.Raise(handlers, a, "Advert event");

    private static void Raise(Action<AdKind, string>? handlers, AdKind kind, string error)
        => Listeners.Raise(handlers, kind, error, "Advert event");

    // ---------------- loading ----------------

    /// <summary>Starts loading an advert of the kind; its answer comes after the configured delay.</summary>
    public void Load(AdKind kind)
    {
        if (ready.ContainsKey(kind) || loading.Any(l => l.kind == kind)) return;
        loading.Add((kind, ctx.Time.Realtime + Math.Max(0, Config.For(kind).load_delay)));
    }

    public bool IsReady(AdKind kind) => ready.ContainsKey(kind);

    private void FinishLoads()
    {
        double now = ctx.Time.Realtime;
        for (int i = 0; i < loading.Count; i++)
        {
            var (kind, due) = loading[i];
            if (now + 1e-9 < due) continue;
            loading.RemoveAt(i--);
            var k = Config.For(kind);
            if (k.fill.Next())
            {
                var info = NextInfo(kind, k);
                ready[kind] = info;
                Post(() => Raise(Loaded, info));
            }
            else if (lastPage is { } page && kind == AdKind.Interstitial)
            {
                var info = new AdInfo(kind, Config.ManagerId(kind), LastPageNetwork, page.Headline, 0, 0);
                ready[kind] = info;
                Post(() => Raise(Loaded, info));
            }
            else Post(() => Raise(LoadFailed, kind, "No fill"));
        }
    }

    private AdInfo NextInfo(AdKind kind, SimAdKindConfig k)
    {
        int n = served[(int)kind]++;
        string network = k.networks.Length > 0 ? k.networks[n % k.networks.Length] : "SimNetwork";
        string creative = k.creative_ids.Length > 0 ? k.creative_ids[n % k.creative_ids.Length] : "";
        return new AdInfo(kind, Config.ManagerId(kind), network, creative, k.revenue, k.depth);
    }

    // ---------------- full-screen adverts ----------------

    /// <summary>Shows the loaded advert of the kind; nothing is raised inside this call.</summary>
    public void Show(AdKind kind)
    {
        if (kind == AdKind.Banner) throw new ArgumentException("Banners show with ShowBanner.", nameof(kind));
        if (shown != null) { Post(() => Raise(ShowFailed, kind, "Another advert is showing")); return; }
        if (!ready.Remove(kind, out var info)) { Post(() => Raise(ShowFailed, kind, "Ad not ready")); return; }
        double duration = Math.Max(0, Config.For(kind).duration);
        var page = info.Network == LastPageNetwork ? lastPage : null;
        UiRect? open = null;
        var (root, countdown) = page != null ? BuildHouseAdvert(page, out open) : BuildAdvert(info);
        shown = new Shown { Info = info, Root = root, Countdown = countdown, Ends = ctx.Time.Realtime + duration, Destination = page?.DestinationUrl, OpenButton = open };
        UpdateCountdown(shown);
        Post(() => Raise(Opening, info));
        Post(() => Raise(Impression, info));
    }

    /// <summary>Closes the advert on screen, as the player's click or back key does.</summary>
    public void CloseAdvert()
    {
        var s = shown;
        if (s == null) return;
        shown = null;
        SceneObject.Destroy(s.Root);
        bool watched = ctx.Time.Realtime + 1e-9 >= s.Ends;
        if (s.IsPage) return;
        if (s.Info.Kind == AdKind.Rewarded && watched) Post(() => Raise(Completed, s.Info));
        Post(() => Raise(Closed, s.Info));
    }

    /// <summary>The player clicks the advert on screen (it stays open); reported in a later frame.</summary>
    public void ClickAdvert()
    {
        if (shown is { IsPage: false } s) Post(() => Raise(Clicked, s.Info));
    }

    private void Tick()
    {
        FinishLoads();
        var s = shown;
        if (s == null) return;
        var input = ctx.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.ConsumeKey(KeyCode.Escape);
            CloseAdvert();
            return;
        }
        input.ConsumeKey(KeyCode.Escape);
        if (input.GetMouseButtonDown(0)) s.PressedWhileShown = true;
        if (input.GetMouseButtonUp(0) && s.PressedWhileShown)
        {
            // A tap on the house advert's button opens its store page; a tap beside it only closes it.
            if (!string.IsNullOrEmpty(s.Destination) && s.OpenButton != null && UiRect.ContainsScreenPoint(s.OpenButton, input.MousePosition, null))
                ctx.App.OpenUrl(s.Destination);
            CloseAdvert();
            return;
        }
        UpdateCountdown(s);
    }

    private void UpdateCountdown(Shown s)
    {
        if (s.IsPage) return;
        double left = s.Ends - ctx.Time.Realtime;
        string text = left > 1e-9 ? ((int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture) : "Tap to close";
        if (s.Countdown.Value != text) s.Countdown.Value = text;
    }

    private (SceneObject root, Text countdown) BuildAdvert(AdInfo info)
    {
        var (root, rootRect) = OverlayCanvas("SimAds Advert", AdvertSortingOrder);
        var backdrop = Child("Backdrop", rootRect, Vector2.Zero, Vector2.One);
        backdrop.Object.AddComponent<Image>().Color = new Color(0.13f, 0.16f, 0.3f, 1f);
        var title = Child("Title", rootRect, new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.8f));
        Label(title, AdvertTitle, 64, Color.White);
        var what = Child("Details", rootRect, new Vector2(0.1f, 0.42f), new Vector2(0.9f, 0.55f));
        Label(what, info.Kind + " · " + info.Network + " · " + info.CreativeId, 24, new Color(0.8f, 0.85f, 1f, 1f));
        var count = Child("Countdown", rootRect, new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.38f));
        var countdown = Label(count, "", 48, new Color(1f, 0.85f, 0.3f, 1f));
        return (root, countdown);
    }

    private (SceneObject root, Text countdown) BuildHouseAdvert(LastPageAdInfo page, out UiRect open)
    {
        var (root, rootRect) = OverlayCanvas("SimAds Last Page", AdvertSortingOrder);
        Child("Backdrop", rootRect, Vector2.Zero, Vector2.One).Object.AddComponent<Image>().Color = new Color(0.98f, 0.95f, 0.86f, 1f);
        var card = Child("Card", rootRect, new Vector2(0.12f, 0.2f), new Vector2(0.88f, 0.88f));
        card.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 1f);
        var ink = new Color(0.2f, 0.16f, 0.3f, 1f);
        Label(Child("Headline", card, new Vector2(0.05f, 0.68f), new Vector2(0.95f, 0.95f)), page.Headline, 60, ink);
        Label(Child("Text", card, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.66f)), page.AdText, 32, ink);
        var install = Child("Install", card, new Vector2(0.3f, 0.06f), new Vector2(0.7f, 0.26f));
        install.Object.AddComponent<Image>().Color = new Color(0.2f, 0.62f, 0.3f, 1f);
        Label(install, "Open in the store", 34, Color.White);
        open = install;
        var count = Child("Countdown", rootRect, new Vector2(0.1f, 0.04f), new Vector2(0.9f, 0.16f));
        var countdown = Label(count, "", 36, ink);
        return (root, countdown);
    }

    /// <summary>Loads an advert of the kind and shows it as soon as it has loaded (a developer's look at it).</summary>
    public void ShowWhenLoaded(AdKind kind)
    {
        void OnLoaded(AdInfo info)
        {
            if (info.Kind != kind) return;
            Loaded -= OnLoaded;
            Show(kind);
        }
        Loaded += OnLoaded;
        Load(kind);
    }

    // ---------------- banner ----------------

    /// <summary>Shows the banner at an SDK position (0 to 5); 7 or any other value hides it.</summary>
    public void ShowBanner(int position)
    {
        if (position is < 0 or > 5) { HideBanner(); return; }
        if (bannerObject != null && BannerPosition == position) return;
        HideBanner();
        BannerPosition = position;
        var (root, rootRect) = OverlayCanvas("SimAds Banner", BannerSortingOrder);
        bannerObject = root;
        int w = Config.banner_size.Length > 0 ? Math.Max(1, Config.banner_size[0]) : 320;
        int h = Config.banner_size.Length > 1 ? Math.Max(1, Config.banner_size[1]) : 50;
        // Positions: 0 top centre, 1 top left, 2 top right, 3 bottom centre, 4 bottom left, 5 bottom right.
        float x = (position % 3) switch { 1 => 0f, 2 => 1f, _ => 0.5f };
        float y = position < 3 ? 1f : 0f;
        var strip = Child("Strip", rootRect, new Vector2(x, y), new Vector2(x, y));
        strip.Pivot = new Vector2(x, y);
        strip.SizeDelta = new Vector2(w, h);
        var image = strip.Object.AddComponent<Image>();
        image.Color = new Color(0.95f, 0.45f, 0.1f, 1f);
        var text = Child("Label", strip, Vector2.Zero, Vector2.One);
        Label(text, "Test banner", Math.Max(10, h * 0.45f), Color.White);
    }

    public void HideBanner()
    {
        BannerPosition = 7;
        if (bannerObject == null) return;
        SceneObject.Destroy(bannerObject);
        bannerObject = null;
    }

    // ---------------- text overlays ----------------

    /// <summary>A full-screen text page (the last-page content, the debugger, the integration check); a click or the back key closes it.</summary>
    public void ShowTextPage(string title, string body)
    {
        if (shown != null) return;
        var info = new AdInfo(AdKind.Interstitial, "", "text", title, 0, 0);
        var (root, rootRect) = OverlayCanvas("SimAds " + title, AdvertSortingOrder);
        Child("Backdrop", rootRect, Vector2.Zero, Vector2.One).Object.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 0.95f);
        Label(Child("Title", rootRect, new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.95f)), title, 40, Color.White);
        var t = Label(Child("Body", rootRect, new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.78f)), body, 22, Color.White);
        t.Alignment = TextAnchor.UpperLeft;
        shown = new Shown { Info = info, Root = root, Countdown = t, Ends = double.NegativeInfinity, IsPage = true };
    }

    // ---------------- building ----------------

    private static (SceneObject, UiRect) OverlayCanvas(string name, int order)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Overlay;
        canvas.SortingOrder = order;
        o.AddComponent<GraphicRaycaster>();
        SceneObject.KeepAcrossLoads(o);
        return (o, rect);
    }

    private static UiRect Child(string name, UiRect parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        r.SetParent(parent, worldPositionStays: false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    private static Text Label(UiRect at, string value, float size, Color colour)
    {
        var t = at.Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = true;
        // Shrinks to fit, so a small window still shows every line.
        t.SetBestFit(8, (int)Math.Max(8, size));
        t.RaycastTarget = false;
        return t;
    }
}
