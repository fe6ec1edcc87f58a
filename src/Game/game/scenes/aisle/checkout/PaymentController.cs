/*
 * Runs a cash payment from the amount shown to the last change note collected. Init sets the
 * amount, and Begin resets the state and raises OnInit so the wallet's notes attach themselves. A
 * note reaching the tray arrives in OverlapPoint, which sends it back if it is too small or passes
 * it to ToPay, then Paid, which works out and lays down the change. GoToWallet adds up the
 * collected change, and FinishedEvent closes the payment, after a short delay when there is no
 * change to collect.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The cash view of the checkout: the amount to pay, the wallet's notes, the tray and the cashier's hand. One note
/// must cover the whole amount; the change is laid out greedily from the note table and tapped into the wallet.
/// </summary>
public class PaymentController : Behaviour
{
    public struct Banknote
    {
        public Sprite? sprite;
        public int value;
        public bool isChange;
        public Banknote(Sprite? sprite, int value, bool isChange) { this.sprite = sprite; this.value = value; this.isChange = isChange; }
    }

    private sealed class State
    {
        public PaymentController? instance;
        public Action<PaymentController>? onInit;
        public Action? finished, isTakeMoney;
    }

    private static State S => RunState<State>.Current;

    public static PaymentController? Instance => S.instance;
    public static event Action<PaymentController>? OnInit { add => S.onInit += value; remove => S.onInit -= value; }
    public static Action? FinishedEvent { get => S.finished; set => S.finished = value; }
    public static Action? Is_Take_Money { get => S.isTakeMoney; set => S.isTakeMoney = value; }

    private EnumsOfGame.GameMode gameMode = EnumsOfGame.GameMode.Hard;
    public int _costs;
    private List<Banknote> changes = new();
    private bool paymentProcessIsActive;
    private MoneyController? _selectMoney;
    public List<Banknote> banknotes = new();
    public TextRenderer? textCost, textBanknote, textZn;
    public Collider? plate;
    public ChangeBanknote? changeBanknotePrefab;
    public Transform? walletPoint;
    public Transform? hend;
    private int cahangeInWallet;
    /// <summary>
    /// The change still owed, as a total: GetChange lowers it when the table cannot make the sum,
    /// and GoToWallet compares the collected change with it.
    /// </summary>
    private int _difference;
    public bool isTakeMoney;
    private bool started;

    public MoneyController? SelectMoney { get => _selectMoney; set => _selectMoney = value; }
    public Collider? GetPlate => plate;
    public EnumsOfGame.GameMode GameMode => gameMode;
    public bool GetPaymentProcessIsActive { get => paymentProcessIsActive; set => paymentProcessIsActive = value; }
    public IReadOnlyList<Banknote> Changes => changes;
    public int Difference => _difference;

    protected override void Awake() => S.instance = this;

    protected override void OnEnable() => MoneyController.OnOverlapPoint += OverlapPoint;

    protected override void OnDisable() => MoneyController.OnOverlapPoint -= OverlapPoint;

    /// <summary>
    /// Before Start has run, this only stores the amount and Start calls Begin; on later payments
    /// Begin runs from here.
    /// </summary>
    public void Init(int costs)
    {
        _costs = costs;
        if (textCost != null) textCost.Text = costs.ToString();
        cahangeInWallet = 0;
        Voice(gameMode == EnumsOfGame.GameMode.Easy ? "csh-6" : "csh-7");
        // A view shown again (a second payment in one scene) lays its wallet out afresh.
        if (started) Begin();
    }

    protected override void Start()
    {
        started = true;
        gameMode = BufferManager.GetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Hard);
        Begin();
    }

    private void Begin()
    {
        changes = new List<Banknote>();
        paymentProcessIsActive = true;
        isTakeMoney = false;
        _selectMoney = null;
        if (textCost != null) { var t = textCost; Tween.Typewriter(s => t.Text = s, _costs.ToString(), 0.1f).SetTarget(t); }
        if (textBanknote != null) textBanknote.Text = "0";
        if (textZn != null) textZn.Text = ">";
        // Raised last, when the selection is cleared and the payment is open, because each
        // listening note takes its game mode from this controller.
        S.onInit?.Invoke(this);
    }

    /// <summary>Voice lines of the payment stop what else is playing (music goes on).</summary>
    public static void Voice(string clip)
    {
        AudioControllerBase.Release(true);
        AudioController.PlaySound(clip, StreamGroup.FX);
    }

    private void TypeBanknote(string s, float duration)
    {
        if (textBanknote == null) return;
        var t = textBanknote;
        Tween.Typewriter(v => t.Text = v, s, duration).SetTarget(t);
    }

    /// <summary>
    /// Judges a note that reached the tray. With a cost of 70, a 50 is shown, sent back and the
    /// wallet is shut for 0.5 s, the time MoveBack takes; a 100 is accepted and the wallet stays
    /// shut until Begin opens it for the next payment.
    /// </summary>
    public void OverlapPoint(MoneyController note)
    {
        VumoDebug.Game.Log(note.GetValue().ToString());
        if (note.GetValue() < _costs)
        {
            TypeBanknote(note.GetValue().ToString(), 0.2f);
            note.MoveBack();
            paymentProcessIsActive = false;
            Voice("csh-8");
            DelayedCallHandler.Invoke(this, () =>
            {
                paymentProcessIsActive = true;
                TypeBanknote("0", 0.2f);
            }, 0.5f);
            return;
        }
        // Set before the event, so listeners that read isTakeMoney already see the payment as
        // made.
        isTakeMoney = true;
        S.isTakeMoney?.Invoke();
        paymentProcessIsActive = false;
        if (_selectMoney != null) ToPay(_selectMoney);
    }

    /// <summary>
    /// The hand waits 0.5 s, reaches the note in another 0.5 s and lifts away with it, so the
    /// change is worked out about 1.5 s after acceptance. Without a hand it is worked out at once.
    /// </summary>
    public void ToPay(MoneyController note)
    {
        TypeBanknote(note.GetValue().ToString(), 0.3f);
        if (hend == null) { Paid(note); return; }
        var hand = hend;
        var n = note.Transform;
        hand.DoMove(n.Position + Vector3.UnitY, 0.5f).SetDelay(0.5f).SetTarget(hand).OnComplete(() =>
        {
            hand.DoMoveY(15, 0.5f).SetTarget(hand);
            n.DoMoveY(10, 0.5f).SetTarget(n).OnComplete(() => Paid(note));
        });
    }

    private void Paid(MoneyController note)
    {
        AddBillOnPlate(note.GetValue());
        GetChange();
    }

    /// <summary>
    /// Must run before GetChange, which reads the difference and the list set here. A 100 for a
    /// cost of 70 gives a difference of 30 and the sign "&lt;"; an exact note gives "=", an empty
    /// list and the finish after one second.
    /// </summary>
    public void AddBillOnPlate(int denominationBanknote)
    {
        if (denominationBanknote < _costs) return;
        _difference = denominationBanknote - _costs;
        if (textZn != null) textZn.Text = _difference == 0 ? "=" : "<";
        if (_difference == 0) DelayedCallHandler.Invoke(this, () => S.finished?.Invoke(), 1f);
        changes = CalculateChanges(_difference);
    }

    public List<Banknote> CalculateChanges(int difference) => Greedy(banknotes, difference);

    /// <summary>The change for a difference: each change note of the table, in table order, as often as it fits.</summary>
    public static List<Banknote> Greedy(IReadOnlyList<Banknote> table, int difference)
    {
        var list = new List<Banknote>();
        int sum = 0;
        foreach (var b in table)
        {
            // A note worth nothing would never fill the sum.
            if (!b.isChange || b.value <= 0) continue;
            // The same note repeats while it fits, and earlier choices are never undone. With 50,
            // 20, 10 a difference of 30 gives 20 and 10; with only 50 and 20 a difference of 60
            // stops at 50, so callers must compare the sum.
            while (sum + b.value <= difference)
            {
                list.Add(b);
                sum += b.value;
            }
        }
        return list;
    }

    public void GetChange()
    {
        if (_difference != 0) Voice("csh-9");
        int paid = 0;
        foreach (var c in changes) paid += c.value;
        if (_difference != 0 && paid != _difference)
        {
            // The table cannot make this change: what it can make is given, and the payment ends once that is collected.
            Log.Warning("Cash payment: the note table cannot make a change of " + _difference + "; " + paid + " is given.");
            // Lowered to what is really handed out, otherwise the collected sum could never equal
            // it. If 60 is owed and only 50 can be made, collecting 50 ends the payment; with
            // nothing to collect, the finish is scheduled here.
            _difference = paid;
            if (paid == 0) { DelayedCallHandler.Invoke(this, () => S.finished?.Invoke(), 1f); return; }
        }
        if (changeBanknotePrefab == null) return;
        for (int i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            var o = SceneObject.Instantiate(changeBanknotePrefab, new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), null);
            o.Transform.SetParent(Transform, true);
            o.Object.SetActive(true);
            o.Init(c.sprite, c.value, this);
            // Each note gets its own small depth step and starts 0.3 s after the one before, at
            // 0.1, 0.4, 0.7 s and so on.
            var target = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-0.2f, 0.2f), i * 0.001f);
            o.Transform.DoMove(target, 0.2f).SetEase(Ease.OutCirc).SetDelay(0.1f + 0.3f * i).SetTarget(o.Transform);
        }
    }

    public void GoToWallet(ChangeBanknote note)
    {
        var n = note.Transform;
        var w = walletPoint != null ? walletPoint.Position : Vector3.Zero;
        n.DoMove(w + Vector3.UnitY * 1.5f, 0.2f).SetTarget(n).OnComplete(() =>
            n.DoMove(w + Vector3.UnitX * Rng.Range(-1f, 1f), 0.3f).SetTarget(n).OnComplete(() =>
            {
                cahangeInWallet += note.GetValue;
                // Counted on landing and tested for equality, so each change note must be sent
                // here once. For 30 made of 20 and 10, the first landing does nothing and the
                // second finishes.
                if (cahangeInWallet == _difference) S.finished?.Invoke();
            }));
    }
}
