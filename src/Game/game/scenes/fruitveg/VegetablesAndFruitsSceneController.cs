using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Scenes = Vumo.Scenes;

/// <summary>
/// The fruit-and-vegetables play. At each of the two counters the child switches the scales on and taps goods of
/// the listed kind on the stands; each flies onto the pan. When the weight asked for is reached, a bag drops over the
/// goods, the printer prints its label, the label sticks, and the bag goes into the trolley; then the family walks on
/// to the second counter, and after the second bag back to the aisle.
/// </summary>
public sealed class VegetablesAndFruitsSceneController : CounterController
{
    public enum GameStates { Idle = 0, GameProcess = 1, Packaging = 2, PintReceipt = 3, Paste = 4, Transition = 5 }

    /// <summary>One entry of the department's list: the goods' name (its sprite's), the sprite and the weight to reach.</summary>
    public struct StructTask
    {
        public string key;
        public Sprite? sprite;
        public int count;
        public bool isCompleted;
    }

    public const string Music = "Loop 16 song";
    /// <summary>The bag appears this far above the pan and comes down to rest this far above it (its centre; the bag's bottom then sits on the pan).</summary>
    public const float BagDrop = 5f, BagRest = 0.45f + 0.35f;
    public const float WalkOutSeconds = 2.5f, WalkOverSeconds = 2.5f, WalkOutX = 12f, ArrivePause = 0.5f;
    public const float LeavePause = 0.5f, LeaveSeconds = 3.5f, LeaveDistance = 40f;

    private sealed class State
    {
        public VegetablesAndFruitsSceneController? instance;
        public Action? weighing, startGame, activeNextScene, onPackaging, endGame;
    }

    private static State S => RunState<State>.Current;

    public static VegetablesAndFruitsSceneController? Instance => S.instance is { } i && i.IsAlive() ? i : null;

    /// <summary>The goods on the pan are packed (the bag is over them).</summary>
    public static Action? Weighing { get => S.weighing; set => S.weighing = value; }
    public static Action? Start_Game { get => S.startGame; set => S.startGame = value; }
    /// <summary>The second counter is ready.</summary>
    public static Action? Active_Next_Scene { get => S.activeNextScene; set => S.activeNextScene = value; }
    public static Action? On_Packaging { get => S.onPackaging; set => S.onPackaging = value; }
    public static Action? End_Game { get => S.endGame; set => S.endGame = value; }

    public Transform? fixButton;
    public GoodController? goodPrefab;
    public List<ShelveController> shelves = new();
    public string[] jsonDataShelves = Array.Empty<string>();
    public List<ShelveController.ShelvesData> jsonShelve = new();
    public List<LibraController> libras = new();
    /// <summary>The socket of each counter's scales, first counter first.</summary>
    public List<SocketController> sockets = new();
    public List<StructTask> task = new();
    public VegetablesAndFruitsHints? hints;
    public BadDorlekInVegatablesDepartaments? badDorlik;
    /// <summary>How often the boy, when he came along, runs off to pull the plug of the scales in use.</summary>
    public const float NaughtyPeriod = 15f;
    private Coroutine? badDorlikTween;

    public GameStates gameState = GameStates.Idle;
    public LibraController? activeLibra;
    public SceneObject? _packege;
    public bool secondDepartmentActive;
    public string tmpKey = "";
    /// <summary>The socket of the counter in use: 1 at the first counter, 2 at the second.</summary>
    public int numSocket = 1;
    public bool dorlekIsActive;

    public GameStates GameState { get => gameState; set => gameState = value; }
    public SceneObject? Packege => _packege;
    public LibraController? GetActiveLibra => activeLibra;
    /// <summary>The index of the counter in use.</summary>
    public int Counter => numSocket - 1;

    protected override void Awake()
    {
        S.instance = this;
        fixButton?.Object.SetActive(AnalyticsManager.game_mode == 2);
    }

    protected override void OnDestroy()
    {
        if (S.instance == this) S.instance = null;
    }

    protected override void Start()
    {
        Start_Game?.Invoke();
        Log.Info("Start");
        dorlekIsActive = BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true);
        activeLibra = libras.Count > 0 ? libras[0] : null;
        jsonShelve.Clear();
        foreach (var text in jsonDataShelves)
        {
            try
            {
                if (System.Text.Json.JsonSerializer.Deserialize(text, ShelvesJson.Default.ShelvesData) is { } d) jsonShelve.Add(d);
            }
            catch (System.Text.Json.JsonException e) { Log.Error("VegetablesAndFruits: a shelf description cannot be read: " + e.Message); }
        }
        task.Clear();
        foreach (var t in GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.FruitAndVegetable)
                          ?? new List<GameTaskController.StructTask>())
            if (t.sprite != null) task.Add(new StructTask { key = t.sprite.Name, sprite = t.sprite, count = t.count });
        LocateShelvesRandomly(task, 0);
        for (int i = 0; i < task.Count; i++) taskTable?.Fill(i, task[i].sprite, "x" + task[i].count, task[i].key);
        taskTable?.GrowIn(1f, 1.5f);
        for (int i = 0; i < sockets.Count; i++)
        {
            int counter = i;
            sockets[i].onPlugTapped = _ => TapSocket(counter);
        }
        if (dorlekIsActive && dorka != null && badDorlik != null) BadDorlikActivate(NaughtyPeriod);
        if (trolleyPlace != null) trolley = DeliKit.BringTrolley(trolleyPlace);
        StandAll();
        gameState = GameStates.GameProcess;
        // A list with nothing to weigh here (a broken catalogue) must not hold the family in the hall.
        if (task.Count == 0) Leave();
    }

    /// <summary>The first entry whose key is <paramref name="key"/>, else the first entry.</summary>
    public StructTask GetTaskBykey(string key)
    {
        foreach (var t in task) if (t.key == key) return t;
        return task.Count > 0 ? task[0] : default;
    }

    /// <summary>The "type" of the first description listing <paramref name="name"/>; empty when none does.</summary>
    public string ResolverType(string name)
    {
        foreach (var d in jsonShelve)
            if (d.nameObjects != null && Array.IndexOf(d.nameObjects, name) >= 0) return d.type ?? "";
        return "";
    }

    /// <summary>Fills the first <paramref name="count"/> stands (every stand for 0), each with the list's goods its name is the type of.</summary>
    public void LocateShelvesRandomly(List<StructTask>? list, int count)
    {
        int n = count <= 0 ? shelves.Count : Math.Min(count, shelves.Count);
        for (int i = 0; i < n; i++)
        {
            var shelf = shelves[i];
            var compulsory = new List<string>();
            if (list != null)
                foreach (var t in list)
                    if (ResolverType(t.key) == shelf.Object.Name) compulsory.Add(t.key);
            shelf.locateGoods(compulsory, false);
        }
    }

    /// <summary>The weight of a good: the whole part of its sprite's width plus height.</summary>
    public static int WeightOf(Sprite? sprite) => sprite == null ? 0 : (int)MathF.Floor(sprite.WorldSize.X + sprite.WorldSize.Y);

    /// <summary>
    /// What the scales do with a good: it stays when it is this counter's goods, the scales are on and plugged in and
    /// it does not push the weight past the count; the counter is complete when the weight then equals the count.
    /// </summary>
    public static PieceFate Judge(bool ready, string goods, string listed, int weight, int good, int count)
        => !ready || goods != listed || weight + good > count ? PieceFate.Bucket
            : weight + good == count ? PieceFate.Complete : PieceFate.Stays;

    /// <summary>A tap on a good of a stand: while goods are weighed, a copy of it flies onto the scales in use.</summary>
    public bool TapGood(GoodController good)
    {
        if (gameState != GameStates.GameProcess || activeLibra?.place == null || goodPrefab == null) return true;
        var shelf = good.parentShelve;
        var name = good.spriteRenderer?.Sprite?.Name;
        var single = shelf?.goodsSpritesList.FirstOrDefault(s => s.Name == name);
        if (single == null) return true;
        var copy = SceneObject.Instantiate(goodPrefab, good.Transform.Position, Quaternion.Identity, good.Transform);
        copy.Object.SetActive(true);
        copy.parentShelve = shelf;
        copy.Init("", false);
        if (copy.spriteRenderer == null) { SceneObject.Destroy(copy.Object); return true; }
        copy.spriteRenderer.Sprite = single;
        copy.spriteRenderer.SortingOrder = GoodController.FlyingOrder + 20;
        copy.Object.Name = single.Name;
        copy.Object.Tag = GoodController.HeapTag;
        if (copy.boxCollder2d != null) copy.boxCollder2d.Enabled = false;
        copy.Transform.LocalScale = Vector3.One;
        var libra = activeLibra;
        var pan = libra.place!;
        var to = pan.Position + new Vector3(Rng.Range(-0.6f, 0.6f), 0.5f, -0.2f);
        var t = copy.Transform;
        DeliKit.Play("Throw_1");
        t.DoMoveX(to.X, 0.6f).SetEase(Ease.Linear).SetTarget(t);
        t.DoMoveY(MathF.Max(t.Position.Y, to.Y) + 1.2f, 0.3f).SetEase(Ease.OutQuad).SetTarget(t).OnComplete(() =>
        {
            if (!copy.IsAlive()) return;
            t.DoMoveY(to.Y, 0.3f).SetEase(Ease.InQuad).SetTarget(t).OnComplete(() => AddfruitOrVegetables(libra, copy));
        });
        return true;
    }

    /// <summary>A good lands on the pan: kept and weighed, or sent back to its stand.</summary>
    public void AddfruitOrVegetables(LibraController libra, GoodController good)
    {
        if (!good.IsAlive()) return;
        bool ready = libra.isOn && libra.plugged;
        if (!ready) DeliKit.Play("error");
        // Only the goods of this counter's own entry count here: goods of the other entry never mix on the pan.
        var entry = Counter < task.Count ? task[Counter] : default;
        int w = WeightOf(good.spriteRenderer?.Sprite);
        var fate = libra == activeLibra && gameState == GameStates.GameProcess
            ? Judge(ready, good.Object.Name, entry.key ?? "", libra.weight, w, entry.count)
            : PieceFate.Bucket;
        if (fate == PieceFate.Bucket)
        {
            good.moveBackOnShelve(good);
            return;
        }
        if (good.spriteRenderer != null) good.spriteRenderer.SortingOrder = 8 + libra.pieces.Count;
        libra.AddPiece(good.Object, w);
        if (fate == PieceFate.Complete) Packaging(libra.pieces.ToList());
    }

    /// <summary>The weight is reached: a bag drops over the goods and the label is asked for.</summary>
    public void Packaging(List<SceneObject> goods)
    {
        On_Packaging?.Invoke();
        gameState = GameStates.Packaging;
        var libra = activeLibra!;
        var pan = libra.place!;
        var bag = DeliKit.Sprite(TrolleyControllerInMeatDepartment.PackPrefix + (goods.Count > 0 ? goods[0].Name : ""),
            VegetablesAndFruitsScene.ArtFolder + "FruitBag", Vector3.Zero, 30, Transform).Object;
        bag.Transform.Position = pan.Position + new Vector3(0, BagDrop, -0.5f);
        DeliKit.Child("LabelPlace", bag.Transform, new Vector3(0.2f, -0.1f, -0.1f));
        _packege = bag;
        tmpKey = goods.Count > 0 ? goods[0].Name : "";
        foreach (var g in goods)
            g.Transform.DoLocalMove(new Vector3(Rng.Range(-0.1f, 0.1f), Rng.Range(-0.01f, 0.5f), 0), 0.5f).SetTarget(g.Transform);
        DeliKit.Play("Zvyk zaleta");
        var t = bag.Transform;
        t.DoMoveY(pan.Position.Y + BagRest, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear).SetTarget(t).OnComplete(() =>
        {
            gameState = GameStates.PintReceipt;
            Weighing?.Invoke();
            libra.Release();
            var place = t.Find("LabelPlace") ?? t;
            if (libra.printerCheck == null) { OnEndStickedReceipt(bag); return; }
            libra.printerCheck.Request(place, () => OnEndStickedReceipt(bag));
            if (!libra.printerCheck.owed) gameState = GameStates.Paste;
        });
    }

    /// <summary>The label is on the bag: the bag shows it and goes into the trolley.</summary>
    public void OnEndStickedReceipt(SceneObject bag)
    {
        if (!bag.IsAlive() || gameState is GameStates.Transition) return;
        gameState = GameStates.Paste;
        End_Game?.Invoke();
        if (bag.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Sprite = DeliKit.Load(VegetablesAndFruitsScene.ArtFolder + "FruitBagLabelled");
            r.SortingOrder = 15;
        }
        bag.Transform.Find("LabelPlace")?.Object.SetActive(false);
        var good = bag.AddComponent<GoodController>();
        good.departament = EnumsOfGame.Department.FruitAndVegetable;
        DeliKit.Play("Throw");
        var deli = trolley?.GetComponent<TrolleyControllerInMeatDepartment>();
        string key = tmpKey;
        Sequence.Create().AppendInterval(0.3f).AppendCallback(() =>
        {
            if (bag.IsAlive())
            {
                bag.Transform.DoScale(new Vector3(0.5f, 0.5f, 1), 0.5f).SetTarget(bag.Transform);
                deli?.AddPackage(bag, 0.5f);
            }
        }).AppendInterval(0.6f).AppendCallback(() =>
        {
            int i = task.FindIndex(t => t.key == key);
            if (i >= 0)
            {
                var done = task[i];
                done.isCompleted = true;
                task[i] = done;
                taskTable?.Tick(i);
            }
            DeliKit.Play("din");
            Release();
            On_Packaging?.Invoke();
        }).SetTarget(Transform);
    }

    public void Release()
    {
        _packege = null;
        gameState = GameStates.Transition;
        activeLibra?.Release();
        TransitionToNextDepartment();
    }

    /// <summary>After the first bag the family walks on to the second counter; after the second, back to the aisle.</summary>
    public void TransitionToNextDepartment()
    {
        if (secondDepartmentActive || libras.Count < 2) { Leave(); return; }
        secondDepartmentActive = true;
        numSocket++;
        var fit = GetComponent<CounterViewFit>();
        if (fit != null) fit.Enabled = false;
        Walk();
        var p = players;
        if (p == null) { Arrive(fit); return; }
        float start = p.LocalPosition.X;
        p.DoLocalMoveX(start + WalkOutX, WalkOutSeconds).SetEase(Ease.InQuad).SetTarget(p).OnComplete(() =>
        {
            if (Camera.Main is { } cam)
                cam.Transform.DoMoveX(VegetablesAndFruitsScene.SecondCounterX, WalkOverSeconds).SetEase(Ease.InOutQuad).SetTarget(cam.Transform);
            p.DoLocalMoveX(start + VegetablesAndFruitsScene.SecondCounterX, WalkOverSeconds).SetEase(Ease.OutSine).SetTarget(p)
                .OnComplete(() => Arrive(fit));
        });
    }

    private void Arrive(CounterViewFit? fit)
    {
        StandAll();
        if (fit != null)
        {
            fit.familyLeft += VegetablesAndFruitsScene.SecondCounterX;
            fit.Enabled = true;
        }
        DelayedCallHandler.Invoke(this, () =>
        {
            activeLibra = libras[1];
            gameState = GameStates.GameProcess;
            if (badDorlik != null) badDorlik.NumCableDisabled = 0;
            Active_Next_Scene?.Invoke();
        }, ArrivePause);
    }

    private void Walk()
    {
        dad?.Move();
        wembo?.Move();
        dorka?.Move();
    }

    private void Leave()
    {
        gameState = GameStates.Transition;
        if (GetComponent<CounterViewFit>() is { } fit) fit.Enabled = false;
        WalkOff(LeavePause, LeaveDistance, LeaveSeconds, () =>
        {
            Log.Info("Next Scene 2");
            DeliKit.KeepTrolley(trolley);
            SceneLoader.SwitchToScene(Scenes.MainDepartmentScene);
        });
    }

    /// <summary>The boy runs off every <paramref name="delay"/> seconds (game time) to the scales in use.</summary>
    public void BadDorlikActivate(float delay)
    {
        var boy = badDorlik!;
        boy.pull = PullPlug;
        boy.plugBack = PlugBack;
        boy.activeNextScene = () => hints?.activeNextScene == true;
        CoroutineHandler.Stop(badDorlikTween);
        badDorlikTween = DelayedCallHandler.InvokeRepeating(this, () =>
        {
            if (gameState != GameStates.Transition) boy.Run(activeLibra, numSocket);
        }, delay);
    }

    /// <summary>A tap on a counter's hanging plug: through the boy when he pulled it, else straight back in.</summary>
    private void TapSocket(int counter)
    {
        if (badDorlik != null && badDorlik.NumCableDisabled != 0) badDorlik.TapToSocket(counter + 1);
        else PlugBack(counter);
    }

    /// <summary>The hanging plug of a counter's scales is tapped back in.</summary>
    public void PlugBack(int counter)
    {
        if (counter < 0 || counter >= sockets.Count || !sockets[counter].IsPulled(1)) return;
        sockets[counter].PlugIn(1);
        if (counter < libras.Count) libras[counter].Plug(true);
    }

    /// <summary>Pulls the plug of a counter's scales: they go off until it is plugged in again.</summary>
    public void PullPlug(int counter)
    {
        if (counter < 0 || counter >= sockets.Count || sockets[counter].IsPulled(1)) return;
        sockets[counter].Pull(1);
        if (counter < libras.Count) libras[counter].Plug(false);
    }

    /// <summary>
    /// The fix button: a pulled plug of the current counter is put back and the scales switched on; with every plug
    /// in, scales that are off are switched on; a label still owed is asked for again; otherwise "error".
    /// </summary>
    public void FixOnce_ForButton()
    {
        int c = Counter;
        if (c < 0 || c >= libras.Count) return;
        var libra = libras[c];
        if (c < sockets.Count && sockets[c].IsPulled(1))
        {
            TapSocket(c);
            if (!libra.isOn) libra.TapBtn_OnOff();
        }
        else if (!libra.isOn) libra.TapBtn_OnOff();
        else if (gameState == GameStates.PintReceipt && libra.printerCheck is { owed: true } printer) printer.PrintCheck();
        else DeliKit.Play("error");
    }
}
