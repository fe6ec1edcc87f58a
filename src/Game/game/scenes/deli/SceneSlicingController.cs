using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>
/// The slicing play: for each product of the list, from the trolley onto the slicer, cut to the weight asked for,
/// packed, labelled, into the trolley; then the family walks back to the aisle.
/// </summary>
public sealed class SceneSlicingController : CounterController
{
    public enum GameState { Start, Packaging, StickingReceipt, Idle, Leaving }

    public static readonly Vector3 PackageSpawn = new(4.6f, 9f, 0);
    public const float PackageY = 1.3f;
    public const float WalkOffSeconds = 3f, WalkOffDistance = 25f;
    /// <summary>How often the boy, when he came along, runs off to pull a plug.</summary>
    public const float NaughtyPeriod = 15f;

    private sealed class State
    {
        public SceneSlicingController? instance;
        public Action? startGame, productSelected, compleatePackaging, endGame;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The counter is set up; the first product can be taken.</summary>
    public static Action? Start_Game { get => S.startGame; set => S.startGame = value; }
    /// <summary>A product of the list is on its way to the slicer.</summary>
    public static Action? Product_Selected { get => S.productSelected; set => S.productSelected = value; }
    /// <summary>A product's package is labelled and in the trolley.</summary>
    public static Action? Compleate_Packaging { get => S.compleatePackaging; set => S.compleatePackaging = value; }
    /// <summary>The last product is done; the family leaves.</summary>
    public static Action? End_Game { get => S.endGame; set => S.endGame = value; }

    public static SceneSlicingController? Instance => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    public SlicerController? slicer;
    public LibraController? libra;
    public Transform? bucket, trolleyTouch;
    public SocketController? socket;
    public BadDorlikController? badDorlik;
    public SlicingHints? hints;
    private Coroutine? badDorlikTween;
    public List<GameTaskController.StructTask> task = new();
    public readonly List<bool> done = new();
    public int current = -1;
    public GameState gameState = GameState.Start;
    public SceneObject? package;

    protected override void Awake() => RunState<State>.Current.instance = this;

    protected override void OnDestroy()
    {
        if (RunState<State>.Current.instance == this) RunState<State>.Current.instance = null;
    }

    protected override void Start()
    {
        task = DeliKit.MeatAndCheeseTask();
        if (trolleyPlace != null) trolley = DeliKit.BringTrolley(trolleyPlace);
        var inTrolley = Deli;
        done.Clear();
        for (int i = 0; i < task.Count; i++)
        {
            done.Add(false);
            taskTable?.Fill(i, task[i].sprite, "x" + task[i].count);
        }
        // Started on its own, or with the products lost on the way: the trolley gets one of each product asked for.
        if (inTrolley != null && inTrolley.Products().Count == 0)
            foreach (var t in task)
            {
                var p = ProductObject(t.sprite);
                p.Transform.Position = trolleyPlace?.Position ?? Vector3.Zero;
                p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(0, 359) * MathF.PI / 180f);
                inTrolley.Put(p, 0.01f);
            }
        if (slicer != null) slicer.onPiece = Piece;
        if (socket != null) socket.onPlugTapped = PlugBack;
        if (dorka != null && badDorlik != null) BadDorlikActivate(NaughtyPeriod);
        StandAll();
        if (task.Count == 0) { Leave(); return; }
        Start_Game?.Invoke();
    }

    /// <summary>The boy runs off every <paramref name="delay"/> seconds for the slicer's plug or the scales', drawn alike.</summary>
    public void BadDorlikActivate(float delay)
    {
        var boy = badDorlik!;
        // A plug the boy pulled goes back through him (he lets it be caught only once it hangs still).
        if (socket != null) socket.onPlugTapped = n => { if (boy._numCableDisabled == n) boy.TapToSocket(n); else PlugBack(n); };
        boy.pull = PullPlug;
        boy.plugBack = PlugBack;
        // With the plug back his next run is a whole period away, so a child who takes each step slowly can switch
        // the machine on again and cut before he comes back.
        boy.plugged = () =>
        {
            hints?.TryDisableFixButton();
            BoyRunsEvery(boy, delay);
        };
        BoyRunsEvery(boy, delay);
    }

    private void BoyRunsEvery(BadDorlikController boy, float delay)
    {
        CoroutineHandler.Stop(badDorlikTween);
        badDorlikTween = DelayedCallHandler.InvokeRepeating(this, () =>
        {
            if (gameState != GameState.Leaving) boy.Run(Rng.Range(1, 3));
        }, delay);
    }

    /// <summary>Pulls plug 1 (the slicer's) or 2 (the scales') out of the socket: that machine stops.</summary>
    public void PullPlug(int plug)
    {
        if (socket == null || socket.IsPulled(plug)) return;
        socket.Pull(plug);
        if (plug == 1) slicer?.Plug(false);
        else libra?.Plug(false);
    }

    /// <summary>A hanging plug tapped back in: its machine has power again (the child switches it on).</summary>
    public void PlugBack(int plug)
    {
        if (socket == null || !socket.IsPulled(plug)) return;
        socket.PlugIn(plug);
        if (plug == 1) slicer?.Plug(true);
        else libra?.Plug(true);
    }

    private TrolleyControllerInMeatDepartment? Deli => trolley?.GetComponent<TrolleyControllerInMeatDepartment>();

    private static SceneObject ProductObject(Sprite? sprite)
    {
        var o = new SceneObject(TrolleyControllerInMeatDepartment.ProductPrefix + sprite?.Name);
        o.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 14;
        return o;
    }

    /// <summary>A tap on the trolley while the slicer is empty puts the next product of the list on it.</summary>
    public void TapTrolley()
    {
        if (gameState != GameState.Start || slicer == null || slicer.HasProduct) return;
        var products = Deli?.Products() ?? new List<SceneObject>();
        for (int k = products.Count - 1; k >= 0; k--)
        {
            string name = products[k].Name.Substring(TrolleyControllerInMeatDepartment.ProductPrefix.Length);
            int i = task.FindIndex(t => t.sprite?.Name == name);
            if (i < 0 || done[i]) continue;
            var from = products[k].Transform.Position;
            SceneObject.Destroy(products[k]);
            OntoSlicer(i, from);
            return;
        }
        // A product of the list that is not in the trolley (lost on the way) still comes: the child is never left
        // with a list that cannot be finished.
        int missing = done.IndexOf(false);
        if (missing >= 0) OntoSlicer(missing, trolleyTouch?.Position ?? Vector3.Zero);
    }

    private void OntoSlicer(int i, Vector3 from)
    {
        current = i;
        string name = task[i].sprite?.Name ?? "";
        var whole = DeliKit.Sprite("Whole", EngineContext.Current.Assets.LoadFile<Sprite>(DeliKit.DeliArt + name + "_whole") ?? task[i].sprite,
            Vector3.Zero, 8, slicer!.Transform, 0.9f).Object;
        whole.Transform.Position = from;
        Product_Selected?.Invoke();
        slicer.PutProduct(whole);
        DeliKit.Play("put");
    }

    /// <summary>The slice button: one cut, when a product lies on the running slicer; else the refusal.</summary>
    public void SliceOnce_ForButton()
    {
        if (gameState != GameState.Start || slicer == null || !slicer.Cut()) DeliKit.Play("error");
    }

    /// <summary>
    /// The fix button: a pulled plug goes back into the socket and its machine is switched on (the scales then print
    /// an owed label); with both plugged in, the slicer or else the scales is switched on; with nothing to fix, the refusal.
    /// </summary>
    public void FixOnce_ForButton()
    {
        if (slicer != null && !slicer.plugged)
        {
            PlugIn(1);
            slicer.TapBtn_OnOff();
        }
        else if (libra != null && !libra.plugged)
        {
            PlugIn(2);
            libra.TapBtn_OnOff();
        }
        else if (slicer != null && !slicer.isOn) slicer.TapBtn_OnOff();
        else if (libra != null && !libra.isOn) libra.TapBtn_OnOff();
        else DeliKit.Play("error");
    }

    /// <summary>Puts a plug back: through the socket when it hangs from it, else straight into its machine.</summary>
    private void PlugIn(int plug)
    {
        // A plug the boy pulled goes back through him: not while it still swings.
        if (badDorlik != null && badDorlik._numCableDisabled == plug) { badDorlik.TapToSocket(plug); return; }
        if (socket != null && socket.IsPulled(plug)) PlugBack(plug);
        else if (plug == 1) slicer?.Plug(true);
        else libra?.Plug(true);
    }

    /// <summary>A piece cut by the slicer: it lands on the scales, or in the bucket when it would weigh too much.</summary>
    public void Piece(int size)
    {
        if (gameState != GameState.Start || current < 0 || libra == null || slicer == null) return;
        var t = task[current];
        string name = t.sprite?.Name ?? "";
        var art = EngineContext.Current.Assets.LoadFile<Sprite>(DeliKit.DeliArt + name + "_slice" + size) ?? t.sprite;
        var piece = DeliKit.Sprite("Piece", art, Vector3.Zero, 10 + libra.pieces.Count, Transform, 0.8f).Object;
        piece.Transform.Position = slicer.saw?.Position ?? slicer.Transform.Position;
        hints?.TryDisableFixButton();
        switch (LibraController.Judge(libra.weight, size, t.count))
        {
            case PieceFate.Bucket:
                PieceGoBucket(piece);
                // Too thick for what is left: the size arrow nods, showing where thinner pieces are chosen.
                if (slicer.arrowe is { } arrow && !Tween.IsTweening(arrow))
                    arrow.DoPunchScale(new Vector3(0.4f, 0.4f, 0), 0.6f).SetTarget(arrow);
                break;
            case PieceFate.Stays:
                libra.AddPiece(piece, size);
                break;
            case PieceFate.Complete:
                libra.AddPiece(piece, size);
                Packaging();
                break;
        }
    }

    private void PieceGoBucket(SceneObject piece)
    {
        if (bucket == null) { SceneObject.Destroy(piece); return; }
        var b = bucket.Position;
        var s = Sequence.Create();
        s.Append(piece.Transform.DoMove(b + new Vector3(0, 1.5f, 0), 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => { if (piece.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 2; });
        s.Append(piece.Transform.DoMove(b, 0.3f).SetEase(Ease.InBack));
        s.AppendCallback(() => { if (piece.IsAlive()) SceneObject.Destroy(piece); });
        s.SetTarget(piece.Transform);
        DeliKit.Play("Throw_1");
    }

    /// <summary>The weight is right: a package comes down over the pan, takes the pieces and asks for its label.</summary>
    private void Packaging()
    {
        gameState = GameState.Packaging;
        hints?.ToggleSliceButton(false, true);
        DeliKit.Play("tadam6");
        var pack = DeliKit.Sprite(TrolleyControllerInMeatDepartment.PackPrefix + task[current].sprite?.Name,
            SlicingScene.ArtFolder + "DeliPackage", PackageSpawn, 30, Transform, 1.2f).Object;
        DeliKit.Child("LabelPlace", pack.Transform, new Vector3(0.25f, 0.05f, -0.1f));
        package = pack;
        var landing = new Vector3(libra?.place?.Position.X ?? PackageSpawn.X, PackageY, 0);
        pack.Transform.DoMove(landing, 0.8f).SetEase(Ease.OutQuad).SetTarget(pack.Transform).OnComplete(() =>
        {
            libra?.Release();
            gameState = GameState.StickingReceipt;
            var place = pack.Transform.Find("LabelPlace") ?? pack.Transform;
            var printer = libra?.printerCheck;
            if (printer == null) { Labelled(); return; }
            printer.Request(place, Labelled);
        });
    }

    /// <summary>The label is on: the package shows it and drops into the trolley; the slicer is cleared.</summary>
    private void Labelled()
    {
        gameState = GameState.Idle;
        if (package.IsAlive() && package!.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Sprite = DeliKit.Load(SlicingScene.ArtFolder + "DeliPackageLabelled");
            package.Transform.Find("LabelPlace")?.Object.SetActive(false);
            package.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            r.SortingOrder = 15;
            Deli?.AddPackage(package, 0.7f);
        }
        package = null;
        Compleate_Packaging?.Invoke();
        done[current] = true;
        taskTable?.Tick(current);
        current = -1;
        slicer?.Release(() =>
        {
            gameState = GameState.Start;
            if (done.TrueForAll(d => d)) Leave();
        });
    }

    private void Leave()
    {
        if (gameState == GameState.Leaving) return;
        gameState = GameState.Leaving;
        End_Game?.Invoke();
        WalkOff(1f, WalkOffDistance, WalkOffSeconds, GoOn);
    }

    private void GoOn()
    {
        DeliKit.KeepTrolley(trolley);
        SceneLoader.SwitchToScene(Scenes.MainDepartmentScene);
    }
}
