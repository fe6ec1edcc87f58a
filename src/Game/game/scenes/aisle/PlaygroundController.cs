using System.Numerics;
using System.Text.Json;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;
using Vumo.Audio;
using Vumo.SceneManagement;
using Vumo.AnalyticsLog;
using Vumo.ADS;

/// <summary>
/// The supermarket aisle. The family stands still on screen while the shop (a row of shelves with the two
/// departments and the checkout at its end) scrolls past from right to left. The trip passes through three times:
/// from the road along a long aisle whose make-up follows the stored success score, to the meat-and-cheese
/// department; back from the slicing scene to the fruit-and-vegetables department; and from there to the checkout.
/// </summary>
public partial class PlaygroundController : Behaviour, IUpdate
{
    public enum GameStates { Idle = 0, ShowingTask = 1, Playing = 2, PlayingOpenUi = 3, Paused = 4, GameOver = 5, CheckOut = 6, ShowingResult = 7, CheckOutAnimatoin = 8, Paying = 9 }
    public enum PayMethods { terminal = 0, cash = 1 }
    public enum fullTrolleyAction { PopOutFirst = 0, PutBack = 1 }
    public enum ShelveTypes { Garden = 0, Bottles = 1, Toys = 2, Shoes = 3, Other = 4, Fruits = 5, Vegetable = 6 }

    public const string music = "Loop 6 song";
    public const string GameSpeedPref = "GameSpeed", AvarageSuccessPref = "AvarageSuccess", GamesEndedPref = "GamesEnded";
    public const float ShelfY = 0.75f, ShelfOverlap = 1.65f, DepartmentY = 1.7f, DepartmentScale = 0.5f, DepartmentGap = 2f, DepartmentAfter = 0.8f;
    public const float WalkEndDistance = 16f, DepartmentStopDistance = 12f;
    public const float SpeedAfterStop = 8f, MinSpeed = 1f, MaxSpeed = 9f;
    /// <summary>Where the go-to-checkout button stands when shown: slid in from the view's right edge by its width and a margin (world units).</summary>
    public const float GoToCheckOutShownX = -(MainDepartmentScene.CheckOutButtonWidth + 0.1f);
    /// <summary>The family's walk up to the register after paying, and its walk out of the shop.</summary>
    public const float WalkToRegister = 5f, WalkHome = 30f;
    public const float SuccessLimit = 5f;

    private sealed class State
    {
        public PlaygroundController? instance;
        /// <summary>The aisle's first pass ran in this run (a developer may start the trip further on).</summary>
        public bool firstPassRan;
        public Action? startGame, activePayMethod, inactivePayMethod, payingCash, stopPayingCash, payingTerminal, stopPayingTerminal;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The controller of the loaded aisle; set when it is made, never cleared.</summary>
    public static PlaygroundController? Instance => S.instance;

    public static Action? Start_Game { get => S.startGame; set => S.startGame = value; }
    public static Action? Active_Pay_Method { get => S.activePayMethod; set => S.activePayMethod = value; }
    public static Action? Inactive_Pay_Method { get => S.inactivePayMethod; set => S.inactivePayMethod = value; }
    public static Action? Paying_Cash { get => S.payingCash; set => S.payingCash = value; }
    public static Action? Stop_Paying_Cash { get => S.stopPayingCash; set => S.stopPayingCash = value; }
    public static Action? Paying_Terminal { get => S.payingTerminal; set => S.payingTerminal = value; }
    public static Action? Stop_Paying_Terminal { get => S.stopPayingTerminal; set => S.stopPayingTerminal = value; }

    // Task bar and paper list.
    public List<string> task = new();
    public SceneObject? taskPlaceholderGroup;
    public List<SceneObject> taskDashesList = new();
    private readonly List<SceneObject> taskGoodsPlaceholdersList = new();
    private List<GoodController> dorlekTaskList = new();
    private readonly int[] dorlekTaskIndex = { 2, 5, 6, 8, 9 };

    // The mother's paper list, shown on the first pass.
    public SceneObject? taskPaperListGameobject, taskMomGameobject, taskPapreListPlaceholderGroup;
    public List<SceneObject> taskPapreListWritings = new();
    private readonly List<SceneObject> taskPapreListPlaceholders = new();
    private bool isTaskStarted, isTaskCompleted, clickToPaper;
    private Tween? autoPlay;
    public const float ListGoodGrow = 0.4f, ListLineGrow = 0.2f, ListAutoDismiss = 2f;
    public const string ListVoice = "We have 5 things on the list";

    // Layout.
    public string[] jsonDataShelves = Array.Empty<string>();
    public SceneObject? shelvesGroup;
    private readonly List<JsonElement> jsonShelve = new();
    public List<ShelveController> shelves = new();

    // Family.
    public CharactersAnimatorController? dadController, dorlekController, bimsaController, momController, momControllerOfKasa;
    public Dorlek? dorlekInTrolley;
    public List<FrameAnimator> playersAnimators = new();
    public Transform? dadTranasform, dorlekTranasform, bimsaTranasform;
    public Transform? checkoutTranasform;
    public GoodController? goodPrefab;
    public List<ShelveController> shelvesPrefabs = new();
    public SceneObject? ShoppingGame;
    public SceneObject? shop;
    public SceneObject? playersGroup;
    public Transform? trolleyParent;
    public FrameAnimator? GameScaleAnimator;
    public Transform? gameBounds;
    public Transform? meatDepartament, fruitDepartament;
    public SceneObject? meatDepartamenPrefab, fruitDepartamenPrefab;
    public TrolleyController? trolley;
    public List<GoodController> allGoodsList = new();
    public List<GoodController> animatedObjects = new();
    public List<GoodController> taskGoodsList = new();

    // GUI.
    public SceneObject? playerGUI;
    public SceneObject? taskGUI;
    public SceneObject? trolleyUIBackground;
    public SceneObject? speedUpButton, speedDownButton;
    public Transform? GoToCheckOutbutton;
    public SceneObject? fullGui;
    public SceneObject? finalMenuBtn;
    public SceneObject? scaleUIGameObject;
    public SceneObject? scaleBimsa;
    public fullTrolleyAction TrolleyControl = fullTrolleyAction.PutBack;
    public int price;
    public EnumsOfGame.Department pastDepartament = EnumsOfGame.Department.Road;
    public bool dorlekIsBadBoy = true;
    private bool dorlekIsActive;
    private bool firstAction;
    private float lastShelvePosition;
    private float maxScaleDist;
    private readonly float maxBimsaDist = 12.5f;
    private Tween? speedTween;

    public int TaskGoodsInTrolleyCount { get; set; }
    public bool isTouchEnabled { get; set; }
    public float gameSpeed { get; set; } = MinSpeed;
    public GameStates gameState { get; set; } = GameStates.Idle;
    public bool isCheckOutButtonAppeared { get; set; }
    public bool isCheckOutButtonPressed { get; set; }
    private bool end;
    public bool canPickUpGoods = true;

    // Checkout.
    public CashRegisterController? cashRegister;
    public UiRect? tableSwitchPayMethod;
    public PaymentController? payment;
    public TerminalManager? terminal;
    public SceneObject? present;
    private PayMethods _payMethod;
    private bool payMethodChosen;
    private bool goingHome;
    private bool presentShown;

    public GameStates GetGameState => gameState;
    public List<string> GetTask => task;
    public List<string> TaskGoodsList => task;
    public TrolleyController? Trolley => trolley;
    public Transform? GetTrnasformDad => dadController?.Transform;
    public bool GetDorlekIsBadBoy => dorlekIsBadBoy;
    public bool SetDorlekBad { set => dorlekIsBadBoy = value; }
    /// <summary>Whether the department stop of this pass has begun.</summary>
    public bool IsStopping => end;
    public bool DorlekIsActive => dorlekIsActive;
    public IReadOnlyList<GoodController> DorlekTaskList => dorlekTaskList;

    public static bool IsHeapKind(ShelveTypes t) => t is ShelveTypes.Bottles or ShelveTypes.Fruits or ShelveTypes.Vegetable;

    protected override void Awake() => S.instance = this;

    protected override void OnEnable()
    {
        GoodController.ClickGood += ClickGood;
        ResulttList.EndResultShow += ContinueResult;
    }

    protected override void OnDisable()
    {
        GoodController.ClickGood -= ClickGood;
        ResulttList.EndResultShow -= ContinueResult;
        speedTween?.Kill();
    }

    // ---------------- set-up ----------------

    protected override void Start()
    {
        AudioControllerBase.PlayMusic(music, 1f, true);
        dorlekIsActive = BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true);
        dorlekInTrolley?.Object.SetActive(dorlekIsActive);
        pastDepartament = PassFrom(SceneLoaderBase.GetPreviousSceneName(), pastDepartament);
        ParseDescriptions();
        dadController?.Init(true);
        dorlekController?.Init(dorlekIsActive);
        bimsaController?.Init(true);
        momController?.Init(false);
        momControllerOfKasa?.Init(false);
        finalMenuBtn?.SetActive(false);
        ShoppingGame?.SetActive(true);
        gameSpeed = Prefs.HasKey(GameSpeedPref) && pastDepartament != EnumsOfGame.Department.Road ? Prefs.GetFloat(GameSpeedPref, MinSpeed) : MinSpeed;
        Prefs.SetFloat(GameSpeedPref, gameSpeed);
        lastShelvePosition = (Camera.Main?.ScreenToWorld(Vector3.Zero).X ?? -9.6f) - 0.5f;
        dorlekIsBadBoy = true;
        if (pastDepartament == EnumsOfGame.Department.Road) gameState = GameStates.ShowingTask;
        if (shop != null) shop.Transform.Position = Vector3.Zero;
        int starts = ProjectInformation.GetCountOfGameProcesses();
        ProjectInformation.SetCountOfGameProcesses(starts == 0 ? 1 : starts + 1);
        Init();
        if (shelves.Count > 0) shelves[^1].SetColliderSwitch();
    }

    /// <summary>Where the trip stands, from the scene the last transition left.</summary>
    public static EnumsOfGame.Department PassFrom(string previousScene, EnumsOfGame.Department unchanged)
    {
        if (!Enum.TryParse<Scenes>(previousScene, out var scene) || !Enum.IsDefined(scene)) scene = Scenes.None;
        return scene switch
        {
            Scenes.None or Scenes.RoadScene or Scenes.MainDepartmentScene => EnumsOfGame.Department.Road,
            Scenes.SlicingScene => EnumsOfGame.Department.CheeseAndMeat,
            Scenes.VegetablesAndFruitsScene => EnumsOfGame.Department.FruitAndVegetable,
            _ => unchanged,
        };
    }

    private void ParseDescriptions()
    {
        jsonShelve.Clear();
        foreach (var text in jsonDataShelves)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                jsonShelve.Add(doc.RootElement.Clone());
            }
            catch (JsonException e)
            {
                Log.Warning("Aisle: a shelf description is not JSON and is left out (" + e.Message + ").");
            }
        }
    }

    private void Init()
    {
        InitGUI();
        CreateTaskList();
        BuildPass(pastDepartament);
        if (checkoutTranasform != null)
        {
            var p = checkoutTranasform.Position;
            checkoutTranasform.Position = new Vector3(lastShelvePosition, p.Y, p.Z);
            // The walk ends with the checkout's counter right of the trolley.
            if (gameBounds != null) gameBounds.Position = new Vector3(lastShelvePosition + CheckoutScene.EndMarkerAfter, 0, 0);
        }
        if (pastDepartament == EnumsOfGame.Department.Road)
        {
            S.firstPassRan = true;
            TaskGoodsInTrolleyCount = 0;
            trolley?.init();
            if (dorlekIsActive) CreateDorlekList();
        }
        else
        {
            TrolleyInit();
            // A run that began further on than the road (a scene started on its own) never picked the listed goods:
            // the trolley brings what the trip would have put in it, so the checkout has something to sell.
            if (!S.firstPassRan) FillAsFromTheTrip();
            TaskGoodsInTrolleyCount = trolley?.GetCountObjectInTrolley() ?? 0;
            StartGame();
        }
        InitTaskScene();
        InitProgress();
    }

    private void InitGUI()
    {
        isCheckOutButtonPressed = false;
        price = 0;
        if (GoToCheckOutbutton != null) GoToCheckOutbutton.LocalPosition = new Vector3(0, GoToCheckOutbutton.LocalPosition.Y, GoToCheckOutbutton.LocalPosition.Z);
        if (GameScaleAnimator != null) GameScaleAnimator.Enabled = false;
        isCheckOutButtonAppeared = false;
        scaleUIGameObject?.SetActive(true);
        GoToCheckOutbutton?.Object.SetActive(true);
        if (trolleyUIBackground != null) trolleyUIBackground.Transform.LocalScale = Vector3.Zero;
        foreach (var t in taskDashesList) t.Transform.LocalScale = Vector3.Zero;
        if (fullGui != null) fullGui.Transform.LocalScale = Vector3.Zero;
        if (pastDepartament != EnumsOfGame.Department.Road && taskGUI != null)
        {
            var p = taskGUI.Transform.Position;
            taskGUI.Transform.Position = new Vector3(p.X, 12, p.Z);
        }
        speedUpButton?.SetActive(false);
        speedDownButton?.SetActive(false);
    }

    /// <summary>Task-bar goods lie above the bar, each fitted into its round place.</summary>
    public const int TaskBarGoodOrder = 32;
    public const float TaskBarPlace = 0.8f;

    private static Vector3 TaskBarScale(Sprite sprite)
    {
        float f = TaskBarPlace / MathF.Max(0.01f, MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
        return new Vector3(f, f, 1);
    }

    /// <summary>The five listed goods of the main department, as names and as figures on the task bar.</summary>
    private void CreateTaskList()
    {
        taskGoodsPlaceholdersList.Clear();
        if (taskPlaceholderGroup != null)
            foreach (var c in taskPlaceholderGroup.Transform.Children) taskGoodsPlaceholdersList.Add(c.Object);
        foreach (var t in taskDashesList) t.Transform.LocalScale = Vector3.Zero;
        task.Clear();
        taskGoodsList.Clear();
        var sprites = GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main);
        if (sprites == null || sprites.Count == 0)
        {
            // A run started straight in the aisle has no shopping list from home yet: the trip's lists are made here.
            GameTaskController.CreateGameTask();
            sprites = GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main) ?? new List<Sprite>();
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            task.Add(sprites[i].Name);
            if (goodPrefab == null || i >= taskGoodsPlaceholdersList.Count) continue;
            var g = SceneObject.Instantiate(goodPrefab, taskGoodsPlaceholdersList[i].Transform);
            g.Object.SetActive(true);
            g.Transform.LocalPosition = Vector3.Zero;
            g.Object.Name = sprites[i].Name;
            if (g.spriteRenderer != null)
            {
                g.spriteRenderer.Sprite = sprites[i];
                g.spriteRenderer.SortingLayer = TrolleyController.InterfaceLayer;
                g.spriteRenderer.SortingOrder = TaskBarGoodOrder;
            }
            if (g.boxCollder2d != null) g.boxCollder2d.Enabled = false;
            g.Transform.LocalScale = TaskBarScale(sprites[i]);
            taskGoodsList.Add(g);
        }
    }

    // ---------------- layout ----------------

    /// <summary>One step of a layout: c shelves in fill mode r, with or without the listed goods (c = 0: one of each template).</summary>
    public readonly record struct ShelfRun(bool withTask, int mode, int count);

    /// <summary>The shelves of the first pass for a success score, in creation order.</summary>
    public static List<ShelfRun> LayoutFor(float s)
    {
        var runs = new List<ShelfRun>();
        void F(int r, int c) => runs.Add(new ShelfRun(false, r, c));
        void T(int r, int c) => runs.Add(new ShelfRun(true, r, c));
        if (s > 4)
        {
            for (int i = 0; i < 8; i++) { F(1, 1); F(0, 4); }
            T(1, 5);
        }
        else if (s > 3)
        {
            for (int i = 0; i < 3; i++) { F(1, 1); F(0, 4); F(1, 2); F(0, 3); }
            F(1, 1); F(0, 4); F(1, 2); T(1, 10);
        }
        else if (s > 2)
        {
            for (int i = 0; i < 6; i++) { F(1, 2); F(0, 3); }
            T(1, 15);
        }
        else if (s > 1)
        {
            for (int i = 0; i < 3; i++) { F(1, 2); F(0, 3); F(1, 3); F(0, 2); }
            T(0, 15);
        }
        else if (s > 0)
        {
            for (int i = 0; i < 6; i++) { F(1, 3); F(0, 2); }
            T(1, 20);
        }
        else if (s > -2)
        {
            for (int i = 0; i < 3; i++) { F(1, 3); F(0, 2); F(1, 4); F(0, 1); }
            T(1, 20);
        }
        else if (s > -4) { F(1, 10); T(1, 40); }
        else { F(1, 0); T(1, 45); }
        return runs;
    }

    /// <summary>The stored success score, or the starting score of the difficulty when no trip has ended yet.</summary>
    public static float SuccessScore()
        => Prefs.HasKey(AvarageSuccessPref) ? Prefs.GetFloat(AvarageSuccessPref, 0f) : AnalyticsManager.game_mode == 5 ? -3f : -5f;

    private void BuildPass(EnumsOfGame.Department pass)
    {
        switch (pass)
        {
            case EnumsOfGame.Department.Road:
                foreach (var run in LayoutFor(SuccessScore())) LocateShelves(run.withTask ? task : null, run.mode == 1, run.count);
                LocateShelves(null, true, 1);
                AddDepartament(EnumsOfGame.Department.CheeseAndMeat);
                LocateShelves(null, true, 1);
                AddDepartament(EnumsOfGame.Department.FruitAndVegetable);
                break;
            case EnumsOfGame.Department.CheeseAndMeat:
                AddDepartament(EnumsOfGame.Department.CheeseAndMeat);
                LocateShelves(null, true, 1);
                AddDepartament(EnumsOfGame.Department.FruitAndVegetable);
                LocateShelves(null, true, 1);
                break;
            case EnumsOfGame.Department.FruitAndVegetable:
                AddDepartament(EnumsOfGame.Department.FruitAndVegetable);
                LocateShelves(null, true, 1);
                break;
        }
    }

    private void LocateShelves(List<string>? names, bool randomly, int count)
    {
        int n = shelvesPrefabs.Count;
        if (n == 0) return;
        if (count == 0) count = n;
        var idx = new int[count];
        for (int i = 0; i < count; i++) idx[i] = i % n;
        Utils.Shuffle(idx, false);
        for (int i = 0; i < count; i++)
        {
            var template = shelvesPrefabs[idx[i]];
            var copy = SceneObject.Instantiate(template);
            copy.Object.SetActive(true);
            List<string>? compulsory = null;
            if (names != null)
            {
                compulsory = new List<string>();
                foreach (var name in names)
                    if (ResolverType(name) + "(Clone)" == copy.Object.Name) compulsory.Add(name);
            }
            copy.locateGoods(compulsory, randomly);
            shelves.Add(copy);
            copy.Transform.Position = new Vector3(lastShelvePosition, ShelfY, 0);
            if (shelvesGroup != null) copy.Transform.SetParent(shelvesGroup.Transform, true);
            float width = copy.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize.X ?? 0f;
            lastShelvePosition += width - ShelfOverlap;
            if (gameBounds != null) gameBounds.Position = new Vector3(lastShelvePosition - 1, 0, 0);
        }
    }

    /// <summary>The template name of the first description that lists the good; empty when none does.</summary>
    public string ResolverType(string name)
    {
        foreach (var d in jsonShelve)
        {
            if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty("nameObjects", out var list) || list.ValueKind != JsonValueKind.Array) continue;
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() == name)
                    return d.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
        }
        return "";
    }

    private void AddDepartament(EnumsOfGame.Department department)
    {
        var template = department == EnumsOfGame.Department.CheeseAndMeat ? meatDepartamenPrefab : fruitDepartamenPrefab;
        if (template == null) return;
        float w = template.GetComponentInChildren<SpriteRenderer>(true)?.Sprite?.WorldSize.X ?? 0f;
        var copy = SceneObject.Instantiate(template, new Vector3(lastShelvePosition + (w + DepartmentGap) * 0.5f, DepartmentY, 0), Quaternion.Identity,
            shelvesGroup?.Transform);
        copy.SetActive(true);
        copy.Transform.Position = new Vector3(lastShelvePosition + (w + DepartmentGap) * 0.5f, DepartmentY, 0);
        copy.Transform.LocalScale = new Vector3(DepartmentScale, DepartmentScale, 0);
        if (department == EnumsOfGame.Department.CheeseAndMeat) meatDepartament = copy.Transform;
        else fruitDepartament = copy.Transform;
        lastShelvePosition += w + DepartmentGap + DepartmentAfter;
    }

    private void TrolleyInit()
    {
        var kept = BufferGameObjects.Existing?.GetObject(BufferGameObjects.SaveObjects.trolley);
        if (kept == null || trolleyParent == null)
        {
            // No trolley came with the family: the scene's own one is set up as on the first pass and brings what
            // the trip would have put in it.
            trolley?.init();
            FillAsFromTheTrip();
            return;
        }
        if (trolley != null) SceneObject.Destroy(trolley.Object);
        var copy = SceneObject.Instantiate(kept, trolleyParent.Position, Quaternion.Identity, trolleyParent, inactive: true);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        trolley = copy.GetComponent<TrolleyController>();
        copy.SetActive(true);
        if (playersAnimators.Count > 0) playersAnimators.RemoveAt(playersAnimators.Count - 1);
        if (copy.GetComponent<FrameAnimator>() is { } wheels) playersAnimators.Add(wheels);
        if (trolley != null) trolleyUIBackground = trolley.trolleyUiBackground;
        // The counters switch the trolley's own tap off; back in the aisle a trolley with goods takes taps again.
        if (trolley?.boxCollider is { } box) box.Enabled = trolley.goodsInTrolley.Count > 0;
    }

    /// <summary>The deli's labelled pack, as the slicing counter hands it over.</summary>
    public const string DeliPackArt = "Art/scenes/SlicingScene/DeliPackageLabelled";

    /// <summary>Puts the listed goods and a labelled pack of each deli product of the list into the trolley, those it lacks.</summary>
    private void FillAsFromTheTrip()
    {
        if (trolley == null) return;
        var listed = GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main) ?? new List<Sprite>();
        foreach (var sprite in listed)
        {
            if (trolley.goodsInTrolley.Exists(g => g.IsAlive() && g.Object.Name == sprite.Name)) continue;
            // The departments' packs count against the trolley's room, so the goods take the free slots directly.
            if (goodPrefab == null || trolley.freePlaceHolders.Count == 0) break;
            var slot = trolley.freePlaceHolders[0];
            trolley.freePlaceHolders.RemoveAt(0);
            trolley.filledPlaceHolders.Add(slot);
            var g = SceneObject.Instantiate(goodPrefab, slot.Transform);
            g.Object.SetActive(true);
            g.Object.Name = sprite.Name;
            g.Transform.LocalPosition = Vector3.Zero;
            g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(0, 70) * MathF.PI / 180f);
            if (g.spriteRenderer != null)
            {
                g.spriteRenderer.Sprite = sprite;
                g.spriteRenderer.SortingOrder = GoodController.FlyingOrder;
            }
            if (g.boxCollder2d != null) g.boxCollder2d.Enabled = false;
            trolley.AddExtraGoods(g, GoodController.PlayerOwner);
        }
        var deli = trolley.GetComponent<TrolleyControllerInMeatDepartment>() ?? trolley.Object.AddComponent<TrolleyControllerInMeatDepartment>();
        var art = EngineContext.Current.Assets.LoadFile<Sprite>(DeliPackArt);
        foreach (var t in GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.CheeseAndMeat) ?? new())
        {
            string name = TrolleyControllerInMeatDepartment.PackPrefix + t.sprite?.Name;
            if (deli.Packs().Exists(p => p.Name == name)) continue;
            var pack = new SceneObject(name);
            pack.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            var r = pack.AddComponent<SpriteRenderer>();
            r.Sprite = art;
            r.SortingOrder = 15;
            deli.AddPackage(pack, 0.01f);
            pack.Transform.LocalPosition = Vector3.Zero;
        }
        if (trolley.boxCollider is { } box) box.Enabled = trolley.goodsInTrolley.Count > 0;
    }

    // ---------------- the walk ----------------

    public void Update()
    {
        switch (gameState)
        {
            case GameStates.ShowingTask:
                ShowTask();
                break;
            case GameStates.ShowingResult:
                ShowResult();
                break;
            case GameStates.Playing:
                Move();
                UpdateDorlek();
                UpdateProgress();
                CheckTheDistanceToDepartment();
                break;
        }
    }

    private void Move()
    {
        if (shop == null || gameBounds == null || playersGroup == null) return;
        float d = MathF.Abs(gameBounds.Position.X - playersGroup.Transform.Position.X);
        if (d > WalkEndDistance)
        {
            var p = shop.Transform.Position;
            shop.Transform.Position = new Vector3(p.X - Time.DeltaTime * gameSpeed, p.Y, p.Z);
            return;
        }
        gameState = GameStates.CheckOutAnimatoin;
        VumoDebug.Game.Log("Auto fill goods on cassa");
        HideGoToChekOutButton();
        HideGUI();
        dadController?.stand();
        bimsaController?.stand();
        if (playersAnimators.Count > 3 && playersAnimators[3].IsAlive()) playersAnimators[3].Enabled = false;
        bimsaController?.Say(new List<string> { "tq-23", "tq-24" });
        if (cashRegister != null) cashRegister.StartCoroutine(cashRegister.AutoFillConveyour());
        Start_Game?.Invoke();
    }

    private void CreateDorlekList()
    {
        dorlekTaskList.Clear();
        foreach (int k in dorlekTaskIndex)
        {
            if (k >= shelves.Count) continue;
            var goods = shelves[k].goodsOnShelve;
            if (goods.Count == 0) continue;
            int g = Rng.Range(0, goods.Count);
            if (dorlekIsBadBoy) dorlekTaskList.Add(goods[g]);
        }
    }

    private void UpdateDorlek()
    {
        if (!dorlekIsActive || dorlekTaskList.Count == 0 || dorlekTranasform == null) return;
        var good = dorlekTaskList[0];
        // A good that left its shelf (taken by the child, or gone) is not grabbed.
        if (!good.IsAlive() || good.parentShelve == null || good.Transform.Parent != good.originPlaceHolder || good.originPlaceHolder == null)
        {
            dorlekTaskList.RemoveAt(0);
            return;
        }
        if (MathF.Abs(good.Transform.Position.X - dorlekTranasform.Position.X) >= 0.5f) return;
        Grab(good, dorlekTranasform);
        dorlekTaskList.RemoveAt(0);
    }

    /// <summary>The boy jumps up to the good and takes it; kept apart so the walk step makes no closure.</summary>
    private void Grab(GoodController good, Transform t)
    {
        dorlekController?.Jump();
        good.touchAction(GoodController.DorlekOwner);
        t.DoMoveY(good.Transform.Position.Y, 0.4f).SetTarget(t).OnComplete(() => { if (t.IsAlive()) t.DoLocalMoveY(0, 0.4f).SetTarget(t); });
    }

    private void InitProgress()
    {
        if (scaleBimsa != null)
        {
            scaleBimsa.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
            scaleBimsa.Transform.LocalScale = new Vector3(-0.7f, 0.7f, 1);
        }
        if (gameBounds != null && bimsaTranasform != null) maxScaleDist = gameBounds.Position.X - bimsaTranasform.Position.X;
    }

    private void UpdateProgress()
    {
        if (scaleBimsa == null || gameBounds == null || bimsaTranasform == null || maxScaleDist == 0) return;
        float dist = gameBounds.Position.X - bimsaTranasform.Position.X;
        float x = maxBimsaDist - dist / maxScaleDist * maxBimsaDist;
        scaleBimsa.Transform.LocalPosition = new Vector3(x, 0, -0.01f);
        if (x > 9 && GameScaleAnimator != null && !GameScaleAnimator.Enabled) GameScaleAnimator.Enabled = true;
    }

    private EnumsOfGame.Department? lastStopLog;

    private void CheckTheDistanceToDepartment()
    {
        if (lastStopLog != pastDepartament)
        {
            // The same line every frame of the walk says nothing new; it is written when the pass changes.
            lastStopLog = pastDepartament;
            VumoDebug.Game.Log("Stop on departamant " + pastDepartament);
        }
        if (pastDepartament == EnumsOfGame.Department.FruitAndVegetable || playersGroup == null) return;
        float target = pastDepartament == EnumsOfGame.Department.Road ? meatDepartament?.Position.X ?? 0f
            : pastDepartament == EnumsOfGame.Department.CheeseAndMeat ? fruitDepartament?.Position.X ?? 0f : 0f;
        if (target - playersGroup.Transform.Position.X >= DepartmentStopDistance || end) return;
        if (trolley != null) trolley.isActive = false;
        end = true;
        playerGUI?.SetActive(false);
        speedTween?.Kill();
        speedTween = Tween.Float(gameSpeed, 0f, 1.5f, UpdateSpeed).SetDelay(0.1f).OnComplete(() =>
        {
            gameState = GameStates.Idle;
            dadController?.stand();
            dorlekController?.stand();
            bimsaController?.stand();
            UpdateSpeed(SpeedAfterStop);
            if (trolley != null) BufferGameObjects.Instance.SaveObject(BufferGameObjects.SaveObjects.trolley, trolley.Object);
            SceneLoader.SwitchToScene(pastDepartament == EnumsOfGame.Department.CheeseAndMeat ? Scenes.VegetablesAndFruitsScene
                : Scenes.MeatAndCheeseDepartmentScene, -1);
        });
    }

    /// <summary>Sets the walking speed and stores it at once.</summary>
    public void UpdateSpeed(float val)
    {
        gameSpeed = val;
        Prefs.SetFloat(GameSpeedPref, val);
        Prefs.Save();
    }

    /// <summary>The speed buttons: one step up or down within 1 to 9.</summary>
    public void SpeedUp() => UpdateSpeed(MathF.Min(MaxSpeed, gameSpeed + 1));
    public void SpeedDown() => UpdateSpeed(MathF.Max(MinSpeed, gameSpeed - 1));

    // ---------------- task and trolley ----------------

    /// <summary>The counting rule of a picked good: listed, the trolley had room, no good of that name in it yet.</summary>
    public void CountPick(string name)
    {
        int i = task.IndexOf(name);
        if (i < 0 || trolley == null) return;
        if (!trolley.isHasRoom()) return;
        if (i < taskDashesList.Count)
        {
            var tick = taskDashesList[i].Transform;
            tick.DoScale(new Vector3(0.5f, 0.5f, 0.5f), 0.4f).SetEase(Ease.OutBack).SetTarget(tick);
        }
        foreach (var g in trolley.goodsInTrolley)
            if (g.IsAlive() && g.Object.Name == name) return;
        foreach (var t in task)
            if (t == name)
            {
                TaskGoodsInTrolleyCount++;
                CheckIfTaskComplete();
            }
    }

    /// <summary>The full-trolley sign pops up and shrinks away.</summary>
    public void ShowTrolleyFull()
    {
        if (fullGui == null) return;
        fullGui.SetActive(true);
        var t = fullGui.Transform;
        t.DoScale(new Vector3(1.5f, 1.5f, 1), 0.2f).SetEase(Ease.OutBack).SetTarget(t)
            .OnComplete(() => t.DoScale(new Vector3(0, 0, 1), 0.2f).SetDelay(0.3f).SetTarget(t));
    }

    public static void RemoveObjectFromList(GoodController item, List<GoodController> list)
    {
        VumoDebug.Game.Log("Remove");
        list.Remove(item);
    }

    public void SetGameState(GameStates state) => gameState = state;

    /// <summary>Shows the go-to-checkout button with five listed goods in the trolley, hides it below.</summary>
    public void CheckIfTaskComplete()
    {
        VumoDebug.Game.Log("CheckIfTaskComplete");
        // Only the first pass has a department to jump to: later the count includes the departments' packs, and a
        // button that did nothing would only puzzle the child.
        if (pastDepartament != EnumsOfGame.Department.Road) return;
        if (TaskGoodsInTrolleyCount == GameTaskController.MainTaskCount && !isCheckOutButtonAppeared)
        {
            if (!isCheckOutButtonPressed && GoToCheckOutbutton != null)
            {
                var b = GoToCheckOutbutton;
                Tween.KillOf(b);
                b.DoLocalMoveX(GoToCheckOutShownX, 0.5f).SetEase(Ease.OutBack).SetTarget(b);
                b.Object.SetActive(true);
            }
            isCheckOutButtonAppeared = true;
            canPickUpGoods = false;
        }
        else if (TaskGoodsInTrolleyCount != GameTaskController.MainTaskCount)
        {
            if (isCheckOutButtonAppeared) HideGoToChekOutButton();
            // Picking is allowed whenever fewer than five listed goods are in the trolley, also after the panel hid the button.
            canPickUpGoods = true;
        }
    }

    public void HideGoToChekOutButton()
    {
        isCheckOutButtonAppeared = false;
        if (GoToCheckOutbutton == null) return;
        var b = GoToCheckOutbutton;
        Tween.KillOf(b);
        b.DoLocalMoveX(0f, 0.5f).SetEase(Ease.OutBack).SetTarget(b);
    }

    /// <summary>The go-to-checkout button: the meat-and-cheese department comes up to the family.</summary>
    public void GoToCheckOut()
    {
        if (meatDepartament == null || shop == null || end || gameState != GameStates.Playing) return;
        isCheckOutButtonPressed = true;
        HideGoToChekOutButton();
        scaleUIGameObject?.SetActive(false);
        var p = shop.Transform.Position;
        shop.Transform.Position = new Vector3(p.X - meatDepartament.Position.X, p.Y, p.Z);
    }

    public void FreezeWorld()
    {
        bimsaController?.stand();
        dadController?.stand();
        HideGoToChekOutButton();
    }

    public void DefrostWorld()
    {
        animatedObjects.RemoveAll(g => !g.IsAlive());
        foreach (var g in taskGoodsList)
            if (g.IsAlive() && g.spriteRenderer?.Sprite is { } sprite) g.Transform.DoScale(TaskBarScale(sprite), 0.3f).SetTarget(g.Transform);
        foreach (var g in animatedObjects.ToArray())
            if (g.IsAlive() && g.Transform.Parent?.Object.Tag != TrolleyController.PlaceholderTag && g.originPlaceHolder != null) g.moveBackOnShelve(g);
        bimsaController?.SlowMove();
        dadController?.Move();
        trolley?.setTouchAllGoods(true);
        CheckIfTaskComplete();
    }

    public void HideGUI() => playerGUI?.SetActive(false);

    /// <summary>The paper list waits out of sight with its goods and lines shrunk to nothing; the shelves cannot be touched yet.</summary>
    private void InitTaskScene()
    {
        foreach (var w in taskPapreListWritings) w.Transform.LocalScale = Vector3.Zero;
        if (taskMomGameobject != null) taskMomGameobject.Transform.LocalPosition = new Vector3(25, 0, 0);
        if (taskPaperListGameobject != null) taskPaperListGameobject.Transform.LocalPosition = new Vector3(200, -12, 0);
        taskPapreListPlaceholders.Clear();
        if (taskPapreListPlaceholderGroup != null)
            foreach (var c in taskPapreListPlaceholderGroup.Transform.Children) taskPapreListPlaceholders.Add(c.Object);
        if (pastDepartament != EnumsOfGame.Department.Road || taskPapreListPlaceholders.Count == 0) return;
        for (int i = 0; i < taskGoodsList.Count && i < taskPapreListPlaceholders.Count; i++)
        {
            var g = taskGoodsList[i].Transform;
            g.SetParent(taskPapreListPlaceholders[i].Transform, false);
            g.LocalPosition = Vector3.Zero;
            g.LocalScale = Vector3.Zero;
        }
        isTaskCompleted = false;
        foreach (var g in allGoodsList)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = false;
    }

    /// <summary>The mother shows the paper list: the five goods and their lines come up one after the other.</summary>
    private void ShowTask()
    {
        if (taskPaperListGameobject == null || taskPapreListPlaceholders.Count == 0)
        {
            // A scene without the paper list starts the walk at once.
            gameState = GameStates.Idle;
            StartGame();
            return;
        }
        if (isTaskStarted)
        {
            if (isTaskCompleted && Engine.Input.GetMouseButtonDown(0) && gameState is not (GameStates.Idle or GameStates.Playing)) ClikListTask();
            return;
        }
        isTaskStarted = true;
        taskPaperListGameobject.Transform.LocalPosition = Vector3.Zero;
        if (taskMomGameobject != null) taskMomGameobject.Transform.DoLocalMove(new Vector3(4, 0, 0), 0.5f).SetTarget(taskMomGameobject.Transform);
        Pop();
        GrowGood(0, () =>
        {
            Pop(); GrowLine(0);
            GrowGood(1, () =>
            {
                Pop(); momController?.Say(ListVoice, true); GrowLine(1);
                GrowGood(2, () =>
                {
                    Pop(); GrowLine(2);
                    GrowGood(3, () =>
                    {
                        Pop(); GrowLine(3);
                        GrowGood(4, () =>
                        {
                            GrowLine(4);
                            isTaskCompleted = true;
                            autoPlay = Tween.DelayedCall(ListAutoDismiss, () =>
                            {
                                if (gameState is not (GameStates.Idle or GameStates.Playing)) ClikListTask();
                            }, ignoreTimeScale: true).SetTarget(this);
                        });
                    });
                });
            });
        });
    }

    private static void Pop() => AudioController.PlaySound("buublePop", StreamGroup.FX, 1f, false);

    private void GrowGood(int i, Action then)
    {
        if (i >= taskGoodsList.Count || !taskGoodsList[i].IsAlive() || taskGoodsList[i].spriteRenderer?.Sprite is not { } sprite) { then(); return; }
        var t = taskGoodsList[i].Transform;
        t.DoScale(TaskBarScale(sprite) * 1.3f, ListGoodGrow).SetEase(Ease.OutBack).SetTarget(t).OnComplete(then);
    }

    private void GrowLine(int i)
    {
        if (i >= taskPapreListWritings.Count) return;
        var t = taskPapreListWritings[i].Transform;
        t.DoScale(Vector3.One, ListLineGrow).SetTarget(t);
    }

    /// <summary>The list is put away: its goods fly to the task bar and the walk starts (once).</summary>
    public void ClikListTask()
    {
        VumoDebug.Game.Log("ClikListTask");
        for (int i = 0; i < taskGoodsList.Count && i < taskGoodsPlaceholdersList.Count; i++)
        {
            var g = taskGoodsList[i];
            if (!g.IsAlive()) continue;
            var t = g.Transform;
            t.SetParent(taskGoodsPlaceholdersList[i].Transform, true);
            Tween.KillOf(t);
            t.DoLocalMove(Vector3.Zero, 0.5f).SetTarget(t);
            t.DoRotate(Vector3.Zero, 0.5f).SetTarget(t);
            if (g.spriteRenderer?.Sprite is { } sprite) t.DoScale(TaskBarScale(sprite), 0.5f).SetTarget(t);
        }
        if (!clickToPaper)
        {
            gameState = GameStates.Idle;
            clickToPaper = true;
            StartGame();
        }
        foreach (var g in allGoodsList)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = true;
        if (taskPaperListGameobject != null) taskPaperListGameobject.Transform.DoMoveY(-20, 0.3f).SetTarget(taskPaperListGameobject.Transform);
        if (taskMomGameobject != null) taskMomGameobject.Transform.DoMoveY(-20, 0.3f).SetTarget(taskMomGameobject.Transform);
    }

    /// <summary>The walk starts: the speed buttons show, the father pushes the trolley and the title character walks.</summary>
    public void StartGame()
    {
        autoPlay?.Kill();
        speedUpButton?.SetActive(true);
        speedDownButton?.SetActive(true);
        gameState = GameStates.Playing;
        AudioControllerBase.Release(true);
        if (!dorlekIsBadBoy) AudioController.PlaySound(new[] { "kx_add_7", "kx_add_8" }, StreamGroup.FX, 0f, 1f, false);
        bimsaController?.SlowMove();
        dadController?.Move();
    }

    public void TryShowHint() { }
    public void StopTrolleyHint() { }

    /// <summary>A good from the trolley goes to the register's belt; true when the register took it.</summary>
    public bool GoodGoToRegister(GoodController? good, int countInTrolley)
        => good != null && cashRegister != null && cashRegister.GoodGoToRegister(good, countInTrolley);

    // ---------------- checkout ----------------

    /// <summary>The cashier asked how the family pays: the choice of cash or card comes up.</summary>
    public void ShowTableSwitchPayMethod()
    {
        Active_Pay_Method?.Invoke();
        payMethodChosen = false;
        if (tableSwitchPayMethod == null) return;
        tableSwitchPayMethod.Object.SetActive(true);
        tableSwitchPayMethod.Transform.DoScale(Vector3.One, 0.5f).SetTarget(tableSwitchPayMethod.Transform);
    }

    public void SwitchPayMethod(string method)
    {
        // One choice per showing of the table: a second tap during its closing starts nothing.
        if (payMethodChosen) return;
        payMethodChosen = true;
        Inactive_Pay_Method?.Invoke();
        VumoDebug.Game.Log("SwitchPayMethod");
        void Chosen()
        {
            tableSwitchPayMethod?.Object.SetActive(false);
            if (method == nameof(PayMethods.cash))
            {
                float len = bimsaController?.Say("tq-22", true) ?? 0f;
                VumoDebug.Game.Log("1");
                DelayedCallHandler.Invoke(this, StartCash, len);
            }
            else if (method == nameof(PayMethods.terminal))
            {
                float len = bimsaController?.Say("tq-21", true) ?? 0f;
                VumoDebug.Game.Log("2");
                DelayedCallHandler.Invoke(this, StartTerminal, len);
            }
            else payMethodChosen = false;
        }
        if (tableSwitchPayMethod == null) { Chosen(); return; }
        var t = tableSwitchPayMethod.Transform;
        t.DoScale(Vector3.Zero, 0.5f).SetTarget(t).OnComplete(Chosen);
    }

    private void StartCash()
    {
        Paying_Cash?.Invoke();
        ShoppingGame?.SetActive(false);
        _payMethod = PayMethods.cash;
        payment?.Object.SetActive(true);
        payment?.Init(cashRegister?.GetCostAll ?? 0);
        PaymentController.FinishedEvent += PayingEnd;
    }

    private void StartTerminal()
    {
        Paying_Terminal?.Invoke();
        ShoppingGame?.SetActive(false);
        _payMethod = PayMethods.terminal;
        terminal?.Object.SetActive(true);
        TerminalManager.FinishedEvent += PayingEnd;
    }

    public void PayingEnd()
    {
        ShoppingGame?.SetActive(true);
        if (_payMethod == PayMethods.cash)
        {
            Stop_Paying_Cash?.Invoke();
            payment?.Object.SetActive(false);
            PaymentController.FinishedEvent -= PayingEnd;
        }
        else
        {
            Stop_Paying_Terminal?.Invoke();
            terminal?.Object.SetActive(false);
            TerminalManager.FinishedEvent -= PayingEnd;
        }
        End();
    }

    /// <summary>The family walks up to the register and the receipt is printed.</summary>
    public void End()
    {
        VumoDebug.Game.Log("End");
        bimsaController?.SlowMove();
        dadController?.Move();
        if (playersGroup == null) { cashRegister?.GetRecipt(); return; }
        var g = playersGroup.Transform;
        g.DoMoveX(g.Position.X + WalkToRegister, 2f).SetEase(Ease.InSine).SetTarget(g).OnComplete(() =>
        {
            VumoDebug.Game.Log("End_2");
            bimsaController?.stand();
            dadController?.stand();
            cashRegister?.GetRecipt();
        });
    }

    /// <summary>The box's sizes as it pops up, as it throbs, and in the trolley.</summary>
    public const float PresentShown = 0.4f, PresentThrob = 0.3f, PresentInTrolley = 0.15f;
    /// <summary>How long after the box has landed in the trolley the family goes home.</summary>
    public const float HomeAfterPresent = 4f;

    /// <summary>
    /// The gift box the trip has earned (the home scene sets it due): it pops up, throbs, flies into the trolley and
    /// the family goes home 4 s later. False when no gift is due (the caller then goes home itself).
    /// </summary>
    public bool SetPresent()
    {
        VumoDebug.Game.Log("SetPresent");
        if (!BufferManager.GetVar(BufferManagerVars.Present, false)) return false;
        // A gift that is due but has no box here (or no trolley to take it) does not hold the family at the counter.
        if (present == null || trolley == null) { Log.Error("Aisle: the gift box is due but cannot be shown; the family goes home."); return false; }
        if (presentShown) return true;
        presentShown = true;
        var t = present.Transform;
        var trolleyTransform = trolley.Transform;
        t.LocalScale = new Vector3(0, 0, 1);
        present.SetActive(true);
        bimsaController?.Say("tq-15", true);
        t.DoScale(new Vector3(PresentShown, PresentShown, 1), 1f).SetEase(Ease.InOutBounce).SetTarget(t).OnComplete(() =>
            t.DoScale(new Vector3(PresentThrob, PresentThrob, 1), 1f).SetLoops(3, LoopType.Yoyo).SetTarget(t).OnComplete(() =>
            {
                if (!trolleyTransform.IsAlive()) return;
                t.DoMove(trolleyTransform.Position, 0.2f).SetDelay(0.1f).SetTarget(t);
                t.DoScale(new Vector3(PresentInTrolley, PresentInTrolley, 1), 0.3f).SetDelay(0.1f).SetTarget(t).OnComplete(() =>
                {
                    if (trolleyTransform.IsAlive()) t.SetParent(trolleyTransform, true);
                    DelayedCallHandler.Invoke(this, GoHome, HomeAfterPresent);
                });
            }));
        return true;
    }

    /// <summary>The last bag is in the trolley: the gift box when it is due, else home.</summary>
    public void AfterLastBag()
    {
        if (!SetPresent()) GoHome();
    }

    /// <summary>The score after one more ended trip with n listed goods; g counts the trips with this one.</summary>
    public static float SuccessAfter(float? stored, int games, int n)
    {
        float s = ((9 - n) * -0.75f + (n - 4) * 0.2f) / MathF.Sqrt(games) + (stored ?? 0f);
        return Math.Clamp(s, -SuccessLimit, SuccessLimit);
    }

    /// <summary>The cashier says goodbye, the family walks out and the road home follows; the score is stored at once.</summary>
    public void GoHome()
    {
        if (goingHome) return;
        goingHome = true;
        VumoDebug.Game.Log("GoHome");
        AdsManager.HideSmallBanner();
        var bye = cashRegister?.Goodbye();
        void WalkOut()
        {
            if (momControllerOfKasa != null)
            {
                var m = momControllerOfKasa.Transform;
                m.LocalScale = new Vector3(-m.LocalScale.X, m.LocalScale.Y, m.LocalScale.Z);
                momControllerOfKasa.SlowMove();
                if (playersGroup != null) m.DoMoveX(playersGroup.Transform.Position.X + WalkHome, 5f).SetTarget(m);
            }
            bimsaController?.Move();
            dadController?.Move();
            if (playersGroup == null) { SceneLoader.SwitchToScene(Scenes.RoadScene, -1); return; }
            var g = playersGroup.Transform;
            g.DoMoveX(g.Position.X + WalkHome, 5f).SetEase(Ease.InOutSine).SetTarget(g)
                .OnComplete(() => SceneLoader.SwitchToScene(Scenes.RoadScene, -1));
        }
        float wait = bye != null ? MathF.Max(0.1f, bye.Length()) : 0f;
        DelayedCallHandler.Invoke(this, WalkOut, wait);
        int games = Prefs.HasKey(GamesEndedPref) ? Prefs.GetInt(GamesEndedPref, 0) + 1 : 1;
        float? stored = Prefs.HasKey(AvarageSuccessPref) ? Prefs.GetFloat(AvarageSuccessPref, 0f) : null;
        float s = SuccessAfter(stored, games, TaskGoodsInTrolleyCount);
        Prefs.SetFloat(AvarageSuccessPref, s);
        Prefs.SetInt(GamesEndedPref, games);
        VumoDebug.Game.Log("Success: " + s + ", games: " + games);
    }

    private void ClickGood()
    {
        VumoDebug.Game.Log("ClickGood");
        if (firstAction) return;
        firstAction = true;
        AudioControllerBase.Release(true);
    }
}
