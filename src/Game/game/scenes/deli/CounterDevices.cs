using System.Numerics;
using Engine;
using Vumo;

/// <summary>A power button with the spot that blinks round it while the device is off, inviting a tap.</summary>
public sealed class PowerButton
{
    public SpriteRenderer? button;
    public Sprite? onSprite, offSprite;
    public Transform? spot;

    public void Show(bool on)
    {
        if (button != null) button.Sprite = on ? onSprite : offSprite;
        if (spot == null) return;
        Tween.KillOf(spot);
        spot.Object.SetActive(!on);
        if (on) return;
        spot.LocalScale = Vector3.One;
        spot.DoScale(1.25f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetTarget(spot);
    }
}

/// <summary>
/// The slicer: a power button, a size arrow (thin, middle, thick) and the carriage the child drags to and fro
/// with a product on it. With the power on, each pass of the carriage past the blade cuts one piece.
/// </summary>
public sealed class SlicerController : Behaviour
{
    public const float CarriageMinX = 0.09f, CarriageMaxX = 1.5f;
    /// <summary>The carriage must come back this far from the blade before the next pass cuts again.</summary>
    public const float ReturnX = 1.1f, CutX = 0.3f;
    public static readonly float[] ArrowAngles = { 40f, 0f, -40f };

    public PowerButton power = new();
    public Transform? place, placePoint, saw, arrowe;
    public bool isOn, plugged = true;
    public int size = 2;
    public SceneObject? product;
    public Action<int>? onPiece;
    private bool armed = true;

    protected override void Start() => power.Show(isOn);

    public bool HasProduct => product.IsAlive();

    public void TapBtn_OnOff()
    {
        if (!plugged) { DeliKit.Play("error"); return; }
        SetOn(!isOn);
        DeliKit.Play("btn_lib");
    }

    public void SetOn(bool on)
    {
        isOn = on && plugged;
        power.Show(isOn);
        if (saw == null) return;
        Tween.KillOf(saw);
        if (isOn) saw.DoLocalRotate(new Vector3(0, 0, -360), 0.2f, RotateMode.Beyond360).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).SetTarget(saw);
    }

    /// <summary>The plug: out, the slicer stops and its button does nothing; back in, it can be switched on again.</summary>
    public void Plug(bool value)
    {
        plugged = value;
        if (!value) SetOn(false);
    }

    /// <summary>The size arrow: a tap turns it to the next size.</summary>
    public void TapToArrowe()
    {
        size = size % 3 + 1;
        if (arrowe != null) arrowe.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArrowAngles[size - 1] * MathF.PI / 180f);
        DeliKit.Play("put");
    }

    public void PutProduct(SceneObject p)
    {
        product = p;
        if (placePoint != null)
        {
            p.Transform.SetParent(placePoint, true);
            p.Transform.DoLocalMove(Vector3.Zero, 0.5f).SetTarget(p.Transform);
        }
    }

    /// <summary>Moves the carriage along its rail to the touch's x; a pass past the blade cuts a piece.</summary>
    public void MoveCarriageTo(float worldX)
    {
        if (place == null) return;
        var parent = place.Parent;
        float localX = parent != null ? parent.InverseTransformPoint(new Vector3(worldX, place.Position.Y, 0)).X : worldX;
        localX = Math.Clamp(localX, CarriageMinX, CarriageMaxX);
        var p = place.LocalPosition;
        place.LocalPosition = new Vector3(localX, p.Y, p.Z);
        if (localX >= ReturnX) armed = true;
        if (localX <= CutX && armed)
        {
            armed = false;
            Cut();
        }
    }

    /// <summary>One piece of the chosen size, when the slicer runs and holds a product.</summary>
    public bool Cut()
    {
        if (!isOn || !HasProduct) return false;
        DeliKit.Play("slicing");
        onPiece?.Invoke(size);
        return true;
    }

    /// <summary>Switches off and throws the used product off the counter.</summary>
    public void Release(Action? done)
    {
        SetOn(false);
        var p = product;
        product = null;
        if (!p.IsAlive()) { done?.Invoke(); return; }
        p!.Transform.SetParent(null, true);
        p.Transform.DoMove(new Vector3(-15, 2, 0), 0.6f).SetEase(Ease.InQuad).SetTarget(p.Transform)
            .OnComplete(() => { if (p.IsAlive()) SceneObject.Destroy(p); done?.Invoke(); });
    }
}

/// <summary>The slicer's carriage: a touch on it drags it along the rail.</summary>
public sealed class SlicerCarriage : InputBase
{
    public SlicerController? slicer;

    public override bool OnTouchDown(Vector2 point)
    {
        // A nod in progress gives way to the finger.
        Tween.KillOf(Transform);
        focus = true;
        InputManager.Instance?.SetFocus(this);
        return true;
    }

    public override bool OnTouchMove(Vector2 point)
    {
        if (focus) slicer?.MoveCarriageTo(point.X);
        return true;
    }

    public override bool OnTouchUp(Vector2 point) => LetGo();
    public override bool OnTouchExit(Vector2 point) => LetGo();

    private bool LetGo()
    {
        focus = false;
        InputManager.Instance?.RemoveFocus(this);
        return true;
    }
}

/// <summary>
/// The scales: a power button, a screen that shows the weight while on, and the pan the pieces land on. The
/// label printer beside them prints only while they are on.
/// </summary>
public sealed class LibraController : Behaviour
{
    public PowerButton power = new();
    public TextRenderer? textOfScreen;
    public SpriteRenderer? backgroundScreen;
    public Transform? place;
    /// <summary>The lowest and highest landing height of a piece on the pan.</summary>
    public Vector2[] limits = { new(-0.9f, 0.1f), new(0.9f, 0.5f) };
    public Color[] colors = { new(0.55f, 0.58f, 0.6f), new(0.55f, 0.85f, 0.45f) };
    public PrinterCheck? printerCheck;
    public bool isOn, plugged = true;
    public int weight;
    public readonly List<SceneObject> pieces = new();

    protected override void Start() => Show();

    public void TapBtn_OnOff()
    {
        if (!plugged) { DeliKit.Play("error"); return; }
        isOn = !isOn;
        DeliKit.Play("btn_lib");
        Show();
    }

    public void SetOn(bool on)
    {
        isOn = on && plugged;
        Show();
    }

    public void Plug(bool value)
    {
        plugged = value;
        if (!value) SetOn(false);
    }

    private void Show()
    {
        power.Show(isOn);
        if (backgroundScreen != null) backgroundScreen.Color = colors[isOn ? 1 : 0];
        if (textOfScreen != null) textOfScreen.Text = isOn ? weight.ToString() : "";
    }

    /// <summary>What a new piece of <paramref name="size"/> does against the weight asked for.</summary>
    public static PieceFate Judge(int weight, int size, int target)
        => weight + size > target ? PieceFate.Bucket : weight + size == target ? PieceFate.Complete : PieceFate.Stays;

    /// <summary>Lays a piece on the pan and counts it.</summary>
    public void AddPiece(SceneObject piece, int size)
    {
        weight += size;
        pieces.Add(piece);
        if (place != null)
        {
            float t = pieces.Count / 9f;
            var at = new Vector3(limits[0].X + (limits[1].X - limits[0].X) * ((pieces.Count * 0.37f) % 1f), limits[0].Y + (limits[1].Y - limits[0].Y) * t, -0.1f * pieces.Count);
            piece.Transform.SetParent(place, true);
            piece.Transform.DoLocalMove(at, 0.4f).SetEase(Ease.OutQuad).SetTarget(piece.Transform);
            place.DoPunchPosition(new Vector3(0, -0.05f, 0), 0.3f).SetTarget(place);
        }
        Show();
    }

    /// <summary>Empties the pan.</summary>
    public void Release()
    {
        foreach (var p in pieces) if (p.IsAlive()) SceneObject.Destroy(p);
        pieces.Clear();
        weight = 0;
        Show();
    }
}

public enum PieceFate { Stays, Complete, Bucket }

/// <summary>
/// The label printer: a label comes out and sticks to the package, but only while the scales are on. A refused
/// print leaves the label owed, and the print button asks for another try.
/// </summary>
public sealed class PrinterCheck : Behaviour
{
    private sealed class State
    {
        public PrinterCheck? instance;
    }

    public static PrinterCheck? Instance => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    public LibraController? libra;
    public Transform? printPoint, printButton;
    public Sprite? prefabCheck;
    /// <summary>Where the next label goes and what happens once it is on.</summary>
    public Transform? target;
    public Action? onPrinted;
    public bool owed;

    protected override void Awake() { if (Instance == null) RunState<State>.Current.instance = this; }

    protected override void OnDestroy()
    {
        if (RunState<State>.Current.instance == this) RunState<State>.Current.instance = null;
    }

    /// <summary>Asks for a label for <paramref name="onto"/>; printed now when the scales are on, else owed.</summary>
    public void Request(Transform onto, Action printed)
    {
        target = onto;
        onPrinted = printed;
        owed = true;
        PrintCheck();
    }

    /// <summary>Prints the owed label; refuses (and keeps it owed) while the scales are off.</summary>
    public bool PrintCheck()
    {
        if (!owed || target == null) return false;
        if (libra == null || !libra.isOn)
        {
            DeliKit.Play("error");
            Pulse(true);
            return false;
        }
        owed = false;
        Pulse(false);
        DeliKit.Play("din");
        var label = DeliKit.Sprite("Label", prefabCheck, Vector3.Zero, 40, target).Object;
        label.AddComponent<Check>();
        if (printPoint != null) label.Transform.Position = printPoint.Position;
        var done = onPrinted;
        label.Transform.DoLocalMove(new Vector3(0, 0, -0.1f), 0.5f).SetEase(Ease.OutQuad).SetTarget(label.Transform)
            .OnComplete(() => done?.Invoke());
        return true;
    }

    private void Pulse(bool on)
    {
        if (printButton == null) return;
        Tween.KillOf(printButton);
        printButton.LocalScale = Vector3.One;
        if (on) printButton.DoScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetTarget(printButton);
    }
}

/// <summary>The printed label stuck on a package.</summary>
public sealed class Check : Behaviour
{
}
