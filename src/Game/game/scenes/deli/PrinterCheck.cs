using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The label printer: a label comes out and sticks to the package, but only while the scales are on. A refused
/// print leaves the label owed, and the print button asks for another try. At the checkout the same printer prints
/// the receipt: a paper strip slides out of its slot and is handed on to whoever listens for the print.
/// </summary>
public sealed class PrinterCheck : Behaviour
{
    private sealed class State
    {
        public PrinterCheck? instance;
        public Action<Transform>? onPrintCheck;
        public Action? printedCheck, activPrintCheck, onClick;
    }

    private static State S => RunState<State>.Current;

    /// <summary>A printed piece is out (its transform); the checkout's register takes the receipt from here.</summary>
    public static event Action<Transform> On_PrintCheck { add => S.onPrintCheck += value; remove => S.onPrintCheck -= value; }
    /// <summary>Printing has started.</summary>
    public static Action? Printed_Check { get => S.printedCheck; set => S.printedCheck = value; }
    /// <summary>The printed piece is ready.</summary>
    public static Action? Activ_Print_Check { get => S.activPrintCheck; set => S.activPrintCheck = value; }
    /// <summary>A print was asked for.</summary>
    public static Action? On_Click { get => S.onClick; set => S.onClick = value; }

    public const float PrintSeconds = 0.7f;
    /// <summary>The paper strip that slides out, and the cover shown over the slot while it does.</summary>
    public Transform? check;
    public SceneObject? checkMask;
    /// <summary>Where the strip stands (local) once printed.</summary>
    public Vector3 endPoint;
    /// <summary>Whether a print makes a new piece from <see cref="prefabCheck"/> (the strip goes back), or hands the strip itself on.</summary>
    public bool autoSubstitute = true;

    public static PrinterCheck? Instance => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    public LibraController? libra;
    public Transform? printPoint, printButton;
    /// <summary>The template of the printed piece (inactive): the sticker "Label" at the counters, the "Receipt" at the checkout.</summary>
    public SceneObject? prefabCheck;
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
        S.printedCheck?.Invoke();
        var done = onPrinted;
        var label = Print(target);
        label.DoLocalMove(new Vector3(0, 0, -0.1f), 0.5f).SetEase(Ease.OutQuad).SetTarget(label).OnComplete(() => done?.Invoke());
        return true;
    }

    /// <summary>Prints one piece from the template at the print point, whatever the scales' state, under <paramref name="parent"/>.</summary>
    public Transform Print(Transform? parent)
    {
        DeliKit.Play("din");
        var piece = prefabCheck != null
            ? SceneObject.Instantiate(prefabCheck.Transform, printPoint?.Position ?? Transform.Position, Quaternion.Identity, parent)
            : DeliKit.Child("Label", parent ?? Transform, Vector3.Zero).Transform;
        piece.Object.SetActive(true);
        if (printPoint != null) piece.Position = printPoint.Position;
        return piece;
    }

    /// <summary>Prints at once, whatever the scales do: the strip slides out, then the printed piece is handed on.</summary>
    public void Print()
    {
        S.onClick?.Invoke();
        DeliKit.Play("btn_lib");
        AudioController.PlaySound("bymaznie dengi", StreamGroup.FX, 1f, true);
        checkMask?.SetActive(true);
        VumoDebug.Game.Log("printed check");
        S.printedCheck?.Invoke();
        if (check == null) { Printed(null); return; }
        var strip = check;
        strip.Object.SetActive(true);
        Tween.KillOf(strip);
        strip.DoLocalMove(endPoint, PrintSeconds).SetTarget(strip).OnComplete(() => Printed(strip));
    }

    private void Printed(Transform? strip)
    {
        AudioController.StopSound("bymaznie dengi", StreamGroup.FX);
        Transform piece;
        if (autoSubstitute || strip == null)
        {
            if (strip != null) strip.LocalPosition = Vector3.Zero;
            checkMask?.SetActive(false);
            piece = Print(null);
        }
        else
        {
            strip.SetParent(Transform, true);
            piece = strip;
        }
        S.activPrintCheck?.Invoke();
        S.onPrintCheck?.Invoke(piece);
    }

    /// <summary>The counters' sticker template: the "Label" sprite with its <see cref="Check"/>, kept inactive.</summary>
    public static SceneObject LabelTemplate(Transform parent, string art)
    {
        var label = DeliKit.Sprite("Label", art, Vector3.Zero, 40, parent).Object;
        label.AddComponent<Check>();
        label.SetActive(false);
        return label;
    }

    /// <summary>The checkout's receipt template: the long "Receipt" strip, kept inactive.</summary>
    public static SceneObject ReceiptTemplate(Transform parent, string art, float scale)
    {
        var receipt = DeliKit.Sprite("Receipt", art, Vector3.Zero, 21, parent, scale).Object;
        receipt.SetActive(false);
        return receipt;
    }

    private void Pulse(bool on)
    {
        if (printButton == null) return;
        Tween.KillOf(printButton);
        printButton.LocalScale = Vector3.One;
        if (on) printButton.DoScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetTarget(printButton);
    }
}
