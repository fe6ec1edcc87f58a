/*
 * Checks the advert simulator SimAds on a headless host: loading, showing, closing, text pages,
 * banners, its configuration file and the house advert that stands in when nothing fills. Run and
 * ShownAdvert start the host, create SimAds on its context and attach an EventLog before the first
 * Load, since the log holds only what is raised after it subscribes. Events come out while the
 * host steps frames, so a test acts, steps and then reads the log, whose frame numbers show that
 * nothing was raised inside a call. Whoever calls either helper owns the returned host and
 * disposes it.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public class SimAdsTests
{
    /// <summary>Every event of the simulator as "frame:Event[:detail]".</summary>
    private sealed class EventLog
    {
        /// <summary>
        /// Entries stand in the order the handlers ran. Tests compare Count before and after a call
        /// to tell whether it raised anything at once.
        /// </summary>
        public readonly List<string> Lines = new();

        public EventLog(HeadlessHost host, SimAds ads)
        {
            // Reads the frame counter when an event arrives, not when the log is built, so each
            // line carries the frame of its own event.
            string F() => host.Context.Time.FrameCount.ToString();
            ads.Loaded += i => Lines.Add(F() + ":Loaded:" + i.Kind);
            ads.LoadFailed += (k, e) => Lines.Add(F() + ":LoadFailed:" + k);
            ads.Opening += i => Lines.Add(F() + ":Opening:" + i.Kind);
            ads.Impression += i => Lines.Add(F() + ":Impression:" + i.Kind);
            ads.Completed += i => Lines.Add(F() + ":Completed:" + i.Kind);
            ads.Closed += i => Lines.Add(F() + ":Closed:" + i.Kind);
            ads.ShowFailed += (k, e) => Lines.Add(F() + ":ShowFailed:" + k);
        }

        /// <summary>
        /// Cuts up to and including the first colon, so "12:Loaded:Rewarded" becomes
        /// "Loaded:Rewarded" and order can be compared without exact frames.
        /// </summary>
        public IEnumerable<string> Names => Lines.Select(l => l[(l.IndexOf(':') + 1)..]);
    }

    private static (HeadlessHost host, SimAds ads, EventLog log) Run(SimAdsConfig config)
    {
        var host = HeadlessHost.Started();
        var ads = new SimAds(host.Context, config);
        return (host, ads, new EventLog(host, ads));
    }

    /// <summary>
    /// Both kinds get the same fill, duration and delay, so a scripted case reads the same way
    /// whichever kind it loads. Times are in seconds.
    /// </summary>
    private static SimAdsConfig Config(SimFill fill, double duration = 1, double loadDelay = 0.25)
        => new()
        {
            interstitial = new SimAdKindConfig { fill = fill, duration = duration, load_delay = loadDelay },
            rewarded = new SimAdKindConfig { fill = fill, duration = duration, load_delay = loadDelay },
        };

    public static TheoryData<string, AdKind, string, bool, string[]> Scripts => new()
    {
        // case, kind, fill ("always", "never", or one digit a load), watch the countdown to its end → events in order;
        // each load is followed by a show
        { "an interstitial shown and closed", AdKind.Interstitial, "always", true, new[] { "Loaded", "Opening", "Impression", "Closed" } },
        { "an interstitial closed early", AdKind.Interstitial, "always", false, new[] { "Loaded", "Opening", "Impression", "Closed" } },
        { "a rewarded advert watched to the end", AdKind.Rewarded, "always", true, new[] { "Loaded", "Opening", "Impression", "Completed", "Closed" } },
        { "a rewarded advert closed early earns nothing", AdKind.Rewarded, "always", false, new[] { "Loaded", "Opening", "Impression", "Closed" } },
        { "no fill: the show fails", AdKind.Interstitial, "never", true, new[] { "LoadFailed", "ShowFailed" } },
        { "a scripted failure, then a fill", AdKind.Rewarded, "01", true, new[] { "LoadFailed", "ShowFailed", "Loaded", "Opening", "Impression", "Completed", "Closed" } },
        { "the script runs out: no fill", AdKind.Interstitial, "1-", true, new[] { "Loaded", "Opening", "Impression", "Closed", "LoadFailed", "ShowFailed" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Events_arrive_in_later_frames_in_order_and_never_inside_a_call(string name, AdKind kind, string fill, bool watch, string[] expected)
    {
        // Digits and other marks make a script: its length is the number of load and show rounds,
        // while "always" and "never" run one round.
        bool scripted = fill is not ("always" or "never");
        // Only digits enter the queue, yet each character counts as a round. "1-" queues a single
        // true but plays two rounds, so the second load meets an empty queue and must fail; "01"
        // queues false, then true.
        var f = fill switch { "always" => SimFill.Always, "never" => SimFill.Never, _ => SimFill.Queue(fill.Where(char.IsDigit).Select(c => c == '1').ToArray()) };
        var (host, ads, log) = Run(Config(f));
        using var _ = host;

        for (int round = 0; round < (scripted ? fill.Length : 1); round++)
        {
            // The count must be the same straight after Load; the answer, Loaded or LoadFailed,
            // may only come once frames are stepped.
            int before = log.Lines.Count;
            ads.Load(kind);
            Assert.Equal(before, log.Lines.Count);
            host.StepUntil(() => log.Lines.Count > before, name + ": the load's answer");

            before = log.Lines.Count;
            long showFrame = host.Context.Time.FrameCount;
            ads.Show(kind);
            Assert.True(before == log.Lines.Count, name + ": an event was raised inside Show");
            host.StepFrames(2);
            // Skips the lines logged before Show, then demands a frame number strictly above
            // showFrame: an event in the frame of the call itself would fail.
            Assert.All(log.Lines.Skip(before), l => Assert.True(long.Parse(l.Split(':')[0]) > showFrame, name + ": " + l));
            // After a failed show there is no advert to close, so the round ends here with
            // LoadFailed and ShowFailed logged.
            if (!ads.IsShowing) continue;

            // Config sets a duration of 1 s, so 1.1 s passes the end of the countdown; without
            // this step the advert is closed early, which for a rewarded one means no Completed.
            if (watch) host.StepSeconds(1.1);
            // Counted afresh so that events from the countdown are not held against closeFrame,
            // which is later than they are.
            before = log.Lines.Count;
            long closeFrame = host.Context.Time.FrameCount;
            ads.CloseAdvert();
            Assert.Equal(before, log.Lines.Count);
            host.StepFrames(2);
            Assert.All(log.Lines.Skip(before), l => Assert.True(long.Parse(l.Split(':')[0]) > closeFrame, name + ": " + l));
        }

        // Compares the whole log over all rounds, so a surplus or repeated event fails as well as
        // a missing one. The kind is added here because the table lists bare event names.
        Assert.Equal(expected.Select(e => e + ":" + kind), log.Names);
    }

    [Fact]
    public void A_load_answers_after_its_real_time_delay_even_while_the_game_is_paused()
    {
        var (host, ads, log) = Run(Config(SimFill.Always, loadDelay: 0.5));
        using var _ = host;
        // With the scale at 0 game time stands still, so a delay measured in it would never run
        // out and StepUntil would wait in vain.
        host.Context.Time.Scale = 0;
        long start = host.Context.Time.FrameCount;

        ads.Load(AdKind.Interstitial);
        host.StepUntil(() => log.Lines.Count > 0, "the load");

        // 0.5 s at 60 frames a second is 30 frames; the event comes through the queue one frame later.
        Assert.Equal(start + 31, long.Parse(log.Lines[0].Split(':')[0]));
    }

    /// <summary>
    /// Stands for game code that listens for the back key, which arrives as Escape. A press
    /// swallowed by the advert leaves Presses unchanged.
    /// </summary>
    private sealed class BackKeyProbe : Behaviour, IUpdate
    {
        public int Presses;
        public void Update() { if (Input.GetKeyDown(KeyCode.Escape)) Presses++; }
    }

    /// <summary>
    /// Returns with an interstitial already on screen above a scene that could react to the same
    /// input: a probe for the back key and a button for taps. The probe is created inside the init
    /// callback, which must have run before the return.
    /// </summary>
    private static (HeadlessHost, SimAds, EventLog, BackKeyProbe, List<string>) ShownAdvert()
    {
        var clicks = new List<string>();
        BackKeyProbe? probe = null;
        var host = HeadlessHost.Started(init: _ =>
        {
            probe = new SceneObject("Probe").AddComponent<BackKeyProbe>();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new SceneObject("Game UI");
            var rect = canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var button = new SceneObject("Play");
            var br = button.AddComponent<UiRect>();
            br.SetParent(rect, worldPositionStays: false);
            // Anchors from 0 to 1 with no size of its own stretch the button over its parent's
            // whole rectangle, so a tap at the screen centre hits it unless something above takes
            // the tap.
            br.AnchorMin = Vector2.Zero;
            br.AnchorMax = Vector2.One;
            br.SizeDelta = Vector2.Zero;
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Play"));
        });
        // A zero load delay lets two frames bring the answer, and 3 s leaves the countdown running
        // while the tests look at it.
        var ads = new SimAds(host.Context, Config(SimFill.Always, duration: 3, loadDelay: 0));
        var log = new EventLog(host, ads);
        ads.Load(AdKind.Interstitial);
        host.StepFrames(2);
        ads.Show(AdKind.Interstitial);
        host.StepFrames(2);
        return (host, ads, log, probe!, clicks);
    }

    [Fact]
    public void The_test_advert_covers_the_screen_with_its_title_and_countdown_and_a_click_closes_it()
    {
        var (host, ads, log, probe, clicks) = ShownAdvert();
        using var _ = host;
        // Kept in a local because the test asks after closing whether this very object was
        // destroyed.
        var overlay = ads.AdvertOverlay!;
        var texts = overlay.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains(SimAds.AdvertTitle, texts);
        Assert.Contains("3", texts);
        Assert.True(overlay.GetComponent<Canvas>()!.SortingOrder > 32766, "the advert draws above the service canvas");

        // The countdown shows whole seconds rounded up: just after opening a little under 3 s
        // remain and it reads "3"; 1.01 s later a little under 2 s remain and it reads "2". The
        // extra 0.01 s keeps the check off the boundary.
        host.StepSeconds(1.01);
        Assert.Contains("2", overlay.GetComponentsInChildren<Text>().Select(t => t.Value));

        // The point lies over both the advert and the Play button beneath it; the empty clicks
        // list below proves that the tap did not fall through.
        host.Tap(new Vector2(640, 360));
        host.StepFrames(2);

        Assert.False(ads.IsShowing);
        Assert.False(overlay.IsAlive());
        Assert.Empty(clicks);
        Assert.Equal(new[] { "Loaded", "Opening", "Impression", "Closed" }.Select(e => e + ":Interstitial"), log.Names);

        // The same tap now reaches Play, which shows that the earlier silence came from the advert
        // and not from a button that could not be hit.
        host.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void The_back_key_closes_the_test_advert_and_never_reaches_the_scene_while_it_shows()
    {
        var (host, ads, log, probe, _) = ShownAdvert();
        using var __ = host;

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);

        Assert.False(ads.IsShowing);
        Assert.Equal(0, probe.Presses);
        Assert.Equal("Closed:Interstitial", log.Names.Last());

        // A second press with the advert gone must be counted, or the zero above would prove
        // nothing about who took the first one.
        host.PressKey(KeyCode.Escape);
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void A_text_page_shows_its_body_raises_no_advert_events_and_the_back_key_closes_it()
    {
        var (host, ads, log) = Run(new SimAdsConfig());
        using var _ = host;

        ads.ShowTextPage("Integration check", "SimNetwork: ok");
        host.StepFrames(2);
        // A text page uses the same overlay and IsShowing state as an advert, but the log must
        // stay empty from opening to closing.
        Assert.Contains("SimNetwork: ok", ads.AdvertOverlay!.GetComponentsInChildren<Text>().Select(t => t.Value));

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);

        Assert.False(ads.IsShowing);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The margins are 1280 − 320 = 960 across and 720 − 50 = 670 up, and centring halves the first
    /// to 480. Positions 0 to 2 lie along the top, 3 to 5 along the bottom, each in the order
    /// centre, left, right.
    /// </summary>
    public static TheoryData<int, float, float> BannerPlaces => new()
    {
        // SDK position → the strip's lower-left corner on a 1280×720 screen with a 320×50 banner
        { 0, 480, 670 }, { 1, 0, 670 }, { 2, 960, 670 },
        { 3, 480, 0 }, { 4, 0, 0 }, { 5, 960, 0 },
    };

    [Theory]
    [MemberData(nameof(BannerPlaces))]
    public void The_banner_is_a_strip_at_the_sdk_position(int position, float x, float y)
    {
        using var host = HeadlessHost.Started();
        var ads = new SimAds(host.Context, new SimAdsConfig());

        ads.ShowBanner(position);
        host.Step();

        var strip = ads.BannerOverlay!.Transform.Find("Strip")!.Object.GetComponent<UiRect>()!;
        // Corner 0 is the lower left and corner 2 the upper right, so the two together fix both
        // the place and the 320×50 size that the default configuration gives.
        var corners = strip.WorldCorners;
        Assert.Equal(new Vector2(x, y), new Vector2(corners[0].X, corners[0].Y));
        Assert.Equal(new Vector2(x + 320, y + 50), new Vector2(corners[2].X, corners[2].Y));
        Assert.Equal(position, ads.BannerPosition);

        var banner = ads.BannerOverlay;
        // Showing again replaces the strip: the old overlay is destroyed and the new position is
        // kept, even for 7, which has no row in the table.
        ads.ShowBanner(7);
        host.Step();
        Assert.False(banner.IsAlive());
        Assert.Equal(7, ads.BannerPosition);
    }

    [Fact]
    public void The_configuration_file_scripts_the_fill_and_a_broken_one_gives_the_defaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ads-sim-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string good = Path.Combine(dir, "good.json"), bad = Path.Combine(dir, "bad.json");
            File.WriteAllText(good, """
                { "banner_size": [728, 90], "interstitial": { "fill": [false, true], "load_delay": 0, "networks": ["NetA", "NetB"], "revenue": 0.02 },
                  "rewarded": { "fill": "never" } }
                """);
            File.WriteAllText(bad, """{ "interstitial": { "fill": "sometimes" } }""");
            // Started before the files are loaded, because the warning about the bad one is looked
            // up in this host's log.
            using var host = HeadlessHost.Started();

            var config = SimAdsConfig.Load(good);
            Assert.Equal(new[] { 728, 90 }, config.banner_size);
            // Each Next takes one entry from the script: false, then true, and the third call
            // finds it used up and gives false.
            Assert.Equal(new[] { false, true, false }, new[] { config.interstitial.fill.Next(), config.interstitial.fill.Next(), config.interstitial.fill.Next() });
            Assert.False(config.rewarded.fill.Next());
            Assert.Equal(0.02, config.interstitial.revenue);

            var fallback = SimAdsConfig.Load(bad);
            // One unknown fill word discards the file's settings, and the default fill answers
            // true.
            Assert.True(fallback.interstitial.fill.Next());
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "unreadable; the defaults apply"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("tap on its button", true)]
    [InlineData("tap beside", false)]
    [InlineData("back key", false)]
    public void Without_fill_the_house_advert_shows_and_its_button_opens_its_store_page(string close, bool opens)
    {
        var (host, ads, log) = Run(Config(SimFill.Never));
        using var _ = host;
        var opened = new List<string>();
        // Takes the place of the real launcher and records the address; returning true reports the
        // page as opened.
        host.Context.App.UrlLauncher = u => { opened.Add(u); return true; };
        // With this content set, an interstitial load fills although the configured fill is Never,
        // and the advert names LastPageNetwork as its source.
        ads.SetLastPageAdContent(new LastPageAdInfo("Target Game", "Go shopping", "https://store.example/app?id=x", "", ""));
        AdInfo? filled = null;
        ads.Loaded += i => filled = i;

        ads.Load(AdKind.Interstitial);
        host.StepUntil(() => filled != null, "the house advert to fill");
        Assert.Equal(SimAds.LastPageNetwork, filled!.Network);
        ads.Show(AdKind.Interstitial);
        host.StepFrames(2);
        var texts = ads.AdvertOverlay!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains("Target Game", texts);
        Assert.Contains("Go shopping", texts);
        Assert.DoesNotContain(SimAds.AdvertTitle, texts);

        // Single throws unless exactly one "Install" rectangle exists, so a missing or doubled
        // button fails here. The tap beside lands at 95 % of the screen height, off the button,
        // and closes the advert without opening the page.
        if (close == "tap on its button") host.Tap(ads.AdvertOverlay.GetComponentsInChildren<UiRect>().Single(r => r.Object.Name == "Install"));
        else if (close == "tap beside") host.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.95f));
        else host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.False(ads.IsShowing);
        Assert.Equal(new[] { "Loaded", "Opening", "Impression", "Closed" }, log.Names.Select(n => n.Split(':')[0]));
        Assert.Equal(opens ? new[] { "https://store.example/app?id=x" } : Array.Empty<string>(), opened);

        // A rewarded advert earns its reward from a paid advert only.
        ads.Load(AdKind.Rewarded);
        // Longer than the 0.25 s load delay from Config, so the answer has arrived by the time it
        // is read.
        host.StepSeconds(0.5);
        Assert.False(ads.IsReady(AdKind.Rewarded));
        Assert.EndsWith("LoadFailed:Rewarded", log.Lines.Last());

        // Without it, a load that does not fill fails again.
        ads.SetLastPageAdContent(null);
        ads.Load(AdKind.Interstitial);
        host.StepSeconds(0.5);
        Assert.False(ads.IsReady(AdKind.Interstitial));
        Assert.EndsWith("LoadFailed:Interstitial", log.Lines.Last());
    }
}
