/*
 * Builds the advertising page of the hidden menu and keeps its labels in step with adverts while
 * the menu is open. The methods marked with the menu's attribute are the entry points: one creates
 * the page and calls Build, which lays out rows from the top down, saves and zeroes the
 * interstitial interval, and subscribes to advert events last. Those events reach the labels
 * through SetStatus and SetReady, which find a section by its advert kind. The open page is held
 * in shared state, so the closing method can restore the interval and run the undo actions
 * gathered while subscribing.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Vumo.ADS.Core;

namespace Vumo.ADS;

/// <summary>
/// The advertising tools of the hidden developer menu: an information line, the "Debug Ads" toggle, and a block with
/// a section per advert kind (interstitial, rewarded, banner) to show adverts by hand and watch their load and show
/// events, to move the banner, and to open the SDK's own debugging screens. While the page is open the SDK keeps no
/// interval between interstitials; closing the menu puts everything back.
/// </summary>
public class HiddenMenuAdsExtension : CanvasConstructor
{
    /// <summary>
    /// A network line is 32 high but advances the layout by 42, which leaves a gap of 10 before the
    /// next row.
    /// </summary>
    public const float rowHeight = 75, titleHeight = 32, networkLineHeight = 32, networkLineStep = 42;
    /// <summary>Part of the screen height kept free for the banner.</summary>
    public const float bannerRoom = 0.17f;
    public const string title = "- - - ADS - - -";
    public static readonly Color networkLineColor = new Color32(190, 200, 200, 255).ToColor();

    /// <summary>One advert kind's section.</summary>
    public class AdFormat
    {
        public AdKind type;
        /// <summary>The rewarded advert reported completion since it was shown.</summary>
        public bool completeCalled;
        /// <summary>
        /// These three outputs stay null until CreateFormatScope fills them. Show events write
        /// adStatus, load events write adReadyInfo, and RefreshLastNetwork writes lastAdNetwork.
        /// </summary>
        public Text? adStatus;
        public InputField? lastAdNetwork;
        public Text? adReadyInfo;

        public AdFormat(AdKind type) => this.type = type;
    }

    private sealed class State
    {
        /// <summary>
        /// Set when the menu builds the page and cleared when it closes, so non-null means there is
        /// an interval to restore and handlers to remove.
        /// </summary>
        public HiddenMenuAdsExtension? instance;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The open page, or null while the menu is closed.</summary>
    public static HiddenMenuAdsExtension? instance => S.instance;

    public UiRect? contentRect;
    public MediationManager? adManager;
    public Toggle? bannerDownToggle;
    /// <summary>
    /// Indexed by the numeric value of AdKind, so each kind that gets a section must have a value
    /// from 0 to 2.
    /// </summary>
    public AdFormat?[] adFormats = new AdFormat?[3];
    /// <summary>
    /// The SDK's interstitial interval as it was before the page set it to zero; OnClosedMenu
    /// writes it back.
    /// </summary>
    public int interstiitalInterval;
    /// <summary>
    /// One undo action for each handler added through Subscribe, run and cleared when the menu
    /// closes.
    /// </summary>
    private readonly List<Action> unsubscribe = new();

    public HiddenMenuAdsExtension() : base("Ads Manager", NewRoot())
    {
    }

    /// <summary>
    /// Static because it supplies an argument to the base constructor, which is evaluated before
    /// the instance can be used.
    /// </summary>
    private static Transform NewRoot()
    {
        var root = new SceneObject("ads");
        return root.AddComponent<UiRect>().Transform;
    }

    private static SimAds Sdk => EngineContext.Current.Ads;

    private static string KindName(AdKind kind) => kind.ToString();

    // ---------------- the menu's extension points ----------------

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = 100)]
    private static void AddAdsInfo(StringBuilder info)
    {
        var config = Sdk.Config;
        info.Append(SimAds.ShortName).Append(": ").Append("<b>").Append(SimAds.Version)
            .Append("</b>|Audience:<b>").Append(config.tagged_audience)
            .Append("</b>|Inter delay:<b>").Append(config.interstitial_interval)
            .Append("</b>|Banner refresh:<b>").Append(config.banner_refresh_interval)
            .Append("</b>|Consent:<b>").Append(AdsManager.userConsent ? "Granted" : "Denied")
            .Append("</b>").Append('\n');
    }

    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 0)]
    private static void AddDebugModeToggle(Transform row)
        => AddToggle(row, "Debug Ads", Sdk.Config.debug_mode, ToggleDebugMode);

    /// <summary>Switches the ads log category and the SDK's debug mode together.</summary>
    public static void ToggleDebugMode(ChangeToggle toggle, bool enabled)
    {
        VumoDebug.ADS.SetEnabled(enabled);
        Sdk.Config.debug_mode = enabled;
    }

    /// <summary>
    /// The height passed in is where this block starts, and the returned value is where the next
    /// block can start.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.GUIBlock, priority = -100)]
    private static float OnCreateMenu(UiRect content, float height)
    {
        var page = new HiddenMenuAdsExtension();
        S.instance = page;
        return page.Build(content, height);
    }

    [HiddenMenuExtension(HiddenMenuExtension.OnClosed, priority = 0)]
    private static void OnClosedMenu()
    {
        var page = S.instance;
        // Without an open page there is no saved interval, and writing a default of zero would
        // change the SDK's setting.
        if (page == null) return;
        Sdk.Config.interstitial_interval = page.interstiitalInterval;
        foreach (var undo in page.unsubscribe) undo();
        page.unsubscribe.Clear();
        AdsManager.ResetLastInterstitialTime();
        // The banner may have been moved or switched by hand on this page, so a refresh for the
        // current scene is requested one second after closing.
        DelayedCallHandler.Invoke(null, AdsManager.RefreshSmallBannerForCurrentScene, 1f, realtime: false, undestroyable: true);
        S.instance = null;
    }

    // ---------------- building ----------------

    private float Build(UiRect content, float height)
    {
        // Taken before the sections are built, because they ask it for readiness and Subscribe
        // attaches to its events.
        adManager = AdsManager.current;
        // Must be set before FitAboveBanner, which does nothing without a content rectangle.
        contentRect = content;
        FitAboveBanner(IsBottom(AdsManager.GetAdPos()));

        var head = AddText(title, content.Transform, titleHeight, height);
        head.Color = Color.White;
        height += titleHeight;

        height = CreateFormatScope(AdKind.Interstitial, content, height);
        height = CreateFormatScope(AdKind.Rewarded, content, height);
        height = CreateFormatScope(AdKind.Banner, content, height);

        // By here the title has added 32, the interstitial and rewarded sections 117 each (75 +
        // 42), and the banner section 192 (75 + 75 + 42). With this row's 75 the block is 533
        // high.
        var tools = AddHorizontal(content.Transform, rowHeight, height);
        int managers = Sdk.Config.manager_ids.Count;
        for (int i = 0; i < managers; i++)
        {
            // A for loop shares one variable among its lambdas. Without this copy each button
            // would pass the final count, which OpenMediationDebugger rejects as out of range.
            int index = i;
            AddButton(tools.Transform, "Open Debugger " + i, () => OpenMediationDebugger(index));
        }
        AddButton(tools.Transform, "ValidateAd", () => MediationManager.ValidateIntegration(Sdk));
        ShareRow(tools);
        height += rowHeight;

        // Save first, then zero: in the other order the real interval would be lost and closing
        // would restore zero.
        interstiitalInterval = Sdk.Config.interstitial_interval;
        Sdk.Config.interstitial_interval = 0;
        // Comes last so that the labels and toggles the handlers write to already exist.
        Subscribe();
        return height;
    }

    /// <summary>Keeps the screen's banner edge free: the bottom 17 % for a bottom banner, else the top.</summary>
    private void FitAboveBanner(bool bannerAtBottom)
    {
        // Only the vertical anchors of the parent change. A bottom banner gives the range 0.17 to
        // 1, any other position 0 to 0.83.
        if (contentRect?.ParentRect is not { } view) return;
        view.AnchorMin = new Vector2(view.AnchorMin.X, bannerAtBottom ? bannerRoom : 0);
        view.AnchorMax = new Vector2(view.AnchorMax.X, bannerAtBottom ? 1 : 1 - bannerRoom);
    }

    /// <summary>
    /// Values 0 to 2 are the top positions and 3 to 5 the bottom ones, each in the order centre,
    /// left, right; BannerView computes its rectangle from the same numbering.
    /// </summary>
    private static bool IsBottom(AdPosition p) => (int)p > 2;

    private float CreateFormatScope(AdKind kind, UiRect content, float height)
    {
        var row = AddHorizontal(content.Transform, rowHeight, height);
        switch (kind)
        {
            case AdKind.Interstitial: AddButton(row.Transform, "Interstitial", OnShowInterstitial); break;
            case AdKind.Rewarded: AddButton(row.Transform, "Rewarded", OnShowRewarded); break;
            default: AddToggle(row.Transform, "Banner", AdsManager.GetBannerVisible(), OnToggledBanner); break;
        }
        var format = new AdFormat(kind);
        // Stored before the end of the method because RefreshLastNetwork looks the section up
        // here; otherwise the network line would stay empty.
        adFormats[(int)kind] = format;
        format.adReadyInfo = WhiteText(row);
        format.adStatus = WhiteText(row);
        // Called after the row's last control is added, since it only reaches the children present
        // at that moment.
        ShareRow(row);
        height += rowHeight;

        if (kind == AdKind.Banner)
        {
            var moves = AddHorizontal(content.Transform, rowHeight, height);
            bannerDownToggle = AddToggle(moves.Transform, "Ad Bot|Top", IsBottom(AdsManager.GetAdPos()), ChangeBannerSide);
            AddButton(moves.Transform, "Ad Left", MoveBannerLeft);
            AddButton(moves.Transform, "Ad Center", MoveBannerCenter);
            AddButton(moves.Transform, "Ad Right", MoveBannerRight);
            ShareRow(moves);
            height += rowHeight;
        }

        var line = AddInputField(content.Transform);
        var lineRect = line.Object.GetComponent<UiRect>()!;
        // Stretches the line across the full width and hangs it from the top edge, so a growing
        // height moves it down as a negative y.
        lineRect.AnchorMin = new Vector2(0, 1);
        lineRect.AnchorMax = new Vector2(1, 1);
        lineRect.Pivot = new Vector2(0.5f, 1);
        lineRect.AnchoredPosition = new Vector2(0, -height);
        lineRect.SizeDelta = new Vector2(0, networkLineHeight);
        line.Object.GetComponent<Image>()!.Color = networkLineColor;
        line.ReadOnly = true;
        format.lastAdNetwork = line;
        height += networkLineStep;

        // Banner readiness comes from the banner view, the other kinds from the manager. A missing
        // view or manager counts as not ready, and the label then keeps its initial text until a
        // load event arrives.
        bool ready = kind == AdKind.Banner ? AdsManager.bannerView?.isLoaded ?? false : adManager?.IsReady(kind) ?? false;
        if (ready) format.adReadyInfo.Value = "Ready";
        RefreshLastNetwork(kind);
        return height;
    }

    /// <summary>Gives every control of a row the same width, whatever its label.</summary>
    private static void ShareRow(UiRect row)
    {
        foreach (var child in row.Transform.Children)
        {
            // Equal preferred and flexible widths make the layout divide the row evenly; an
            // existing layout element is reused so a control does not get a second one.
            var e = child.Object.GetComponent<LayoutElement>() ?? child.Object.AddComponent<LayoutElement>();
            e.PreferredWidth = 1;
            e.FlexibleWidth = 1;
        }
    }

    private static Text WhiteText(UiRect row)
    {
        var t = AddText(row.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        t.Color = Color.White;
        return t;
    }

    private AdFormat? Format(AdKind kind) => adFormats[(int)kind];

    private void RefreshLastNetwork(AdKind kind)
    {
        // An event can arrive when the section is not built or its line is already destroyed; both
        // cases are ignored.
        if (Format(kind)?.lastAdNetwork is not { } line || !line.IsAlive()) return;
        string last = AdsManager.GetInfoLastActiveAd(kind);
        line.Text = string.IsNullOrEmpty(last) ? "Last " + KindName(kind) + " information not found" : "Last " + KindName(kind) + ": " + last;
    }

    private void SetReady(AdKind kind, string text)
    {
        if (Format(kind)?.adReadyInfo is { } t && t.IsAlive()) t.Value = text;
    }

    private void SetStatus(AdKind kind, string text)
    {
        var f = Format(kind);
        if (f == null) return;
        // The exact text "Visible" marks the start of a new show, so it clears the completion left
        // by the previous one. Changing that label in Subscribe without changing it here would let
        // an old completion count for the next advert.
        if (text == "Visible") f.completeCalled = false;
        if (f.adStatus is { } t && t.IsAlive()) t.Value = text;
    }

    // ---------------- events ----------------

    private void Subscribe()
    {
        // Adds a handler at once and queues its removal. Both lambdas capture the same delegate
        // variable, which is what makes the later removal match.
        void On(Action add, Action remove)
        {
            add();
            unsubscribe.Add(remove);
        }

        Action bannerShown = () => SetStatus(AdKind.Banner, "Visible");
        Action bannerHidden = () => SetStatus(AdKind.Banner, "Completed");
        Action interShown = () => SetStatus(AdKind.Interstitial, "Visible");
        Action interClosed = () => SetStatus(AdKind.Interstitial, "Completed");
        Action rewardShown = () => SetStatus(AdKind.Rewarded, "Visible");
        Action rewardDone = () =>
        {
            SetStatus(AdKind.Rewarded, "Completed");
            if (Format(AdKind.Rewarded) is { } f) f.completeCalled = true;
        };
        // Shown, completed, closed ends as "Reward received"; shown then closed without completion
        // ends as "Reward failed", because showing reset the flag.
        Action rewardClosed = () => SetStatus(AdKind.Rewarded, Format(AdKind.Rewarded)?.completeCalled == true ? "Reward received" : "Reward failed");
        On(() => AdsManager.OnBannerShown += bannerShown, () => AdsManager.OnBannerShown -= bannerShown);
        On(() => AdsManager.OnBannerHidden += bannerHidden, () => AdsManager.OnBannerHidden -= bannerHidden);
        On(() => AdsManager.OnInterstitialShown += interShown, () => AdsManager.OnInterstitialShown -= interShown);
        On(() => AdsManager.OnInterstitialClosed += interClosed, () => AdsManager.OnInterstitialClosed -= interClosed);
        On(() => AdsManager.OnRewardedShown += rewardShown, () => AdsManager.OnRewardedShown -= rewardShown);
        On(() => AdsManager.OnRewardedComplete += rewardDone, () => AdsManager.OnRewardedComplete -= rewardDone);
        On(() => AdsManager.OnRewardedClosed += rewardClosed, () => AdsManager.OnRewardedClosed -= rewardClosed);

        // The view is captured in a local, so handlers are removed from the same object they were
        // added to even if AdsManager later holds another. With no view at opening, its load and
        // impression events are not followed.
        if (AdsManager.bannerView is { } view)
        {
            Action<BannerView> loaded = _ => SetReady(AdKind.Banner, "Ready");
            Action<BannerView, string> failed = (_, e) => SetReady(AdKind.Banner, "Failed: " + e);
            // BannerView raises this once per load while active, from a queued call, so the
            // network line is refreshed when an impression is reported rather than when the banner
            // is switched on.
            Action<BannerView, AdInfo> impression = (_, _) =>
            {
                SetStatus(AdKind.Banner, "Visible");
                RefreshLastNetwork(AdKind.Banner);
            };
            On(() => view.OnLoaded += loaded, () => view.OnLoaded -= loaded);
            On(() => view.OnFailed += failed, () => view.OnFailed -= failed);
            On(() => view.OnImpression += impression, () => view.OnImpression -= impression);
        }

        // Load and click events carry the advert kind and share one handler; the two show failures
        // have separate events, so each names its kind.
        if (adManager is { } m)
        {
            Action<AdKind> loaded = k => SetReady(k, "Ready");
            Action<AdKind, string> failed = (k, e) => SetReady(k, "Failed: " + e);
            Action<string> interShowFailed = e => SetStatus(AdKind.Interstitial, "Show failed: " + e);
            Action<string> rewardShowFailed = e => SetStatus(AdKind.Rewarded, "Show failed: " + e);
            Action<AdKind> clicked = k => SetStatus(k, "Clicked");
            On(() => m.OnAdLoaded += loaded, () => m.OnAdLoaded -= loaded);
            On(() => m.OnAdLoadFailed += failed, () => m.OnAdLoadFailed -= failed);
            On(() => m.OnInterstitialFailedToShow += interShowFailed, () => m.OnInterstitialFailedToShow -= interShowFailed);
            On(() => m.OnRewardedFailedToShow += rewardShowFailed, () => m.OnRewardedFailedToShow -= rewardShowFailed);
            On(() => m.OnAdClicked += clicked, () => m.OnAdClicked -= clicked);
        }
    }

    // ---------------- controls ----------------

    public void OnShowInterstitial()
    {
        // Subscribed before the show call so that a close cannot be missed. The handler removes
        // itself when it runs, then rereads the last network for the interstitial line.
        AdsManager.OnInterstitialClosed += OnFullScreenAdClosed;
        AdsManager.ShowInterstitial();
    }

    private void OnFullScreenAdClosed()
    {
        AdsManager.OnInterstitialClosed -= OnFullScreenAdClosed;
        RefreshLastNetwork(AdKind.Interstitial);
    }

    public void OnShowRewarded() => AdsManager.ShowRewardedVideoAd();

    public void OnToggledBanner(ChangeToggle toggle, bool on)
    {
        // Acts only when the toggle and the banner disagree, so a toggle change that matches the
        // current state sends no request.
        if (on == AdsManager.GetBannerVisible()) return;
        if (on) AdsManager.ShowSmallBanner();
        else AdsManager.HideSmallBanner();
    }

    /// <summary>Moves the banner to the other edge, keeping its place along it (no position counts as bottom centre).</summary>
    public void ChangeBannerSide(ChangeToggle toggle, bool bottom)
    {
        var p = AdsManager.GetAdPos();
        if (p == AdPosition.Undefined) p = AdPosition.BottomCenter;
        if (bottom == IsBottom(p)) return;
        int n = (int)p;
        // The two edges are three apart with the same order along them: TopLeft (1) becomes
        // BottomLeft (4), and BottomRight (5) becomes TopRight (2).
        AdsManager.SetBannerPosition((AdPosition)(n < 3 ? n + 3 : n - 3));
        FitAboveBanner(bottom);
    }

    /// <summary>
    /// The move buttons take the edge from the toggle, not from the banner's current position; a
    /// missing or destroyed toggle counts as the top edge.
    /// </summary>
    private bool BannerDown => bannerDownToggle.IsAlive() && bannerDownToggle!.IsOn;

    public void MoveBannerLeft() => AdsManager.SetBannerPosition(BannerDown ? AdPosition.BottomLeft : AdPosition.TopLeft);

    public void MoveBannerCenter() => AdsManager.SetBannerPosition(BannerDown ? AdPosition.BottomCenter : AdPosition.TopCenter);

    public void MoveBannerRight() => AdsManager.SetBannerPosition(BannerDown ? AdPosition.BottomRight : AdPosition.TopRight);

    /// <summary>Opens the debugger of the configured manager at <paramref name="index"/>.</summary>
    public void OpenMediationDebugger(int index)
    {
        // The index refers to the enumeration order of the configured ids, and an index outside
        // the list is ignored.
        var ids = Sdk.Config.manager_ids.Values.ToArray();
        if (index < 0 || index >= ids.Length) return;
        string id = ids[index];
        // Uses the current or promo manager when its id matches, and creates one with no advert
        // types only when neither does.
        var manager = AdsManager.current is { } c && c.id == id ? c
            : AdsManager.promo is { } p && p.id == id ? p
            : new MediationManager(Sdk, AdTypeFlags.None, id);
        // Looked up by name at run time, so a manager without a public parameterless
        // TryOpenDebugger does nothing here. Renaming that method would silently disable the
        // button, and an exception inside it arrives wrapped in a TargetInvocationException.
        manager.GetType().GetMethod("TryOpenDebugger", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(manager, null);
    }
}
