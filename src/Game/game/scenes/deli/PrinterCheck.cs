using System.Numerics;
using Engine;
using Vumo;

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
