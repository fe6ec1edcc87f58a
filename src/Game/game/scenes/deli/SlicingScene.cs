using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>
/// The "SlicingScene": the counter with the slicer, the scales and their label printer. World units of the
/// 19.2 × 10.8 view; the counter top is at y −1.3.
/// </summary>
public static class SlicingScene
{
    public const string ArtFolder = "Art/scenes/SlicingScene/";
    public const float CounterTop = -1.3f;
    public static readonly Vector3 TrolleyPlace = new(-6.3f, -2.9f, 0);
    public static readonly Vector3 SlicerAt = new(-2.2f, CounterTop + 1.3f, 0);
    public static readonly Vector3 ScalesAt = new(3.6f, CounterTop + 1.1f, 0);
    public static readonly Vector3 PrinterAt = new(6.6f, CounterTop + 0.75f, 0);
    public static readonly Vector3 BucketAt = new(0.9f, CounterTop + 0.6f, 0);

    /// <summary>The art the scene's load makes ready.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder }.Concat(DeliKit.CounterPreload).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        DeliKit.CameraAndInput(new Color(0.93f, 0.93f, 0.9f));
        DeliKit.Music("Loop 25 song");
        var root = new SceneObject("Slicing");
        var background = DeliKit.Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), -100, root.Transform);
        background.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        DeliKit.Sprite("WorkCounter", ArtFolder + "WorkCounter", new Vector3(1.2f, CounterTop - 1.3f, 1), -10, root.Transform);

        var controller = root.AddComponent<SceneSlicingController>();
        controller.slicer = Slicer(root.Transform);
        controller.libra = Scales(root.Transform);
        controller.bucket = DeliKit.Sprite("Bucket", ArtFolder + "Bucket", BucketAt, 3, root.Transform).Transform;
        controller.taskTable = TaskTable.Build(root.Transform, new Vector3(2.2f, 4.1f, 0), 2);

        var family = DeliKit.Family(root, controller, TrolleyPlace, -8.6f, -3.6f, -1.9f);
        var touch = DeliKit.Child("TrolleyTouch", family, TrolleyPlace + new Vector3(0.1f, 0.3f, 0));
        DeliKit.Tappable(touch, () => controller.TapTrolley(), new Vector2(3.4f, 2.4f));
        controller.trolleyTouch = touch.Transform;
    }

    private static SlicerController Slicer(Transform parent)
    {
        var body = DeliKit.Sprite("Slicer", ArtFolder + "SlicerBody", SlicerAt, 2, parent);
        var slicer = body.Object.AddComponent<SlicerController>();
        slicer.saw = DeliKit.Sprite("SawBlade", ArtFolder + "SawBlade", new Vector3(-0.35f, 0.3f, -0.1f), 4, body.Transform, 0.9f).Transform;
        // The carriage rides on the rail in front of the blade; its product lies on it.
        var rail = DeliKit.Child("Rail", body.Transform, new Vector3(-1.7f, -0.55f, -0.2f));
        var carriage = DeliKit.Sprite("Place_Slicer", ArtFolder + "SlicerCarriage", new Vector3(SlicerController.CarriageMaxX, 0, 0), 6, rail.Transform);
        carriage.Object.Tag = "Place_Slicer";
        carriage.Object.Layer = MainDepartmentScene.TouchLayer;
        var box = carriage.Object.AddComponent<BoxCollider>();
        box.Size = new Vector2(2.2f, 1.6f);
        box.Offset = new Vector2(0, 0.4f);
        carriage.Object.AddComponent<SlicerCarriage>().slicer = slicer;
        slicer.place = carriage.Transform;
        slicer.placePoint = DeliKit.Child("PlacePoint", carriage.Transform, new Vector3(-0.1f, 0.55f, -0.1f)).Transform;

        Power(slicer.power, "SlicerPower", "SlicerBtn", new Vector3(1.1f, -0.3f, -0.2f), 1.6f, body.Transform, slicer.TapBtn_OnOff);

        var arrow = DeliKit.Sprite("SizeArrow", ArtFolder + "SlicerArrow", new Vector3(1.1f, 0.6f, -0.2f), 7, body.Transform, 1.2f);
        slicer.arrowe = arrow.Transform;
        DeliKit.Tappable(arrow.Object, slicer.TapToArrowe, new Vector2(0.8f, 0.8f));
        return slicer;
    }

    /// <summary>A device's power button ("…On"/"…Off" art) with its blinking spot behind it.</summary>
    private static void Power(PowerButton power, string name, string art, Vector3 at, float scale, Transform parent, Action onTap)
    {
        power.onSprite = DeliKit.Load(ArtFolder + art + "On");
        power.offSprite = DeliKit.Load(ArtFolder + art + "Off");
        var button = DeliKit.Sprite(name, power.offSprite, at, 7, parent, scale);
        power.button = button;
        power.spot = DeliKit.Sprite("Spot", ArtFolder + "BlinkSpot", new Vector3(0, 0, 0.05f), 6, button.Transform, 1.2f).Transform;
        DeliKit.Tappable(button.Object, onTap, new Vector2(0.8f, 0.8f));
    }

    private static LibraController Scales(Transform parent)
    {
        var body = DeliKit.Sprite("Scales", ArtFolder + "ScalesBody", ScalesAt, 2, parent);
        var libra = body.Object.AddComponent<LibraController>();
        libra.place = DeliKit.Sprite("ScalesPan", ArtFolder + "ScalesPan", new Vector3(0, 1.15f, -0.1f), 3, body.Transform).Transform;
        var screen = DeliKit.Sprite("ScalesScreen", ArtFolder + "ScalesScreen", new Vector3(-0.4f, -0.2f, -0.1f), 3, body.Transform);
        libra.backgroundScreen = screen;
        var text = DeliKit.Child("Weight", screen.Transform, new Vector3(0, 0, -0.1f)).AddComponent<TextRenderer>();
        text.Size = 0.42f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.2f, 0.1f);
        text.SortingOrder = 5;
        libra.textOfScreen = text;
        Power(libra.power, "ScalesPower", "ScalesBtn", new Vector3(0.9f, -0.2f, -0.2f), 1.5f, body.Transform, libra.TapBtn_OnOff);

        var printer = DeliKit.Sprite("Printer", ArtFolder + "Printer", PrinterAt, 2, parent);
        var check = printer.Object.AddComponent<PrinterCheck>();
        check.libra = libra;
        check.prefabCheck = DeliKit.Load(ArtFolder + "Label");
        check.printPoint = DeliKit.Child("PrintPoint", printer.Transform, new Vector3(0, 0.8f, -0.2f)).Transform;
        var print = DeliKit.Sprite("PrintButton", ArtFolder + "PrintButton", new Vector3(0.3f, -0.35f, -0.2f), 7, printer.Transform, 1.4f);
        DeliKit.Tappable(print.Object, () => check.PrintCheck(), new Vector2(0.8f, 0.8f));
        check.printButton = print.Transform;
        libra.printerCheck = check;
        return libra;
    }
}

/// <summary>
/// The slicing play: for each product of the list, from the trolley onto the slicer, cut to the weight asked for,
/// packed, labelled, into the trolley; then the family walks back to the aisle.
/// </summary>
public sealed class SceneSlicingController : CounterController, IUpdate
{
    public enum GameState { Start, Packaging, StickingReceipt, Idle, Leaving }

    public static readonly Vector3 PackageSpawn = new(4.6f, 9f, 0);
    public const float PackageY = 1.3f;
    public const float WalkOffSeconds = 3f, WalkOffDistance = 25f;
    /// <summary>How long the slicer may stand empty before the trolley nods to be tapped.</summary>
    public const float NudgeSeconds = 3f;
    private float idle;

    private sealed class State
    {
        public SceneSlicingController? instance;
    }

    public static SceneSlicingController? Instance => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    public SlicerController? slicer;
    public LibraController? libra;
    public Transform? bucket, trolleyTouch;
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
        StandAll();
        if (task.Count == 0) Leave();
    }

    /// <summary>
    /// While nothing happens, what comes next nods now and then: the trolley while the slicer is empty, the carriage
    /// while the running slicer waits to be pushed (a switched-off device has its blinking spot already).
    /// </summary>
    public void Update()
    {
        bool forProduct = slicer != null && !slicer.HasProduct && trolley != null;
        bool forStroke = slicer != null && slicer.HasProduct && slicer.isOn && slicer.place != null
                         && slicer.place.Object.GetComponent<SlicerCarriage>() is { focus: false };
        if (gameState != GameState.Start || !(forProduct || forStroke)) { idle = 0; return; }
        idle += Time.DeltaTime;
        if (idle < NudgeSeconds) return;
        idle = 0;
        var t = forProduct ? trolley!.Transform : slicer!.place!;
        if (Tween.IsTweening(t)) return;
        if (forProduct) t.DoPunchScale(new Vector3(0.06f, 0.06f, 0), 0.5f).SetTarget(t);
        else t.DoPunchPosition(new Vector3(-0.3f, 0, 0), 0.6f, 4).SetTarget(t);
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
        slicer.PutProduct(whole);
        DeliKit.Play("put");
    }

    /// <summary>A piece cut by the slicer: it lands on the scales, or in the bucket when it would weigh too much.</summary>
    public void Piece(int size)
    {
        if (gameState != GameState.Start || current < 0 || libra == null || slicer == null) return;
        idle = 0;
        var t = task[current];
        string name = t.sprite?.Name ?? "";
        var art = EngineContext.Current.Assets.LoadFile<Sprite>(DeliKit.DeliArt + name + "_slice" + size) ?? t.sprite;
        var piece = DeliKit.Sprite("Piece", art, Vector3.Zero, 10 + libra.pieces.Count, Transform, 0.8f).Object;
        piece.Transform.Position = slicer.saw?.Position ?? slicer.Transform.Position;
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
            Deli?.Put(package, 0.7f);
        }
        package = null;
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
        WalkOff(1f, WalkOffDistance, WalkOffSeconds, GoOn);
    }

    private void GoOn()
    {
        DeliKit.KeepTrolley(trolley);
        SceneLoader.SwitchToScene(Scenes.MainDepartmentScene);
    }
}
