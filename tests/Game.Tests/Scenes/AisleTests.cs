/*
 * Drives the supermarket aisle on a headless host that steps frames, and checks the state a
 * child's taps and the walk leave behind. EnterAisle goes through the menu and real scene
 * switches, because the scene left last decides which pass the aisle plays; EnterAisleAlone does
 * the same with the boy switched off, which keeps trolley counts exact. The shelf helpers then
 * find goods by name, and the tests pick them through touchAction or a screen tap. Picks, panels
 * and stops take time, so a test runs the host before it reads their result. The score and layout
 * tests also call static functions of PlaygroundController that need no host.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;

namespace Game.Tests.Aisle;

/// <summary>The aisle driven on the headless host: layout, walk, goods, the trolley and the passes of one trip.</summary>
public class AisleTests
{
    /// <summary>
    /// Looked up again at each use, so after a scene switch the tests talk to the current
    /// controller and not to one held from an earlier visit.
    /// </summary>
    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    /// <summary>The game in the menu, then in the aisle entered from <paramref name="cameFrom"/> (a real transition, so the aisle reads it).</summary>
    private static HeadlessHost EnterAisle(string cameFrom = "RoadScene", Action? before = null)
    {
        // The order matters: the menu starts the game, then the caller's settings are written, and
        // the aisle is entered last, since it reads them while it builds its shelves and trolley.
        var host = GameRun.StartGameInMenu();
        before?.Invoke();
        host.SwitchAndFinish(cameFrom);
        host.SwitchAndFinish("MainDepartmentScene");
        // Two waits are needed: the first for the task display to give way to the walk (600 frames
        // at most), the second for the fade screen to lift, so that taps sent by the caller are
        // not sent under the cover.
        host.StepUntil(() => Aisle.gameState != PlaygroundController.GameStates.ShowingTask, "the walk to start", 60 * 10);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        return host;
    }

    /// <summary>The boy stays at home, so only the child's picks reach the trolley.</summary>
    private static HeadlessHost EnterAisleAlone(Action? before = null) => EnterAisle(before: () =>
    {
        // Set ahead of the caller's own action, so a caller could still turn the boy back on.
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        before?.Invoke();
    });

    /// <summary>Shelf goods (single goods and heaps) of a name that still stand on their holders.</summary>
    private static IEnumerable<GoodController> ShelfGoods => Aisle.shelves.SelectMany(s => s.goodsOnShelve).Where(g => g.IsAlive());

    /// <summary>
    /// A good counts as standing while its parent is the holder it came from. One that was picked
    /// hangs elsewhere and drops out, even if its shelf's list still names it.
    /// </summary>
    private static IEnumerable<GoodController> OnShelves(string name) => ShelfGoods
        .Where(g => g.parentShelve != null && g.Object.Name == name && g.Transform.Parent == g.originPlaceHolder);

    /// <summary>A single (not heap) good on the shelves whose name is not on the list and not among <paramref name="taken"/>.</summary>
    private static GoodController Unlisted(ICollection<string> taken) => ShelfGoods
        .First(g => g.parentShelve != null && !g.isHeap && g.spriteRenderer?.Sprite != null && !Aisle.task.Contains(g.Object.Name) && !taken.Contains(g.Object.Name));

    /// <summary>
    /// Searches the live shelves on each call, so a second call with the same index gives another
    /// copy once the first was picked. It throws when no copy is left standing.
    /// </summary>
    private static GoodController Listed(int i) => OnShelves(Aisle.task[i]).First();

    /// <summary>
    /// Gives a picked good 2.5 seconds to finish its way into the trolley or back to its shelf; the
    /// counter and the parents are compared after that.
    /// </summary>
    private static void Settle(HeadlessHost host) => host.Run(2.5);

    // ---------------- the counting rule ----------------

    public enum Case { Listed, Unlisted, Duplicate, FullTrolley }

    /// <summary>
    /// The numbers are totals after the pick, not changes. The duplicate row starts at 1 and stays
    /// at 1, and the full-trolley row stays at 0 because the six goods that fill the trolley are
    /// unlisted.
    /// </summary>
    public static TheoryData<Case, int, int, bool> CountingRule => new()
    {
        // case, counter after the pick, goods in the trolley after it, the picked good back on its shelf
        { Case.Listed, 1, 1, false },
        { Case.Unlisted, 0, 1, false },
        { Case.Duplicate, 1, 1, true },
        { Case.FullTrolley, 0, 6, true },
    };

    /// <summary>
    /// Brings the trolley into the state the case needs, notes the counter, makes one more pick and
    /// compares the counter, the trolley and the place of the picked good.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountingRule))]
    public void The_task_counter_rises_only_for_a_listed_good_the_trolley_has_room_for_and_does_not_hold_yet(Case c, int count, int inTrolley, bool backOnShelf)
    {
        using var host = EnterAisleAlone();
        // At speed 0 the shelves stand still, so the seconds spent settling do not carry the goods
        // away.
        Aisle.UpdateSpeed(0);
        var taken = new List<string>();
        // This first copy of task 0 is what makes the later pick a duplicate; it must have settled
        // for the trolley to hold it.
        if (c == Case.Duplicate) { Listed(0).touchAction("player"); Settle(host); }
        // Six goods fill the trolley. The names already used are kept in the list, so each pick
        // has a new name and none is turned away as a duplicate.
        if (c == Case.FullTrolley)
            for (int i = 0; i < 6; i++)
            {
                var g = Unlisted(taken);
                taken.Add(g.Object.Name);
                g.touchAction("player");
            }
        Settle(host);
        int before = Aisle.TaskGoodsInTrolleyCount;

        // The copy picked earlier has left its holder and is no longer in OnShelves. Skip(1)
        // passes over one more copy, so the duplicate case needs at least two still standing.
        var good = c == Case.Unlisted ? Unlisted(taken) : c == Case.Duplicate ? OnShelves(Aisle.task[0]).Skip(1).First(g => g.Transform.Parent == g.originPlaceHolder) : Listed(0);
        // A heap gets no holder here, which leaves out the check further down that the same object
        // came back to its place.
        var holder = good.isHeap ? null : good.originPlaceHolder;
        good.touchAction("player");
        // Checked before the good has settled: the sign has to come up with the tap itself.
        if (c == Case.FullTrolley) Assert.True(Aisle.fullGui!.ActiveSelf, "the full-trolley sign pops up");
        Settle(host);

        // Guards the setup: just the duplicate case may start with a listed good already counted.
        Assert.Equal(c == Case.Duplicate ? 1 : 0, before);
        Assert.Equal(count, Aisle.TaskGoodsInTrolleyCount);
        Assert.Equal(inTrolley, Aisle.trolley!.GetCountObjectInTrolley());
        if (backOnShelf && holder != null)
        {
            Assert.Same(holder, good.Transform.Parent);
            Assert.True(good.boxCollder2d!.Enabled, "a good back on its shelf can be tapped again");
        }
        // In both cases task 0 is in the trolley, so its dash on the task list has shrunk to half
        // size, and a refused duplicate must not undo that.
        if (c == Case.Listed || c == Case.Duplicate)
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), Aisle.taskDashesList[0].Transform.LocalScale);
        Assert.All(Aisle.trolley.goodsInTrolley, g => Assert.Equal(TrolleyController.PlaceholderTag, g.Transform.Parent!.Object.Tag));
    }

    // ---------------- difficulty ----------------

    /// <summary>Runs as "8*[F1:1 F0:4] T1:5": n*[...] repeats, F without the list, T with it, mode:count.</summary>
    private static List<PlaygroundController.ShelfRun> Runs(string spec)
    {
        // The pattern matches either a repeated group or a single run, and a group's inside is
        // parsed by a recursive call. "8*[F1:1 F0:4] T1:5" gives 8 times 2 runs plus 1, so 17
        // runs, which hold 8 * 5 + 5 = 45 shelves. Groups cannot be nested, because the inside
        // ends at the first closing bracket.
        var runs = new List<PlaygroundController.ShelfRun>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(spec, @"(\d+)\*\[([^\]]*)\]|([FT])(\d):(\d+)"))
        {
            if (m.Groups[1].Success)
                for (int i = 0; i < int.Parse(m.Groups[1].Value); i++) runs.AddRange(Runs(m.Groups[2].Value));
            else runs.Add(new PlaygroundController.ShelfRun(m.Groups[3].Value == "T", int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)));
        }
        return runs;
    }

    /// <summary>
    /// The scores come in pairs around the edges: 4.01 is still in the top band while 4 opens the
    /// next one down. The bands are one point wide down to 0 and two points wide from 0 to -4; the
    /// lowest runs from -4 to -5.
    /// </summary>
    public static TheoryData<float, string> Bands => new()
    {
        { 5f, "8*[F1:1 F0:4] T1:5" },
        { 4.01f, "8*[F1:1 F0:4] T1:5" },
        { 4f, "3*[F1:1 F0:4 F1:2 F0:3] F1:1 F0:4 F1:2 T1:10" },
        { 3.01f, "3*[F1:1 F0:4 F1:2 F0:3] F1:1 F0:4 F1:2 T1:10" },
        { 3f, "6*[F1:2 F0:3] T1:15" },
        { 2f, "3*[F1:2 F0:3 F1:3 F0:2] T0:15" },
        { 1f, "6*[F1:3 F0:2] T1:20" },
        { 0.01f, "6*[F1:3 F0:2] T1:20" },
        { 0f, "3*[F1:3 F0:2 F1:4 F0:1] T1:20" },
        { -1.99f, "3*[F1:3 F0:2 F1:4 F0:1] T1:20" },
        { -2f, "F1:10 T1:40" },
        { -3.99f, "F1:10 T1:40" },
        { -4f, "F1:0 T1:45" },
        { -5f, "F1:0 T1:45" },
    };

    /// <summary>
    /// The runs are compared one by one and in order, so an empty run such as F1:0 has to be
    /// present in the layout too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bands))]
    public void The_success_score_picks_the_band_of_shelves_each_band_holding_its_upper_edge(float score, string layout)
        => Assert.Equal(Runs(layout), PlaygroundController.LayoutFor(score));

    /// <summary>
    /// With 5 stored, 45 is 8 * (1 + 4) + 5. With 4 stored, 47 is 3 * (1 + 4 + 2 + 3) + (1 + 4 + 2)
    /// + 10. Both rows without a score expect 52 in all, so a stored score that was ignored in
    /// favour of the mode would show up as a wrong count.
    /// </summary>
    public static TheoryData<float?, int, int> Scores => new()
    {
        // stored score (none: not stored), game mode, shelves created on the first pass (the layout, one before and one after the meat department)
        { null, 5, 10 + 40 + 2 },
        { null, 2, 5 + 45 + 2 },
        { 5f, 2, 45 + 2 },
        { 4f, 5, 47 + 2 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_first_pass_lays_out_the_aisle_from_the_stored_score_or_the_difficulty_when_none_is_stored(float? score, int mode, int shelves)
    {
        // Both values are written before the aisle is entered, because the shelves are laid out on
        // entry. Without a score no key is written at all, which is a different case from a stored
        // 0.
        using var host = EnterAisle(before: () =>
        {
            if (score is { } s) Prefs.SetFloat(PlaygroundController.AvarageSuccessPref, s);
            AnalyticsManager.game_mode = mode;
        });
        Assert.Equal(shelves, Aisle.shelves.Count);
        Assert.NotNull(Aisle.meatDepartament);
        Assert.NotNull(Aisle.fruitDepartament);
        // Every listed good stands on at least one shelf.
        foreach (var name in Aisle.task) Assert.NotEmpty(OnShelves(name));
    }

    // ---------------- a child in the aisle ----------------

    [Fact]
    public void Tapping_the_five_listed_goods_brings_up_the_go_to_checkout_button_and_not_before()
    {
        // The boy is away, so each tap must raise the counter by exactly one, and the loop can
        // check the button before the first four goods and the fifth.
        using var host = EnterAisleAlone();
        Assert.Equal(EnumsOfGame.Department.Road, Aisle.pastDepartament);
        // A walk begun on a new game runs at speed 1, and the tests of the speed buttons count
        // from there.
        Assert.Equal(1f, Prefs.GetFloat(PlaygroundController.GameSpeedPref, 0));
        Assert.Equal(5, Aisle.task.Count);
        var view = host.Context.Screen;
        for (int i = 0; i < 5; i++)
        {
            Assert.False(Aisle.isCheckOutButtonAppeared, "the button shows only with all five");
            Assert.True(Aisle.canPickUpGoods);
            string name = Aisle.task[i];
            GoodController? target = null;
            // The walk goes on while the test waits, up to 120 seconds of frames, until a copy of
            // the good is well inside the screen with its collider on. The condition stores that
            // copy in target for the tap.
            host.StepUntil(() => (target = OnShelves(name).FirstOrDefault(g => g.boxCollder2d!.Enabled && OnScreen(host, g))) != null,
                "a " + name + " on screen", 60 * 120);
            host.Tap(target!);
            host.Run(2.5);
            Assert.Equal(i + 1, Aisle.TaskGoodsInTrolleyCount);
        }
        Assert.True(Aisle.isCheckOutButtonAppeared);
        Assert.False(Aisle.canPickUpGoods, "no more goods once the list is done");
        // The button has slid to its shown place, compared to two decimals.
        Assert.Equal(PlaygroundController.GoToCheckOutShownX, Aisle.GoToCheckOutbutton!.LocalPosition.X, 2);
        Assert.Equal(5, Aisle.trolley!.GetCountObjectInTrolley());

        // Another good stays where it is.
        var other = ShelfGoods.First(g => g.parentShelve != null && !Aisle.task.Contains(g.Object.Name) && OnScreen(host, g));
        host.Tap(other);
        host.Run(1.5);
        Assert.Equal(5, Aisle.trolley.GetCountObjectInTrolley());
        Assert.Equal(PlaygroundController.GameStates.Playing, Aisle.gameState);
    }

    /// <summary>
    /// Keeps 60 pixels from each edge, so a good that is just walking in or out of view is not
    /// chosen for a tap.
    /// </summary>
    private static bool OnScreen(HeadlessHost host, GoodController g)
    {
        var p = HeadlessHost.ScreenPointOf(g.Object);
        return p.X > 60 && p.X < host.Context.Screen.Width - 60 && p.Y > 60 && p.Y < host.Context.Screen.Height - 60;
    }

    /// <summary>
    /// From speed 1 two steps up give 3; four steps down give 2, 1, 1 and 1, as the speed stops at
    /// its lower limit. The stored value is read straight after the taps, with no scene change
    /// between.
    /// </summary>
    [Fact]
    public void The_speed_buttons_step_the_walk_and_store_it_at_once()
    {
        using var host = EnterAisle();
        host.Tap(SceneObject.Find("SpeedUp")!);
        host.Tap(SceneObject.Find("SpeedUp")!);
        Assert.Equal(3f, Aisle.gameSpeed);
        Assert.Equal(3f, Prefs.GetFloat(PlaygroundController.GameSpeedPref, 0));
        for (int i = 0; i < 4; i++) host.Tap(SceneObject.Find("SpeedDown")!);
        Assert.Equal(1f, Aisle.gameSpeed);
        // The family stays in place and the shop moves left: at speed 1 by one unit a second,
        // compared to one decimal.
        float x = Aisle.shop!.Transform.Position.X;
        host.Run(1.0);
        Assert.Equal(x - 1f, Aisle.shop.Transform.Position.X, 1);
    }

    // ---------------- department stops and the kept trolley ----------------

    [Fact]
    public void The_walk_stops_before_the_meat_department_and_the_trolley_travels_on_with_its_goods()
    {
        // Fills the trolley with one listed and one unlisted good, lets the walk reach its stop,
        // and checks that both goods are in the copy that outlives the scene.
        using var host = EnterAisleAlone();
        Aisle.UpdateSpeed(9);
        Listed(0).touchAction("player");
        Unlisted(new List<string>()).touchAction("player");
        host.Run(2.5);
        // The names are sorted on both sides, so the test asks for the same goods but not for the
        // same order in the copy.
        var names = Aisle.trolley!.goodsInTrolley.Select(g => g.Object.Name).OrderBy(n => n).ToArray();

        host.StepUntil(() => Aisle.IsStopping, "the department stop", 60 * 60);
        // The stop comes 10 to 12 units short of the department, and the trolley is inactive from
        // then on.
        var players = Aisle.playersGroup!.Transform.Position.X;
        Assert.InRange(Aisle.meatDepartament!.Position.X - players, 10f, 12f);
        Assert.False(Aisle.trolley.isActive);
        host.FinishTransition("MeatAndCheeseDepartmentScene", 600);
        // The stop also replaces the stored speed of 9, and the next pass starts from this value.
        Assert.Equal(PlaygroundController.SpeedAfterStop, Prefs.GetFloat(PlaygroundController.GameSpeedPref, 0));

        // The kept trolley lies in the buffer switched off until the next aisle scene takes it
        // over.
        var kept = BufferGameObjects.Existing!.GetObject(BufferGameObjects.SaveObjects.trolley)!;
        Assert.NotNull(kept);
        Assert.False(kept.ActiveSelf);
        var keptTrolley = kept.GetComponent<TrolleyController>()!;
        Assert.Equal(names, keptTrolley.goodsInTrolley.Select(g => g.Object.Name).OrderBy(n => n).ToArray());
        Assert.All(keptTrolley.goodsInTrolley, g => Assert.True(g.Transform.IsChildOf(kept.Transform), "the goods travel inside the kept copy"));
    }

    /// <summary>
    /// The scene come from, the pass it leads to, and the scene the walk reaches next; an empty
    /// name marks the last pass, which ends at the checkout.
    /// </summary>
    public static TheoryData<string, EnumsOfGame.Department, string> Passes => new()
    {
        { "SlicingScene", EnumsOfGame.Department.CheeseAndMeat, "VegetablesAndFruitsScene" },
        { "VegetablesAndFruitsScene", EnumsOfGame.Department.FruitAndVegetable, "" },
    };

    /// <summary>
    /// Plays a short first pass to get a kept trolley, then enters the aisle again from a
    /// department and follows the walk to its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void Back_from_a_department_the_kept_trolley_returns_and_the_walk_goes_on_to_the_next_stop(string cameFrom, EnumsOfGame.Department pass, string next)
    {
        using var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        // A first pass fills the trolley and stops at the meat department.
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.Playing, "the walk", 60 * 10);
        for (int i = 0; i < 3; i++) Listed(i).touchAction("player");
        host.Run(2.5);
        // On the first pass this leads to the meat department, not to the till, and it spares the
        // test the whole walk.
        Aisle.GoToCheckOut();
        host.FinishTransition("MeatAndCheeseDepartmentScene", 600);

        // The department is entered and left without being played, just so that it is the scene
        // left last.
        host.SwitchAndFinish(cameFrom);
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepFrames(2);
        Assert.Equal(pass, Aisle.pastDepartament);
        Assert.Equal(PlaygroundController.GameStates.Playing, Aisle.gameState);
        // The pass begins in Playing at the speed the stop stored, with the task display already
        // over after two frames.
        Assert.Equal(PlaygroundController.SpeedAfterStop, Aisle.gameSpeed);
        Assert.Equal(3, Aisle.trolley!.GetCountObjectInTrolley());
        Assert.Equal(3, Aisle.TaskGoodsInTrolleyCount);
        Assert.Same(TrolleyController.Instance, Aisle.trolley);
        Assert.Same(Aisle.trolleyParent, Aisle.trolley.Transform.Parent);
        // The kept trolley takes the place of the scene's own one; a second controller would leave
        // the static instance and the aisle on different trolleys.
        Assert.Single(SceneObject.FindAll<TrolleyController>());
        // Shelves and department counters are added up, as each pass builds a different mix: 4
        // pieces after the deli and 2 on the last pass.
        Assert.Equal(pass == EnumsOfGame.Department.CheeseAndMeat ? 4 : 2, Aisle.shelves.Count + (Aisle.meatDepartament != null ? 1 : 0) + (Aisle.fruitDepartament != null ? 1 : 0));
        Assert.All(Aisle.trolley.goodsInTrolley, g => Assert.True(g.Transform.IsChildOf(Aisle.trolley.Transform)));

        if (next != "") host.FinishTransition(next, 60 * 60);
        else
        {
            // The last pass is short: the family walks up to the checkout, where the belt fills itself from the
            // trolley when the child does not tap it.
            host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin, "the checkout", 60 * 20);
            host.StepUntil(() => Aisle.cashRegister!.GetState != CashRegisterController.GameStates.Idle, "the belt to fill itself", 60 * 10);
            // The belt has taken the first of the three goods by itself.
            Assert.Equal(2, Aisle.trolley.goodsInTrolley.Count);
        }
    }

    /// <summary>
    /// Having passed both departments, the walk must reach the checkout with no stop on the way,
    /// and end within WalkEndDistance of the shop's end.
    /// </summary>
    [Fact]
    public void On_the_last_pass_the_walk_ends_at_the_checkout_without_a_department_stop()
    {
        using var host = EnterAisle("VegetablesAndFruitsScene");
        Assert.Equal(EnumsOfGame.Department.FruitAndVegetable, Aisle.pastDepartament);
        host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin, "the checkout", 60 * 60);
        Assert.False(Aisle.IsStopping);
        Assert.True(MathF.Abs(Aisle.gameBounds!.Position.X - Aisle.playersGroup!.Transform.Position.X) <= PlaygroundController.WalkEndDistance);
        // With nothing to put on the belt the cashier asks how the family pays all the same.
        host.StepUntil(() => Aisle.tableSwitchPayMethod!.Object.ActiveSelf, "the pay-method question", 60 * 30);
        Assert.Equal(CashRegisterController.GameStates.Paying, Aisle.cashRegister!.GetState);
    }

    [Fact]
    public void The_boy_grabs_one_good_from_each_of_his_five_shelves_as_he_passes_it()
    {
        using var host = EnterAisle();
        Assert.True(Aisle.DorlekIsActive);
        // Copied, because the list gets shorter with each grab. The shelf numbers below count from
        // 0 and follow the order of the grabs.
        var grabs = Aisle.DorlekTaskList.ToArray();
        Assert.Equal(5, grabs.Length);
        int[] shelves = { 2, 5, 6, 8, 9 };
        for (int i = 0; i < 5; i++) Assert.Same(Aisle.shelves[shelves[i]], grabs[i].parentShelve);
        Aisle.UpdateSpeed(9);
        host.StepUntil(() => Aisle.DorlekTaskList.Count == 0, "the boy's grabs", 60 * 30);
        host.Run(2.5);
        // A range and not exactly 5: the test asks that the boy adds something, not that each grab
        // ends up in the trolley.
        Assert.InRange(Aisle.trolley!.GetCountObjectInTrolley(), 1, 5);
    }

    /// <summary>
    /// The flag set before entry must empty both the boy's plan and his seat in the trolley.
    /// </summary>
    [Fact]
    public void Without_the_boy_there_is_no_grab_list_and_no_boy_in_the_trolley()
    {
        using var host = EnterAisleAlone();
        Assert.Empty(Aisle.DorlekTaskList);
        Assert.False(Aisle.dorlekInTrolley!.Object.ActiveSelf);
    }

    // ---------------- the trolley panel ----------------

    [Fact]
    public void A_tap_on_the_trolley_opens_its_panel_where_a_tap_takes_a_good_out_and_the_last_one_closes_it()
    {
        // One listed good is put in, so taking it out must lower the task counter from 1 to 0 and
        // also leave the trolley empty, which closes the panel and gives the aisle its touches
        // back.
        using var host = EnterAisleAlone();
        Aisle.UpdateSpeed(0);
        Listed(0).touchAction("player");
        host.Run(2.5);
        Assert.Equal(1, Aisle.TaskGoodsInTrolleyCount);
        var trolley = Aisle.trolley!;
        host.Tap(trolley);
        host.Run(0.6);
        Assert.True(trolley.isUiOpened);
        Assert.Equal(PlaygroundController.GameStates.PlayingOpenUi, Aisle.gameState);
        var good = trolley.goodsInTrolley[0];
        host.Tap(good);
        host.Run(0.6);
        // A good taken out through the panel is destroyed, not put back on its shelf.
        Assert.False(good.IsAlive());
        Assert.Equal(0, Aisle.TaskGoodsInTrolleyCount);
        Assert.False(trolley.isUiOpened);
        Assert.Equal(PlaygroundController.GameStates.Playing, Aisle.gameState);
        Assert.True(Aisle.isTouchEnabled);
    }

    // ---------------- the kept copy ----------------

    [Fact]
    public void Saving_the_trolley_twice_keeps_only_the_second_copy()
    {
        // The buffer stores a copy, so the aisle's own trolley can be saved a second time.
        using var host = EnterAisle();
        var buffer = BufferGameObjects.Instance;
        buffer.SaveObject(BufferGameObjects.SaveObjects.trolley, Aisle.trolley!.Object);
        var first = buffer.GetObject(BufferGameObjects.SaveObjects.trolley)!;
        buffer.SaveObject(BufferGameObjects.SaveObjects.trolley, Aisle.trolley.Object);
        // One frame is needed for the destruction of the first copy to take effect.
        host.StepFrames(1);
        Assert.False(first.IsAlive());
        Assert.NotNull(buffer.GetObject(BufferGameObjects.SaveObjects.trolley));
        // Saving null leaves the kept copy in place and does not clear it.
        buffer.SaveObject(BufferGameObjects.SaveObjects.trolley, null);
        Assert.NotNull(buffer.GetObject(BufferGameObjects.SaveObjects.trolley));
    }

    /// <summary>
    /// The second argument is the pass so far. Of the names tried here HomeScene alone hands it
    /// back; the others set a pass of their own, and an unknown name counts as coming from the
    /// road.
    /// </summary>
    [Fact]
    public void The_scene_left_last_decides_the_pass()
    {
        Assert.Equal(EnumsOfGame.Department.Road, PlaygroundController.PassFrom("None", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.Road, PlaygroundController.PassFrom("RoadScene", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.Road, PlaygroundController.PassFrom("MainDepartmentScene", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.CheeseAndMeat, PlaygroundController.PassFrom("SlicingScene", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.FruitAndVegetable, PlaygroundController.PassFrom("VegetablesAndFruitsScene", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.Main, PlaygroundController.PassFrom("HomeScene", EnumsOfGame.Department.Main));
        Assert.Equal(EnumsOfGame.Department.Road, PlaygroundController.PassFrom("no such scene", EnumsOfGame.Department.Main));
    }
}
