using Engine;
using Vumo;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

public class HomeSceneTests
{
    private const int Budget = 60 * 240;

    /// <summary>The game started, stored state set as earlier trips leave it, and the home scene entered from the menu.</summary>
    private static HeadlessHost EnterHome(int activeDorlek = 0, bool skipStored = false)
    {
        var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        if (activeDorlek > 0) Prefs.SetInt("ActiveDorlek", activeDorlek);
        if (skipStored) Prefs.SetString("skip", "");
        BufferManager.SetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Easy);
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "HomeScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        return host;
    }

    private static MamList Card => HomePlaygroundController.Instance!.list!;

    private static List<Sprite?> ShownGoods()
    {
        var slots = Card.SetObjectsInList!;
        var goods = new List<Sprite?>();
        for (int i = 0; i < slots.ChildCount; i++)
        {
            var slot = slots.GetChild(i);
            if (slot.Object.ActiveSelf) goods.Add(slot.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Sprite);
        }
        return goods;
    }

    private static void AssertNoErrors(HeadlessHost host)
        => Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);

    [Fact]
    public void First_trip_shows_the_main_list_then_each_department_and_the_boy_stays_home_without_a_choice()
    {
        using var host = EnterHome();
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "tq-2"));
        Assert.False(HomePlaygroundController.Instance!.btnSkip!.ActiveSelf);

        // The card arrives in front of the player with the main hall's five goods on it.
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget), "the list card never arrived");
        Assert.Equal(EnumsOfGame.Department.Main, Card.ActiveDepartmentsList);
        Assert.Equal(GameTaskController.mainDepartmentTask.Cast<Sprite?>(), ShownGoods());
        Assert.Equal(GameTaskController.MainTaskCount, ShownGoods().Count);

        var faces = new List<EnumsOfGame.Department> { Card.ActiveDepartmentsList };
        bool wasShown = true;
        float tableScale = 0;
        Assert.True(host.RunUntil(() =>
        {
            if (Scenes.Active.Name == "RoadScene") return true;
            tableScale = MathF.Max(tableScale, HomePlaygroundController.Instance!.tableDorlekChoice!.LocalScale.X);
            bool shown = Card.button!.ActiveSelf;
            if (shown && !wasShown) faces.Add(Card.ActiveDepartmentsList);
            wasShown = shown;
            return Scenes.Active.Name == "RoadScene";
        }, Budget), "the home scene never led on to the road");

        Assert.Equal(GameTaskController.listActiveDepartments, faces);
        Assert.Equal(0f, tableScale);
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
        Assert.True(Prefs.HasKey("skip"));
        AssertNoErrors(host);
    }

    [Fact]
    public void A_tap_sends_the_card_off_early_and_brings_the_next_department()
    {
        using var host = EnterHome();
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget));
        Card.Close();
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget));
        Assert.Equal(GameTaskController.listActiveDepartments[1], Card.ActiveDepartmentsList);
        var task = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(Card.ActiveDepartmentsList)!;
        Assert.Equal(task.Select(t => (Sprite?)t.sprite), ShownGoods());
        AssertNoErrors(host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_the_third_trip_the_table_asks_and_its_answer_is_recorded(bool go)
    {
        using var host = EnterHome(activeDorlek: 3);
        var home = HomePlaygroundController.Instance!;
        var table = home.tableDorlekChoice!;
        Assert.True(host.RunUntil(() => table.LocalScale.X >= 0.999f, Budget), "the stay-or-go table never came up");
        var choice = table.Object.GetComponent<TableSwitchDorlek>()!;
        if (go) choice.BtnDorlekGoToTheSupermarket();
        else choice.BtnDorlektStaysAtHome();
        Assert.Equal(go, BufferManager.GetVar(BufferManagerVars.DorlekIsActive, !go));
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene", Budget));
        Assert.Equal(go, BufferManager.GetVar(BufferManagerVars.DorlekIsActive, !go));
        AssertNoErrors(host);
    }

    [Fact]
    public void Skip_shows_once_stored_and_leaves_for_the_road_at_once_with_the_boy_at_home()
    {
        using var host = EnterHome(skipStored: true);
        var home = HomePlaygroundController.Instance!;
        Assert.True(home.btnSkip!.ActiveSelf);
        home.Skip();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene", 600));
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        AssertNoErrors(host);
    }
}
