using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;
using G = VegetablesAndFruitsSceneController.GameStates;

namespace Game.Tests.FruitVeg;

/// <summary>The fruit-and-vegetables department driven on the headless host by taps.</summary>
public class FruitVegTests
{
    private static VegetablesAndFruitsSceneController Hall => VegetablesAndFruitsSceneController.Instance!;

    private static HeadlessHost StartAlone(Action? before = null)
    {
        var host = GameRun.StartGameInMenu();
        before?.Invoke();
        host.SwitchAndFinish("VegetablesAndFruitsScene");
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        host.Run(0.5);
        return host;
    }

    private static IEnumerable<GoodController> Goods(string name)
        => Hall.shelves.SelectMany(s => s.goodsOnShelve).Where(g => g.IsAlive() && g.Object.Name == name);

    private static void SwitchOn(HeadlessHost host, int counter)
    {
        if (!Hall.libras[counter].isOn) host.Tap(SceneObject.Find("ScalesPower" + (counter + 1))!);
        Assert.True(Hall.libras[counter].isOn);
    }

    /// <summary>Taps goods of <paramref name="name"/> one at a time, letting each land, up to <paramref name="taps"/> times.</summary>
    private static void Weigh(HeadlessHost host, string name, int taps)
    {
        for (int i = 0; i < taps && Hall.gameState == G.GameProcess; i++)
        {
            host.Tap(Goods(name).First().Object);
            host.Run(0.8);
        }
    }

    /// <summary>Weighs the goods of the current counter's entry until the bag comes, then waits for the bag to reach the trolley.</summary>
    internal static void PlayCounter(HeadlessHost host, int counter)
    {
        Assert.Equal(counter, Hall.Counter);
        SwitchOn(host, counter);
        var entry = Hall.task[counter];
        Weigh(host, entry.key, 4);
        Assert.NotEqual(G.GameProcess, Hall.gameState);
        host.StepUntil(() => Hall.taskTable!.IsTicked(counter), "the bag in the trolley", 60 * 5);
    }

    /// <summary>Both counters, from the first frame of the hall until the family walks off.</summary>
    internal static void PlayBothCounters(HeadlessHost host)
    {
        host.StepUntil(() => VegetablesAndFruitsSceneController.Instance is { gameState: G.GameProcess }, "the hall to start", 60 * 5);
        PlayCounter(host, 0);
        host.StepUntil(() => Hall.gameState == G.GameProcess && Hall.GetActiveLibra == Hall.libras[1], "the second counter", 60 * 8);
        PlayCounter(host, 1);
    }

    public static TheoryData<string, int> Weights => new()
    {
        { "Apple", 1 }, { "Pear", 2 }, { "Banana", 2 }, { "Orange", 2 }, { "Lemon", 1 }, { "Peach", 1 }, { "Grapes", 2 }, { "Watermelon", 3 },
        { "Tomato", 1 }, { "Cucumber", 2 }, { "Carrot", 1 }, { "Potato", 1 }, { "Onion", 1 }, { "Cabbage", 2 }, { "BellPepper", 2 }, { "Beetroot", 2 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Each_fruit_and_vegetable_weighs_the_whole_part_of_its_width_plus_height_clear_of_a_whole_number(string name, int weight)
    {
        using var host = GameRun.StartGameInMenu();
        var groups = ProductsController.Instance!.GetSpritesByDepartament(EnumsOfGame.Department.FruitAndVegetable)!;
        Assert.Equal(new[] { EnumsOfGame.TypeProduct.Fruits, EnumsOfGame.TypeProduct.Vegetables }, groups.Select(g => g.type));
        var sprite = groups.SelectMany(g => g.sprites).Single(s => s.Name == name);
        float sum = sprite.WorldSize.X + sprite.WorldSize.Y;
        Assert.InRange(sum, 1.1f, 3.9f);
        // (A hair under 0.05 is float rounding of sizes such as 1.0 + 1.05.)
        Assert.True(sum - MathF.Floor(sum) >= 0.0499f && MathF.Ceiling(sum) - sum >= 0.0499f, name + ": " + sum + " lies too near a whole number");
        Assert.Equal(weight, VegetablesAndFruitsSceneController.WeightOf(sprite));
    }

    public static TheoryData<bool, string, int, int, int, PieceFate> Judgements => new()
    {
        { true, "Pear", 0, 2, 4, PieceFate.Stays },      // under the count: kept
        { true, "Pear", 2, 2, 4, PieceFate.Complete },   // exactly the count: the bag comes
        { true, "Pear", 3, 2, 4, PieceFate.Bucket },     // over the count: back to the stand
        { true, "Apple", 0, 1, 4, PieceFate.Bucket },    // other goods, though the weight would fit
        { false, "Pear", 0, 2, 4, PieceFate.Bucket },    // scales off or unplugged
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void The_scales_keep_only_this_counters_goods_while_on_and_within_the_count(bool ready, string goods, int weight, int good, int count, PieceFate fate)
        => Assert.Equal(fate, VegetablesAndFruitsSceneController.Judge(ready, goods, "Pear", weight, good, count));

    [Fact]
    public void A_counter_completes_with_its_own_goods_and_not_with_wrong_ones_or_the_other_counters()
    {
        using var host = StartAlone();
        Assert.Equal(new[] { "FruitShelf", "GreensShelf", "VegetableShelf" }, Hall.shelves.Select(s => s.Object.Name));
        Assert.Equal(2, Hall.task.Count);
        Assert.Equal(Hall.task.Select(t => t.key), Hall.taskTable!.entries.Select(e => e.Object.Name));
        // Each listed good stands on the stand named by the description that lists it.
        Assert.Contains(Hall.shelves[0].goodsOnShelve, g => g.Object.Name == Hall.task[0].key);
        Assert.Contains(Hall.shelves[2].goodsOnShelve, g => g.Object.Name == Hall.task[1].key);
        Assert.Equal("FruitShelf", Hall.ResolverType("Apple"));
        Assert.Equal("VegetableShelf", Hall.ResolverType("Beetroot"));
        Assert.Equal("", Hall.ResolverType("Dill"));
        // A key no entry has gives the first entry, whose sprite the goods then do not match.
        Assert.Equal(Hall.task[0].key, Hall.GetTaskBykey("Nothing").key);
        Assert.Equal(Hall.task[1].key, Hall.GetTaskBykey(Hall.task[1].key).key);
        var libra = Hall.libras[0];

        // Off, the scales send a listed good back.
        Weigh(host, Hall.task[0].key, 1);
        host.Run(1.2);
        Assert.Equal(0, libra.weight);

        SwitchOn(host, 0);
        // The other counter's goods and goods of no list (their stands are out of view here, so they are picked
        // directly) fly onto the pan and go back: nothing mixes there.
        foreach (var other in new[] { Hall.task[1].key, "Dill" })
        {
            var heap = Goods(other).First();
            Assert.True(Hall.TapGood(heap));
            Assert.Contains(heap.Transform.Children, c => c.Object.Name == other);
            host.Run(0.8);
            Assert.Equal(0, libra.weight);
            Assert.Empty(libra.pieces);
        }
        host.Run(1.2);
        Assert.Equal(0, libra.weight);
        Assert.Empty(libra.pieces);
        Assert.Equal(G.GameProcess, Hall.gameState);

        Weigh(host, Hall.task[0].key, 4);
        Assert.Equal(Hall.task[0].count, libra.weight == 0 ? Hall.task[0].count : libra.weight);
        Assert.NotEqual(G.GameProcess, Hall.gameState);
        host.StepUntil(() => Hall.taskTable!.IsTicked(0), "the first bag in the trolley", 60 * 5);
        Assert.False(Hall.taskTable!.IsTicked(1));
    }

    [Fact]
    public void A_label_refused_with_the_scales_off_prints_when_they_are_on_again_and_the_fix_button_mends_a_pulled_plug()
    {
        using var host = StartAlone(() => AnalyticsManager.game_mode = 2);
        Assert.True(Hall.fixButton!.Object.ActiveSelf);
        SwitchOn(host, 0);
        var entry = Hall.task[0];
        int each = VegetablesAndFruitsSceneController.WeightOf(entry.sprite);
        for (int w = 0; w + each < entry.count; w += each) Weigh(host, entry.key, 1);
        // The last good is on its way: the plug comes out before it lands, so it goes back.
        host.Tap(Goods(entry.key).First().Object);
        Hall.PullPlug(0);
        host.Run(1);
        Assert.False(Hall.libras[0].isOn);
        Assert.Equal(G.GameProcess, Hall.gameState);
        // The fix button puts the plug back in and switches the scales on.
        host.Tap(Hall.fixButton.Object);
        Assert.False(Hall.sockets[0].IsPulled(1));
        Assert.True(Hall.libras[0].isOn);
        Weigh(host, entry.key, 1);
        Assert.NotEqual(G.GameProcess, Hall.gameState);
        // Switched off while the bag comes down: the label is owed, then printed as soon as the scales are on again.
        host.Tap(SceneObject.Find("ScalesPower1")!);
        host.Run(1);
        Assert.Equal(G.PintReceipt, Hall.gameState);
        Assert.True(Hall.libras[0].printerCheck!.owed);
        host.Tap(SceneObject.Find("ScalesPower1")!);
        Assert.False(Hall.libras[0].printerCheck!.owed);
        host.StepUntil(() => Hall.taskTable!.IsTicked(0), "the first bag in the trolley", 60 * 5);
    }

    [Fact]
    public void In_the_hard_game_the_fix_button_is_hidden()
    {
        using var host = StartAlone(() => AnalyticsManager.game_mode = 5);
        Assert.False(Hall.fixButton!.Object.ActiveSelf);
    }

    [Fact]
    public void Through_both_counters_and_back_to_the_aisle_with_two_labelled_bags()
    {
        using var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        host.SwitchAndFinish("SlicingScene");
        host.SwitchAndFinish("MainDepartmentScene");
        // The aisle walks on from the slicer and stops at the fruit-and-vegetables hall, keeping the trolley.
        var before = PlaygroundController.Instance!;
        host.StepUntil(() => before.gameState == PlaygroundController.GameStates.Playing, "the walk", 600);
        before.UpdateSpeed(9);
        host.StepUntil(() => before.IsStopping, "the department stop", 60 * 60);
        host.FinishTransition("VegetablesAndFruitsScene", 60 * 30);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        host.Run(0.5);
        Assert.NotNull(BufferGameObjects.Existing?.GetObject(BufferGameObjects.SaveObjects.trolley));
        PlayCounter(host, 0);
        host.StepUntil(() => Hall.gameState == G.GameProcess && Hall.GetActiveLibra == Hall.libras[1], "the second counter", 60 * 8);
        // The camera has moved on to the second counter, and the family with it.
        Assert.Equal(VegetablesAndFruitsScene.SecondCounterX, Camera.Main!.Transform.Position.X, 3);
        Assert.InRange(Hall.dad!.Transform.Position.X, Camera.Main.VisibleRect.X, Camera.Main.VisibleRect.X + Camera.Main.VisibleRect.Width);
        PlayCounter(host, 1);
        host.FinishTransition("MainDepartmentScene", 60 * 30);
        host.StepFrames(2);
        var aisle = PlaygroundController.Instance!;
        var bags = aisle.trolley!.GetComponent<TrolleyControllerInMeatDepartment>()!.Packs()
            .Where(p => p.GetComponent<SpriteRenderer>()!.Sprite!.Name == "FruitBagLabelled").ToList();
        Assert.Equal(2, bags.Count);
        Assert.All(bags, b => Assert.NotEmpty(b.GetComponentsInChildren<Check>(includeInactive: true)));
        Assert.Equal(EnumsOfGame.Department.FruitAndVegetable, aisle.pastDepartament);
    }
}
