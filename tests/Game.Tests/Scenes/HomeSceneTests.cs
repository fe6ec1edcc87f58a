using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

public class HomeSceneTests
{
    private const int Budget = 60 * 240;

    /// <summary>The game started, stored state set as earlier trips leave it, and the home scene entered from the menu.</summary>
    private static HeadlessHost EnterHome(int activeDorlek = 0, bool skipStored = false, bool bookShown = false)
    {
        var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        if (activeDorlek > 0) Prefs.SetInt("ActiveDorlek", activeDorlek);
        if (skipStored) Prefs.SetString("skip", "");
        if (bookShown) Prefs.SetInt("ActiveJournal", 1);
        BufferManager.SetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Easy);
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "HomeScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        return host;
    }

    private static HomePlaygroundController Home => HomePlaygroundController.Instance!;
    private static MamList Card => Home.list!;

    /// <summary>A click on a UI object: pressed and released over the middle of its rectangle, through the input system.</summary>
    private static void Click(HeadlessHost host, SceneObject ui)
    {
        // The fade screen takes every touch until the scene is fully in view.
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        host.Tap(ui);
        host.Step();
    }

    private static SceneObject Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Object.Name == name) return parent.GetChild(i).Object;
        throw new InvalidOperationException("no child " + name);
    }

    private static List<Transform> ShownSlots()
    {
        var slots = Card.SetObjectsInList!;
        var shown = new List<Transform>();
        for (int i = 0; i < slots.ChildCount; i++)
            if (slots.GetChild(i).Object.ActiveSelf) shown.Add(slots.GetChild(i));
        return shown;
    }

    private static List<Sprite?> ShownGoods()
        => ShownSlots().Select(s => s.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Sprite).ToList();

    private static string? Mouth(CharactersAnimatorController c) => c.mouth!.AnimationState!.GetCurrent(0)?.Name;

    /// <summary>Runs the visit to the road, noting each department the card is shown for.</summary>
    private static List<EnumsOfGame.Department> RunToTheRoad(HeadlessHost host, Action<float>? whileShown = null)
    {
        var faces = new List<EnumsOfGame.Department>();
        bool wasShown = false;
        float shownFor = 0;
        Assert.True(host.RunUntil(() =>
        {
            if (Scenes.Active.Name == "RoadScene") return true;
            bool shown = Card.button!.ActiveSelf;
            if (shown && !wasShown) { faces.Add(Card.ActiveDepartmentsList); shownFor = 0; }
            if (shown) { whileShown?.Invoke(shownFor); shownFor += (float)host.FrameDt; }
            wasShown = shown;
            return false;
        }, Budget), "the home scene never led on to the road");
        return faces;
    }

    private static void AssertNoErrors(HeadlessHost host)
        => Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);

    [Fact]
    public void First_trip_shows_each_department_on_the_card_and_the_boy_stays_home_without_a_choice()
    {
        using var host = EnterHome();
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "tq-2"));
        Assert.False(Home.btnSkip!.ActiveSelf);

        // The parrot hops off the table and lands on its perch.
        var parrot = Home.parrot!;
        Assert.True(host.RunUntil(() => Vector3.Distance(parrot.Transform.Position, Home.pointForParrot!.Position) < 1e-3f, 60 * 5),
            "the parrot never reached its perch");

        // The father talks only while his two lines play.
        var dad = Home.dad!;
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "vr-1").Length > 0, Budget), "the father's lines never played");
        Assert.Equal("SayCycle", Mouth(dad));

        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget), "the list card never arrived");
        Assert.Equal("Say", Mouth(dad));
        Assert.Equal(EnumsOfGame.Department.Main, Card.ActiveDepartmentsList);
        Assert.Equal(GameTaskController.mainDepartmentTask.Cast<Sprite?>(), ShownGoods());

        var faces = new List<EnumsOfGame.Department> { Card.ActiveDepartmentsList };
        float tableScale = 0;
        faces.AddRange(RunToTheRoad(host, _ => tableScale = MathF.Max(tableScale, Home.tableDorlekChoice!.LocalScale.X)).Skip(1));
        Assert.Equal(GameTaskController.listActiveDepartments, faces);
        Assert.Equal(0f, tableScale);
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
        Assert.True(Prefs.HasKey("skip"));
        AssertNoErrors(host);
    }

    [Fact]
    public void Each_good_fits_its_round_place_and_its_row_on_the_card()
    {
        using var host = EnterHome();
        for (int shown = 0; shown < 2; shown++)
        {
            Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget));
            var card = Card.Object.GetComponent<SpriteRenderer>()!.Bounds;
            var slots = ShownSlots();
            Assert.NotEmpty(slots);
            float rowHeight = HomeScene.RowStep * Card.Transform.LossyScale.Y;
            Bounds? above = null;
            foreach (var slot in slots)
            {
                var good = slot.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Bounds;
                var place = slot.GetChild(0).Parent!.TransformPoint(new Vector3(HomeScene.IcoX, 0, 0));
                // Centred on its place, no taller than its row, inside the card and clear of the good above it.
                Assert.True(Vector2.Distance(new Vector2(good.Center.X, good.Center.Y), new Vector2(place.X, place.Y)) < 0.12f * rowHeight,
                    "good off its place: " + good.Center + " vs " + place);
                Assert.True(MathF.Max(good.Size.X, good.Size.Y) <= 0.9f * rowHeight, "good too big for its row: " + good.Size);
                Assert.True(card.Contains(good.Min) && card.Contains(good.Max), "good outside the card");
                if (above is { } a) Assert.False(a.Intersects(good), "goods overlap");
                above = good;
            }
            Click(host, Card.button!);
        }
    }

    public static TheoryData<float, bool> Taps => new()
    {
        { 0.1f, false },
        { 1.15f, false },
        { 0.3f, true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_sends_the_card_off_once_and_no_department_is_skipped(float after, bool tapAgainWhileItFlies)
    {
        using var host = EnterHome();
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget));
        host.StepSeconds(after, scaled: true);
        Click(host, Card.button!);
        Assert.False(Card.button!.ActiveSelf);
        if (tapAgainWhileItFlies)
        {
            // The button is gone while the card flies; a second send-off through the card itself is ignored too.
            Card.Close();
            Click(host, Card.button!);
        }
        // The card's own timed close must not send it off again.
        host.StepSeconds(1.5, scaled: true);

        var faces = RunToTheRoad(host);
        Assert.Equal(GameTaskController.listActiveDepartments.Skip(1), faces);
        Assert.Single(host.Events(AudioEventKind.Play, "vr-3"));
        AssertNoErrors(host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_the_third_trip_the_table_asks_and_a_click_on_it_is_recorded(bool go)
    {
        using var host = EnterHome(activeDorlek: 3);
        var table = Home.tableDorlekChoice!;
        Assert.True(host.RunUntil(() => table.LocalScale.X >= 0.999f, Budget), "the stay-or-go table never came up");
        Click(host, Child(table, go ? "BtnGo" : "BtnStay"));
        Assert.Equal(go, BufferManager.GetVar(BufferManagerVars.DorlekIsActive, !go));
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene", Budget));
        Assert.Equal(go, BufferManager.GetVar(BufferManagerVars.DorlekIsActive, !go));
        AssertNoErrors(host);
    }

    [Fact]
    public void The_skip_button_shows_once_stored_and_a_click_leaves_for_the_road_at_once_with_the_boy_at_home()
    {
        using var host = EnterHome(skipStored: true);
        Assert.True(Home.btnSkip!.ActiveSelf);
        Assert.Same(host.Context.Assets.LoadFile<Sprite>(SkipButton.Art), Home.btnSkip.GetComponent<Image>()!.Sprite);
        Click(host, Home.btnSkip);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene", 600));
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        AssertNoErrors(host);
    }

    [Fact]
    public void A_trip_that_would_show_the_book_promises_no_gift_while_the_home_coming_has_no_box_to_give()
    {
        using var host = EnterHome(bookShown: true);
        Assert.True(Home.showJournal);
        RunToTheRoad(host);
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
    }
}
