using System.Collections;
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The checkout of the aisle: the cashier, the belt, the price display, the packing table and the receipt printer.
/// Goods leave the trolley one at a time, ride the belt to the scanner, get a price and drop into the open bag; a
/// bag is closed once the sizes in it add up to more than 3. With the trolley and the belt empty the cashier asks
/// how the family pays; after the payment the receipt goes to the father and the bags can be tapped into the trolley.
/// </summary>
public class CashRegisterController : Behaviour
{
    public enum GameStates { Idle = 0, GoodsGoToConveyor = 1, Paying = 2, GetCheck = 3, GetPackes = 4 }

    /// <summary>The belt's pattern runs left at 7 units in 3 s; goods ride it at 2 units a second.</summary>
    public const float BeltPace = 7f / 3f, BeltSpeed = 2f;
    public const float ScanAfterStart = 1.5f, StopAfterScan = 1f;
    public const int MinPrice = 3, MaxPrice = 12;
    public const float AutoFillWait = 5f, AutoFillStep = 2f;
    public const int BagLimit = 3;
    public const int ReceiptOrder = 21;

    private sealed class State { public Action? startPackage, packageComplete, packaging, checkEndPackage; }
    private static State S => RunState<State>.Current;

    public static Action? Start_Package { get => S.startPackage; set => S.startPackage = value; }
    public static Action? Package_Complete { get => S.packageComplete; set => S.packageComplete = value; }
    public static Action? Packaging_Of_Purchases { get => S.packaging; set => S.packaging = value; }
    public static Action? Check_End_Package { get => S.checkEndPackage; set => S.checkEndPackage = value; }

    private GameStates state = GameStates.Idle;
    public SkeletonAnimation? skeleton;
    public CharactersAnimatorController? cashier;
    public Transform? conveyor;
    public Transform? packagePrefab;
    public SpriteRenderer? packageSprites;
    public Transform? insertPoint;
    public List<Transform> trackPoints = new();
    public TextRenderer? textCost, textCostAll;
    public PrinterCheck? printer;
    public Transform? weaponLFake;
    /// <summary>The receipt's size in the cashier's hand, against its size as printed.</summary>
    public float receiptInHand = 1f;
    private int _price;
    private Tween? conveyorTween;
    private int _countGoodsInPackage;
    private int _countPackege;
    public Transform? tmp;
    private bool activeCoroutine;
    private bool _conveyourMove;
    private bool _canPackage = true;
    private int goodsOnLenta;
    private bool canClickOnGood = true;
    private bool alreadyPaying;
    private Vector3 conveyorRest;
    /// <summary>The length after which the belt's pattern repeats (its texture's slat spacing).</summary>
    public float beltPeriod = 0.5f;

    public GameStates GetState => state;
    public SkeletonAnimation? GetSkeleton => skeleton;
    public Transform? getPointPackages => insertPoint;
    public int GetCostAll => _price;
    public int GoodsOnBelt => goodsOnLenta;
    public int BagsWaiting => _countPackege;
    public bool BeltMoves => _conveyourMove;

    protected override void Start()
    {
        _countGoodsInPackage = 0;
        state = GameStates.Idle;
        CreateTweenConveyorMove();
        ConveyorPause();
        PrintInf(0, 0);
        _countPackege = 0;
    }

    protected override void OnEnable() => PrinterCheck.On_PrintCheck += PrinterCheck_On_PrintCheck;

    protected override void OnDisable()
    {
        PrinterCheck.On_PrintCheck -= PrinterCheck_On_PrintCheck;
        conveyorTween?.Kill();
        AudioController.StopSound("Ekskalator", StreamGroup.FX);
    }

    /// <summary>The size of a good: its sprite's mean side in world units, rounded.</summary>
    public static int SizeOf(Vector2 worldSize) => (int)MathF.Round((worldSize.X + worldSize.Y) / 2f, MidpointRounding.ToEven);

    private void Anim(int track, string name, bool loop) => skeleton?.AnimationState?.SetAnimation(track, name, loop);

    private void Queue(int track, string name, bool loop) => skeleton?.AnimationState?.AddAnimation(track, name, loop, 0f);

    public void CreateTweenConveyorMove()
    {
        if (conveyor == null) return;
        conveyorRest = conveyor.LocalPosition;
        var c = conveyor;
        var rest = conveyorRest;
        // The belt art has no end: it slides back by one slat spacing over and over, so it never leaves the counter.
        conveyorTween = Tween.Float(rest.X, rest.X - beltPeriod, beltPeriod / BeltPace, x => c.LocalPosition = new Vector3(x, rest.Y, rest.Z))
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(c);
    }

    public void ConveyorMove()
    {
        conveyorTween?.Play();
        _conveyourMove = true;
        AudioController.StopSound("Ekskalator", StreamGroup.FX);
        AudioController.PlaySound("Ekskalator", StreamGroup.FX, 1f, true);
    }

    public void ConveyorPause()
    {
        conveyorTween?.Pause();
        _conveyourMove = false;
        AudioController.StopSound("Ekskalator", StreamGroup.FX);
    }

    public bool GoodGoToRegister(GoodController? good, int countInTrolley)
    {
        VumoDebug.Game.Log("GoodGoToRegister");
        S.startPackage?.Invoke();
        if (good == null || !good.IsAlive() || !canClickOnGood) return false;
        goodsOnLenta++;
        VumoDebug.Game.Log(goodsOnLenta.ToString());
        if (!activeCoroutine)
        {
            activeCoroutine = true;
            StartCoroutine(BeltWatcher());
        }
        canClickOnGood = false;
        DelayedCallHandler.Invoke(this, () => canClickOnGood = true, 0.5f, true);
        StartCoroutine(Ride(good, countInTrolley));
        return true;
    }

    private IEnumerator BeltWatcher()
    {
        while (goodsOnLenta > 0) yield return Wait.Realtime(0.2f);
        yield return Wait.Realtime(1.5f);
        var trolley = PlaygroundController.Instance?.trolley;
        if (trolley == null || trolley.goodsInTrolley.Count == 0) PaymentMethod();
        activeCoroutine = false;
    }

    private IEnumerator Ride(GoodController good, int countInTrolley)
    {
        if (!good.IsAlive()) yield break;
        if (goodsOnLenta == 1) ConveyorMove();
        state = GameStates.GoodsGoToConveyor;
        var t = good.Transform;
        var sprite = good.spriteRenderer?.Sprite;
        int size = sprite != null ? SizeOf(sprite.WorldSize) : 1;
        float half = sprite != null ? sprite.WorldSize.Y * t.LossyScale.Y / 2f : 0f;
        t.SetParent(Transform, true);
        if (good.spriteRenderer != null) good.spriteRenderer.SortingLayer = "Default";
        var start = trackPoints.Count > 0 ? trackPoints[0].Position : t.Position;
        t.DoRotate(Vector3.Zero, 0.5f).SetTarget(t);
        // The scanner and the stop are measured from the belt's start, wherever the good stood in the trolley.
        float scan = start.X + ScanAfterStart;
        yield return t.DoMove(new Vector3(start.X, start.Y + half, 0), 0.25f).SetTarget(t).WaitForCompletion();
        while (good.IsAlive() && t.Position.X < scan)
        {
            if (_conveyourMove && _canPackage) t.Position += new Vector3(BeltSpeed * Time.DeltaTime, 0, 0);
            yield return null;
        }
        if (!good.IsAlive()) { goodsOnLenta--; yield break; }
        bool wasMoving = _conveyourMove;
        ConveyorPause();
        t.Position = new Vector3(scan, t.Position.Y, 0);
        Anim(0, "PackagingGoods", false);
        int price = Rng.Range(MinPrice, MaxPrice);
        _price += price;
        PrintInf(price, _price);
        var beep = AudioController.PlaySound("CheckoutBeep", StreamGroup.FX);
        yield return Wait.Seconds(MathF.Max(0f, beep.Length()));
        Queue(0, "Idle1", true);
        yield return Wait.Realtime(0.45f);
        if (wasMoving) ConveyorMove();
        float stop = scan + StopAfterScan;
        while (good.IsAlive() && t.Position.X < stop)
        {
            if (_conveyourMove) t.Position += new Vector3(BeltSpeed * Time.DeltaTime, 0, 0);
            yield return null;
        }
        if (!good.IsAlive()) { goodsOnLenta--; yield break; }
        t.Position = new Vector3(stop, t.Position.Y, 0);
        yield return Wait.Until(() => _canPackage);
        _canPackage = false;
        var pack = trackPoints.Count > 2 ? trackPoints[2].Position : t.Position;
        yield return t.DoMove(pack + Vector3.UnitY * 3f, 0.3f).SetTarget(t).WaitForCompletion();
        S.packaging?.Invoke();
        if (good.spriteRenderer != null) good.spriteRenderer.SortingOrder = 5;
        AudioController.PlaySound("Zvyk zaleta", StreamGroup.FX);
        yield return t.DoMoveY(pack.Y - 2f, 0.3f).SetTarget(t).WaitForCompletion();
        // A department's pack leaves the department's view of the trolley too.
        TrolleyControllerInMeatDepartment.Instance?.RemovedPackage(good.Object);
        SceneObject.Destroy(good.Object);
        goodsOnLenta--;
        Anim(0, "PutGoods", false);
        Queue(0, "Idle2", true);
        _countGoodsInPackage += size;
        if (_countGoodsInPackage <= BagLimit && goodsOnLenta > 0 && countInTrolley != 0)
        {
            _canPackage = true;
            ConveyorMove();
        }
        else
        {
            ConveyorPause();
            _countGoodsInPackage = 0;
            GetPackage(countInTrolley);
        }
        PlaygroundController.Instance?.trolley?.CheckIfAllGoodsPacked();
    }

    public void GetPackage(int countInTrolley)
    {
        S.packageComplete?.Invoke();
        Anim(0, "GetPackage", false);
        ConveyorPause();
        DelayedCallHandler.Invoke(this, () => { if (packageSprites != null) packageSprites.SortingOrder = 9; }, 0.5f);
        DelayedCallHandler.Invoke(this, () =>
        {
            if (packageSprites != null) packageSprites.SortingOrder = 6;
            if (packagePrefab != null && insertPoint != null)
            {
                float angle = Rng.Range(-20f, -10f) - 17.068f;
                var bag = SceneObject.Instantiate(packagePrefab, insertPoint.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f), insertPoint);
                bag.Object.SetActive(true);
                tmp = bag;
            }
            _canPackage = true;
            if (goodsOnLenta > 0) ConveyorMove();
        }, 1.15f);
        var entry = skeleton?.AnimationState?.AddAnimation(0, "ShowPackage", false, 0f);
        float showEnds = 1.15f + (entry?.Clip.Duration ?? 0.5f);
        if (countInTrolley == 0) DelayedCallHandler.Invoke(this, PaymentMethod, showEnds);
        _countPackege++;
        Queue(0, "Idle1", true);
    }

    /// <summary>Fills the belt by itself: the trolley's last good after 5 s without a touch, then one every 2 s.</summary>
    public IEnumerator AutoFillConveyour()
    {
        var goods = PlaygroundController.Instance?.trolley?.goodsInTrolley;
        if (goods == null || goods.Count == 0)
        {
            // Nothing to put on the belt: the cashier asks for the payment all the same, so the trip goes on.
            if (!activeCoroutine) { activeCoroutine = true; StartCoroutine(BeltWatcher()); }
            yield break;
        }
        float counter = 0;
        while (goods.Count > 0)
        {
            while (counter < AutoFillWait)
            {
                counter += Time.DeltaTime;
                if (Engine.Input.GetMouseButtonDown(0)) counter = 0;
                yield return null;
            }
            // The child's taps may have emptied the trolley meanwhile.
            if (goods.Count == 0) yield break;
            int last = goods.Count - 1;
            GoodGoToRegister(goods[last], last);
            goods.RemoveAt(last);
            counter -= AutoFillStep;
        }
    }

    public void PaymentMethod()
    {
        if (alreadyPaying) return;
        state = GameStates.Paying;
        alreadyPaying = true;
        Anim(0, "SayCycle", true);
        AudioControllerBase.Release(true);
        var voice = AudioController.PlaySound("csh-1", StreamGroup.VOICE);
        DelayedCallHandler.Invoke(this, () =>
        {
            PlaygroundController.Instance?.ShowTableSwitchPayMethod();
            Anim(0, "Idle1", true);
        }, MathF.Max(0.1f, voice.Length()), true);
    }

    /// <summary>The printer prints the receipt; the cashier hands it to the father, and then the bags may be taken.</summary>
    public void GetRecipt()
    {
        if (printer != null) { printer.Print(); return; }
        // Without a printer there is no receipt to hand over: the bags may be taken at once.
        state = GameStates.GetPackes;
        if (_countPackege <= 0) PlaygroundController.Instance?.AfterLastBag();
    }

    /// <summary>The printed receipt: the cashier takes it, then it flies to the father.</summary>
    public void PrinterCheck_On_PrintCheck(Transform receipt)
    {
        state = GameStates.GetCheck;
        var parent = receipt.Parent;
        Anim(0, "GetReceipt", false);
        NextFrameCall.Add(() =>
        {
            if (!receipt.IsAlive() || weaponLFake == null) return;
            receipt.SetParent(weaponLFake, true);
            // Out of the printer the receipt is drawn over the counter and the cashier.
            if (receipt.Object.GetComponent<SpriteRenderer>() is { } paper) paper.SortingOrder = ReceiptOrder;
            receipt.DoLocalMove(Vector3.Zero, 0.4f).SetTarget(receipt);
            receipt.DoScale(receipt.LocalScale * receiptInHand, 0.4f).SetTarget(receipt);
        });
        DelayedCallHandler.Invoke(this, () =>
        {
            if (!receipt.IsAlive()) return;
            receipt.SetParent(parent, true);
            Anim(1, "Idle1", true);
            var dad = PlaygroundController.Instance?.GetTrnasformDad;
            var to = dad != null ? dad.Position + Vector3.UnitY * 2f : receipt.Position;
            Tween.KillOf(receipt);
            receipt.DoMove(to, 0.3f).SetTarget(receipt).OnComplete(() =>
            {
                receipt.Object.SetActive(false);
                state = GameStates.GetPackes;
                // With no bag to take (nothing was bought) the trip goes on at once.
                if (_countPackege <= 0) PlaygroundController.Instance?.AfterLastBag();
            });
        }, 0.7f);
    }

    public bool CheckEndPackage()
    {
        S.checkEndPackage?.Invoke();
        _countPackege--;
        return _countPackege <= 0;
    }

    public PlayingSound Goodbye()
    {
        Anim(1, "Goodbye", false);
        Queue(1, "SayCycle", true);
        var voice = AudioController.PlaySound("csh-18", StreamGroup.VOICE);
        voice.OnComplete(() => Anim(1, "Idle1", true));
        return voice;
    }

    public void CashierActive()
    {
        Anim(0, "PackagingGoods", false);
        Queue(0, "Idle1", true);
    }

    public void PrintInf(int cost, int allCost)
    {
        if (textCost != null) textCost.Text = cost.ToString();
        if (textCostAll != null) textCostAll.Text = allCost.ToString();
    }
}
