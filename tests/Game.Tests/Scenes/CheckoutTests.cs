/*
 * Covers the till from the arithmetic of change and score up to whole trips paid by cash or by
 * card. Small tests call the static functions or a bare terminal; the larger ones play a trip
 * through chained helpers: ThreeGoodsToTheDeli, OnToTheCheckout, UnloadByTaps, a payment, then
 * TakeBagsHome. Each helper leaves the game in the state the next one waits for, so their order
 * cannot be changed. Waits follow the register's state or a view's visibility, with short fixed
 * runs for animations. The last tests follow the hints that point at each step.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.Aisle;

/// <summary>The checkout: change-making, the terminal's keypad, the success score and whole checkouts by cash and by card.</summary>
public class CheckoutTests
{
    /// <summary>
    /// Fetched anew at each use, as a trip enters the aisle scene twice and each visit has its own
    /// controller.
    /// </summary>
    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    // ---------------- change ----------------

    private static List<PaymentController.Banknote> Table(params (int value, bool change)[] notes)
        => notes.Select(n => new PaymentController.Banknote(null, n.value, n.change)).ToList();

    /// <summary>
    /// Each row gives the difference and the notes expected, in the order they are dealt. For 388
    /// three notes of 100 leave 88, which then takes 50, 20, 10, 5, 2 and 1; 44 needs two 20s and
    /// two 2s.
    /// </summary>
    public static TheoryData<int, int[]> Changes => new()
    {
        { 0, Array.Empty<int>() },
        { 1, new[] { 1 } },
        { 2, new[] { 2 } },
        { 5, new[] { 5 } },
        { 10, new[] { 10 } },
        { 20, new[] { 20 } },
        { 50, new[] { 50 } },
        { 100, new[] { 100 } },
        { 191, new[] { 100, 50, 20, 20, 1 } },
        { 388, new[] { 100, 100, 100, 50, 20, 10, 5, 2, 1 } },
        { 44, new[] { 20, 20, 2, 2 } },
        { 91, new[] { 50, 20, 20, 1 } },
    };

    /// <summary>
    /// Flags the whole game table as change and compares the notes in order; the sum also guards
    /// the rows themselves against a slip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Change_is_counted_out_greedily_from_the_game_s_note_table(int difference, int[] notes)
    {
        var table = CheckoutScene.ChangeTable.Select(v => new PaymentController.Banknote(null, v, true)).ToList();
        var change = PaymentController.Greedy(table, difference);
        Assert.Equal(notes, change.Select(c => c.value));
        Assert.Equal(difference, change.Sum(c => c.value));
    }

    /// <summary>
    /// Greedy does not go back on a note once chosen, and a rest it cannot pay raises no error.
    /// With 5 and 2 a difference of 8 leaves 3 after the 5 and 1 after the 2, and the list simply
    /// ends there.
    /// </summary>
    [Fact]
    public void The_table_order_decides_unflagged_and_worthless_notes_are_skipped_and_a_table_without_a_one_falls_short()
    {
        // Not sorted: the 5 comes first and is used as often as it fits.
        Assert.Equal(new[] { 5, 5, 2 }, PaymentController.Greedy(Table((5, true), (10, true), (2, true)), 12).Select(c => c.value));
        // The 10 is not a change note.
        Assert.Equal(new[] { 5, 5 }, PaymentController.Greedy(Table((10, false), (5, true)), 10).Select(c => c.value));
        // A note of 0 or less never ends the count.
        Assert.Equal(new[] { 2 }, PaymentController.Greedy(Table((0, true), (-5, true), (2, true)), 3).Select(c => c.value));
        // Without a 1, an odd difference cannot be made: the list stays short.
        Assert.Equal(new[] { 5, 2 }, PaymentController.Greedy(Table((5, true), (2, true)), 8).Select(c => c.value));
    }

    // ---------------- the score ----------------

    public static TheoryData<float?, int, int, float> Scores => new()
    {
        { null, 1, 9, 1.0f },
        { null, 1, 5, -2.8f },
        { 1.0f, 4, 5, -0.4f },
        { 4.9f, 1, 9, 5f },
        { -4.5f, 1, 5, -5f },
    };

    /// <summary>
    /// Five goods take the score to -2.8 on a first trip, but lower it by just 1.4 on the fourth,
    /// from 1.0 to -0.4. The last two rows would pass the limits and are held at 5 and -5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scores))]
    public void The_success_score_moves_by_the_listed_goods_less_with_every_trip_and_stays_within_five(float? stored, int games, int n, float expected)
        => Assert.Equal(expected, PlaygroundController.SuccessAfter(stored, games, n), 3);

    // ---------------- the keypad ----------------

    private static Terminal NewTerminal()
    {
        // Builds a terminal with nothing but a display and turns it on for an amount of 2967,
        // which the keypad tests type or get filled in.
        var t = new SceneObject("Terminal").AddComponent<Terminal>();
        t.DisplayMashine = new SceneObject("Display").AddComponent<TextRenderer>();
        t.TurnOn(2967);
        return t;
    }

    /// <summary>
    /// The 0 is dropped because nothing stands before it, and the 1 because four digits are already
    /// in, so 0, 2, 9, 6, 7, 1 leaves 2967.
    /// </summary>
    [Fact]
    public void The_keypad_takes_the_right_amount_and_confirms_it_with_the_start_key()
    {
        using var host = GameRun.StartGameInMenu();
        var t = NewTerminal();
        int ended = 0;
        t.InputEnd += () => ended++;
        // A leading 0 is ignored, and a fifth digit too.
        foreach (int d in new[] { 0, 2, 9, 6, 7, 1 }) t.Button(d);
        Assert.Equal("2967", t.Display);
        // The right amount turns the terminal off at once, so later keys do nothing. InputEnd
        // comes afterwards, within the 8 seconds run here, and exactly once.
        t.StartButton();
        Assert.False(t.IsOn);
        t.Button(1);
        Assert.Equal("2967", t.Display);
        host.Run(8);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// 296 is one digit short of the amount. The error stands in for the entry, so the next digit
    /// replaces it instead of being added to it.
    /// </summary>
    [Fact]
    public void A_wrong_amount_shows_an_error_the_next_digit_starts_afresh_and_clear_empties_the_entry()
    {
        using var host = GameRun.StartGameInMenu();
        var t = NewTerminal();
        int ended = 0;
        t.InputEnd += () => ended++;
        foreach (int d in new[] { 2, 9, 6 }) t.Button(d);
        t.StartButton();
        Assert.Equal(Terminal.Error, t.Display);
        t.Button(5);
        Assert.Equal("5", t.Display);
        t.ClearButton();
        Assert.Equal("0", t.Display);
        // An empty entry is shown as "0" but kept as an empty string, and confirming it is an
        // error like any wrong amount.
        Assert.Equal("", t.Typed);
        t.StartButton();
        Assert.Equal(Terminal.Error, t.Display);
        // Leaves time for a late InputEnd, which must not come after an error; the terminal stays
        // on for another try.
        host.Run(3);
        Assert.Equal(0, ended);
        Assert.True(t.IsOn);
    }

    /// <summary>
    /// AutoFill locks the entry, so the amount the game typed cannot be spoiled before the start
    /// key is pressed.
    /// </summary>
    [Fact]
    public void A_filled_in_amount_ignores_digits_and_clear()
    {
        using var host = GameRun.StartGameInMenu();
        var t = NewTerminal();
        t.AutoFill();
        t.Button(1);
        t.ClearButton();
        Assert.Equal("2967", t.Display);
        // This bare terminal was given no image for its start key, so a missing image passes as
        // well as a green one.
        Assert.True(t.StartIsGreen || t.startButtonImage == null);
    }

    // ---------------- the whole checkout ----------------

    /// <summary>A trip's first pass: three listed goods picked, then the jump to the meat-and-cheese counter.</summary>
    private static HeadlessHost ThreeGoodsToTheDeli(EnumsOfGame.GameMode? mode = null)
    {
        // Without the boy exactly the three goods picked here are in the trolley, and the later
        // counts rely on that. The mode is written before the aisle is entered; with none given
        // the game's own default stays.
        var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        if (mode is { } m) BufferManager.SetVar(BufferManagerVars.GameMode, m);
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.Playing, "the walk", 60 * 10);
        // Takes the first three names of the task list, each from a copy that still stands on its
        // holder.
        for (int i = 0; i < 3; i++)
            Aisle.shelves.SelectMany(s => s.goodsOnShelve).First(g => g.IsAlive() && g.parentShelve != null && g.Object.Name == Aisle.task[i]
                && g.Transform.Parent == g.originPlaceHolder).touchAction("player");
        host.Run(2.5);
        Aisle.GoToCheckOut();
        // The trolley's copy is kept when the aisle is left, so the following passes find the
        // goods again.
        host.FinishTransition("MeatAndCheeseDepartmentScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        return host;
    }

    /// <summary>From a department, through the produce scene, to the family standing at the checkout.</summary>
    private static void OnToTheCheckout(HeadlessHost host)
    {
        // Entering and leaving the produce scene is enough to make the next aisle the last pass,
        // the one that ends at the till.
        host.SwitchAndFinish("VegetablesAndFruitsScene");
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin, "the checkout", 60 * 60);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
    }

    /// <summary>A trip's last pass: three listed goods in the trolley and the family at the checkout.</summary>
    private static HeadlessHost AtTheCheckout(EnumsOfGame.GameMode? mode = null)
    {
        // The caller owns the returned host and has to dispose of it.
        var host = ThreeGoodsToTheDeli(mode);
        OnToTheCheckout(host);
        return host;
    }

    /// <summary>The child taps the trolley until every good is on the belt; the cashier then asks how to pay.</summary>
    private static CashRegisterController UnloadByTaps(HeadlessHost host, int goods = 3)
    {
        // Expects the number of goods the trolley really holds, department packs included, and
        // returns the register for the steps that follow.
        var register = Aisle.cashRegister!;
        var trolley = Aisle.trolley!;
        Assert.Equal(goods, trolley.goodsInTrolley.Count);
        // At most 20 taps, so a trolley that stops giving goods fails the check below instead of
        // looping for good.
        for (int i = 0; i < 20 && trolley.goodsInTrolley.Count > 0; i++)
        {
            host.Tap(trolley);
            host.Run(0.6);
        }
        Assert.Empty(trolley.goodsInTrolley);
        host.StepUntil(() => register.GetState == CashRegisterController.GameStates.Paying, "the pay-method question", 60 * 30);
        Assert.Equal(0, register.GoodsOnBelt);
        // MaxPrice itself is not reached: one good costs from MinPrice to MaxPrice - 1, and the
        // total lies between those values times the number of goods.
        Assert.InRange(register.GetCostAll, goods * CashRegisterController.MinPrice, goods * (CashRegisterController.MaxPrice - 1));
        // Several goods can share a bag, so there may be fewer bags than goods, but there is at
        // least one.
        Assert.InRange(register.BagsWaiting, 1, goods);
        // The question is put before its table can be tapped; the extra 0.6 seconds let the table
        // settle in place.
        host.StepUntil(() => Aisle.tableSwitchPayMethod!.Object.ActiveSelf, "the pay-method table", 60 * 10);
        host.Run(0.6);
        return register;
    }

    /// <summary>
    /// The last leg of a trip. The counted value is the number of goods the score should be built
    /// on, 3 unless packs came along.
    /// </summary>
    private static void TakeBagsHome(HeadlessHost host, CashRegisterController register, int counted = 3)
    {
        host.StepUntil(() => register.GetState == CashRegisterController.GameStates.GetPackes, "the receipt to reach the father", 60 * 20);
        Assert.True(Aisle.ShoppingGame!.ActiveSelf);
        TapEveryBag(host, register);
        // The key is missing until the trip is scored, so its appearance marks that moment, which
        // falls while the aisle scene is still active.
        host.StepUntil(() => Prefs.HasKey(PlaygroundController.GamesEndedPref), "the score update", 60);
        Assert.Equal(1, Prefs.GetInt(PlaygroundController.GamesEndedPref, 0));
        // Worked out with no stored score and as game 1, so this helper fits the first trip of a
        // fresh game.
        Assert.Equal(PlaygroundController.SuccessAfter(null, 1, counted), Prefs.GetFloat(PlaygroundController.AvarageSuccessPref, 0), 4);
        Assert.Equal("MainDepartmentScene", host.ActiveScene);
        host.FinishTransition("RoadScene", 60 * 30);
    }

    /// <summary>
    /// The whole trip through both departments: three listed goods, both deli products sliced into labelled packs,
    /// both produce bags weighed and labelled, then the checkout, where the packs and bags ride the belt first (they
    /// went in last), are priced and bagged, leave the department's view of the trolley, and count for the score like
    /// the goods.
    /// </summary>
    [Fact]
    public void The_department_packs_go_over_the_belt_with_the_goods_are_sold_and_bagged_and_the_receipt_comes_from_the_printer()
    {
        // Plays the two departments with the helpers of their own tests, so this test depends on
        // those staying in step with the scenes.
        using var host = ThreeGoodsToTheDeli();
        Game.Tests.Deli.DeliCounterTests.TakeBothProducts(host);
        host.FinishTransition("SlicingScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        Game.Tests.Deli.DeliCounterTests.SliceBothProducts(host);
        host.FinishTransition("MainDepartmentScene", 60 * 30);
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.Playing, "the walk", 60 * 10);
        // Full speed just shortens the wait for the produce stop.
        Aisle.UpdateSpeed(PlaygroundController.MaxSpeed);
        host.StepUntil(() => Aisle.IsStopping, "the produce stop", 60 * 60);
        host.FinishTransition("VegetablesAndFruitsScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        Game.Tests.FruitVeg.FruitVegTests.PlayBothCounters(host);
        host.FinishTransition("MainDepartmentScene", 60 * 60);
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin, "the checkout", 60 * 60);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");

        // The aisle and the department each have their own controller on the same trolley object,
        // so what is sold here must vanish from both views.
        var deli = TrolleyControllerInMeatDepartment.Instance!;
        Assert.Same(Aisle.trolley!.Object, deli.Object);
        Assert.Equal(4, deli.GetCountPackage());
        // A copy of the list, since the department's own list empties as the packs are sold and
        // the packs must still be checked afterwards.
        var packs = deli.packages.ToList();
        Assert.All(packs, p => Assert.Contains(p.GetComponent<GoodController>()!, Aisle.trolley.goodsInTrolley));
        // Three goods and four packs make 7 on the task counter, although the list names five
        // goods; the packs count along with them.
        Assert.Equal(7, Aisle.TaskGoodsInTrolleyCount);
        Assert.False(Aisle.isCheckOutButtonAppeared, "no go-to-checkout button after the first pass");
        int printed = 0;
        // The event is static and outlives this test, so the handler is taken off again in the
        // finally block even when a check fails.
        void Count(Transform _) => printed++;
        PrinterCheck.On_PrintCheck += Count;
        try
        {
            var register = UnloadByTaps(host, 7);
            Assert.False(Aisle.isCheckOutButtonAppeared, "no go-to-checkout button after the first pass");
            // Bagging destroys the pack, and the department's count falls to 0 with it.
            Assert.All(packs, p => Assert.False(p.IsAlive(), p.Name + " was not packed"));
            Assert.Equal(0, deli.GetCountPackage());
            host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("cash")!.Object);
            var pay = Aisle.payment!;
            host.StepUntil(() => pay.Object.ActiveSelf, "the cash view", 60 * 10);
            host.Run(0.5);
            // The note must cover the whole price for the tray to keep it; seven goods are paid
            // with 200, where the test with three uses 100.
            var big = pay.Object.Transform.Children.Select(c => c.Object.GetComponent<MoneyController>()).First(m => m != null && m.value == 200)!;
            host.Drag(HeadlessHost.ScreenPointOf(big.Object), HeadlessHost.ScreenPointOf(pay.GetPlate!.Object));
            // Two seconds for the note to be taken, then 0.3 for each change note dealt and one
            // more to spare.
            host.Run(2 + 0.3 * pay.Changes.Count + 1);
            // The notes are listed before the first tap, because a collected note is no longer
            // active and would change the search under the loop.
            foreach (var note in pay.Object.Transform.Children.Select(c => c.Object.GetComponent<ChangeBanknote>()).Where(c => c != null && c.isActive).ToList())
            {
                host.Tap(note!.Object);
                host.Run(0.1);
            }
            host.StepUntil(() => !pay.Object.ActiveSelf, "the cash payment to end", 60 * 5);
            // Held from here on, so its object can still be checked once the receipt has reached
            // the father.
            var receipt = register.printer!.check!;
            host.StepUntil(() => register.GetState != CashRegisterController.GameStates.Paying, "the receipt to print", 60 * 10);
            TakeBagsHome(host, register, 7);
            Assert.Equal(1, printed);
            Assert.False(receipt.Object.ActiveSelf, "the receipt stayed out after reaching the father");
        }
        finally { PrinterCheck.On_PrintCheck -= Count; }
    }

    /// <summary>
    /// With no trolley kept from an earlier pass the aisle stocks one itself: the five listed goods
    /// in task order, then one pack for each deli task, named by the prefix and the product's
    /// sprite.
    /// </summary>
    [Fact]
    public void A_checkout_reached_without_a_kept_trolley_brings_the_listed_goods_and_a_pack_of_each_deli_product()
    {
        using var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("VegetablesAndFruitsScene");
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepFrames(2);
        Assert.Equal(EnumsOfGame.Department.FruitAndVegetable, Aisle.pastDepartament);
        var trolley = Aisle.trolley!;
        var deli = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.CheeseAndMeat)!;
        Assert.Equal(Aisle.task, trolley.goodsInTrolley.Take(5).Select(g => g.Object.Name));
        Assert.Equal(deli.Select(t => TrolleyControllerInMeatDepartment.PackPrefix + t.sprite!.Name), trolley.goodsInTrolley.Skip(5).Select(g => g.Object.Name));
        Assert.Equal(deli.Count, TrolleyControllerInMeatDepartment.Instance!.GetCountPackage());
        Assert.True(trolley.boxCollider!.Enabled, "the trolley takes no taps");
        // The trolley made up this way counts in full, packs included, so the trip is scored as if
        // each good had been picked.
        Assert.Equal(5 + deli.Count, Aisle.TaskGoodsInTrolleyCount);
    }

    /// <summary>
    /// The trolley kept from the slicer holds two packs and none of the listed goods. The aisle
    /// adds the five goods and leaves the packs as they are, which makes 7.
    /// </summary>
    [Fact]
    public void A_trip_begun_at_the_slicer_brings_the_listed_goods_to_the_aisle_beside_the_sliced_packs()
    {
        using var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("SlicingScene");
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        Game.Tests.Deli.DeliCounterTests.SliceBothProducts(host);
        host.FinishTransition("MainDepartmentScene", 60 * 30);
        host.StepFrames(2);
        Assert.Equal(EnumsOfGame.Department.CheeseAndMeat, Aisle.pastDepartament);
        var trolley = Aisle.trolley!;
        // The sliced packs are kept, not doubled; the listed goods join them.
        Assert.Equal(2, TrolleyControllerInMeatDepartment.Instance!.GetCountPackage());
        Assert.Equal(7, trolley.GetCountObjectInTrolley());
        // A listed good has the same name as its sprite, while a pack's name has a prefix in
        // front; comparing the two leaves just the goods.
        Assert.Equal(Aisle.task.OrderBy(n => n), trolley.goodsInTrolley.Where(g => g.GetComponent<SpriteRenderer>()!.Sprite!.Name == g.Object.Name).Select(g => g.Object.Name).OrderBy(n => n));
        Assert.Equal(7, Aisle.TaskGoodsInTrolleyCount);
    }

    [Fact]
    public void By_cash_the_trolley_empties_onto_the_belt_a_note_pays_the_change_is_collected_and_the_family_rides_home()
    {
        using var host = AtTheCheckout();
        var register = UnloadByTaps(host);
        host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("cash")!.Object);
        var pay = Aisle.payment!;
        host.StepUntil(() => pay.Object.ActiveSelf, "the cash view", 60 * 10);
        Assert.False(Aisle.ShoppingGame!.ActiveSelf);
        host.Run(0.5);
        // No mode was set for this trip, and it then runs in Hard, where the child drags the
        // notes.
        Assert.Equal(EnumsOfGame.GameMode.Hard, pay.GameMode);
        var notes = pay.Object.Transform.Children.Select(c => c.Object.GetComponent<MoneyController>()).Where(m => m != null).ToList();
        // A small note is given back.
        var small = notes.First(n => n!.value == 10);
        // Prices vary from run to run; a total of 10 or less would make this note a valid payment,
        // so the refusal is tried just when it falls short.
        if (small!.value < register.GetCostAll)
        {
            host.Drag(HeadlessHost.ScreenPointOf(small.Object), HeadlessHost.ScreenPointOf(pay.GetPlate!.Object));
            host.Run(1);
            Assert.False(pay.isTakeMoney);
            Assert.True(small.IsTouchable);
        }
        // A note dropped beside the tray slides back.
        var big = notes.First(n => n!.value == 100)!;
        // A point 40 pixels from where the note lies, away from the tray.
        var beside = HeadlessHost.ScreenPointOf(big.Object) + new Vector2(0, 40);
        host.Drag(HeadlessHost.ScreenPointOf(big.Object), beside);
        host.Run(1);
        Assert.False(pay.isTakeMoney);
        host.Drag(HeadlessHost.ScreenPointOf(big.Object), HeadlessHost.ScreenPointOf(pay.GetPlate!.Object));
        // The note is accepted the moment it is dropped on the tray; the difference and the change
        // are read after 2 more seconds. A price of 70, for example, leaves 30 to be dealt.
        Assert.True(pay.isTakeMoney);
        host.Run(2);
        Assert.Equal(100 - register.GetCostAll, pay.Difference);
        Assert.Equal(pay.Difference, pay.Changes.Sum(c => c.value));
        host.Run(0.3 * pay.Changes.Count + 1);
        foreach (var note in pay.Object.Transform.Children.Select(c => c.Object.GetComponent<ChangeBanknote>()).Where(c => c != null && c.isActive).ToList())
        {
            host.Tap(note!.Object);
            host.Run(0.1);
        }
        host.StepUntil(() => !pay.Object.ActiveSelf, "the cash payment to end", 60 * 5);
        TakeBagsHome(host, register);
    }

    /// <summary>
    /// At the checkout, once the cashier asks: pays by card the way a child in Easy does (a tap anywhere sends the
    /// card into the slot, the terminal fills the amount in, a tap on the start key), then taps every bag into the trolley.
    /// </summary>
    internal static void PayByCardInEasyAndTakeTheBags(HeadlessHost host)
    {
        // Waits up to a minute of frames, so it can follow an unloading that is still under way.
        // It ends with the last bag tapped and leaves the way home to the caller.
        host.StepUntil(() => Aisle.tableSwitchPayMethod!.Object.ActiveSelf, "the pay-method table", 60 * 60);
        host.Run(0.6);
        host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("terminal")!.Object);
        var view = Aisle.terminal!;
        host.StepUntil(() => view.Object.ActiveSelf, "the card view", 60 * 10);
        host.Run(0.5);
        host.Tap(new Vector2(host.Context.Screen.Width / 2f, host.Context.Screen.Height / 2f));
        var terminal = view.terminal!;
        // The card travels to the slot first; the start key is of use once the terminal has filled
        // in the amount.
        host.StepUntil(() => terminal.autoFilled, "the card to reach the slot", 60 * 5);
        host.Tap(terminal.startButton!.Object);
        var register = Aisle.cashRegister!;
        host.StepUntil(() => register.GetState == CashRegisterController.GameStates.GetPackes, "the receipt to reach the father", 60 * 20);
        TapEveryBag(host, register);
    }

    /// <summary>Taps the bags on the packing table one by one (the top one first, as a child would) until none is left.</summary>
    private static void TapEveryBag(HeadlessHost host, CashRegisterController register)
    {
        // Looks for the next bag afresh each round, as a bag that was taken drops out of the
        // search. Ten rounds are the limit, and bags still left then fail the test.
        for (int i = 0; i < 10; i++)
        {
            var bag = register.getPointPackages!.Children.FirstOrDefault(b => b.Object.GetComponent<Collider>() is { Enabled: true });
            // Skips bags whose collider is off; finding none is the normal way out.
            if (bag == null) return;
            host.Tap(bag.Object);
            host.Run(0.7);
        }
        Assert.Fail("a bag stayed on the packing table");
    }

    /// <summary>
    /// Easy mode is not set here: the shared helper taps the screen once and waits for the terminal
    /// to fill itself in.
    /// </summary>
    [Fact]
    public void By_card_in_Easy_a_tap_sends_the_card_in_and_the_terminal_fills_the_amount_in()
    {
        using var host = AtTheCheckout();
        UnloadByTaps(host);
        PayByCardInEasyAndTakeTheBags(host);
        host.StepUntil(() => Prefs.HasKey(PlaygroundController.GamesEndedPref), "the score update", 60);
        host.FinishTransition("RoadScene", 60 * 30);
    }

    /// <summary>
    /// A trip that earned the gift box (the book was used at home): after the last bag the box pops up, throbs, rides
    /// into the trolley, the family goes home 4 s after, and the home-coming hands the box over. Without it the last
    /// bag leads home at once and the title character carries the plain parcel in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_last_bag_a_gift_box_that_is_due_rides_into_the_trolley_before_the_family_goes_home(bool due)
    {
        // Both cases run the same trip and differ in the Present flag alone, which is set at the
        // till, before the last bag decides whether the box appears.
        using var host = AtTheCheckout();
        BufferManager.SetVar(BufferManagerVars.Present, due);
        var box = Aisle.present!;
        Assert.False(box.ActiveSelf);
        UnloadByTaps(host);
        PayByCardInEasyAndTakeTheBags(host);
        var trolley = Aisle.trolley!.Transform;
        if (!due)
        {
            // With no box due, the score is written within 60 frames of the last bag.
            host.StepUntil(() => Prefs.HasKey(PlaygroundController.GamesEndedPref), "the walk home", 60);
            Assert.False(box.ActiveSelf);
        }
        else
        {
            Assert.True(box.ActiveSelf);
            // The score stands for the family's leaving, so a key already written here would mean
            // that they did not wait for the box.
            Assert.False(Prefs.HasKey(PlaygroundController.GamesEndedPref), "the family left before the gift box");
            host.StepUntil(() => box.Transform.Parent == trolley, "the gift box to land in the trolley", 60 * 10);
            // The box lands shrunk to its trolley size in X, while Z keeps its full scale of 1.
            Assert.Equal(PlaygroundController.PresentInTrolley, box.Transform.LocalScale.X, 3);
            Assert.Equal(1f, box.Transform.LocalScale.Z);
            Assert.True(Vector3.Distance(trolley.Position, box.Transform.Position) < 0.01f, "the box is not in the trolley: " + box.Transform.Position);
            // Brackets the wait: 0.2 seconds before its end the family is still there, and 0.2
            // after it they have gone.
            host.Run(PlaygroundController.HomeAfterPresent - 0.2);
            Assert.False(Prefs.HasKey(PlaygroundController.GamesEndedPref), "the family left before the 4 s were up");
            host.Run(0.4);
            Assert.True(Prefs.HasKey(PlaygroundController.GamesEndedPref), "the family did not go home after the gift box");
        }
        host.FinishTransition("RoadScene", 60 * 30);
        // The ride home ends in the home-coming, where the title character carries the box in exactly when it was earned.
        host.FinishTransition("HomeBackScene", 100 * 90);
        host.StepFrames(2);
        var carried = HomeBackPlayground.Instance!.present!;
        // Exactly one of the two is carried in: the box with its skeleton when it was due, the
        // plain parcel otherwise.
        Assert.Equal(due, carried.skeleton!.Object.ActiveSelf);
        Assert.Equal(!due, carried.pack!.ActiveSelf);
    }

    /// <summary>
    /// Hard mode leaves the work to the child: the card must be dragged, and the amount typed in.
    /// </summary>
    [Fact]
    public void By_card_the_card_goes_into_the_slot_the_amount_is_typed_and_confirmed_and_the_family_rides_home()
    {
        using var host = AtTheCheckout(EnumsOfGame.GameMode.Hard);
        var register = UnloadByTaps(host);
        host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("terminal")!.Object);
        var view = Aisle.terminal!;
        host.StepUntil(() => view.Object.ActiveSelf, "the card view", 60 * 10);
        host.Run(0.5);
        var card = view.card!;
        var slot = view.helpImage!;
        // Dropped beside the slot, the card slides back to where it lay; the terminal is on all the same.
        var home = card.Transform.Position;
        // Moves the card 60 pixels sideways, which is not enough to reach the slot.
        host.Drag(HeadlessHost.ScreenPointOf(card.Object), HeadlessHost.ScreenPointOf(card.Object) + new Vector2(60, 0), 10);
        host.Run(2);
        Assert.True(card.Object.ActiveSelf);
        Assert.True(Vector3.Distance(home, card.Transform.Position) < 0.01f, "the card did not come back: " + card.Transform.Position);
        Assert.True(view.terminal!.IsOn);
        host.Drag(HeadlessHost.ScreenPointOf(card.Object), HeadlessHost.ScreenPointOf(slot.Object), 10);
        host.Run(0.5);
        // Once in the slot the card is hidden, which tells this drop from the failed one.
        Assert.False(card.Object.ActiveSelf);
        var terminal = view.terminal!;
        Assert.True(terminal.IsOn);
        // Finds a key by its number, hidden ones included; clear and start are keys with numbers
        // of their own.
        TerminalKey KeyOf(int k) => terminal.Object.GetComponentsInChildren<TerminalKey>(true).First(x => x.key == k);
        void Press(int k) { host.Tap(KeyOf(k).Object); host.Run(0.1); }
        // A wrong entry, cleared, then the right one.
        Press(5);
        Assert.Equal("5", terminal.Display);
        Press(TerminalKey.ClearKey);
        Assert.Equal("0", terminal.Display);
        // The sign reads from the amount to the entry: the amount is larger than 0, so the board
        // shows ">", and "=" once they match.
        Assert.Equal(("0", ">"), (view.DisplayTyped!.Text, view.DisplaySign!.Text));
        foreach (int d in new[] { 2, 9, 6, 7 }) Press(d);
        Assert.Equal("2967", terminal.Display);
        // The board over the view compares what the terminal shows with the amount.
        Assert.Equal(("2967", "="), (view.DisplayTyped.Text, view.DisplaySign.Text));
        Assert.True(terminal.StartIsGreen);
        Press(TerminalKey.StartKey);
        host.StepUntil(() => !view.Object.ActiveSelf, "the card payment to end", 60 * 10);
        TakeBagsHome(host, register);
    }

    // ---------------- the hints ----------------

    [Fact]
    public void Checkout_hints_point_at_the_goods_the_pay_method_and_the_card_and_go_when_each_step_is_done()
    {
        // Follows the hints through a whole card payment in Hard. Each block waits until the hint
        // shows, does what it asks, and checks that it goes.
        using var host = AtTheCheckout(EnumsOfGame.GameMode.Hard);
        Vumo.AnalyticsLog.AnalyticsManager.game_mode = Vumo_Tutorials.HintDelay.HardMode;
        var hints = SceneObject.Find("MainDepartmentHints")!.GetComponent<MainDepartmentTutorial>()!;
        // Shortens the idle time before a hint to one second; the waits below add 0.3 to it.
        hints.startTutorialTime = 1;
        var trolley = Aisle.trolley!;
        // Without department bags nothing is pointed at until the first good is packed; then the next good is.
        var goods = hints.goodsInTrolleyTutorial;
        // Neither shown nor pending: the goods hint has not even been asked for yet.
        Assert.False(goods.IsPending || goods.IsShown);
        host.Tap(trolley);
        host.StepUntil(() => goods.IsShown, "the goods hint", 60 * 5);
        // Which good it points at is left open; it has to be one still in the trolley.
        Assert.Contains(goods.Target!, trolley.goodsInTrolley.Select(g => g.Transform));
        // Sending the next good takes the finger away at once; what is left in the trolley is asked for anew.
        host.Tap(trolley);
        // The two states differ: the finger is gone, but the hint is waiting to return for the
        // goods that are left.
        Assert.False(goods.IsShown);
        Assert.True(goods.IsPending);
        ToThePayTable(host);

        // The pay-method buttons are drawn over the world: the hint makes one of them swell.
        var pay = hints.paymentSwitchTutorial;
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.True(pay.IsShown);
        Assert.NotNull(pay.Pulse);
        Assert.Contains(pay.Target!, hints.terminalButtons);
        // While it shows, the hint is also listed among those being played.
        Assert.Contains(pay, Vumo_Tutorials.HintSlot.Playing);
        host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("terminal")!.Object);
        Assert.False(pay.IsShown);

        // In Hard the card hint drags from the card to its place on the terminal; putting the card there stops it.
        var view = Aisle.terminal!;
        host.StepUntil(() => view.Object.ActiveSelf, "the card view", 60 * 10);
        var card = hints.terminalTutorial;
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.True(card.IsShown);
        Assert.Same(view.card!.Transform, card.Target);
        host.Drag(HeadlessHost.ScreenPointOf(view.card.Object), HeadlessHost.ScreenPointOf(view.helpImage!.Object), 10);
        host.Run(0.2);
        Assert.False(card.IsShown);

        // Then the keypad: the amount's next digit, the clear key after a wrong one, and last the start key.
        var keypad = hints.keypadTutorial;
        var terminal = view.terminal!;
        string amount = terminal.Amount.ToString();
        TerminalKey KeyOf(int k) => terminal.Object.GetComponentsInChildren<TerminalKey>(true).First(x => x.key == k);
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.Same(KeyOf(amount[0] - '0').Transform, keypad.Target);
        // Picks the digit after the right one, so that it is sure to be wrong. After a 9 it takes
        // 1, as 0 would be ignored as a leading zero and leave nothing to clear.
        int wrong = (amount[0] - '0' + 1) % 10 == 0 ? 1 : (amount[0] - '0' + 1) % 10;
        host.Tap(KeyOf(wrong).Object);
        Assert.False(keypad.IsShown);
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.Same(KeyOf(TerminalKey.ClearKey).Transform, keypad.Target);
        host.Tap(KeyOf(TerminalKey.ClearKey).Object);
        foreach (char c in amount) { host.Tap(KeyOf(c - '0').Object); host.Run(0.1); }
        host.StepSeconds(hints.startTutorialTime + 0.3);
        // With the amount complete no digit is left to point at, so the hint moves on to the start
        // key.
        Assert.Same(terminal.startButton, keypad.Target);
        host.Tap(terminal.startButton!.Object);
        host.StepUntil(() => !view.Object.ActiveSelf, "the card payment to end", 60 * 10);
        // Pending must be false too, or the hint would come back after the payment.
        Assert.False(keypad.IsShown || keypad.IsPending);
    }

    /// <summary>The trolley emptied by the cashier's own feed; the pay-method table up.</summary>
    private static void ToThePayTable(HeadlessHost host)
    {
        // Adds no taps of its own; whatever is left in the trolley goes onto the belt without
        // help, which takes longer than unloading by taps.
        host.StepUntil(() => Aisle.trolley!.goodsInTrolley.Count == 0, "the belt to take every good", 60 * 30);
        host.StepUntil(() => Aisle.tableSwitchPayMethod!.Object.ActiveSelf, "the pay-method table", 60 * 30);
        host.Run(0.6);
    }

    /// <summary>
    /// Goes through a cash payment in Easy, where a tap on a note is enough, and follows the hints
    /// for the note, the change and the bags.
    /// </summary>
    [Fact]
    public void In_Easy_the_note_that_pays_swells_until_it_is_given_and_the_change_is_pointed_at_until_it_is_taken()
    {
        using var host = AtTheCheckout(EnumsOfGame.GameMode.Easy);
        Vumo.AnalyticsLog.AnalyticsManager.game_mode = Vumo_Tutorials.HintDelay.EasyMode;
        var hints = SceneObject.Find("MainDepartmentHints")!.GetComponent<MainDepartmentTutorial>()!;
        hints.startTutorialTime = 1;
        ToThePayTable(host);
        host.Tap(Aisle.tableSwitchPayMethod!.Transform.Find("cash")!.Object);
        var pay = Aisle.payment!;
        host.StepUntil(() => pay.Object.ActiveSelf, "the cash view", 60 * 10);
        var money = hints.moneyTutorial;
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.NotNull(money.Pulse);
        var note = money.Target!.Object.GetComponent<MoneyController>()!;
        var notes = pay.Object.GetComponentsInChildren<MoneyController>().Where(n => n.IsTouchable).Select(n => n.value).ToList();
        // The hint picks the smallest note that covers the price: for a price of 12 and notes of
        // 10, 20 and 50 that is the 20.
        Assert.Equal(notes.Where(v => v >= pay._costs).Min(), note.value);

        host.Tap(note.Object);
        host.StepUntil(() => pay.isTakeMoney, "the note on the tray", 60 * 5);
        Assert.False(money.IsShown);
        var change = hints.issuanceOfMoneyTutorial;
        // The price varies, so the note may match it exactly. Then there is no change, and the
        // hint for it must stay away.
        bool due = note.value > pay._costs;
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.Equal(due, change.IsShown);
        if (due)
        {
            Assert.Same(hints.ultimatePositionOfMoney, change.Target);
            host.Run(0.3 * pay.Changes.Count + 1);
            // Searches again on each call for a change note that can still be taken, and gives
            // null when none is left.
            ChangeBanknote? Next() => pay.Object.Transform.Children.Select(c => c.Object.GetComponent<ChangeBanknote>()).FirstOrDefault(c => c != null && c.isActive);
            host.Tap(Next()!.Object);
            // Taking one note is enough to end the change hint, even with others on the table.
            Assert.False(change.IsShown || change.IsPending);
            // Collects the rest until the view closes by itself; 20 rounds keep a stuck payment
            // from looping on.
            for (int i = 0; i < 20 && pay.Object.ActiveSelf; i++)
            {
                host.Run(0.2);
                if (Next() is { } n) host.Tap(n.Object);
            }
        }
        host.StepUntil(() => !pay.Object.ActiveSelf, "the cash payment to end", 60 * 5);

        // The receipt printed, the filled bags are pointed at until the child takes one.
        var bag = hints.bagTutorial;
        // The hint may show before the receipt has reached the father, but the bags are tapped
        // after the register has come to GetPackes.
        host.StepUntil(() => bag.IsShown, "the bag hint", 60 * 10);
        Assert.Same(hints.insertPointBag, bag.Target);
        var register = Aisle.cashRegister!;
        host.StepUntil(() => register.GetState == CashRegisterController.GameStates.GetPackes, "the receipt to reach the father", 60 * 20);
        host.Tap(register.getPointPackages!.Children.First().Object);
        host.Run(0.7);
        // The finger goes with the bag taken; while bags still wait it comes again, and once none is left it does not.
        Assert.False(bag.IsShown);
        // The number of bags differs from run to run, so the loop follows BagsWaiting; with a
        // single bag it is skipped, and the hint must stay away at once.
        while (register.BagsWaiting > 0)
        {
            host.StepUntil(() => bag.IsShown, "the bag hint again", 60 * 5);
            Assert.Same(hints.insertPointBag, bag.Target);
            host.Tap(register.getPointPackages!.Children.First().Object);
            host.Run(0.7);
            Assert.False(bag.IsShown);
        }
        Assert.False(bag.IsPending);
    }
}
