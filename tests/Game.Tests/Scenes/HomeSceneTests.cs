/*
 * Drives the home scene in a headless host, from the main menu past the list cards or the discount
 * book to the road scene, and checks what is shown, heard and stored on the way. EnterHome seeds
 * preferences and buffer values, then switches scene; OpenBook builds on it and returns once the
 * book can be tapped. RunToTheRoad plays on to the road and notes which departments came up. The
 * helper properties read the live scene through static instances, so they can be used only after
 * one of the entry methods has run. Waits go through RunUntil, whose result is asserted so that a
 * wait that runs out fails the test.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

public class HomeSceneTests
{
    /// <summary>
    /// The longest limit handed to RunUntil, 60 * 240 = 14400, for waits that may span several
    /// scripted steps; short ones, such as a page turning, pass 120, 300 or 600.
    /// </summary>
    private const int Budget = 60 * 240;

    /// <summary>The game started, stored state set as earlier trips leave it, and the home scene entered from the menu.</summary>
    private static HeadlessHost EnterHome(int activeDorlek = 0, bool skipStored = false, bool bookShown = false,
        EnumsOfGame.GameMode mode = EnumsOfGame.GameMode.Easy, int difficulty = 0)
    {
        var host = GameRun.StartGame();
        // The menu must be up, with no load running and the cover gone, so that the scene switch
        // below does not run into a load still in progress.
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        // A preference is written only when asked for: with activeDorlek at 0 the key is left as
        // StartGame leaves it, not stored as 0.
        if (activeDorlek > 0) Prefs.SetInt("ActiveDorlek", activeDorlek);
        if (skipStored) Prefs.SetString("skip", "");
        if (bookShown) Prefs.SetInt("ActiveJournal", 1);
        // Mode and difficulty are set on every call, defaults included, because they are reached
        // through static members and the result must not depend on what they held before. Both go
        // in ahead of the switch, so they are in place when the scene starts.
        BufferManager.SetVar(BufferManagerVars.GameMode, mode);
        Vumo.AnalyticsLog.AnalyticsManager.game_mode = difficulty;
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene);
        // Only the load is waited for here, so the cover may still be up on return; Click and
        // OpenBook wait for it themselves.
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "HomeScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        return host;
    }

    /// <summary>
    /// Looked up again at each use, so no controller of an earlier host is kept; before the home
    /// scene is up, using it fails on null.
    /// </summary>
    private static HomePlaygroundController Home => HomePlaygroundController.Instance!;
    private static MamList Card => Home.list!;

    /// <summary>A click on a UI object: pressed and released over the middle of its rectangle, through the input system.</summary>
    private static void Click(HeadlessHost host, SceneObject ui)
    {
        // The fade screen takes every touch until the scene is fully in view.
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        // One more step after the tap lets its effects run, so callers can assert right after the
        // click.
        host.Tap(ui);
        host.Step();
    }

    /// <summary>
    /// Looks at direct children only, and throws instead of returning null so that a missing button
    /// is reported by name.
    /// </summary>
    private static SceneObject Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Object.Name == name) return parent.GetChild(i).Object;
        throw new InvalidOperationException("no child " + name);
    }

    /// <summary>
    /// Keeps the order of the children, which lets callers compare the rows with a task list
    /// position by position.
    /// </summary>
    private static List<Transform> ShownSlots()
    {
        var slots = Card.SetObjectsInList!;
        var shown = new List<Transform>();
        for (int i = 0; i < slots.ChildCount; i++)
            if (slots.GetChild(i).Object.ActiveSelf) shown.Add(slots.GetChild(i));
        return shown;
    }

    /// <summary>
    /// The picture is the slot's first child. A slot without a sprite yields null instead of being
    /// dropped, so an empty row shows up in a comparison.
    /// </summary>
    private static List<Sprite?> ShownGoods()
        => ShownSlots().Select(s => s.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Sprite).ToList();

    /// <summary>
    /// The name of the animation on track 0, or null when that track is empty.
    /// </summary>
    private static string? Mouth(CharactersAnimatorController c) => c.mouth!.AnimationState!.GetCurrent(0)?.Name;

    /// <summary>Runs the visit to the road, noting each department the card is shown for.</summary>
    private static List<EnumsOfGame.Department> RunToTheRoad(HeadlessHost host, Action<float>? whileShown = null)
    {
        // A showing begins when the card's button goes from inactive to active, so a card that
        // stays up for many frames is noted once. As wasShown starts false, a card already up on
        // entry is noted too.
        var faces = new List<EnumsOfGame.Department>();
        bool wasShown = false;
        float shownFor = 0;
        Assert.True(host.RunUntil(() =>
        {
            // Checked before Card is read, since the card belongs to the home scene and the road
            // has just replaced it.
            if (Scenes.Active.Name == "RoadScene") return true;
            bool shown = Card.button!.ActiveSelf;
            if (shown && !wasShown) { faces.Add(Card.ActiveDepartmentsList); shownFor = 0; }
            // The callback gets the time before this frame is added, so the first frame of each
            // showing reports 0.
            if (shown) { whileShown?.Invoke(shownFor); shownFor += (float)host.FrameDt; }
            wasShown = shown;
            return false;
        }, Budget), "the home scene never led on to the road");
        return faces;
    }

    /// <summary>
    /// Entries below Error are let through, so a warning does not fail a test.
    /// </summary>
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
        // Read right when the wait ends, while the line has only just started; once the card is up
        // the same track must have moved on to "Say".
        Assert.Equal("SayCycle", Mouth(dad));

        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget), "the list card never arrived");
        Assert.Equal("Say", Mouth(dad));
        Assert.Equal(EnumsOfGame.Department.Main, Card.ActiveDepartmentsList);
        Assert.Equal(GameTaskController.mainDepartmentTask.Cast<Sprite?>(), ShownGoods());

        // The first card is already up, so it is entered by hand. RunToTheRoad notes it again as a
        // new showing, and Skip(1) drops that duplicate.
        var faces = new List<EnumsOfGame.Department> { Card.ActiveDepartmentsList };
        // Holds the largest scale the table had on any frame with the card's button active; 0 at
        // the end means it never began to grow during those frames.
        float tableScale = 0;
        faces.AddRange(RunToTheRoad(host, _ => tableScale = MathF.Max(tableScale, Home.tableDorlekChoice!.LocalScale.X)).Skip(1));
        Assert.Equal(GameTaskController.listActiveDepartments, faces);
        Assert.Equal(0f, tableScale);
        // The second argument is the opposite of the expected value, so a variable that was never
        // set cannot pass unnoticed.
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
        // The key that EnterHome writes for skipStored is now there from the trip itself, which
        // ties this test to the one for the skip button.
        Assert.True(Prefs.HasKey("skip"));
        AssertNoErrors(host);
    }

    [Fact]
    public void Each_good_fits_its_round_place_and_its_row_on_the_card()
    {
        using var host = EnterHome();
        // Two cards are measured in turn. The click at the end of a pass makes the button
        // inactive, so the next wait cannot be met by the card just measured.
        for (int shown = 0; shown < 2; shown++)
        {
            Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget));
            var card = Card.Object.GetComponent<SpriteRenderer>()!.Bounds;
            var slots = ShownSlots();
            Assert.NotEmpty(slots);
            // RowStep is in the card's own units, while sprite bounds are in world units, so it is
            // scaled first. The limits below are shares of this height: for a row 1 unit high, the
            // centre may be off by less than 0.12 and the longer side may be at most 0.9.
            float rowHeight = HomeScene.RowStep * Card.Transform.LossyScale.Y;
            Bounds? above = null;
            foreach (var slot in slots)
            {
                var good = slot.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Bounds;
                // The parent of the picture is the slot itself, so IcoX is taken as a local offset
                // in the slot and turned into a world point.
                var place = slot.GetChild(0).Parent!.TransformPoint(new Vector3(HomeScene.IcoX, 0, 0));
                // Centred on its place, no taller than its row, inside the card and clear of the good above it.
                Assert.True(Vector2.Distance(new Vector2(good.Center.X, good.Center.Y), new Vector2(place.X, place.Y)) < 0.12f * rowHeight,
                    "good off its place: " + good.Center + " vs " + place);
                Assert.True(MathF.Max(good.Size.X, good.Size.Y) <= 0.9f * rowHeight, "good too big for its row: " + good.Size);
                Assert.True(card.Contains(good.Min) && card.Contains(good.Max), "good outside the card");
                // Each good is compared with the one before it in slot order; the first has none,
                // so above is still null and the check is passed over.
                if (above is { } a) Assert.False(a.Intersects(good), "goods overlap");
                above = good;
            }
            Click(host, Card.button!);
        }
    }

    /// <summary>
    /// Seconds to wait after the card shows before tapping, then whether to try a second send-off
    /// while it flies.
    /// </summary>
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
        // The first card has already gone, so its department is left out of the expected list. A
        // double send-off that swallowed a department would leave faces one short.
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
        // The click waits until the table has grown almost to full size; 0.999 instead of 1 leaves
        // room for rounding.
        Assert.True(host.RunUntil(() => table.LocalScale.X >= 0.999f, Budget), "the stay-or-go table never came up");
        Click(host, Child(table, go ? "BtnGo" : "BtnStay"));
        // With !go as the second argument, only a choice that was really stored can pass. It is
        // read again on the road to show that leaving the scene did not overwrite it.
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
        // Compared by reference, so the button must hold the very sprite object the loader hands
        // out for this path, not merely one that looks alike.
        Assert.Same(host.Context.Assets.LoadFile<Sprite>(SkipButton.Art), Home.btnSkip.GetComponent<Image>()!.Sprite);
        Click(host, Home.btnSkip);
        // The limit of 600, not Budget, is what holds the road to coming at once.
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene", 600));
        Assert.False(BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true));
        AssertNoErrors(host);
    }

    // ---------------- the discount book ----------------

    private static ContentsController Contents => Home.contentsInBookController!;
    private static Book TheBook => Contents.bookController!;
    private static PageBook Pages => TheBook.pages!;

    /// <summary>A second trip in the given mode, run until the book lies open in front of the child.</summary>
    private static HeadlessHost OpenBook(EnumsOfGame.GameMode mode, int difficulty = 0)
    {
        var host = EnterHome(activeDorlek: 1, skipStored: true, bookShown: true, mode: mode, difficulty: difficulty);
        Assert.True(Home.showJournal);
        // With the book due first, the card must not be out yet; it follows when the book has
        // closed.
        Assert.False(Card.Object.ActiveSelf);
        Assert.True(host.RunUntil(() => Home.JournalActive, Budget), "the book never arrived");
        Assert.True(Contents.panel!.ActiveSelf);
        Assert.Equal(HomePlaygroundController.journalScale, Home.journal!.Transform.LossyScale.X, 4);
        // TapProduct does not wait for the cover as Click does, so the wait is done once here for
        // all the book tests.
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600));
        return host;
    }

    private static PageObject Discount(int page) => Contents.pageIsDiscountObjects[page];

    /// <summary>
    /// The first product on the page without the discount; First throws if the page has none.
    /// </summary>
    private static PageObject Wrong(int page) => Contents.pageObjects[page].pageObjects.First(o => !o.IsDiscount);

    private static void TapProduct(HeadlessHost host, PageObject product)
    {
        host.Tap(product.Object);
        host.Step();
    }

    /// <summary>
    /// Checks only that each pick is in one of the three department lists, not in which. The main
    /// list holds sprites directly, while the other two hold entries whose sprite has to be taken
    /// out first.
    /// </summary>
    private static void AssertListsHold(IEnumerable<Sprite> picks)
    {
        var all = GameTaskController.mainDepartmentTask
            .Concat(GameTaskController.meatAndCheeseDepartmentTask.Select(t => t.sprite))
            .Concat(GameTaskController.vegetablesAndFruitsDepartmentTask.Select(t => t.sprite)).ToList();
        foreach (var p in picks) Assert.Contains(p, all);
    }

    [Fact]
    public void Second_trip_the_book_comes_first_each_discount_pick_turns_the_page_and_the_last_closes_the_book_into_the_lists()
    {
        using var host = OpenBook(EnumsOfGame.GameMode.Easy);
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "kx_add_23"));
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "kx_add_24"));
        // In Easy mode the child cannot turn pages by hand; a discount pick turns them, as the
        // loop below relies on.
        Assert.False(TheBook.interactable);
        // Every page holds six different products of its type, one of them with the badge.
        for (int p = 0; p < HomeScene.BookPages.Length; p++)
        {
            var products = Contents.pageObjects[p].pageObjects;
            Assert.Equal(6, products.Select(o => o.image!.Sprite).Distinct().Count());
            Assert.Equal(Discount(p), products.Single(o => o.IsDiscount));
            Assert.True(Discount(p).discount!.ActiveSelf);
            // Intersect drops duplicates, so a count of 6 means that all six pictures belong to
            // the product type of this page.
            Assert.Equal(6, ProductsController.Instance!.GetSpritesByType(HomeScene.BookPages[p])!.Intersect(products.Select(o => o.image!.Sprite!)).Count());
        }
        // No difficulty was chosen, so the tap hint comes at once.
        host.StepFrames(2);
        Assert.True(Home.fingerTapTutorial?.IsPlaying, "no tap hint on the discount product");

        var picks = new List<Sprite>();
        // Each pass starts with page p open, because the pass before waited for the turn to
        // finish. The counter runs one ahead of the index: the pick on page 0 gives "x  1".
        for (int p = 0; p < HomeScene.BookPages.Length; p++)
        {
            Assert.Equal(p, Pages.CurrentSheet);
            TapProduct(host, Discount(p));
            Assert.True(Discount(p).Marked);
            Assert.True(Discount(p).selectObject);
            picks.Add(Discount(p).image!.Sprite!);
            Assert.Equal("x  " + (p + 1), Contents.countTxt!.Value);
            // After the last pick there is no further page, so the checks on p + 1 would run past
            // the end of the pages.
            if (p == HomeScene.BookPages.Length - 1) break;
            // Taps are refused while the page turns by itself.
            Assert.True(Pages.IsBusy);
            var other = Contents.pageObjects[p + 1].pageObjects[0];
            // Called on the product directly, not through a tap, so the refusal has to come from
            // the product itself and not from the input missing it.
            other.PutMark();
            host.Step();
            Assert.False(other.Marked);
            Assert.True(host.RunUntil(() => ContentsController.isTapAllow, 120), "the page never finished turning");
            Assert.Equal(p + 1, Home.indexPageOfBook);
        }
        Assert.Equal(picks, GameTaskController.discountedGoods);
        // The close button stays hidden in this mode even after the last pick, since the book
        // closes by itself.
        Assert.False(Home.btnCloseBook!.ActiveSelf);
        Assert.True(host.RunUntil(() => Home.clouseBook, Budget), "the last pick never closed the book");
        Assert.True(host.RunUntil(() => !Home.journal!.Object.ActiveSelf, 120));
        AssertListsHold(picks);
        // AssertListsHold ignores positions, so the first pick's place at the head of the main
        // list is checked separately.
        Assert.Equal(picks[0], GameTaskController.mainDepartmentTask[0]);

        var faces = RunToTheRoad(host);
        Assert.Equal(GameTaskController.listActiveDepartments, faces);
        Assert.Single(host.Events(AudioEventKind.Play, "kx_add_25"));
        Assert.True(BufferManager.GetVar(BufferManagerVars.Present, false));
        AssertNoErrors(host);
    }

    /// <summary>The child drags the right page over to the left and lets go; the turn runs to its end.</summary>
    private static void DragPage(HeadlessHost host)
    {
        // The drag starts 15 units inside the right edge and ends 15 inside the left one, so both
        // points lie on the pages. They are worked out in local units, then taken to world and on
        // to screen positions, which the pointer uses.
        var rect = Pages.Object.GetComponent<UiRect>()!;
        var from = rect.WorldToScreen(rect.Transform.TransformPoint(new Vector3(rect.Rect.XMax - 15, 0, 0)), Camera.Main);
        var to = rect.WorldToScreen(rect.Transform.TransformPoint(new Vector3(rect.Rect.XMin + 15, 0, 0)), Camera.Main);
        int before = Pages.CurrentSheet;
        host.Drag(from, to, 10);
        Assert.True(host.RunUntil(() => !Pages.IsBusy, 120));
        // The page widget and the home controller each keep a page number, and both must move on
        // by exactly one.
        Assert.Equal(before + 1, Pages.CurrentSheet);
        Assert.Equal(before + 1, Home.indexPageOfBook);
    }

    [Fact]
    public void In_hard_mode_pages_turn_by_dragging_a_wrong_pick_is_taken_back_and_the_close_button_follows_three_picks()
    {
        using var host = OpenBook(EnumsOfGame.GameMode.Hard);
        Assert.True(TheBook.interactable);
        var picks = new List<Sprite>();
        // Page 0 is already open, so a drag comes before the second and third picks only. The
        // close button must appear with the third, at p == 2, and not sooner.
        for (int p = 0; p < 3; p++)
        {
            if (p > 0) DragPage(host);
            TapProduct(host, Discount(p));
            picks.Add(Discount(p).image!.Sprite!);
            // No page turns by itself in Hard mode.
            Assert.False(Pages.IsBusy);
            Assert.Equal(p == 2, Home.btnCloseBook!.ActiveSelf);
        }
        // Tapped again, a discount pick is taken back and the close button goes with the third pick.
        TapProduct(host, Discount(2));
        Assert.False(Discount(2).Marked);
        Assert.False(Home.btnCloseBook!.ActiveSelf);
        Assert.Equal("x  2", Contents.countTxt!.Value);
        TapProduct(host, Discount(2));
        Assert.True(Home.btnCloseBook.ActiveSelf);
        Assert.Equal("x  3", Contents.countTxt!.Value);
        // One pulse on the close button, however often the count has passed three.
        Assert.Single(Tween.TweensOf(Home.btnCloseBook.Transform));

        // A wrong pick on the next page: shown while the title character says so, then taken back. The close button
        // does nothing meanwhile, and another tap is refused.
        DragPage(host);
        var wrong = Wrong(3);
        TapProduct(host, wrong);
        Assert.True(wrong.Marked);
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "tq-7"));
        Click(host, Home.btnCloseBook);
        Assert.False(Home.clouseBook);
        TapProduct(host, Discount(3));
        Assert.False(Discount(3).Marked);
        Assert.True(host.RunUntil(() => !wrong.Marked, Budget), "the wrong pick was never taken back");
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "tq-8"));
        // Nothing of the wrong pick may remain: it is out of the catalogue list, and the counter
        // is back at the three discount picks.
        Assert.DoesNotContain(wrong.image!.Sprite!, GameTaskController.goodsInCatalog);
        Assert.Equal("x  3", Contents.countTxt!.Value);

        // The same click that did nothing during the remark now closes the book, as the wrong pick
        // has been taken back.
        Click(host, Home.btnCloseBook);
        Assert.True(Home.clouseBook);
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget), "the list card never followed the book");
        AssertListsHold(picks);
        Assert.DoesNotContain(wrong.image!.Sprite!, GameTaskController.mainDepartmentTask
            .Concat(GameTaskController.meatAndCheeseDepartmentTask.Select(t => t.sprite))
            .Concat(GameTaskController.vegetablesAndFruitsDepartmentTask.Select(t => t.sprite)));
        AssertNoErrors(host);
    }

    [Fact]
    public void In_hard_mode_the_hints_wait_their_delay_a_discount_pick_brings_the_swipe_and_a_page_let_go_stops_it()
    {
        using var host = OpenBook(EnumsOfGame.GameMode.Hard, Vumo_Tutorials.HintDelay.HardMode);
        Assert.InRange(Home.startTutorialTime, 5, 8);
        Assert.Null(Home.fingerTapTutorial);
        // The 0.2 on top carries the wait just past the delay: a delay of 5 is given 5.2 seconds.
        host.StepSeconds(Home.startTutorialTime + 0.2);
        Assert.True(Home.fingerTapTutorial?.IsPlaying, "no tap hint after its delay");

        TapProduct(host, Discount(0));
        Assert.False(Home.fingerTapTutorial!.IsPlaying);
        // The swipe hint does not come with the pick itself; it has to wait the same delay first.
        Assert.Null(Home.fingerSwipeTutorial);
        host.StepSeconds(Home.startTutorialTime + 0.2);
        // Kept in a local so that this same hint can be checked after the drag, whatever the
        // property holds by then.
        var swipe = Home.fingerSwipeTutorial;
        Assert.True(swipe?.IsPlaying, "no swipe hint after a discount pick");
        Assert.Equal("Swipe_Left", swipe!.GetFinger!.skeleton!.AnimationState!.GetCurrent(0)?.Name);

        DragPage(host);
        Assert.False(swipe.IsPlaying);
        // The next page's tap hint follows the turn after its delay.
        host.StepSeconds(Home.startTutorialTime + 0.2);
        Assert.True(Home.fingerTapTutorial?.IsPlaying, "no tap hint on the next page");
        AssertNoErrors(host);
    }

    [Fact]
    public void A_page_held_while_the_book_closes_falls_back_and_the_cards_follow()
    {
        using var host = OpenBook(EnumsOfGame.GameMode.Hard);
        for (int p = 0; p < 3; p++)
        {
            TapProduct(host, Discount(p));
            if (p < 2)
            {
                // Turned by a direct call, since dragging is not under test here. The next tap
                // needs both the page at rest and taps allowed again.
                Pages.FlipRight();
                Assert.True(host.RunUntil(() => !Pages.IsBusy && ContentsController.isTapAllow, 120));
            }
        }
        var rect = Pages.Object.GetComponent<UiRect>()!;
        // The press lands near the left edge and the move goes right, so the page taken is one
        // that would turn back towards the sheet before.
        var from = rect.WorldToScreen(rect.Transform.TransformPoint(new Vector3(rect.Rect.XMin + 15, 0, 0)), Camera.Main);
        host.Input.PointerDown(from);
        // The press gets a frame of its own before the pointer moves, so it is seen as a hold at
        // the starting point.
        host.Step();
        host.Input.PointerMove(from + new Vector2(120, 0));
        host.StepFrames(3);
        Assert.True(Pages.IsBusy, "the page was not taken");
        // Called directly because the pointer is busy holding the page.
        Home.CloseBook();
        Assert.True(host.RunUntil(() => !Home.journal!.Object.ActiveSelf, 120));
        // Let go only after the book has gone. The late release must not finish the turn, so the
        // sheet is still 2, the third page, where the picks ended.
        host.Input.PointerUp();
        host.Step();
        Assert.False(Pages.IsBusy);
        Assert.Equal(2, Pages.CurrentSheet);
        Assert.True(host.RunUntil(() => Card.button!.ActiveSelf, Budget), "the list card never followed the book");
        AssertNoErrors(host);
    }

    [Fact]
    public void The_hot_price_cloud_fades_in_with_its_price_and_both_are_gone_after_it()
    {
        using var host = EnterHome(activeDorlek: 1, bookShown: true);
        var cloud = Home.hintCloud!;
        // The price is the cloud's first child with a colour of its own, so its fading has to be
        // checked apart from the cloud's.
        var price = cloud.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, cloud.Color.A);
        Assert.True(host.RunUntil(() => cloud.Color.A > 0.9f, Budget), "the cloud never showed");
        // Picture and opacity must hold on the same frame, and within 120, so that the price
        // follows soon after the cloud.
        Assert.True(host.RunUntil(() => price.Sprite == Home.hotPrice && price.Color.A > 0.9f, 120), "the price never showed in the cloud");
        Assert.True(host.RunUntil(() => cloud.Color.A <= 0.01f, Budget));
        // Gives the price 40 more frames to finish fading, as it may lag behind the cloud.
        host.StepFrames(40);
        Assert.True(price.Color.A <= 0.01f, "the price stayed after its cloud: " + price.Color.A);
    }
}
