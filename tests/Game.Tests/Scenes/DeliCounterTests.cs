/*
 * Plays the meat-and-cheese counter and the slicer through taps and drags, then checks the state
 * of the game's controllers. Tests of the slicer alone start in StartSlicingAlone, and several go
 * on to ReadyFirstProduct, which puts a product on and sets its weight; Stroke then makes the
 * cuts. TakeBothProducts and SliceBothProducts play a whole counter and serve the journey test,
 * which carries one trolley from the aisle through both scenes and back. The controllers are
 * reached through static instances, so a scene must be loaded before a helper touches them. Power
 * buttons are toggles, so the order and number of taps matter.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.Deli;

/// <summary>The meat-and-cheese counter and the slicer driven on the headless host by taps and drags.</summary>
public class DeliCounterTests
{
    /// <summary>
    /// Looked up at each use rather than kept, because the journey test changes scenes while it
    /// runs.
    /// </summary>
    private static SceneSlicingController Slicing => SceneSlicingController.Instance!;

    /// <summary>
    /// Uses the main camera as it stands now, so the point is good only until the camera moves. The
    /// depth is dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Drags the slicer's carriage once past the blade and back.</summary>
    private static void Stroke(HeadlessHost host)
    {
        // The drag starts where the carriage stands, goes to the low end of the rail first and
        // then to the high end. A stroke therefore covers the full travel wherever the last one
        // left the carriage.
        var carriage = Slicing.slicer!.place!;
        var rail = carriage.Parent!;
        // The carriage limits are positions along the rail, so they go through the rail's own
        // transform before they become world and then screen points.
        var far = rail.TransformPoint(new Vector3(SlicerController.CarriageMaxX, 0, 0));
        var near = rail.TransformPoint(new Vector3(SlicerController.CarriageMinX, 0, 0));
        var from = HeadlessHost.ScreenPointOf(carriage.Object);
        host.Drag(new[] { from, Screen(near), Screen(far) }, 12);
    }

    /// <summary>At the counter: taps the two products of the list.</summary>
    internal static void TakeBothProducts(HeadlessHost host)
    {
        // Products are matched to the list by sprite. The loop runs over a copy of the list, so a
        // tap that changed it could not upset the loop, and First throws if a listed product
        // stands in no showcase.
        var dept = MeatAndCheeseDepartmentController.Instance!;
        var items = dept.shelfes.SelectMany(s => s.objects).ToList();
        foreach (var t in dept.task.ToList()) host.Tap(items.First(o => o.sprite == t.sprite).Object);
        Assert.True(dept.taskTable!.IsTicked(0) && dept.taskTable.IsTicked(1));
    }

    /// <summary>At the slicer: each product from the trolley, cut in thin pieces (which reach any weight exactly), labelled.</summary>
    internal static void SliceBothProducts(HeadlessHost host)
    {
        // Needs the slicing scene loaded with its cover lifted. The second round has to wait for
        // the Start state, since the first product is still being packed and labelled when its
        // cutting ends.
        for (int product = 0; product < 2; product++)
        {
            host.StepUntil(() => Slicing.gameState == SceneSlicingController.GameState.Start, "the slicer to be free", 600);
            host.Tap(Slicing.trolleyTouch!.Object);
            host.Run(0.6);
            Assert.True(Slicing.current >= 0);
            // Both machines stay on from the first product to the second, and another tap would
            // switch them off, so the buttons are tapped only when needed.
            if (!Slicing.slicer!.isOn) host.Tap(SceneObject.Find("SlicerPower")!);
            if (!Slicing.libra!.isOn) host.Tap(SceneObject.Find("ScalesPower")!);
            while (Slicing.slicer.size != 1) host.Tap(SceneObject.Find("SizeArrow")!);
            // Pieces of size 1 raise the weight by one at a time and cannot overshoot. The loop
            // ends once the state leaves Start; the limit of 12 strokes turns a cut that never
            // registers into a failed assertion instead of an endless loop.
            for (int k = 0; k < 12 && Slicing.gameState == SceneSlicingController.GameState.Start; k++) Stroke(host);
            Assert.NotEqual(SceneSlicingController.GameState.Start, Slicing.gameState);
            host.Run(3);
        }
    }

    /// <summary>
    /// Skips the meat counter, so the trolley has to bring products of its own. The cover must be
    /// gone before the first tap, and the caller disposes of the host.
    /// </summary>
    private static HeadlessHost StartSlicingAlone()
    {
        var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("SlicingScene");
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        host.Run(0.5);
        return host;
    }

    /// <summary>The first product on the slicer with the given weight asked for, both devices on.</summary>
    private static void ReadyFirstProduct(HeadlessHost host, int target, bool scalesOn = true)
    {
        // The product is taken first because only then does current tell which list entry it
        // belongs to. That entry is replaced whole, keeping sprite and type and changing just the
        // weight. Call it on a fresh scene: the taps below switch the machines on only if they
        // were off.
        host.Tap(Slicing.trolleyTouch!.Object);
        host.Run(0.6);
        int i = Slicing.current;
        Assert.True(i >= 0, "the trolley handed over no product");
        var t = Slicing.task[i];
        Slicing.task[i] = new GameTaskController.StructTask(t.sprite, t.type, target);
        host.Tap(SceneObject.Find("SlicerPower")!);
        if (scalesOn) host.Tap(SceneObject.Find("ScalesPower")!);
        Assert.True(Slicing.slicer!.isOn);
        Assert.Equal(scalesOn, Slicing.libra!.isOn);
    }

    /// <summary>
    /// Columns are the weight asked for, the sizes cut in order, the weight expected and the state
    /// expected. A piece weighs its size: with 4 asked for and cuts of 3, 3 and 1, the first gives
    /// 3, the second would make 6 and is dropped, and the third makes 4.
    /// </summary>
    public static TheoryData<int, int[], int, SceneSlicingController.GameState> Cuts => new()
    {
        // under: the weight stays short and slicing goes on
        { 7, new[] { 2, 2, 2 }, 6, SceneSlicingController.GameState.Start },
        // exact: the pieces are packed
        { 5, new[] { 2, 3 }, 5, SceneSlicingController.GameState.Packaging },
        // over: a piece that would weigh too much goes into the bucket and the weight stays
        { 4, new[] { 3, 3 }, 3, SceneSlicingController.GameState.Start },
        // over, then the child turns to thin pieces and finishes exactly
        { 4, new[] { 3, 3, 1 }, 4, SceneSlicingController.GameState.Packaging },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Slicing_lands_pieces_on_the_scales_up_to_the_weight_asked_for(int target, int[] sizes, int weight, SceneSlicingController.GameState state)
    {
        using var host = StartSlicingAlone();
        ReadyFirstProduct(host, target);
        // The arrow is tapped until the wanted size comes up, so sizes may also go down, as from 3
        // to 1 in the last case. A size the arrow never reaches would loop forever.
        foreach (int size in sizes)
        {
            while (Slicing.slicer!.size != size) host.Tap(SceneObject.Find("SizeArrow")!);
            Stroke(host);
        }
        Assert.Equal(state, Slicing.gameState);
        Assert.Equal(weight, Slicing.libra!.weight);
    }

    [Fact]
    public void The_printer_refuses_while_the_scales_are_off_and_prints_once_they_are_on_again()
    {
        using var host = StartSlicingAlone();
        // One stroke is enough for a weight of 2 because a piece cut at the starting size weighs
        // exactly that. A different starting size would break this test and the next.
        ReadyFirstProduct(host, 2);
        Stroke(host);
        Assert.Equal(SceneSlicingController.GameState.Packaging, Slicing.gameState);
        // The scales go off while the package comes down.
        host.Tap(SceneObject.Find("ScalesPower")!);
        host.Run(1.5);
        var printer = PrinterCheck.Instance!;
        Assert.Equal(SceneSlicingController.GameState.StickingReceipt, Slicing.gameState);
        Assert.True(printer.owed);
        // A press with the scales off must change nothing: the label stays owed and the state
        // stays at StickingReceipt.
        host.Tap(SceneObject.Find("PrintButton")!);
        host.Run(1);
        Assert.True(printer.owed, "printed with the scales off");
        Assert.Equal(SceneSlicingController.GameState.StickingReceipt, Slicing.gameState);

        host.Tap(SceneObject.Find("ScalesPower")!);
        // Switching the scales on can already print an owed label, as the pulled-plug test shows,
        // so either the switch or this press may settle it.
        host.Tap(SceneObject.Find("PrintButton")!);
        host.Run(0.7);
        Assert.False(printer.owed);
        Assert.NotEqual(SceneSlicingController.GameState.StickingReceipt, Slicing.gameState);
        host.Run(2);
        var packs = Slicing.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!.Packs();
        Assert.Single(packs);
        // Inactive children are counted, so a label hidden on the pack still passes.
        Assert.NotEmpty(packs[0].GetComponentsInChildren<Check>(includeInactive: true));
    }

    [Fact]
    public void A_pulled_scales_plug_owes_the_label_and_tapped_back_in_and_switched_on_the_label_prints()
    {
        using var host = StartSlicingAlone();
        ReadyFirstProduct(host, 2);
        var socket = Slicing.socket!;
        // Plugs are numbered from 1 (slicer 1, scales 2) but plugTargets from 0, so the scales'
        // plug is plugTargets[1]. Its target is active only while the plug hangs out.
        Assert.False(socket.plugTargets[1].ActiveSelf);
        Stroke(host);
        // Pulled after the stroke, when the weight is already reached, so only the label is left
        // waiting for power.
        Slicing.PullPlug(2);
        Assert.False(Slicing.libra!.isOn);
        host.Run(1.5);
        Assert.Equal(SceneSlicingController.GameState.StickingReceipt, Slicing.gameState);
        // Unplugged, the power button does nothing; the hanging plug is tapped back in.
        host.Tap(SceneObject.Find("ScalesPower")!);
        Assert.False(Slicing.libra.isOn);
        Assert.True(socket.plugTargets[1].ActiveSelf);
        host.Tap(socket.plugTargets[1]);
        Assert.False(socket.IsPulled(2));
        // Putting one plug back must leave the other machine's plug alone.
        Assert.True(Slicing.slicer!.plugged);
        // Switched on again, the scales print the label that was owed without another press.
        host.Tap(SceneObject.Find("ScalesPower")!);
        Assert.False(PrinterCheck.Instance!.owed);
        host.Run(2);
        Assert.Single(Slicing.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!.Packs());
    }

    [Fact]
    public void The_slice_button_cuts_on_the_running_slicer_and_the_fix_button_plugs_in_and_switches_on()
    {
        using var host = StartSlicingAlone();
        var slice = SceneObject.Find("SliceButton")!;
        var fix = SceneObject.Find("FixButton")!;
        var slicer = Slicing.slicer!;
        var libra = Slicing.libra!;
        // Both keep their down picture through a press.
        foreach (var b in new[] { slice, fix })
            Assert.Same(b.GetComponent<ButtonController>()!.sprites[1], b.GetComponent<SpriteRenderer>()!.Sprite);

        // No product on the slicer: no cut.
        host.Tap(slice);
        host.Run(0.5);
        Assert.Equal(0, libra.weight);
        host.Tap(Slicing.trolleyTouch!.Object);
        host.Run(0.6);
        int i = Slicing.current;
        // With 30 asked for, one cut stays far below the weight, so the product is not packed and
        // the buttons can be tried to the end of the test.
        Slicing.task[i] = new GameTaskController.StructTask(Slicing.task[i].sprite, Slicing.task[i].type, 30);
        // The slicer is off: still no cut. The fix button switches the slicer on, then the scales, then has nothing to do.
        host.Tap(slice);
        host.Run(0.5);
        Assert.Equal(0, libra.weight);
        // One tap mends one machine, the slicer before the scales, and a tap with both running
        // must not switch either off.
        host.Tap(fix);
        Assert.True(slicer.isOn);
        Assert.False(libra.isOn);
        host.Tap(fix);
        Assert.True(libra.isOn);
        host.Tap(fix);
        Assert.True(slicer.isOn && libra.isOn);
        host.Tap(slice);
        host.Run(1);
        Assert.Equal(slicer.size, libra.weight);
        Assert.Same(slice.GetComponent<ButtonController>()!.sprites[1], slice.GetComponent<SpriteRenderer>()!.Sprite);

        // A pulled plug: the fix button puts it back and switches its machine on again.
        Slicing.PullPlug(1);
        Assert.False(slicer.isOn);
        host.Tap(fix);
        Assert.True(slicer.plugged && slicer.isOn);
        Assert.False(Slicing.socket!.IsPulled(1));
        Slicing.PullPlug(2);
        host.Tap(fix);
        Assert.True(libra.plugged && libra.isOn);
        Assert.False(Slicing.socket.IsPulled(2));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void The_slice_and_fix_buttons_are_there_unless_the_game_is_hard(int mode, bool shown)
    {
        using var host = GameRun.StartGameInMenu();
        // Set before the scene is loaded, so that the scene starts with this mode in force. Of the
        // modes tried, only 5 goes without the buttons.
        Vumo.AnalyticsLog.AnalyticsManager.game_mode = mode;
        host.SwitchAndFinish("SlicingScene");
        Assert.Equal(shown, SceneObject.Find("SliceButton") != null);
        Assert.Equal(shown, SceneObject.Find("FixButton") != null);
    }

    [Fact]
    public void Started_alone_the_trolley_brings_each_product_and_one_lost_on_the_way_still_comes_to_the_slicer()
    {
        using var host = StartSlicingAlone();
        var deli = Slicing.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!;
        // A product object is named with the prefix followed by its sprite's name, so cutting the
        // prefix off gives names to compare with the list. Both sides are sorted because the order
        // in the trolley does not matter.
        Assert.Equal(Slicing.task.Select(t => t.sprite!.Name).OrderBy(n => n),
            deli.Products().Select(p => p.Name.Substring(TrolleyControllerInMeatDepartment.ProductPrefix.Length)).OrderBy(n => n));
        // With the trolley emptied, the product can only come from the list, and it must be the
        // first entry, index 0.
        foreach (var p in deli.Products()) SceneObject.Destroy(p);
        host.StepFrames(1);
        host.Tap(Slicing.trolleyTouch!.Object);
        Assert.True(Slicing.slicer!.HasProduct);
        Assert.Equal(0, Slicing.current);
    }

    [Fact]
    public void An_unplugged_slicer_stops_and_refuses_its_button_until_it_is_plugged_in_again()
    {
        using var host = StartSlicingAlone();
        ReadyFirstProduct(host, 9);
        var slicer = Slicing.slicer!;
        // Calls the slicer directly, without the socket, so this covers the machine's own rule.
        // Plugging it back in does not start it; the button has to be tapped again.
        slicer.Plug(false);
        Assert.False(slicer.isOn);
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.False(slicer.isOn);
        Stroke(host);
        Assert.Equal(0, Slicing.libra!.weight);
        slicer.Plug(true);
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.True(slicer.isOn);
        Stroke(host);
        Assert.Equal(slicer.size, Slicing.libra.weight);
    }

    [Fact]
    public void The_task_board_ticks_a_product_of_the_list_and_not_another()
    {
        using var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("MeatAndCheeseDepartmentScene");
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        var dept = MeatAndCheeseDepartmentController.Instance!;
        var board = dept.taskTable!;
        var items = dept.shelfes.SelectMany(s => s.objects).ToList();
        Assert.Equal(new[] { 9, 9 }, dept.shelfes.Select(s => s.objects.Count));
        // Stands in a showcase, but its sprite is in no list entry, so neither line may be ticked.
        var wrong = items.First(o => dept.task.All(t => t.sprite != o.sprite));
        host.Tap(wrong.Object);
        Assert.False(board.IsTicked(0));
        Assert.False(board.IsTicked(1));
        // The second entry is taken first, which shows that the tick follows the product and not
        // the order of taking.
        host.Tap(items.First(o => o.sprite == dept.task[1].sprite).Object);
        Assert.False(board.IsTicked(0));
        Assert.True(board.IsTicked(1));
        // Left looking, the product still to take nods from its showcase.
        var other = items.First(o => o.sprite == dept.task[0].sprite);
        host.StepUntil(() => Tween.IsTweening(other.Transform), "the listed product's nod", 60 * 5);
        // A second tap on a product already taken takes nothing more.
        host.Tap(items.First(o => o.sprite == dept.task[1].sprite).Object);
        host.Run(1);
        // The trolley must hold one product after three taps: the wrong one and the repeated one
        // added nothing.
        Assert.Single(dept.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!.Products());
    }

    [Fact]
    public void From_the_aisle_stop_through_both_products_and_back_to_the_aisle_with_two_labelled_packs()
    {
        using var host = GameRun.StartGameInMenu();
        // The boy is kept away so that no plug is pulled in the middle of the cutting.
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        var aisle = PlaygroundController.Instance!;
        host.StepUntil(() => aisle.gameState == PlaygroundController.GameStates.Playing, "the walk", 600);
        // Raises the walking speed to reach the stop sooner, once the aisle is in its Playing
        // state.
        aisle.UpdateSpeed(9);
        host.StepUntil(() => aisle.IsStopping, "the department stop", 60 * 60);
        host.FinishTransition("MeatAndCheeseDepartmentScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));

        TakeBothProducts(host);
        // The camera moves on to the slicer's counter, the family after it.
        host.Run(MeatAndCheeseDepartmentController.LeavePause + MeatAndCheeseDepartmentController.WalkOffSeconds + 0.1);
        Assert.Equal(MeatAndCheeseDepartmentController.CameraLeaveX, Camera.Main!.Transform.Position.X, 3);
        host.FinishTransition("SlicingScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        // The products taken at the counter must arrive in the next scene with the trolley.
        Assert.Equal(2, Slicing.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!.Products().Count);
        SliceBothProducts(host);
        Assert.True(Slicing.taskTable!.IsTicked(0) && Slicing.taskTable.IsTicked(1));
        host.FinishTransition("MainDepartmentScene", 60 * 30);
        host.StepFrames(2);
        // The aisle has been loaded anew, so the controller is fetched again; the variable from
        // the start of the test belongs to the earlier visit.
        var trolley = PlaygroundController.Instance!.trolley!;
        var packs = trolley.GetComponent<TrolleyControllerInMeatDepartment>()!.Packs();
        Assert.Equal(2, packs.Count);
        Assert.All(packs, p => Assert.Equal("DeliPackageLabelled", p.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.All(packs, p => Assert.NotEmpty(p.GetComponentsInChildren<Check>(includeInactive: true)));
        Assert.Equal(EnumsOfGame.Department.CheeseAndMeat, PlaygroundController.Instance.pastDepartament);
    }
}
