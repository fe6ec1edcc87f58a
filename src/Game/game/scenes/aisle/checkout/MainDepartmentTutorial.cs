using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo_Tutorials;

/// <summary>
/// The checkout's finger hints: when the child hesitates, a finger shows the next step — send the trolley's bags and
/// goods to the cashier, choose how to pay, give the money (or the card), take the change, take the filled bags.
/// Each hint starts after the trip's hint delay and goes at the event that shows its step done. The pay-method
/// buttons are drawn over the world, where a finger would hide beneath them, so that hint makes the button swell.
/// </summary>
public sealed class MainDepartmentTutorial : SceneHints
{
    public List<Transform> terminalButtons = new();
    /// <summary>The money to drag; when unset, the wallet's note that pays the amount.</summary>
    public Transform? moneyGUI;
    public Transform? cardTerminal, helpImageCard, ultimatePositionOfMoney, insertPointBag;
    /// <summary>The card terminal's keypad, where the amount is typed once the card is in.</summary>
    public Terminal? keypad;

    public readonly HintSlot packageFingerTutorial = new("package"), bagTutorial = new("bag"), terminalTutorial = new("terminal"),
        goodsInTrolleyTutorial = new("goods in trolley"), paymentSwitchTutorial = new("pay method"), moneyTutorial = new("money"),
        issuanceOfMoneyTutorial = new("change"), keypadTutorial = new("keypad");

    public int indexPackag = -1, indexGoodsInTrolley = -1;

    protected override IEnumerable<HintSlot> Slots => new[] { packageFingerTutorial, bagTutorial, terminalTutorial, goodsInTrolleyTutorial, paymentSwitchTutorial, moneyTutorial, issuanceOfMoneyTutorial, keypadTutorial };

    private static int Mode => AnalyticsManager.game_mode;
    private static TrolleyController? Trolley => PlaygroundController.Instance?.trolley;

    protected override void Start() => DrawDelay();

    protected override void Wire(bool on)
    {
        PlaygroundController.Start_Game = HintSlot.Hook(PlaygroundController.Start_Game, Count, on);
        PlaygroundController.Start_Game = HintSlot.Hook(PlaygroundController.Start_Game, GoodsIndexDown, on);
        PlaygroundController.Start_Game = HintSlot.Hook(PlaygroundController.Start_Game, PackageStep, on);
        CashRegisterController.Packaging_Of_Purchases = HintSlot.Hook(CashRegisterController.Packaging_Of_Purchases, GoodsIndexDown, on);
        CashRegisterController.Packaging_Of_Purchases = HintSlot.Hook(CashRegisterController.Packaging_Of_Purchases, GoodsStep, on);
        CashRegisterController.Package_Complete = HintSlot.Hook(CashRegisterController.Package_Complete, PackageStep, on);
        CashRegisterController.Package_Complete = HintSlot.Hook(CashRegisterController.Package_Complete, GoodsStep, on);
        CashRegisterController.Start_Package = HintSlot.Hook(CashRegisterController.Start_Package, StopPackage, on);
        CashRegisterController.Start_Package = HintSlot.Hook(CashRegisterController.Start_Package, StopGoods, on);
        // A sent entry that drops into no bag brings no later event: what is left in the trolley is pointed at again.
        CashRegisterController.Start_Package = HintSlot.Hook(CashRegisterController.Start_Package, GoodsStep, on);
        PlaygroundController.Active_Pay_Method = HintSlot.Hook(PlaygroundController.Active_Pay_Method, ShowPayMethod, on);
        PlaygroundController.Inactive_Pay_Method = HintSlot.Hook(PlaygroundController.Inactive_Pay_Method, StopPayMethod, on);
        PlaygroundController.Paying_Cash = HintSlot.Hook(PlaygroundController.Paying_Cash, ShowMoney, on);
        PaymentController.Is_Take_Money = HintSlot.Hook(PaymentController.Is_Take_Money, ShowChange, on);
        PaymentController.Is_Take_Money = HintSlot.Hook(PaymentController.Is_Take_Money, StopMoney, on);
        ChangeBanknote.Change_Banknote = HintSlot.Hook(ChangeBanknote.Change_Banknote, StopChange, on);
        PlaygroundController.Paying_Terminal = HintSlot.Hook(PlaygroundController.Paying_Terminal, ShowTerminal, on);
        TerminalManager.On_Card_Of_Terminal = HintSlot.Hook(TerminalManager.On_Card_Of_Terminal, StopTerminal, on);
        TerminalManager.On_Card_Of_Terminal = HintSlot.Hook(TerminalManager.On_Card_Of_Terminal, ShowKeypad, on);
        TerminalManager.FinishedEvent = HintSlot.Hook(TerminalManager.FinishedEvent, StopKeypad, on);
        if (keypad != null) keypad.onKey = HintSlot.Hook(keypad.onKey, ShowKeypad, on);
        PrinterCheck.Printed_Check = HintSlot.Hook(PrinterCheck.Printed_Check, ShowBag, on);
        CashRegisterController.Check_End_Package = HintSlot.Hook(CashRegisterController.Check_End_Package, StopBag, on);
    }

    // ---------------- bags and goods ----------------

    /// <summary>The department packs in the trolley, first put in first.</summary>
    private static List<SceneObject> Packs() => Trolley?.GetComponent<TrolleyControllerInMeatDepartment>()?.Packs() ?? new List<SceneObject>();

    private void Count()
    {
        indexPackag = Packs().Count;
        indexGoodsInTrolley = Trolley?.goodsInTrolley.Count ?? 0;
    }

    private void GoodsIndexDown() => indexGoodsInTrolley -= 1;

    /// <summary>The bags are pointed at from the last one put in to the first.</summary>
    private void PackageStep()
    {
        indexPackag -= 1;
        if (indexPackag < 0) return;
        int i = indexPackag;
        packageFingerTutorial.ShowTap(startTutorialTime, () => At(Packs(), i)?.Transform);
    }

    /// <summary>
    /// The goods hint once the bags are pointed at, on the counted entry. While a bag's hint is due but idle (the
    /// child sent an entry since) and the trolley still holds something, it points at the trolley's last entry
    /// instead, so the belt never waits on a child with nothing shown.
    /// </summary>
    private void GoodsStep()
    {
        bool counted = indexPackag < 0 && indexGoodsInTrolley >= 0;
        if (!counted && (packageFingerTutorial.IsPending || packageFingerTutorial.IsShown || Trolley is not { goodsInTrolley.Count: > 0 })) return;
        int i = indexGoodsInTrolley;
        goodsInTrolleyTutorial.ShowTap(startTutorialTime, () => (At(Trolley?.goodsInTrolley, i) ?? Last(Trolley?.goodsInTrolley))?.Transform);
    }

    private static GoodController? Last(List<GoodController>? list) => list == null ? null : At(list, list.Count - 1);

    private static SceneObject? At(List<SceneObject>? list, int i)
        => list != null && i >= 0 && i < list.Count && list[i].IsAlive() ? list[i] : null;

    private static GoodController? At(List<GoodController>? list, int i)
        => list != null && i >= 0 && i < list.Count && list[i].IsAlive() ? list[i] : null;

    private void StopPackage() => packageFingerTutorial.Stop();
    private void StopGoods() => goodsInTrolleyTutorial.Stop();

    // ---------------- paying ----------------

    private void ShowPayMethod()
        => paymentSwitchTutorial.ShowPulse(startTutorialTime, () => terminalButtons.Count == 0 ? null : terminalButtons[Rng.Range(0, terminalButtons.Count)]);

    private void StopPayMethod() => paymentSwitchTutorial.Stop();

    /// <summary>Hard: a finger drags the money onto the tray; Easy: the money swells instead.</summary>
    private void ShowMoney()
    {
        if (Mode == HintDelay.HardMode)
            moneyTutorial.Show(startTutorialTime, () =>
            {
                if (PaymentController.Instance is { isTakeMoney: true } || Money() is not { } money || ultimatePositionOfMoney == null) return (null, null);
                var from = money.Position;
                var drag = new DragNDrop(new Vector3(from.X, from.Y, -1), ultimatePositionOfMoney.Position, 0.4f).SetLoops(-1, LoopType.Restart);
                return (new FingerTutorial(drag), money);
            });
        else if (Mode == HintDelay.EasyMode)
            moneyTutorial.ShowPulse(startTutorialTime, () => PaymentController.Instance is { isTakeMoney: true } ? null : Money());
    }

    /// <summary>The money to give: the set one, else the smallest note of the wallet that pays the amount (the largest when none does).</summary>
    private Transform? Money()
    {
        if (moneyGUI != null) return moneyGUI.IsAlive() ? moneyGUI : null;
        var pay = PaymentController.Instance;
        if (pay == null) return null;
        var notes = pay.Object.GetComponentsInChildren<MoneyController>().Where(n => n.IsAlive() && n.Object.ActiveInHierarchy && n.IsTouchable).ToList();
        var pays = notes.Where(n => n.GetValue() >= pay._costs).OrderBy(n => n.GetValue()).FirstOrDefault();
        return (pays ?? notes.OrderByDescending(n => n.GetValue()).FirstOrDefault())?.Transform;
    }

    private void StopMoney() => moneyTutorial.Stop();

    /// <summary>The change hint, only when the note given is worth more than the amount: an exact payment has no change.</summary>
    private void ShowChange()
    {
        var pay = PaymentController.Instance;
        if (pay?.SelectMoney is { } note && note.GetValue() <= pay._costs) return;
        issuanceOfMoneyTutorial.ShowTap(startTutorialTime, () => ultimatePositionOfMoney);
    }

    private void StopChange() => issuanceOfMoneyTutorial.Stop();

    /// <summary>Hard: a finger drags the card onto the terminal's card place; Easy: it taps the card.</summary>
    private void ShowTerminal()
    {
        if (Mode == HintDelay.HardMode)
            terminalTutorial.Show(startTutorialTime, () =>
            {
                if (cardTerminal == null || helpImageCard == null || !cardTerminal.IsAlive()) return (null, null);
                var drag = new DragNDrop(cardTerminal.Position, helpImageCard.Position, 0.4f).SetLoops(-1, LoopType.Restart);
                return (new FingerTutorial(drag), cardTerminal);
            });
        else if (Mode == HintDelay.EasyMode) terminalTutorial.ShowTap(startTutorialTime, () => cardTerminal);
    }

    private void StopTerminal() => terminalTutorial.Stop();

    /// <summary>With the card in, the key to press next: the amount's next digit, the clear key after a wrong one, then the start key.</summary>
    private void ShowKeypad()
    {
        keypadTutorial.Stop();
        keypadTutorial.ShowTap(startTutorialTime, NextKey);
    }

    private Transform? NextKey()
    {
        var t = keypad;
        if (t == null || !t.IsOn) return null;
        string want = t.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), typed = t.Typed;
        int key = t.Display == Terminal.Error || !want.StartsWith(typed, StringComparison.Ordinal) ? TerminalKey.ClearKey
            : typed.Length < want.Length ? want[typed.Length] - '0'
            : TerminalKey.StartKey;
        if (key == TerminalKey.StartKey) return t.startButton;
        return t.Object.GetComponentsInChildren<TerminalKey>(true).FirstOrDefault(k => k.key == key)?.Transform;
    }

    private void StopKeypad() => keypadTutorial.Stop();

    // ---------------- the filled bags ----------------

    private void ShowBag() => bagTutorial.ShowTap(startTutorialTime, () => insertPointBag);

    /// <summary>A bag taken into the trolley: its hint goes, and comes again while more bags wait on the counter.</summary>
    private void StopBag()
    {
        bagTutorial.Stop();
        // The event comes before the register counts the bag off: more than one waiting means one is left.
        if (PlaygroundController.Instance?.cashRegister is { BagsWaiting: > 1 }) ShowBag();
    }
}
