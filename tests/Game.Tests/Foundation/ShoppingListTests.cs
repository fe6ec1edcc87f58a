/*
 * Checks how the shopping list is drawn from the product catalogue and how goods the player picked
 * change it. Most tests start a host, install a catalogue and call CreateGameTask, then read the
 * lists by department or straight from GameTaskController. The lists and picks are static there,
 * so they carry over from one rebuild to the next until Release is called. Draws are random, which
 * is why many checks repeat over several trips or replay a fixed seed.
 */
using Engine;

namespace Game.Tests.Foundation;

public class ShoppingListTests
{
    /// <summary>
    /// Columns are the count asked for, the size of the range and whether a list is expected.
    /// Asking for as many as there are, or more, gives null, as in 5 of 5 or 3 of 2; asking for 0
    /// of 4 gives an empty list, not null.
    /// </summary>
    public static TheoryData<int, int, bool> RandomNumberCases => new()
    {
        { 5, 5, false },
        { 3, 2, false },
        { 0, 4, true },
        { 4, 5, true },
        { 5, 45, true },
    };

    [Theory]
    [MemberData(nameof(RandomNumberCases))]
    public void Random_indices_are_distinct_and_in_range_and_none_when_all_are_asked_for(int countOf, int countAll, bool some)
    {
        using var host = GameRun.Start();
        // One draw could be distinct and in range by luck, so each case is drawn 20 times.
        for (int run = 0; run < 20; run++)
        {
            var list = CustomUtil.GetRandomNumbersList(countOf, countAll);
            if (!some)
            {
                Assert.Null(list);
                continue;
            }
            Assert.NotNull(list);
            Assert.Equal(countOf, list!.Count);
            Assert.Equal(countOf, list.Distinct().Count());
            // InRange includes both ends, so 4 of 5 may yield indices 0 to 4. With a count of 0
            // there is nothing to test and the check passes.
            Assert.All(list, i => Assert.InRange(i, 0, countAll - 1));
        }
    }

    [Fact]
    public void Without_picked_goods_each_department_gets_its_list_from_the_catalogue()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        GameRun.InstallCatalogue(data);
        for (int trip = 0; trip < 30; trip++)
        {
            GameTaskController.CreateGameTask();

            var main = GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main)!;
            // The catalogue holds six main goods and five are listed, so one is left out on each
            // trip.
            Assert.Equal(5, main.Count);
            Assert.Equal(5, main.Distinct().Count());
            Assert.All(main, s => Assert.Contains(s, data.Main));

            var deli = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.CheeseAndMeat)!;
            // The order is part of the contract: meat at index 0 and cheese at index 1, which the
            // sprite checks below rely on.
            Assert.Equal(new[] { EnumsOfGame.TypeProduct.Meat, EnumsOfGame.TypeProduct.Cheese }, deli.Select(t => t.type));
            Assert.Contains(deli[0].sprite, data.Meat);
            Assert.Contains(deli[1].sprite, data.Cheese);
            Assert.All(deli, t => Assert.InRange(t.count, 2, 9));

            var fv = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.FruitAndVegetable)!;
            Assert.Equal(new[] { EnumsOfGame.TypeProduct.Fruits, EnumsOfGame.TypeProduct.Vegetables }, fv.Select(t => t.type));
            Assert.Contains(fv[0].sprite, data.Fruits);
            Assert.Contains(fv[1].sprite, data.Vegetables);
            foreach (var t in fv)
            {
                int w = GameRun.WeightOf(t.sprite);
                // The count on the scales list is a weight, not a number of pieces: a product of
                // weight 3 may be asked for as 3 or 6.
                Assert.True(t.count == w || t.count == 2 * w, t + " is not once or twice its weight " + w);
            }
        }
    }

    /// <summary>
    /// Which goods the player has picked before the list is built.
    /// </summary>
    public enum Pick { None, Fruit, Vegetable, Both }

    [Theory]
    [InlineData(Pick.None)]
    [InlineData(Pick.Fruit)]
    [InlineData(Pick.Vegetable)]
    [InlineData(Pick.Both)]
    public void Picked_fruit_and_vegetables_take_their_place_on_the_scales_list(Pick pick)
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        GameRun.InstallCatalogue(data);
        var fruit = data.Fruits[2];
        var vegetable = data.Vegetables[1];
        // The vegetable is picked first on purpose: the list still starts with the fruit.
        if (pick is Pick.Vegetable or Pick.Both) GameTaskController.AddDiscountedGoods(vegetable, false);
        if (pick is Pick.Fruit or Pick.Both) GameTaskController.AddDiscountedGoods(fruit, true);
        // The picks are made once, before the loop, so ten trips also show that a rebuild does not
        // use them up.
        for (int trip = 0; trip < 10; trip++)
        {
            GameTaskController.CreateGameTask();
            var fv = GameTaskController.vegetablesAndFruitsDepartmentTask;
            Assert.Equal(2, fv.Count);
            Assert.Equal(EnumsOfGame.TypeProduct.Fruits, fv[0].type);
            Assert.Equal(EnumsOfGame.TypeProduct.Vegetables, fv[1].type);
            // A picked product must be that very sprite; a slot without a pick may hold whatever
            // its own group offers.
            if (pick is Pick.Fruit or Pick.Both) Assert.Same(fruit, fv[0].sprite);
            else Assert.Contains(fv[0].sprite, data.Fruits);
            if (pick is Pick.Vegetable or Pick.Both) Assert.Same(vegetable, fv[1].sprite);
            else Assert.Contains(fv[1].sprite, data.Vegetables);
        }
    }

    [Fact]
    public void Picked_main_goods_replace_the_first_entry_unless_already_listed_and_the_last_pick_wins()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        GameRun.InstallCatalogue(data);
        var rng = host.Context.Random;
        for (int trip = 0; trip < 20; trip++)
        {
            // Drops the picks of the previous trip, which would otherwise change the plain list
            // learned next.
            GameTaskController.Release();
            // Learn which goods this seed would list, then replay the same draws with picks.
            int seed = 1000 + trip;
            rng.Reseed(seed);
            GameTaskController.CreateGameTask();
            var plain = GameTaskController.mainDepartmentTask.ToList();
            // Single throws unless exactly one good is left over, so this also confirms five
            // distinct entries out of six.
            var missing = data.Main.Except(plain).Single();

            // This good is already on the list, at index 3, so the replayed list must come out the
            // same, order included.
            GameTaskController.AddDiscountedGoods(plain[3], false);
            rng.Reseed(seed);
            GameTaskController.CreateGameTask();
            Assert.Equal(plain, GameTaskController.mainDepartmentTask);

            // Now two goods are picked, one under each flag value. The later one decides: it takes
            // index 0 and entries 1 to 4 stay as drawn.
            GameTaskController.AddDiscountedGoods(missing, true);
            rng.Reseed(seed);
            GameTaskController.CreateGameTask();
            Assert.Equal(new[] { missing }.Concat(plain.Skip(1)), GameTaskController.mainDepartmentTask);
            Assert.Equal(5, GameTaskController.mainDepartmentTask.Distinct().Count());
        }
    }

    [Fact]
    public void A_picked_deli_product_becomes_its_groups_task()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        GameRun.InstallCatalogue(data);
        // Picking a cheese fixes index 1 alone. The meat at index 0 is still drawn, and the
        // cheese's count still varies from 2 to 9.
        GameTaskController.AddDiscountedGoods(data.Cheese[1], false);
        for (int trip = 0; trip < 10; trip++)
        {
            GameTaskController.CreateGameTask();
            var deli = GameTaskController.meatAndCheeseDepartmentTask;
            Assert.Equal(2, deli.Count);
            Assert.Contains(deli[0].sprite, data.Meat);
            Assert.Same(data.Cheese[1], deli[1].sprite);
            Assert.InRange(deli[1].count, 2, 9);
        }
    }

    [Fact]
    public void A_rebuild_replaces_the_lists_and_empties_the_counter_lists_a_caller_kept()
    {
        using var host = GameRun.Start();
        GameRun.InstallCatalogue(new GameRun.CatalogueData());
        // Nothing has called CreateGameTask yet; the lookup itself builds the lists when there are
        // none.
        var main = GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main)!;
        var deli = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.CheeseAndMeat)!;
        var fv = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.FruitAndVegetable)!;
        GameTaskController.CreateGameTask();
        // The two kinds of list differ on a rebuild. The old main list keeps its five entries and
        // a new object takes its place, while the old counter lists are emptied, so a caller that
        // holds on to one must fetch it again.
        Assert.Equal(5, main.Count);
        Assert.Empty(deli);
        Assert.Empty(fv);
        Assert.NotSame(main, GameTaskController.mainDepartmentTask);
        Assert.Equal(2, GameTaskController.meatAndCheeseDepartmentTask.Count);
    }

    [Fact]
    public void Lookups_give_none_for_other_departments_and_other_element_types_and_picks_are_kept_apart()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        GameRun.InstallCatalogue(data);
        Assert.Null(GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Road));
        // The element type has to fit the department: Main holds Sprite, the two counters hold
        // StructTask. A mismatch gives null instead of a cast error.
        Assert.Null(GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.Main));
        Assert.Null(GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.CheeseAndMeat));
        Assert.Equal(new[] { EnumsOfGame.Department.Main, EnumsOfGame.Department.CheeseAndMeat, EnumsOfGame.Department.FruitAndVegetable },
            GameTaskController.GetListActiveDepartments);

        var good = data.Main[0];
        // Removing a good that was not picked changes nothing and does not throw.
        GameTaskController.RemoveDiscountedGoods(good, true);
        Assert.Empty(GameTaskController.goodsInCatalog);
        GameTaskController.AddDiscountedGoods(good, false);
        // The flag is part of a pick's identity: a good added with false is not found with true.
        Assert.True(GameTaskController.Contains(good, false));
        Assert.False(GameTaskController.Contains(good, true));
        GameTaskController.Release();
        Assert.False(GameTaskController.Contains(good, false));
    }

    [Fact]
    public void Using_the_list_before_the_catalogue_exists_logs_once_and_builds_once_the_catalogue_is_there()
    {
        using var host = GameRun.Start();
        // Without a catalogue the lookup gives an empty list, not null, so callers can still loop
        // over it.
        Assert.Empty(GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main)!);
        Assert.Empty(GameTaskController.vegetablesAndFruitsDepartmentTask);
        GameTaskController.CreateGameTask();
        // Three attempts were made above, yet one error is logged, so repeated lookups do not
        // flood the log.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "product catalogue does not exist yet"));

        GameRun.InstallCatalogue(new GameRun.CatalogueData());
        // No explicit rebuild is needed: the empty result was not kept as final, and this lookup
        // builds the lists.
        Assert.Equal(5, GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main)!.Count);
        Assert.Equal(2, GameTaskController.vegetablesAndFruitsDepartmentTask.Count);
    }

    [Fact]
    public void A_catalogue_with_too_few_main_goods_asks_for_all_of_them_and_says_so()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        // Takes away the sixth main good. Five remain for a list of five, the case where the
        // random draw returns null, so the list must fall back to the whole group.
        data.Main.RemoveAt(5);
        GameRun.InstallCatalogue(data);
        GameTaskController.CreateGameTask();
        // Both sides are sorted by name because the order of the entries does not matter here.
        Assert.Equal(data.Main.OrderBy(s => s.Name), GameTaskController.mainDepartmentTask.OrderBy(s => s.Name));
        Assert.True(host.LogCapture.Count(LogLevel.Error, "fewer than the 6 needed") >= 1);
    }
}
