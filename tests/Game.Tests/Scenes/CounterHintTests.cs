using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;
using Vumo_Tutorials;

namespace Game.Tests.Deli;

/// <summary>
/// The counters' finger hints and the naughty boy, on the headless host: each hint comes after the trip's delay
/// only while its step is the one to do, goes when the child does it, and the boy's pulled plugs go back.
/// </summary>
public class CounterHintTests
{
    private static SceneSlicingController Slicing => SceneSlicingController.Instance!;
    private static VegetablesAndFruitsSceneController Hall => VegetablesAndFruitsSceneController.Instance!;

    private static HeadlessHost Start(string scene, int mode, bool boy)
    {
        var host = GameRun.StartGameInMenu();
        AnalyticsManager.game_mode = mode;
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, boy);
        host.SwitchAndFinish(scene);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        return host;
    }

    /// <summary>
    /// Requested just now: not shown a little before the delay, shown just after it, pointing at
    /// <paramref name="target"/>; and listed among the playing hints with that target.
    /// </summary>
    private static void ComesAfterDelay(HeadlessHost host, HintSlot slot, float delay, Transform? target)
    {
        if (delay > 0)
        {
            host.StepSeconds(delay - 0.25);
            Assert.False(slot.IsShown, slot.Name + " came before its delay");
        }
        host.StepSeconds(0.5);
        Assert.True(slot.IsShown, slot.Name + " did not come after its delay");
        Assert.NotNull(target);
        Assert.Same(target, slot.Target);
        Assert.Contains(slot, HintSlot.Playing);
    }

    private static (int min, int max) DelayRange(int mode) => mode switch { 5 => (5, 7), 2 => (1, 3), _ => (0, 0) };

    public static TheoryData<int> Modes => new() { 0, 2, 5 };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Slicing_hints_follow_the_product_s_steps_after_the_difficulty_s_delay(int mode)
    {
        using var host = Start("SlicingScene", mode, boy: false);
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        float d = hints.startTutorialTime;
        var (min, max) = DelayRange(mode);
        Assert.InRange(d, min, max);
        bool easy = mode == 2;
        host.StepSeconds(d + 0.3);
        Assert.True(hints.trolleyFingerTutorial.IsShown);
        Assert.StartsWith(TrolleyControllerInMeatDepartment.ProductPrefix, hints.trolleyFingerTutorial.Target!.Object.Name);

        // The product taken: the trolley hint goes at once; the slicer's power comes.
        host.Tap(Slicing.trolleyTouch!.Object);
        Assert.False(hints.trolleyFingerTutorial.IsShown);
        ComesAfterDelay(host, hints.slicerFingerTutorial, d, easy ? hints.fixButton : hints.buttonOnSlicer);

        // Switched on: the scales' power; then the cut.
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.False(hints.slicerFingerTutorial.IsShown);
        ComesAfterDelay(host, hints.libraFingerTutorial, d, easy ? hints.fixButton : hints.buttonOnLibra);
        host.Tap(SceneObject.Find("ScalesPower")!);
        Assert.False(hints.libraFingerTutorial.IsShown);
        ComesAfterDelay(host, hints.slicerFingerTutorial, d, easy ? hints.sliceButton : hints.placeSlicer);
        // Both machines run with a product on: the slice button stands raised, the fix button lowered.
        if (mode != 5) Assert.Equal((0, 1), (Look(hints.sliceButton), Look(hints.fixButton)));

        // The scales switched off while cutting: their power hint replaces the cut.
        host.Tap(SceneObject.Find("ScalesPower")!);
        Assert.False(hints.slicerFingerTutorial.IsShown);
        ComesAfterDelay(host, hints.libraFingerTutorial, d, easy ? hints.fixButton : hints.buttonOnLibra);
        Assert.Single(HintSlot.Playing);
        if (mode != 5) Assert.Equal((1, 0), (Look(hints.sliceButton), Look(hints.fixButton)));
        else Assert.Null(hints.fixButton);
    }

    /// <summary>Which of its two pictures a sprite button shows (-1: another).</summary>
    private static int Look(Transform? button)
    {
        var b = button!.Object.GetComponent<ButtonController>()!;
        return Array.IndexOf(b.sprites, b.button_renderer!.Sprite);
    }

    [Fact]
    public void Once_the_last_product_is_labelled_no_hint_stays_while_the_family_walks_off()
    {
        using var host = Start("SlicingScene", 0, boy: false);
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        DeliCounterTests.SliceBothProducts(host);
        host.StepUntil(() => hints.endGame, "the last product", 60 * 5);
        host.StepFrames(5);
        Assert.Empty(HintSlot.Playing);
        // Plugs pulled now ask for nothing.
        Slicing.PullPlug(1);
        Slicing.PullPlug(2);
        host.StepFrames(5);
        Assert.Empty(HintSlot.Playing);
    }

    [Fact]
    public void A_plug_hint_goes_when_the_plug_goes_back_even_once_the_next_product_is_the_step()
    {
        using var host = Start("SlicingScene", 0, boy: false);
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        host.Tap(Slicing.trolleyTouch!.Object);
        Slicing.PullPlug(1);
        host.StepFrames(3);
        Assert.Same(hints.socketSlicer, hints.slicerSocketTutorial.Target);
        // The slicer's plug hangs while the label is printed: the trolley is the step now.
        PrinterCheck.Printed_Check?.Invoke();
        Assert.True(hints.isTrolleyTutorial);
        host.Tap(Slicing.socket!.plugTargets[0]);
        Assert.False(hints.slicerSocketTutorial.IsShown);
    }

    [Fact]
    public void A_step_done_before_the_delay_ends_never_shows_its_hint()
    {
        using var host = Start("SlicingScene", 5, boy: false);
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        host.Tap(Slicing.trolleyTouch!.Object);
        host.StepSeconds(1);
        host.Tap(SceneObject.Find("SlicerPower")!);
        host.StepSeconds(hints.startTutorialTime + 0.5);
        Assert.False(hints.slicerFingerTutorial.IsShown);
        Assert.False(hints.trolleyFingerTutorial.IsShown);
        Assert.True(hints.libraFingerTutorial.IsShown);
    }

    [Fact]
    public void The_boy_pulls_the_slicer_s_plug_which_can_be_put_back_only_once_it_hangs_still_and_no_early_tap_breaks_anything()
    {
        using var host = Start("SlicingScene", 5, boy: true);
        var boy = Slicing.badDorlik!;
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        var socket = Slicing.socket!;
        // Taps before his first run do nothing.
        boy.TapToSocket(1);
        boy.TapToSocket(2);
        boy.TapToSocket(0);
        host.Tap(Slicing.trolleyTouch!.Object);
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.True(Slicing.slicer!.isOn);

        boy.Run(1);
        boy.Run(2);
        Assert.Equal(1, boy._numCableDisabled);
        host.StepSeconds(2.1, scaled: true);
        Assert.True(socket.IsPulled(1));
        Assert.False(socket.IsPulled(2));
        Assert.False(Slicing.slicer.isOn);
        // Dead while unplugged: its button does nothing; the plug swings and cannot be caught yet.
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.False(Slicing.slicer.isOn);
        host.Tap(socket.plugTargets[0]);
        Assert.True(socket.IsPulled(1));
        host.StepSeconds(1.1, scaled: true);
        Assert.True(boy.tapActive);
        boy.TapToSocket(2);
        Assert.True(socket.IsPulled(1));
        // In the hard game the plug hint points at the socket.
        host.StepSeconds(hints.startTutorialTime + 0.3);
        Assert.Same(hints.socketSlicer, hints.slicerSocketTutorial.Target);

        host.Tap(socket.plugTargets[0]);
        Assert.False(socket.IsPulled(1));
        Assert.Equal(0, boy._numCableDisabled);
        Assert.False(hints.slicerSocketTutorial.IsShown);
        host.Tap(SceneObject.Find("SlicerPower")!);
        Assert.True(Slicing.slicer.isOn);
    }

    [Fact]
    public void The_boy_runs_first_fifteen_seconds_in_refuses_a_run_while_a_plug_is_out_and_waits_a_whole_period_once_it_is_back()
    {
        using var host = Start("SlicingScene", 5, boy: true);
        var boy = Slicing.badDorlik!;
        host.StepUntil(() => boy._numCableDisabled != 0, "the boy's first run", 60 * 16);
        int plug = boy._numCableDisabled;
        host.StepUntil(() => boy.tapActive, "the plug to hang still", 60 * 5);
        Assert.True(Slicing.socket!.IsPulled(plug));
        // The next call, 15 s later, finds the plug out and changes nothing.
        host.StepSeconds(15.5, scaled: true);
        Assert.Equal(plug, boy._numCableDisabled);
        Assert.False(Slicing.socket.IsPulled(3 - plug));
        // The plug back: his next run is a whole period later, not at the next beat of the old one.
        host.Tap(Slicing.socket.plugTargets[plug - 1]);
        Assert.False(Slicing.socket.IsPulled(plug));
        host.StepSeconds(SceneSlicingController.NaughtyPeriod - 0.5, scaled: true);
        Assert.Equal(0, boy._numCableDisabled);
        host.StepSeconds(1, scaled: true);
        Assert.NotEqual(0, boy._numCableDisabled);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Fruit_hints_show_the_scales_the_goods_and_the_pulled_plug_after_the_delay(int mode)
    {
        using var host = Start("VegetablesAndFruitsScene", mode, boy: false);
        var hints = Hall.Object.GetComponent<VegetablesAndFruitsHints>()!;
        float d = hints.startTutorialTime;
        var (min, max) = DelayRange(mode);
        Assert.InRange(d, min, max);
        bool easy = mode == 2;
        var fix = hints.fixButton!.Object.GetComponent<ButtonController>()!;
        host.StepSeconds(d + 0.3);
        Assert.Same(easy ? hints.fixButton : hints.buttonOnFirstLibra, hints.firstLibraFingerTutorial.Target);
        Assert.Same(fix.sprites[0], fix.button_renderer!.Sprite);

        // The scales on: the power hint goes at once, the fix button is lowered, a good of the first entry is pointed at.
        host.Tap(SceneObject.Find("ScalesPower1")!);
        Assert.False(hints.firstLibraFingerTutorial.IsShown);
        Assert.Same(fix.sprites[1], fix.button_renderer.Sprite);
        host.StepSeconds(d + 0.3);
        Assert.True(hints.vegetablesAndFruitsTutorial.IsShown);
        Assert.Equal(Hall.task[0].key, hints.vegetablesAndFruitsTutorial.Target!.Object.Name);
        Assert.Same(Hall.shelves[0], hints.vegetablesAndFruitsTutorial.Target.Object.GetComponent<GoodController>()!.parentShelve);

        // The plug pulled: the goods hint goes, the socket hint comes (on the raised fix button in the easy game).
        Hall.PullPlug(0);
        Assert.False(hints.vegetablesAndFruitsTutorial.IsShown);
        Assert.Same(fix.sprites[0], fix.button_renderer.Sprite);
        ComesAfterDelay(host, hints.firstLibraSocketTutorial, d, easy ? hints.fixButton : hints.socketFirstLibra);
        // Put back: the socket hint goes at once and the power hint comes again.
        host.Tap(Hall.sockets[0].plugTargets[0]);
        Assert.False(hints.firstLibraSocketTutorial.IsShown);
        ComesAfterDelay(host, hints.firstLibraFingerTutorial, d, easy ? hints.fixButton : hints.buttonOnFirstLibra);
    }

    [Fact]
    public void At_the_second_counter_the_plug_put_back_brings_the_power_hint_again()
    {
        using var host = Start("VegetablesAndFruitsScene", 5, boy: false);
        var hints = Hall.Object.GetComponent<VegetablesAndFruitsHints>()!;
        float d = hints.startTutorialTime;
        Game.Tests.FruitVeg.FruitVegTests.PlayCounter(host, 0);
        host.StepUntil(() => Hall.gameState == VegetablesAndFruitsSceneController.GameStates.GameProcess && Hall.GetActiveLibra == Hall.libras[1], "the second counter", 60 * 8);
        // Past the power hint the first label brings, so only the plug's return can bring it now.
        host.StepSeconds(VegetablesAndFruitsHints.SecondScalesAfter + 0.5, scaled: true);
        Hall.PullPlug(1);
        Assert.False(hints.secondLibraFingerTutorial.IsShown || hints.secondLibraFingerTutorial.IsPending);
        ComesAfterDelay(host, hints.secondLibraSocketTutorial, d, hints.socketSecondLibra);
        host.Tap(Hall.sockets[1].plugTargets[0]);
        Assert.False(Hall.libras[1].isOn);
        Assert.False(hints.secondLibraSocketTutorial.IsShown);
        ComesAfterDelay(host, hints.secondLibraFingerTutorial, d, hints.buttonOnSecondLibra);
    }

    [Fact]
    public void The_fruit_boy_unplugs_the_scales_in_use_a_tap_before_his_first_run_is_ignored_and_a_quick_tap_keeps_the_plug_in()
    {
        using var host = Start("VegetablesAndFruitsScene", 5, boy: true);
        var boy = Hall.badDorlik!;
        var libra = Hall.libras[0];
        boy.TapToSocket(1);
        Assert.Equal(0, boy.NumCableDisabled);
        Assert.True(libra.plugged);

        // A tap just after he got there keeps the plug in.
        boy.Run(libra, 1);
        host.StepSeconds(3.05, scaled: true);
        boy.TapToSocket(1);
        host.StepSeconds(0.5, scaled: true);
        Assert.True(libra.plugged);
        Assert.Equal(0, boy.NumCableDisabled);

        host.Tap(SceneObject.Find("ScalesPower1")!);
        boy.Run(libra, 1);
        Assert.Equal(1, boy.NumCableDisabled);
        host.StepSeconds(3.3, scaled: true);
        Assert.False(libra.plugged);
        Assert.False(libra.isOn);
        boy.Run(Hall.libras[1], 2);
        Assert.True(Hall.libras[1].plugged);
        // Unplugged, the scales refuse their button; the hanging plug goes back in.
        host.Tap(SceneObject.Find("ScalesPower1")!);
        Assert.False(libra.isOn);
        host.Tap(Hall.sockets[0].plugTargets[0]);
        Assert.True(libra.plugged);
        Assert.Equal(0, boy.NumCableDisabled);
    }

    [Fact]
    public void No_finger_is_left_on_screen_after_the_scene_changes()
    {
        using var host = Start("SlicingScene", 0, boy: false);
        var hints = Slicing.Object.GetComponent<SlicingHints>()!;
        host.StepFrames(3);
        Assert.True(hints.trolleyFingerTutorial.IsShown);
        host.Tap(Slicing.trolleyTouch!.Object);
        host.SwitchAndFinish("RoadScene");
        host.StepFrames(3);
        Assert.Empty(HintSlot.Playing);
        Assert.DoesNotContain(GameRun.LiveFingers(), f => f.Shown());
    }
}
