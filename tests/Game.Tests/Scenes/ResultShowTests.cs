/*
 * Fills the aisle's trolley and checks the result screens: the tally on the task paper, the
 * mother's department lists and the cards of what each owner took. EnterAisle goes by way of the
 * road to the main department and stops the walk there. Take then puts goods in the trolley
 * through their own touch actions and records who owns them. It has to run before a result is
 * started, and once for each owner, because it gives all goods still without an owner to the one
 * it was called for.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>The aisle's result show, started through its scene data as nothing in the trip starts it.</summary>
public class ResultShowTests
{
    private const int Budget = 60 * 60;

    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    private static HeadlessHost EnterAisle()
    {
        var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        // The speed is set to 0 only after the task display has ended, when the walk is under way.
        host.StepUntil(() => Aisle.gameState != PlaygroundController.GameStates.ShowingTask, "the walk to start", 60 * 10);
        Aisle.UpdateSpeed(0);
        return host;
    }

    /// <summary>
    /// A lazy query, run again by every First in Take, so a good that has left its placeholder on
    /// the shelf is no longer offered.
    /// </summary>
    private static IEnumerable<GoodController> ShelfGoods => Aisle.shelves.SelectMany(s => s.goodsOnShelve)
        .Where(g => g.IsAlive() && g.parentShelve != null && g.spriteRenderer?.Sprite != null && g.Transform.Parent == g.originPlaceHolder);

    /// <summary>Puts goods into the trolley as <paramref name="owner"/>: the listed ones by index, then unlisted ones.</summary>
    private static void Take(HeadlessHost host, string owner, IEnumerable<int> listed, int unlisted)
    {
        foreach (int i in listed) ShelfGoods.First(g => g.Object.Name == Aisle.task[i]).touchAction(owner);
        // The trolley is read once, before the loop, so each name picked below is added by hand;
        // that keeps the unlisted goods different from one another and from those already in the
        // trolley.
        var taken = new HashSet<string>(Aisle.trolley!.goodsInTrolley.Select(g => g.Object.Name));
        for (int i = 0; i < unlisted; i++)
        {
            var g = ShelfGoods.First(g => !g.isHeap && !Aisle.task.Contains(g.Object.Name) && !taken.Contains(g.Object.Name));
            taken.Add(g.Object.Name);
            g.touchAction(owner);
        }
        // Gives the touched goods time to get into the trolley before their owners are recorded.
        host.StepSeconds(2.5, scaled: true);
        // TryAdd leaves recorded owners alone, so a second call for "Dorlek" claims only the goods
        // he has just taken and not the player's.
        foreach (var g in Aisle.trolley.goodsInTrolley)
            Aisle.trolley.GoodsAndOwner.TryAdd(g, owner);
    }

    private static bool Shown(SceneObject o) => o.Transform.LocalScale.X > 0.99f;

    /// <summary>
    /// A listed good left behind counts as a cross, just as an unlisted one does. In the third row
    /// 0, 2 and 4 give 3 ticks, while the missing 1 and 3 plus one unlisted good give 3 crosses.
    /// Applause is expected only without crosses.
    /// </summary>
    public static TheoryData<int[], int, int, int, bool> Tallies => new()
    {
        // listed goods taken, unlisted taken, ticks, crosses, applause
        { new[] { 0, 1, 2, 3, 4 }, 0, 5, 0, true },
        { new[] { 0, 1, 2, 3, 4 }, 1, 5, 1, false },
        { new[] { 0, 2, 4 }, 1, 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Tallies))]
    public void The_tally_ticks_the_listed_goods_in_the_trolley_crosses_the_rest_then_shows_the_counters_lists(int[] listed, int unlisted, int ticks, int crosses, bool applause)
    {
        using var host = EnterAisle();
        Take(host, "player", listed, unlisted);
        Aisle.InitResult();
        Aisle.gameState = PlaygroundController.GameStates.ShowingResult;
        Assert.True(host.RunUntil(() => Aisle.gameState == PlaygroundController.GameStates.GameOver, Budget), "the tally never ended");
        Assert.Equal(ticks, Aisle.taskPapreListDashes.Count(Shown));
        Assert.Equal(crosses, Aisle.taskPapreListCrosses.Count(Shown));
        for (int k = 0; k < 5; k++) Assert.Equal(listed.Contains(k), Shown(Aisle.taskPapreListDashes[k]));
        // Places 0 to 4 belong to the five listed goods, so cross 5 is the first one for an
        // unlisted good.
        Assert.Equal(unlisted > 0, Shown(Aisle.taskPapreListCrosses[5]));
        Assert.Equal((ticks, crosses), (Aisle.resultGoals, Aisle.resultFails));
        Assert.Equal(applause ? 1 : 0, host.Events(AudioEventKind.Play, "applause").Length);
        Assert.True(Aisle.finalGui!.ActiveSelf);

        // The mother's card shows the meat-and-cheese list, then the fruit-and-vegetables list, each mark growing in turn.
        var card = Aisle.mamList!;
        foreach (var department in new[] { EnumsOfGame.Department.CheeseAndMeat, EnumsOfGame.Department.FruitAndVegetable })
        {
            var task = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(department)!;
            // The same card serves both lists, so its position alone could be met by the list
            // before; the pictures must match this department as well. In each row child 0 is the
            // picture, 1 the count and 2 the mark.
            Assert.True(host.RunUntil(() => MathF.Abs(card.Transform.Position.X + 3.5f) < 1e-3f
                && Enumerable.Range(0, task.Count).All(i => card.SetObjectsInList!.GetChild(i).GetChild(0).Object.GetComponent<SpriteRenderer>()!.Sprite == task[i].sprite), Budget),
                "the list of " + department + " never came");
            for (int i = 0; i < task.Count; i++)
                Assert.Equal(task[i].count.ToString(), card.SetObjectsInList!.GetChild(i).GetChild(1).Object.GetComponent<TextRenderer>()!.Text);
            Assert.True(host.RunUntil(() => Enumerable.Range(0, task.Count).All(i => Shown(card.SetObjectsInList!.GetChild(i).GetChild(2).Object)), Budget));
            host.StepFrames(2);
        }
        Assert.True(host.RunUntil(() => Aisle.ResultListsDone, Budget), "the lists never ended");
    }

    /// <summary>
    /// Only in the second row do the two owners together hold all five listed goods and nothing
    /// else, and only there is the closing remark expected.
    /// </summary>
    public static TheoryData<int[], int, int[], int, string[], bool> Cards => new()
    {
        // the child's listed and unlisted goods, the boy's, the remarks heard, the mother's closing remark
        { new[] { 0, 1 }, 1, new[] { 2 }, 1, new[] { "kx_add_9", "kx_add_11", "kx_add_12", "buublePop", "kx_add_10" }, false },
        { new[] { 0, 1, 2 }, 0, new[] { 3, 4 }, 0, new[] { "kx_add_9", "kx_add_13", "kx_add_10" }, true },
        { new int[0], 0, new int[0], 0, new[] { "kx_add_16", "kx_add_17" }, false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_cards_show_each_owners_goods_with_marks_one_after_the_other_and_the_mother_sums_up(int[] mine, int mineUnlisted, int[] his, int hisUnlisted, string[] heard, bool closing)
    {
        using var host = EnterAisle();
        Take(host, "player", mine, mineUnlisted);
        Take(host, "Dorlek", his, hisUnlisted);
        var first = ResultShowKit.PlayerCard!;
        Aisle.ShowResult("player", first, true);
        var boy = Aisle.dorlekList!;
        // Waits for the last remark listed, then the 10 seconds after it leave time for a closing
        // remark, so its absence means something.
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, heard[^1]).Length > 0, Budget), "the boy's card never came");
        host.StepSeconds(10, scaled: true);
        foreach (var line in heard) Assert.NotEmpty(host.Events(AudioEventKind.Play, line));
        Assert.Equal(closing ? 1 : 0, host.Events(AudioEventKind.Play, "kx_add_18").Length);

        foreach (var (card, count, unlisted) in new[] { (first, mine.Length, mineUnlisted), (boy, his.Length, hisUnlisted) })
        {
            int n = count + unlisted;
            // An owner without goods has no card position to check; the loop below still makes
            // sure that none of its goods are shown.
            if (n > 0) Assert.Equal(card.posX, card.Transform.Position.X, 3);
            for (int i = 0; i < card.Goods.Count; i++)
            {
                // Goods on a card count as shown near scale 2, not near 1 as the marks in Shown
                // do.
                Assert.Equal(i < n, card.Goods[i].Transform.LocalScale.X > 1.99f);
                // Listed goods come first on a card. With two listed and one unlisted, places 0
                // and 1 carry the tick and place 2 the cross.
                if (i < n) Assert.Same(i < count ? ResultShowKit.Tick : ResultShowKit.Cross, card.Marks[i].Sprite);
            }
        }
    }

    [Fact]
    public void A_card_lays_out_ten_goods_inside_it_without_overlap_and_shows_no_more()
    {
        using var host = EnterAisle();
        var card = ResultShowKit.PlayerCard!;
        // The eleven largest pictures by area are the hardest to fit, and one more than the card
        // has places for.
        var sprites = ProductsController.Instance!.GetSpritesByType(EnumsOfGame.TypeProduct.Other)!
            .OrderByDescending(s => s.Bounds.Size.X * s.Bounds.Size.Y).Take(11).ToList();
        card.ShowResult(sprites, Enumerable.Range(0, 11).Select(i => i < 3 ? 1 : 0).ToList(), false);
        host.StepSeconds(25, scaled: true);
        var face = card.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Bounds;
        var shown = card.Goods.Where(g => g.Transform.LocalScale.X > 1.99f).Select(g => g.Bounds).ToList();
        Assert.Equal(ResultShowKit.CardPlaces, shown.Count);
        foreach (var b in shown)
            Assert.True(b.Min.X >= face.Min.X && b.Max.X <= face.Max.X && b.Min.Y >= face.Min.Y && b.Max.Y <= face.Max.Y,
                "a good sticks out of its card: " + b.Min + " " + b.Max + " in " + face.Min + " " + face.Max);
        // Each pair is tested once. Two goods overlap only if they do so on both axes, and the
        // strict comparisons let edges touch.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Min.X < shown[j].Max.X && shown[j].Min.X < shown[i].Max.X
                    && shown[i].Min.Y < shown[j].Max.Y && shown[j].Min.Y < shown[i].Max.Y, "goods " + i + " and " + j + " overlap");
        // The good left over has to be reported by a warning, not dropped silently.
        host.ExpectLogged(LogLevel.Warning, "places for 11 goods");
    }
}
