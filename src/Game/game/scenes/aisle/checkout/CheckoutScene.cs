using System.Numerics;
using Engine;
using Vumo;
using M = MainDepartmentScene;

/// <summary>
/// The checkout of the aisle and its two payment views. The checkout hangs at the end of the shop; when the family
/// has stopped in front of it, its counter stands right of the trolley. Positions are in the checkout's units (its
/// origin is at the counter's middle height, about 12 units right of the view's centre when the family arrives).
/// The payment views are drawn over the whole view while the aisle is hidden.
/// </summary>
public static class CheckoutScene
{
    public const string Art = M.ArtFolder;
    /// <summary>The checkout's x in the view when the family has stopped in front of it (just right of the trolley).</summary>
    public const float ArrivalX = -1.6f;
    /// <summary>How far right of the checkout the shop's end marker lies, so that the walk ends with the checkout at <see cref="ArrivalX"/>.</summary>
    public static float EndMarkerAfter => MainDepartmentScene.PlayersAt.X + PlaygroundController.WalkEndDistance - ArrivalX;
    public const float CounterTop = 1.2f;
    /// <summary>The receipt strip's height in its printer: waiting inside, and printed (printer units).</summary>
    public const float ReceiptInside = -0.4f, ReceiptOut = 0.15f;
    /// <summary>The strip's size as it leaves the printer (it fits inside the register's base).</summary>
    public const float ReceiptPrinted = 0.27f;
    /// <summary>Where the gift box pops up (over the trolley, once the family has walked up to pay) and its order, over the bags in the trolley.</summary>
    public const float PresentViewX = 1.5f, PresentY = 4.6f;
    public const int PresentOrder = 24;
    public static readonly int[] WalletNotes = { 10, 20, 50, 100, 200 };
    /// <summary>The change table, in the order change is counted out: the largest note first, down to a flagged 1.</summary>
    public static readonly int[] ChangeTable = { 100, 50, 20, 10, 5, 2, 1 };
    public static readonly Color DisplayInk = new(0.15f, 0.35f, 0.2f), ScreenInk = new(0.6f, 0.95f, 0.55f);

    /// <summary>The picture of a note.</summary>
    public static string MoneyArt(int value) => value switch
    {
        1 => "Art/money/Money_1",
        2 => "Art/money/Money_2",
        5 => "Art/money/Money_5",
        10 => "Art/money/Money_10",
        20 => "Art/money/Money_20",
        50 => "Art/money/Money_50",
        100 => "Art/money/Money_100",
        _ => "Art/money/Money_200",
    };

    private static Vector3 At(float viewX, float y) => new(viewX - ArrivalX, y, 0);

    public static void Build(PlaygroundController aisle, Transform checkout, UiRect canvas)
    {
        var register = checkout.Object.AddComponent<CashRegisterController>();
        aisle.cashRegister = register;
        M.Sprite("CheckoutCounter", Art + "CheckoutCounter", At(3.8f, 0), 3, checkout);

        // The cashier stands behind the counter on a step, so that she shows from the waist up.
        var cashier = M.Character(CharacterRig.Cashier, At(3.6f, 0.4f), checkout, 0.62f, 1);
        register.cashier = cashier;
        register.skeleton = cashier.bodySkeleton;
        register.weaponLFake = M.Child("CashierHand", checkout, At(2.9f, CounterTop + 1.2f)).Transform;

        var beltHolder = M.Child("BeltHolder", checkout, At(3.6f, CounterTop + 0.2f));
        var belt = M.Sprite("Belt", Art + "Belt", Vector3.Zero, 4, beltHolder.Transform);
        belt.Transform.LocalScale = new Vector3(0.4f, 1, 1);
        register.conveyor = belt.Transform;
        register.beltPeriod = 0.5f * 0.4f;

        register.trackPoints.Add(M.Child("BeltStart", checkout, At(0f, CounterTop + 0.45f)).Transform);
        register.trackPoints.Add(M.Child("Scan", checkout, At(1.5f, CounterTop + 0.45f)).Transform);
        register.trackPoints.Add(M.Child("PackPoint", checkout, At(5.5f, CounterTop + 0.3f)).Transform);
        var scanner = M.Sprite("Scanner", Art + "Scanner", At(1.5f, CounterTop + 0.3f), 5, checkout);
        _ = scanner;

        var display = M.Sprite("Register", Art + "Register", At(1.3f, CounterTop + 1.6f), 4, checkout);
        display.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        register.textCostAll = Label("Total", display.Transform, new Vector3(0, 0.83f, -0.1f), 0.5f, 6);
        register.textCost = Label("Cost", display.Transform, new Vector3(0.3f, 0.17f, -0.1f), 0.22f, 6);
        // The receipt printer is built into the register's base, right of the screen's stand: its strip waits inside
        // the base, drawn under the register, and slides up out of it; the strip itself is the receipt the cashier
        // takes (and holds up, larger, to hand it over).
        var printer = M.Child("ReceiptPrinter", display.Transform, new Vector3(0.8f, 0, 0.05f)).AddComponent<PrinterCheck>();
        printer.autoSubstitute = false;
        var receipt = PrinterCheck.ReceiptTemplate(printer.Transform, Art + "Receipt", ReceiptPrinted).Transform;
        receipt.LocalPosition = new Vector3(0, ReceiptInside, 0);
        receipt.Object.GetComponent<SpriteRenderer>()!.SortingOrder = 2;
        printer.check = receipt;
        printer.endPoint = new Vector3(0, ReceiptOut, 0);
        register.printer = printer;
        register.receiptInHand = 2.5f;

        var bag = M.Sprite("OpenBag", Art + "BagOpen", At(5.5f, CounterTop + 0.8f), 6, checkout);
        register.packageSprites = bag;
        register.insertPoint = M.Child("Bags", checkout, At(4.4f, CounterTop + 0.95f)).Transform;
        var full = M.Sprite("FilledBag", Art + "BagFull", Vector3.Zero, 7, checkout);
        full.Object.Layer = M.TouchLayer;
        Box(full);
        full.Object.AddComponent<PackageForGoods>().spriteNew = M.Load(Art + "BagInTrolley");
        full.Object.SetActive(false);
        register.packagePrefab = full.Transform;

        // The gift box a trip earns: it pops up over the trolley once the last bag is in and rides home in it.
        var present = M.Child("present", checkout, At(PresentViewX, PresentY));
        var box = present.AddComponent<SkeletonAnimation>();
        box.Data = EngineContext.Current.Assets.LoadFile<SkeletonData>(HomeBackScene.PresentAsset);
        if (box.Data == null) Log.Error("Checkout: the gift box '" + HomeBackScene.PresentAsset + "' is missing.");
        box.SortingOrder = PresentOrder;
        present.SetActive(false);
        aisle.present = box.Data != null ? present : null;

        // The choice of cash or card, over the view's middle.
        var table = CanvasConstructor.AddObject("PayMethod", canvas.Transform, out var tableRect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 60, 700, 260));
        var cash = M.UiButton(tableRect, "cash", "Art/ui/PayCash_up", new Vector4(0, 0.5f, 0, 0.5f), new Rect(170, 0, 300, 173), () => aisle.SwitchPayMethod("cash"));
        var card = M.UiButton(tableRect, "terminal", "Art/ui/PayCard_up", new Vector4(1, 0.5f, 1, 0.5f), new Rect(-170, 0, 300, 173), () => aisle.SwitchPayMethod("terminal"));
        tableRect.Transform.LocalScale = Vector3.Zero;
        table.SetActive(false);
        aisle.tableSwitchPayMethod = tableRect;

        aisle.payment = CashView();
        aisle.terminal = CardView();

        // The checkout's hints, with what they point at, on an object of their own: the shop is put away while the
        // family pays, and the payment's hints must stay.
        var holder = new SceneObject("MainDepartmentHints");
        holder.AddComponent<MainDepartmentPlayground>();
        var hints = holder.AddComponent<MainDepartmentTutorial>();
        hints.terminalButtons.Add(cash.Transform);
        hints.terminalButtons.Add(card.Transform);
        hints.cardTerminal = aisle.terminal.card?.Transform;
        hints.helpImageCard = aisle.terminal.helpImage;
        hints.keypad = aisle.terminal.terminal;
        hints.ultimatePositionOfMoney = aisle.payment.plate?.Transform;
        hints.insertPointBag = register.insertPoint;
    }

    /// <summary>A collider over the sprite's picture.</summary>
    private static BoxCollider Box(SpriteRenderer r)
    {
        var box = r.Object.AddComponent<BoxCollider>();
        if (r.Sprite != null) box.Size = r.Sprite.WorldSize;
        return box;
    }

    private static TextRenderer Label(string name, Transform parent, Vector3 at, float size, int order, bool onScreen = false)
    {
        var o = M.Child(name, parent, at);
        var t = o.AddComponent<TextRenderer>();
        t.Size = size;
        t.Bold = true;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = onScreen ? ScreenInk : DisplayInk;
        t.SortingOrder = order;
        t.Text = "0";
        return t;
    }

    private static SpriteRenderer Note(string name, int value, Transform parent, Vector3 at)
    {
        var r = M.Sprite(name, MoneyArt(value), at, 12, parent);
        r.Object.Layer = M.TouchLayer;
        Box(r);
        return r;
    }

    private static PaymentController CashView()
    {
        var view = new SceneObject("Payment");
        view.AddComponent<ViewCentre>();
        var pay = view.AddComponent<PaymentController>();
        var back = M.Sprite("Background", Art + "Background", new Vector3(0, 0, 5), -50, view.Transform);
        back.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var board = M.Sprite("Board", Art + "PayBoard", new Vector3(0, 3.4f, 0), 2, view.Transform);
        board.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        pay.textCost = Label("Cost", board.Transform, new Vector3(-1.7f, 0, -0.1f), 0.9f, 4, true);
        pay.textZn = Label("Sign", board.Transform, new Vector3(0, 0, -0.1f), 0.9f, 4);
        pay.textBanknote = Label("Banknote", board.Transform, new Vector3(1.7f, 0, -0.1f), 0.9f, 4, true);
        var tray = M.Sprite("Tray", Art + "Tray", new Vector3(0, 0.6f, 0), 3, view.Transform);
        tray.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var plate = tray.Object.AddComponent<BoxCollider>();
        plate.Size = new Vector2(2.6f, 1.4f);
        tray.Object.Layer = Layers.IgnoreRaycast;
        pay.plate = plate;
        var hand = M.Sprite("Hand", Art + "CashierHand", new Vector3(4, 7, 0), 14, view.Transform);
        hand.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        pay.hend = hand.Transform;
        var wallet = M.Sprite("Wallet", Art + "Wallet", new Vector3(0, -3.7f, 0), 8, view.Transform);
        wallet.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        pay.walletPoint = wallet.Transform;
        for (int i = 0; i < WalletNotes.Length; i++)
        {
            var n = Note("Note" + WalletNotes[i], WalletNotes[i], view.Transform, new Vector3(-5.2f + i * 2.6f, -2.0f, -0.01f * i));
            n.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            n.Object.AddComponent<MoneyController>().value = WalletNotes[i];
        }
        foreach (int v in ChangeTable) pay.banknotes.Add(new PaymentController.Banknote(M.Load(MoneyArt(v)), v, true));
        var change = Note("Change", 1, view.Transform, Vector3.Zero);
        change.SortingOrder = 13;
        change.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        pay.changeBanknotePrefab = change.Object.AddComponent<ChangeBanknote>();
        change.Object.SetActive(false);
        view.SetActive(false);
        return pay;
    }

    private static TerminalManager CardView()
    {
        var view = new SceneObject("Terminal");
        view.AddComponent<ViewCentre>();
        var back = M.Sprite("Background", Art + "Background", new Vector3(0, 0, 5), -50, view.Transform);
        back.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var manager = view.AddComponent<TerminalManager>();
        var board = M.Sprite("Board", Art + "PayBoard", new Vector3(-4.6f, 3.4f, 0), 2, view.Transform);
        board.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        // Four digits fill a panel of this smaller board at a smaller size than the cash view's prices.
        manager.DisplayTask = Label("Amount", board.Transform, new Vector3(-1.7f, 0, -0.1f), 0.7f, 4, true);
        manager.DisplaySign = Label("Sign", board.Transform, new Vector3(0, 0, -0.1f), 0.9f, 4);
        manager.DisplayTyped = Label("Typed", board.Transform, new Vector3(1.7f, 0, -0.1f), 0.7f, 4, true);

        var body = M.Sprite("TerminalBody", Art + "Terminal", new Vector3(2.6f, -0.9f, 0), 2, view.Transform);
        body.Transform.LocalScale = new Vector3(1.75f, 1.75f, 1);
        var terminal = body.Object.AddComponent<Terminal>();
        manager.terminal = terminal;
        terminal.DisplayMashine = Label("Display", body.Transform, new Vector3(0, 1.05f, -0.1f), 0.45f, 4);
        terminal.greenStartButton = M.Load(Art + "TerminalStartGreen");
        terminal.redStartButton = M.Load(Art + "TerminalStartRed");
        float[] xs = { -0.6f, 0f, 0.6f };
        for (int d = 1; d <= 9; d++) Key(terminal, body.Transform, "Key_" + d, d, new Vector3(xs[(d - 1) % 3], 0.35f - 0.5f * ((d - 1) / 3), -0.1f));
        Key(terminal, body.Transform, "Key_Clear", TerminalKey.ClearKey, new Vector3(-0.6f, -1.15f, -0.1f));
        Key(terminal, body.Transform, "Key_0", 0, new Vector3(0, -1.15f, -0.1f));
        // The start key breathes on its holder while the terminal waits for the amount.
        var startKey = M.Child("StartKey", body.Transform, new Vector3(0.55f, -1.15f, -0.1f));
        var pulse = startKey.AddComponent<FrameAnimator>();
        pulse.Data = EngineContext.Current.Assets.LoadFile<AnimatorData>("Animators/TerminalKeyPulse");
        if (pulse.Data == null) Log.Error("Checkout: animator 'Animators/TerminalKeyPulse' is missing.");
        var start = Key(terminal, startKey.Transform, "TerminalStartRed", TerminalKey.StartKey, Vector3.Zero);
        start.Transform.LocalScale = new Vector3(0.7f, 1, 1);
        terminal.startButton = startKey.Transform;
        terminal.startButtonImage = start;

        var slot = M.Sprite("CardSlot", Art + "CardSlot", new Vector3(2.6f, 2.75f, -0.2f), 5, view.Transform);
        slot.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        manager.helpImage = slot.Transform;
        var card = M.Sprite("Card", Art + "BankCard", new Vector3(-4.6f, -1.5f, -0.5f), 15, view.Transform);
        card.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        Box(card);
        var handler = card.Object.AddComponent<SpriteTouchHandler>();
        handler.dragOnTouch = true;
        handler.turnBack = true;
        handler.positionZ = -0.5f;
        handler.ReturnPosition = M.Child("CardHome", view.Transform, card.Transform.LocalPosition).Transform;
        manager.card = handler;
        view.SetActive(false);
        return manager;
    }

    private static SpriteRenderer Key(Terminal terminal, Transform parent, string art, int key, Vector3 at)
    {
        var r = M.Sprite("Key" + key, Art + art, at, 4, parent);
        r.Object.Layer = M.TouchLayer;
        Box(r);
        var k = r.Object.AddComponent<TerminalKey>();
        k.terminal = terminal;
        k.key = key;
        return r;
    }
}
