using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Vumo;
using RateMePlugin;
using Vumo.SceneManagement;
using Vumo_Tutorials;
using FruitState = VegetablesAndFruitsSceneController.GameStates;

namespace Game.Tests.Trip;

/// <summary>
/// One way through the trip: the choices a child makes and the device it plays on. <see cref="BoyComes"/> null: the
/// boy's question is not due (a first or second trip); <see cref="Ads"/> null: a profile without adverts, else the
/// phone profile with the advert simulator filling every load (true) or none (false). <see cref="Unplug"/>: a plug is
/// pulled at the slicer and at each fruit-and-vegetable counter as the child starts there (what the naughty boy does).
/// <see cref="Hesitant"/>: at the slicer, the fruit-and-vegetable counters and the checkout the child does each step
/// only once a finger hint shows (so every step must bring one), which gives the boy who came along time to pull plugs.
/// </summary>
public sealed record TripBranch(
    string Name,
    EnumsOfGame.GameMode Mode = EnumsOfGame.GameMode.Easy,
    bool Book = false,
    bool? BoyComes = null,
    bool Cash = true,
    string Language = "en-US",
    bool? Ads = null,
    bool Unplug = false,
    bool Hesitant = false)
{
    public override string ToString() => Name;
}

/// <summary>
/// Plays the whole trip on the headless host the way a child does: it waits for what the scene shows, taps the goods
/// the task lists name and the buttons the scene offers, and drags notes, the card and the slicer's carriage, always
/// through injected touches on the real objects. Every wait has a bound of game time; a scene that makes no progress
/// within it ends the run with <see cref="StepTimeoutException"/> naming the scene and the state it waited for.
/// Adverts that cover the screen are tapped away. Lines that say an asset or a text is missing fail the run like
/// errors do.
/// </summary>
public sealed class Autopilot
{
    /// <summary>The longest a child waits for any one thing before the trip counts as stuck (game seconds).</summary>
    public const double StuckAfter = 90;

    private readonly ITripDevice device;
    public TripBranch Branch { get; }

    /// <summary>The scenes entered, in order (a scene entered twice is listed twice).</summary>
    public List<string> ScenesEntered { get; } = new();

    /// <summary>Frames stepped since the start, and the longest of them in real milliseconds.</summary>
    public int Frames { get; private set; }
    public double HeaviestFrameMs { get; private set; }
    public string HeaviestFrameScene { get; private set; } = "";

    /// <summary>What the child did on the way: adverts tapped away, discount picks, the boy's answer, gifts opened, stars given.</summary>
    public int AdvertsClosed { get; private set; }
    public int BookPicks { get; private set; }
    public bool? BoyAnswer { get; private set; }
    public bool? BoyInTheCar { get; private set; }
    public int GiftsOpened { get; private set; }
    public int RateMeShown { get; private set; }
    public string? PaidBy { get; private set; }
    public int PlugsPutBack { get; private set; }
    public int HintsWaitedFor { get; private set; }

    /// <summary>
    /// The steps at which a hesitant child waited longer than the longest hint delay (3 s in Easy, 7 s in Hard) and a
    /// second more and no finger came, each with the scene's state; the child then went on by itself.
    /// </summary>
    public List<string> HintGaps { get; } = new();

    private double waitingSince = -1;
    private int requestsSeen;

    /// <summary>
    /// A hesitant child waits for a finger before each step; false while it waits. A hint requested while the child
    /// waits starts the wait anew: its finger comes one delay after the request.
    /// </summary>
    private bool Ready()
    {
        if (!Branch.Hesitant) return true;
        if (waitingSince < 0 || HintSlot.Requests != requestsSeen) waitingSince = Now;
        requestsSeen = HintSlot.Requests;
        if (HintSlot.Playing.Count > 0)
        {
            HintsWaitedFor++;
            Moment("Hint-" + HintSlot.Playing[0].Name.Replace(' ', '-'));
        }
        else if (Now - waitingSince < (Branch.Mode == EnumsOfGame.GameMode.Hard ? 8 : 4)) return false;
        else HintGaps.Add(ActiveScene + ": " + Describe());
        waitingSince = -1;
        return true;
    }

    /// <summary>
    /// Called with a scene's name once it is fully in view (the fade lifted), and with "Scene-Moment" at the moments
    /// worth a look inside a scene (the list card, the book, the slicer at work, the pay question, the wallet or the
    /// terminal, the gift box).
    /// </summary>
    public Action<string>? SceneInView;

    private readonly HashSet<string> momentsSeen = new();

    private void Moment(string name)
    {
        if (momentsSeen.Add(ActiveScene + "-" + name)) SceneInView?.Invoke(ActiveScene + "-" + name);
    }

    /// <summary>Measure each frame's real time (the bench); off for the tests, which never look at time.</summary>
    public bool Timed;

    private string lastScene = "";
    private int lastAdvertTap = -100;
    private readonly Stopwatch frameWatch = new();

    public Autopilot(ITripDevice device, TripBranch branch)
    {
        this.device = device;
        Branch = branch;
    }

    /// <summary>The autopilot on the headless host: its injected input, its fixed clock.</summary>
    public Autopilot(HeadlessHost host, TripBranch branch) : this(new HeadlessDevice(host), branch) { }

    private EngineContext Context => device.Context;
    private string ActiveScene => Context.Scenes.Active.Name;
    private double Now => Context.Time.Realtime;

    // ---------------- the run ----------------

    /// <summary>The engine settings of a branch, after the game's own.</summary>
    public static Action<EngineSettings> Settings(TripBranch b, Action<EngineSettings>? more = null) => s =>
    {
        GameBuild.ApplyEngineDefaults(s);
        s.system_language = b.Language;
        if (b.Ads != null)
        {
            // A phone on a network: adverts, and the rate-me dialog after the home-coming.
            s.platform = "Android";
            s.reachability_override = nameof(NetworkReachability.ViaLocalNetwork);
        }
        more?.Invoke(s);
    };

    /// <summary>The whole game started for a branch (its build list and every start-up method), not yet stepped.</summary>
    public static HeadlessHost StartGame(TripBranch b, Action<EngineSettings>? more = null)
    {
        var host = new HeadlessHost(configure: Settings(b, more));
        BeforeStart(host.Context, b);
        host.Start(GameBuild.CreateSceneList());
        return host;
    }

    /// <summary>What a branch needs of a run's engine before its first scene: the game's start-up methods, the advert simulator.</summary>
    public static void BeforeStart(EngineContext context, TripBranch b)
    {
        context.RegisterStartupMethods(typeof(GameBuild).Assembly);
        if (b.Ads is { } filled)
        {
            SimFill Fill() => filled ? SimFill.Always : SimFill.Never;
            var config = new SimAdsConfig();
            config.interstitial.fill = Fill();
            config.rewarded.fill = Fill();
            config.banner.fill = Fill();
            config.interstitial.load_delay = 0.1;
            context.Ads.Config = config;
        }
    }

    /// <summary>
    /// From the first frame through the menu, home, the road, the shop with both departments and the checkout, the
    /// ride home and the home-coming, until the next trip's home scene. Earlier trips are stood in for by the stored
    /// state they leave (the book from the second trip, the boy's question from the third).
    /// </summary>
    public void PlayTrip()
    {
        WaitForScene("MainMenu");
        if (Branch.Book) Prefs.SetInt(HomeBackPlayground.activeJournalKey, 1);
        if (Branch.BoyComes != null) Prefs.SetInt(HomeBackPlayground.activeDorlekKey, 3);
        PlayMenu();
        PlayFromHome(Branch.Book);
    }

    /// <summary>The next trip, from the home scene the last home-coming led to; <paramref name="book"/>: the discount book is due.</summary>
    public void PlayNextTrip(bool book) => PlayFromHome(book);

    private void PlayFromHome(bool book)
    {
        PlayHome(book);
        PlayRoad("MainDepartmentScene");
        PlayAisle("MeatAndCheeseDepartmentScene");
        PlayDeliCounter();
        PlaySlicer();
        PlayAisle("VegetablesAndFruitsScene");
        PlayFruitAndVegetables();
        PlayAisle(null);
        PlayCheckout();
        PlayRoad("HomeBackScene");
        PlayHomeComing(book);
    }

    /// <summary>Lines that say an asset, a clip or a text is missing, whatever their level.</summary>
    private static readonly Regex MissingLine = new(@"missing|not found|no clip|no attachment|does not exist|placeholder", RegexOptions.IgnoreCase);

    /// <summary>Warnings and errors of the run that report something missing.</summary>
    public IEnumerable<string> MissingAssetLines()
        => device.Log.Entries.Where(e => e.level >= LogLevel.Warning && MissingLine.IsMatch(e.line)).Select(e => e.line);

    // ---------------- stepping ----------------

    /// <summary>One frame; an advert on the screen is tapped away as a child does.</summary>
    private void Step()
    {
        if (Context.Ads.IsShowing && Frames - lastAdvertTap > 3)
        {
            lastAdvertTap = Frames;
            device.Tap(new Vector2(Context.Screen.Width / 2f, Context.Screen.Height / 2f));
            AdvertsClosed++;
        }
        if (Timed) frameWatch.Restart();
        device.Step();
        Frames++;
        if (Timed)
        {
            double ms = frameWatch.Elapsed.TotalMilliseconds;
            if (ms > HeaviestFrameMs) { HeaviestFrameMs = ms; HeaviestFrameScene = ActiveScene; }
        }
        string scene = ActiveScene;
        if (scene != lastScene)
        {
            lastScene = scene;
            ScenesEntered.Add(scene);
        }
    }

    private void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs about this many game seconds.</summary>
    private void Run(double seconds)
    {
        double end = Now + seconds - 1e-9;
        do Step(); while (Now < end);
    }

    /// <summary>Steps until the condition holds (checked first); stuck after <paramref name="seconds"/> of game time.</summary>
    private void Until(Func<bool> condition, string what, double seconds = StuckAfter)
    {
        double end = Now + seconds;
        while (Now < end)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        throw new StepTimeoutException("Stuck in " + ActiveScene + " (" + Branch.Name + "): waited " + seconds + " s of game time for " + what + ". " + Describe());
    }

    /// <summary>The scene's state as a line, for the message of a stuck run.</summary>
    private static string Describe()
    {
        var hints = string.Join(", ", HintSlot.Playing.Select(h => h.Name + (h.Target != null ? " on " + h.Target.Object.Name : "")));
        string state = "";
        if (SceneSlicingController.Instance is { } sl)
            state = "slicer " + sl.gameState + ", on " + sl.slicer?.isOn + ", product " + sl.slicer?.HasProduct + ", scales on " + sl.libra?.isOn + " (plugged " + sl.libra?.plugged + ")"
                    + ", weight " + sl.libra?.weight + ", plugs out " + string.Join("", sl.socket?.plugTargets.Select(p => p.ActiveSelf ? "1" : "0") ?? [])
                    + (SceneObject.FindFirst<BadDorlikController>() is { } boy ? ", the boy's plug " + boy._numCableDisabled + (boy.tapActive ? " (can be caught)" : "") : "")
                    + string.Join("", sl.socket?.plugTargets.Where(p => p.ActiveSelf).Select(p => ", a tap on " + p.Name + " hits " + HitAt(p) + " (interactable " + p.GetComponent<TapTarget>()?.interactable + ", input locked " + InputManager.Instance?.lockTouchListener + ")") ?? []);
        else if (VegetablesAndFruitsSceneController.Instance is { } h)
            state = "hall " + h.gameState + ", counter " + h.Counter + ", scales on " + string.Join("/", h.libras.Select(l => l.isOn))
                    + ", weights " + string.Join("/", h.libras.Select(l => l.weight)) + ", plugs out "
                    + string.Join("/", h.sockets.Select(k => string.Join("", k.plugTargets.Select(p => p.ActiveSelf ? "1" : "0"))));
        else if (PlaygroundController.Instance is { } a)
            state = "aisle " + a.gameState + ", register " + a.cashRegister?.GetState;
        return state + "; hints: " + (hints == "" ? "none" : hints) + ".";
    }

    private static string HitAt(SceneObject o)
    {
        var p = HeadlessHost.ScreenPointOf(o);
        var w = Camera.Main!.ScreenToWorld(new Vector3(p, 0));
        var hit = Physics2D.Raycast(new Vector2(w.X, w.Y), Vector2.Zero);
        return hit ? hit.Object?.Name ?? "?" : "nothing";
    }

    private static bool Loading => SceneLoaderBase.IsLoadingLevel();
    private static bool Covered => ServiceFade.Instance is { } f && f.Object.ActiveSelf;

    /// <summary>Until the transition has ended in <paramref name="scene"/> and its fade has lifted.</summary>
    private void WaitForScene(string scene, double seconds = StuckAfter)
    {
        Until(() => !Loading && ActiveScene == scene && !Covered && !Context.Ads.IsShowing, "the scene " + scene + " to come into view", seconds);
        SceneInView?.Invoke(scene);
    }

    private void Tap(SceneObject target) => Tap(HeadlessHost.ScreenPointOf(target));

    private void Tap(Component target) => Tap(target.Object);

    private void Tap(Vector2 screen)
    {
        device.Tap(screen);
        StepFrames(2);
    }

    private void Drag(IReadOnlyList<Vector2> path, int frames)
    {
        device.Drag(path, frames);
        StepFrames(frames + 2);
    }

    private static SceneObject Named(string name)
        => SceneObject.Find(name) ?? throw new TestAssertException("No object \"" + name + "\" in " + Engine.Scenes.Active.Name + ".");

    private static SceneObject? ChildNamed(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Object.Name == name) return parent.GetChild(i).Object;
        return null;
    }

    private bool OnScreen(SceneObject o, float margin = 40)
    {
        var p = HeadlessHost.ScreenPointOf(o);
        return p.X > margin && p.X < Context.Screen.Width - margin && p.Y > margin && p.Y < Context.Screen.Height - margin;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    // ---------------- the menu and home ----------------

    private void PlayMenu()
    {
        Tap(Named(Branch.Mode == EnumsOfGame.GameMode.Hard ? "Hard" : "Easy"));
        WaitForScene("HomeScene");
    }

    private void PlayHome(bool book)
    {
        var home = HomePlaygroundController.Instance!;
        if (book) PlayBook(home);
        bool asked = false;
        Until(() =>
        {
            if (ActiveScene != "HomeScene") return true;
            if (Covered) return false;
            // The list card: a tap sends it on to the next department.
            if (home.list?.button is { ActiveSelf: true } card) { Moment("ListCard"); Tap(card); Step(); }
            // From the third trip the table asks whether the boy comes along.
            if (!asked && Branch.BoyComes is { } go && home.tableDorlekChoice is { } table && table.LocalScale.X >= 0.999f
                && ChildNamed(table, go ? "BtnGo" : "BtnStay") is { } button)
            {
                asked = true;
                BoyAnswer = go;
                Tap(button);
            }
            return false;
        }, "the home scene to lead on to the road", 240);
        if (Branch.BoyComes != null && !asked) throw new TestAssertException("The boy's stay-or-go table never asked (" + Branch.Name + ").");
        WaitForScene("RoadScene");
    }

    /// <summary>The discount book: on each page the product with the badge; in Hard the pages are dragged and the book closed.</summary>
    private void PlayBook(HomePlaygroundController home)
    {
        Until(() => home.JournalActive && !Covered, "the discount book to open", 120);
        Moment("Book");
        var contents = home.contentsInBookController!;
        var pages = contents.bookController!.pages!;
        int count = contents.pageIsDiscountObjects.Count;
        for (int p = 0; p < count; p++)
        {
            if (Branch.Mode == EnumsOfGame.GameMode.Hard && p > 0)
            {
                var rect = pages.Object.GetComponent<UiRect>()!;
                var from = rect.WorldToScreen(rect.Transform.TransformPoint(new Vector3(rect.Rect.XMax - 15, 0, 0)), Camera.Main);
                var to = rect.WorldToScreen(rect.Transform.TransformPoint(new Vector3(rect.Rect.XMin + 15, 0, 0)), Camera.Main);
                int before = pages.CurrentSheet;
                Drag(new[] { from, to }, 10);
                Until(() => !pages.IsBusy && pages.CurrentSheet == before + 1, "page " + (p + 1) + " of the book to turn", 10);
            }
            Until(() => ContentsController.isTapAllow && !pages.IsBusy && pages.CurrentSheet == p, "page " + (p + 1) + " of the book to be ready", 30);
            var product = contents.pageIsDiscountObjects[p];
            Tap(product);
            Step();
            BookPicks++;
            if (Branch.Mode == EnumsOfGame.GameMode.Hard && p == 2)
            {
                Until(() => home.btnCloseBook!.ActiveSelf, "the book's close button", 10);
                Tap(home.btnCloseBook!);
                break;
            }
        }
        Until(() => home.clouseBook, "the book to close", 60);
    }

    private void PlayRoad(string next)
    {
        if (next == "MainDepartmentScene" && RoadController.ToTheShop && SceneObject.FindFirst<RoadController>() is { } road)
            BoyInTheCar = road.animations[^1]!.Object.ActiveSelf;
        // The ride plays by itself; a child watches it.
        Until(() => !Loading && ActiveScene == next, "the ride to end in " + next, 120);
        if (next != "MainDepartmentScene") WaitForScene(next);
    }

    // ---------------- the aisle ----------------

    /// <summary>One pass of the aisle: the child taps each listed good still missing as it walks past, until the pass ends.</summary>
    private void PlayAisle(string? next)
    {
        WaitForScene("MainDepartmentScene");
        var aisle = PlaygroundController.Instance!;
        Until(() => aisle.gameState == PlaygroundController.GameStates.Playing, "the walk to start", 30);
        // A quicker walk: the child presses the speed button twice.
        if (SceneObject.Find("SpeedUp") is { } faster) { Tap(faster); Tap(faster); }
        Until(() =>
        {
            if (next != null ? Loading : aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin) return true;
            if (aisle.gameState != PlaygroundController.GameStates.Playing || !aisle.canPickUpGoods) return false;
            if (aisle.isCheckOutButtonAppeared && aisle.GoToCheckOutbutton is { } go && MathF.Abs(go.LocalPosition.X - PlaygroundController.GoToCheckOutShownX) < 0.01f)
            {
                Tap(go.Object);
                return false;
            }
            var inTrolley = aisle.trolley!.goodsInTrolley.Where(g => g.IsAlive()).Select(g => g.Object.Name).ToHashSet();
            var good = aisle.shelves.SelectMany(s => s.goodsOnShelve).FirstOrDefault(g => g.IsAlive() && g.parentShelve != null
                && aisle.task.Contains(g.Object.Name) && !inTrolley.Contains(g.Object.Name) && g.Transform.Parent == g.originPlaceHolder
                && g.boxCollder2d is { Enabled: true } && OnScreen(g.Object, 80));
            if (good != null)
            {
                Tap(good);
                Run(0.3);
            }
            return false;
        }, next != null ? "the aisle to lead on to " + next : "the walk to reach the checkout", 240);
        if (next != null) WaitForScene(next);
    }

    // ---------------- the meat-and-cheese department ----------------

    private void PlayDeliCounter()
    {
        var dept = MeatAndCheeseDepartmentController.Instance!;
        var items = dept.shelfes.SelectMany(s => s.objects).ToList();
        for (int i = 0; i < dept.task.Count; i++)
        {
            var wanted = dept.task[i];
            var item = items.FirstOrDefault(o => o.sprite == wanted.sprite)
                ?? throw new TestAssertException("The listed " + wanted.sprite?.Name + " is in neither showcase.");
            int k = i;
            Until(() => { if (!dept.taskTable!.IsTicked(k)) Tap(item); return dept.taskTable!.IsTicked(k); }, "the board to tick " + wanted.sprite?.Name, 20);
            Run(0.5);
        }
        WaitForScene("SlicingScene");
    }

    private void PlaySlicer()
    {
        var slicing = SceneSlicingController.Instance!;
        for (int product = 0; product < slicing.task.Count; product++)
        {
            Until(() => slicing.gameState == SceneSlicingController.GameState.Start && !slicing.slicer!.HasProduct, "the slicer to be free", 30);
            Until(() =>
            {
                if (slicing.slicer!.HasProduct) return true;
                if (!Ready()) return false;
                Tap(slicing.trolleyTouch!);
                Run(0.6);
                return false;
            }, "product " + (product + 1) + " to come from the trolley onto the slicer", 20);
            Run(0.6);
            var slicer = slicing.slicer!;
            var socket = slicing.socket!;
            if (Branch.Unplug) slicing.PullPlug(product + 1);
            int strokes = 0;
            Until(() =>
            {
                if (slicing.gameState != SceneSlicingController.GameState.Start) return true;
                if (!Ready()) return false;
                // A hanging plug is tapped back into its socket.
                foreach (var plug in socket.plugTargets)
                    if (plug.ActiveSelf) { Tap(plug); PlugsPutBack++; return false; }
                if (!slicer.isOn) { Tap(Named("SlicerPower")); return false; }
                if (!slicing.libra!.isOn) { Tap(Named("ScalesPower")); return false; }
                // Thin pieces reach any weight exactly.
                if (slicer.size != 1) { Tap(Named("SizeArrow")); return false; }
                strokes++;
                Stroke(slicing);
                Moment("Slicing");
                return false;
            }, "the weight asked for on the scales", 120);
            // The pack is labelled and dropped into the trolley; a label refused is printed from the printer's button.
            Until(() =>
            {
                if (slicing.gameState is SceneSlicingController.GameState.Start or SceneSlicingController.GameState.Leaving || Loading) return true;
                if (!Ready()) return false;
                foreach (var plug in socket.plugTargets)
                    if (plug.ActiveSelf) { Tap(plug); PlugsPutBack++; return false; }
                if (!slicing.libra!.isOn) { Tap(Named("ScalesPower")); return false; }
                if (PrinterCheck.Instance is { owed: true }) { Tap(Named("PrintButton")); Run(0.5); }
                return false;
            }, "the pack to reach the trolley", 60);
        }
        PlayAfterDepartment();
    }

    private void PlayAfterDepartment()
        => Until(() => Loading, "the department to lead back to the aisle", 60);

    private void Stroke(SceneSlicingController slicing)
    {
        var carriage = slicing.slicer!.place!;
        var rail = carriage.Parent!;
        var far = rail.TransformPoint(new Vector3(SlicerController.CarriageMaxX, 0, 0));
        var near = rail.TransformPoint(new Vector3(SlicerController.CarriageMinX, 0, 0));
        Drag(new[] { HeadlessHost.ScreenPointOf(carriage.Object), Screen(near), Screen(far) }, 12);
    }

    // ---------------- fruit and vegetables ----------------

    private void PlayFruitAndVegetables()
    {
        Until(() => VegetablesAndFruitsSceneController.Instance is { gameState: FruitState.GameProcess }, "the hall to start", 30);
        var hall = VegetablesAndFruitsSceneController.Instance!;
        for (int counter = 0; counter < hall.task.Count; counter++)
        {
            int c = counter;
            if (c > 0) Until(() => hall.gameState == FruitState.GameProcess && hall.GetActiveLibra == hall.libras[c], "the second counter", 30);
            var entry = hall.task[c];
            if (Branch.Unplug) hall.PullPlug(c);
            Until(() =>
            {
                if (hall.taskTable!.IsTicked(c)) return true;
                if (hall.gameState != FruitState.GameProcess || !Ready()) return false;
                // A pulled plug hangs by the counter: tapped, it goes back into the socket.
                if (c < hall.sockets.Count && hall.sockets[c].plugTargets.FirstOrDefault(t => t.ActiveSelf) is { } plug) { Tap(plug); PlugsPutBack++; return false; }
                if (!hall.libras[c].isOn) { Tap(Named("ScalesPower" + (c + 1))); return false; }
                var good = hall.shelves.SelectMany(s => s.goodsOnShelve).FirstOrDefault(g => g.IsAlive() && g.Object.Name == entry.key && OnScreen(g.Object, 10));
                if (good != null) { Tap(good); Run(0.8); }
                return false;
            }, "counter " + (c + 1) + " to bag " + entry.key, 90);
        }
        PlayAfterDepartment();
    }

    // ---------------- the checkout ----------------

    private void PlayCheckout()
    {
        var aisle = PlaygroundController.Instance!;
        var register = aisle.cashRegister!;
        var trolley = aisle.trolley!;
        Moment("Checkout");
        // The child puts the goods on the belt, one tap on the trolley each.
        Until(() =>
        {
            if (aisle.tableSwitchPayMethod!.Object.ActiveSelf) return true;
            if (trolley.goodsInTrolley.Count > 0 && register.GetState != CashRegisterController.GameStates.Paying && Ready()) { Tap(trolley); Run(0.6); }
            return false;
        }, "the cashier to ask how the family pays", 120);
        Run(0.6);
        Moment("PayQuestion");
        Tap(aisle.tableSwitchPayMethod!.Transform.Find(Branch.Cash ? "cash" : "terminal")!.Object);
        PaidBy = Branch.Cash ? "cash" : "card";
        if (Branch.Cash) PayCash(aisle, register);
        else PayByCard(aisle);
        Until(() => register.GetState == CashRegisterController.GameStates.GetPackes, "the receipt to reach the father", 60);
        Until(() =>
        {
            if (Loading) return true;
            if (register.getPointPackages!.ChildCount > 0 && Ready()) { Tap(register.getPointPackages.GetChild(0).Object); Run(0.7); }
            return false;
        }, "the bags to go into the trolley and the family to leave", 120);
        WaitForScene("RoadScene");
    }

    private void PayCash(PlaygroundController aisle, CashRegisterController register)
    {
        var pay = aisle.payment!;
        Until(() => pay.Object.ActiveSelf, "the wallet to open", 20);
        Run(0.5);
        Moment("Wallet");
        var notes = pay.Object.Transform.Children.Select(c => c.Object.GetComponent<MoneyController>()).OfType<MoneyController>().ToList();
        int cost = register.GetCostAll;
        // The smallest note that pays it all; a note too small is given back, and then a bigger one is tried.
        var note = notes.Where(n => n.value >= cost).OrderBy(n => n.value).FirstOrDefault()
            ?? throw new TestAssertException("No note in the wallet pays " + cost + " (" + Branch.Name + ").");
        Until(() =>
        {
            if (pay.isTakeMoney) return true;
            if (note.IsTouchable)
            {
                Drag(new[] { HeadlessHost.ScreenPointOf(note.Object), HeadlessHost.ScreenPointOf(pay.GetPlate!.Object) }, 8);
                Run(1);
            }
            return false;
        }, "the cashier to take the note", 30);
        Until(() =>
        {
            if (!pay.Object.ActiveSelf) return true;
            var change = pay.Object.Transform.Children.Select(c => c.Object.GetComponent<ChangeBanknote>()).FirstOrDefault(c => c != null && c.isActive);
            if (change != null) { Tap(change); Run(0.1); }
            return false;
        }, "the change to be collected", 60);
    }

    private void PayByCard(PlaygroundController aisle)
    {
        var view = aisle.terminal!;
        Until(() => view.Object.ActiveSelf, "the card view", 20);
        Run(0.5);
        Moment("Terminal");
        var terminal = view.terminal!;
        if (Branch.Mode == EnumsOfGame.GameMode.Hard)
        {
            var card = view.card!;
            Until(() =>
            {
                if (!card.Object.ActiveSelf) return true;
                Drag(new[] { HeadlessHost.ScreenPointOf(card.Object), HeadlessHost.ScreenPointOf(view.helpImage!.Object) }, 10);
                Run(0.5);
                return false;
            }, "the card to go into the slot", 20);
            // The amount the terminal shows, typed on its keypad.
            var keys = terminal.Object.GetComponentsInChildren<TerminalKey>(true);
            foreach (char d in TerminalManager.Amount.ToString())
            {
                Tap(keys.First(k => k.key == d - '0'));
                Run(0.1);
            }
        }
        else
        {
            // In Easy a tap anywhere sends the card in and the terminal fills the amount in.
            Tap(new Vector2(Context.Screen.Width / 2f, Context.Screen.Height / 2f));
            Until(() => terminal.autoFilled, "the card to reach the slot", 10);
        }
        Tap(terminal.startButton!);
        Until(() => !view.Object.ActiveSelf, "the card payment to end", 20);
    }

    // ---------------- home again ----------------

    private void PlayHomeComing(bool book)
    {
        var back = HomeBackPlayground.Instance!;
        var box = back.present!;
        bool opened = false;
        Until(() =>
        {
            if (Loading) return true;
            if (box.IsAlive() && box.isActive && box.OpenedSkin == null) { Moment("GiftBox"); Tap(box); opened = true; GiftsOpened++; Run(1.5); Moment("GiftOpen"); }
            return false;
        }, "the home-coming to lead on", 120);
        if (book && !opened) throw new TestAssertException("The gift box earned by the discount book never asked for its tap.");
        Until(() => !Loading, "the transition after the home-coming", 60);
        if (ActiveScene == "RateMeScene") PlayRateMe();
        WaitForScene("HomeScene");
    }

    private void PlayRateMe()
    {
        WaitForScene("RateMeScene");
        RateMeShown++;
        var stars = SceneObject.FindAll<StarScript>().OrderBy(s => s.X).ToArray();
        Tap(stars[^1]);
        Run(0.5);
        if (SceneObject.Find("CloseButton") is { ActiveInHierarchy: true } close && ActiveScene == "RateMeScene") Tap(close);
        Until(() => !Loading && ActiveScene != "RateMeScene", "the rate-me dialog to close", 30);
    }
}

/// <summary>What the autopilot plays on: a run's engine, its log, its frames and touches at screen points (pixels, origin bottom-left).</summary>
public interface ITripDevice
{
    EngineContext Context { get; }
    CaptureLogSink Log { get; }

    /// <summary>Runs one frame.</summary>
    void Step();

    /// <summary>A press in the next frame and its release in the frame after.</summary>
    void Tap(Vector2 screen);

    /// <summary>A press at the path's start in the next frame, moves along it over the frames, the release after.</summary>
    void Drag(IReadOnlyList<Vector2> path, int frames);
}

/// <summary>The headless host as the autopilot's device: injected input on a fixed clock.</summary>
public sealed class HeadlessDevice : ITripDevice
{
    private readonly HeadlessHost host;

    public HeadlessDevice(HeadlessHost host) { this.host = host; }

    public EngineContext Context => host.Context;
    public CaptureLogSink Log => host.LogCapture;
    public void Step() => host.Step();
    public void Tap(Vector2 screen) => host.Input.Tap(screen);
    public void Drag(IReadOnlyList<Vector2> path, int frames) => host.Input.Drag(path, frames);
}
