/*
 * Runs the immediate-mode debug GUI and the page-turning book in a headless host and checks what
 * they return, draw and log. The GUI tests hand a delegate to a GuiDrawer component; stepping the
 * host calls it, and results come back through captured locals, which the tests also change
 * between steps. Presses, moves and releases are followed by steps, so that the widgets see them
 * one after another. The book tests share MakeBook, whose listeners write to one log, so the order
 * of events can be checked along with the open pages. The host is created before the scene objects
 * and disposed at the end of the test.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

/// <summary>
/// Lets a test supply its GUI code as a delegate. A null Draw is skipped, so nothing is drawn
/// between adding the component and setting its delegate.
/// </summary>
public class GuiDrawer : Behaviour, IDebugGuiDrawer
{
    public Action<DebugGui>? Draw;
    public void OnDebugGui(DebugGui g) => Draw?.Invoke(g);
}

public class DebugGuiTests
{
    private static GuiDrawer Drawer(Action<DebugGui> draw)
    {
        var d = new SceneObject("Gui").AddComponent<GuiDrawer>();
        d.Draw = draw;
        return d;
    }

    // GUI points are from the top left; the 800×600 screen's engine points are from the bottom left.
    private static Vector2 Gui(float x, float y) => new(x, 600 - y);

    /// <summary>
    /// The button spans 100 to 200 across and 100 to 140 down, so (150, 120) and (160, 125) are
    /// inside it, (10, 10) and (500, 500) outside.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> ButtonCases => new()
    {
        { "press and release inside", Gui(150, 120), Gui(160, 125), true },
        { "press outside, release inside", Gui(10, 10), Gui(150, 120), false },
        { "press inside, release outside", Gui(150, 120), Gui(500, 500), false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_button_is_true_only_for_a_release_inside_after_a_press_inside(string name, Vector2 press, Vector2 release, bool clicked)
    {
        using var host = Host();
        int clicks = 0;
        Drawer(g => { if (g.Button(new Rect(100, 100, 100, 40), "Go")) clicks++; });
        host.Step();
        host.Input.PointerDown(press);
        host.Step();
        host.Input.PointerMove(release);
        host.Step();
        host.Input.PointerUp();
        // The count must be exactly 1 after both frames, so a click reported on two frames would
        // fail as well.
        host.StepFrames(2);
        Assert.True(clicks == (clicked ? 1 : 0), name);
    }

    [Fact]
    public void A_button_that_moves_while_held_loses_its_press_and_a_slider_follows_the_pointer()
    {
        using var host = Host();
        int clicks = 0;
        float x = 100, value = 0;
        Drawer(g =>
        {
            if (g.Button(new Rect(x, 100, 100, 40), "Drag me")) clicks++;
            value = g.HorizontalSlider(new Rect(100, 300, 200, 20), value, 0, 6);
        });
        host.Step();
        host.Input.PointerDown(Gui(150, 120));
        host.Step();
        // The button now covers 110 to 210 and the pointer at 150 is still inside, so the missing
        // click is due to the move alone.
        x = 110;
        host.Input.PointerUp();
        host.StepFrames(2);
        Assert.Equal(0, clicks);

        // The middle of the track is the middle of the range.
        host.Tap(Gui(200, 310));
        // The tap is at (200 − 100) / 200 of the track, half of the range 0 to 6.
        Assert.Equal(3f, value, 3);
        host.Input.PointerDown(Gui(110, 310));
        host.Step();
        // The track ends at x = 300. A held slider goes on following the pointer outside its rect
        // but stops at the maximum: unclamped, 400 would give 9.
        host.Input.PointerMove(Gui(400, 310));
        host.Step();
        Assert.Equal(6f, value, 3);
        host.Input.PointerUp();
        host.Step();
    }

    [Fact]
    public void Labels_draw_rich_text_from_the_top_left_above_every_canvas()
    {
        using var host = Host();
        // The cover fills the screen on a very high sort order and still has to come first in the
        // frame, with the GUI text drawn after it.
        var canvas = Canvas(order: 32766);
        Image("Cover", canvas.Transform, 0, 0, 800, 600, Color.Black);
        float line = 0;
        Drawer(g =>
        {
            var s = g.Skin.Label.Copy();
            s.FontSize = 20;
            line = g.LineHeight(s);
            g.Label(new Rect(10, 10, 400, 30), "Scene: <b>Aisle</b> <color=red>FPS: 12</color>", s);
        });
        host.Step();
        var f = Frame(host);
        Assert.Equal(DrawKind.Rect, f[0].Kind);
        // The markup splits one label into three runs, and the tags are not part of their text.
        var runs = f.Skip(1).Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(new[] { "Scene: ", "Aisle", "FPS: 12" }, runs.Select(r => r.Text));
        // Bold may come from a separate font or be synthesised from the regular one; either
        // passes.
        Assert.True(runs[1].SyntheticBold || runs[1].Font != runs[0].Font, "bold");
        Assert.Equal(Color.Red, runs[2].Color);
        // 10 from the top plus 2 of padding: the line box's top is at 600 − 12.
        Assert.Equal(600 - 12 - 20, runs[0].Bounds.Y, 3);
        // The same padding of 2 applies on the left. The Y checked above is the run's lower edge,
        // 20 below the top of the line box.
        Assert.Equal(12, runs[0].Bounds.X, 3);
        Assert.Equal(Fonts.For(host.Context).Regular.LineHeight(20), line, 4);
    }

    [Fact]
    public void A_label_drawn_again_follows_its_text_size_and_place()
    {
        using var host = Host();
        string text = "FPS: 12";
        float y = 10;
        int size = 20;
        Drawer(g =>
        {
            var s = g.Skin.Label.Copy();
            s.FontSize = size;
            g.Label(new Rect(10, y, 400, 60), text, s);
        });
        (string text, Rect bounds) Drawn()
        {
            // Steps one frame and reads what it drew. Single fails if the label is missing or
            // drawn twice.
            host.Step();
            var run = Frame(host).Single(c => c.Kind == DrawKind.Text);
            return (run.Text!, run.Bounds);
        }
        var first = Drawn();
        Assert.Equal(first, Drawn());
        text = "FPS: 13";
        Assert.Equal("FPS: 13", Drawn().text);
        // A string object made at run time, of the same length as the last one: the label has to
        // follow the changed characters.
        text = new string("FPS: 14".ToCharArray());
        Assert.Equal("FPS: 14", Drawn().text);
        size = 30;
        var bigger = Drawn();
        Assert.True(bigger.bounds.Height > first.bounds.Height);
        // 100 further down the GUI is 100 lower on the screen.
        y = 110;
        Assert.Equal(bigger.bounds.Y - 100, Drawn().bounds.Y, 3);
    }

    [Fact]
    public void A_scroll_view_clips_scrolls_by_wheel_and_drag_and_a_drag_cancels_the_press_under_it()
    {
        using var host = Host();
        // The content is 400 high in a view of 100, which leaves 300 to scroll, so the first frame
        // brings 1000 back to 300.
        var scroll = new Vector2(0, 1000);
        int clicks = 0;
        Drawer(g =>
        {
            // The returned offset has to be stored and passed in again on the next frame, or
            // scrolling would be lost.
            scroll = g.BeginScroll(new Rect(0, 0, 200, 100), scroll, new Rect(0, 0, 180, 400));
            if (g.Button(new Rect(0, 0, 180, 400), "")) clicks++;
            g.EndScroll();
        });
        host.Step();
        Assert.Equal(new Vector2(0, 300), scroll);
        // The top 100 GUI points are y = 500 to 600 in engine points.
        Assert.Contains(Frame(host), c => c.Kind == DrawKind.Clip && c.Bounds == new Rect(0, 500, 200, 100));

        host.Input.MoveTo(Gui(50, 50));
        host.Input.Scroll(1);
        host.Step();
        Assert.True(scroll.Y < 300);

        var before = scroll.Y;
        host.Input.PointerDown(Gui(50, 20));
        host.Step();
        host.Input.PointerMove(Gui(50, 80));
        host.Step();
        host.Input.PointerUp();
        host.StepFrames(2);
        // The pointer goes 60 down and the content goes with it, so the offset drops by 60. The
        // Max covers a wheel step that left less than 60.
        Assert.Equal(Math.Max(0, before - 60), scroll.Y, 3);
        // The button fills the content, so press and release both land on it; a count of 0 shows
        // that the drag took the press away.
        Assert.Equal(0, clicks);

        host.Tap(Gui(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_click_and_lets_go_on_enter()
    {
        using var host = Host();
        string text = "";
        Drawer(g =>
        {
            g.BeginArea(new Rect(100, 100, 300, 200));
            g.Space(30);
            // The caller owns the text: the field takes the current value and returns the edited
            // one.
            text = g.LayoutTextField(text);
            g.EndArea();
        });
        host.Step();
        // Nothing has been clicked yet, so the field has no focus and the typing is dropped.
        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", text);
        // The area starts at 100 and the space takes 30, so the field's top is at 130; 5 more is
        // inside it.
        host.Tap(Gui(150, 100 + 30 + 5));
        host.Input.Type("Bob");
        host.Step();
        host.Input.Key(KeyCode.Backspace);
        host.StepFrames(2);
        Assert.Equal("Bo", text);
        host.Input.Key(KeyCode.Return);
        host.StepFrames(2);
        host.Input.Type("x");
        host.Step();
        Assert.Equal("Bo", text);
    }
}

public class PageBookTests
{
    /// <summary>An 800×600 overlay with a 400×200 book centred on it (spine at x = 400) and three spreads.</summary>
    private static (PageBook book, SceneObject[] pages, List<string> log) MakeBook()
    {
        var canvas = Canvas();
        // On screen the book covers x = 200 to 600 and y = 200 to 400; the pointer positions in
        // the tests are chosen against these edges.
        var bookRect = Rect("Book", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var book = bookRect.With<PageBook>();
        var pages = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var left = Image("L" + i, bookRect.Transform, 0, 0, 200, 200).Object;
            var right = Image("R" + i, bookRect.Transform, 200, 0, 200, 200).Object;
            pages.Add(left);
            pages.Add(right);
            book.Sheets.Add(new PageSheet(left, right));
        }
        // Called before the listeners are attached, so whatever it raises stays out of the log.
        book.ShowSheet(0);
        var log = new List<string>();
        book.PageReleased.AddListener(() => log.Add("released"));
        book.TurnStarted.AddListener(i => log.Add("started " + i));
        book.TurnAnimationStarted.AddListener(() => log.Add("animation"));
        book.TurnEnded.AddListener(() => log.Add("ended"));
        return (book, pages.ToArray(), log);
    }

    /// <summary>
    /// Lists the active pages in the order MakeBook added them (L0, R0, L1, R1, L2, R2), not in
    /// their drawing order.
    /// </summary>
    private static string Open(SceneObject[] pages) => string.Join(",", pages.Where(p => p.ActiveSelf).Select(p => p.Name));

    [Fact]
    public void An_automatic_turn_ends_with_a_release_then_turns_and_is_ignored_while_busy_and_at_the_last_spread()
    {
        using var host = Host();
        var (book, pages, log) = MakeBook();
        // FlipRight works with Interactable off; the flag bars dragging.
        book.Interactable = false;
        book.FlipRight();
        host.Step();
        // One frame into the turn this call is dropped, not queued: the log holds a single turn
        // and the book stops at sheet 1.
        book.FlipRight();
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "released", "started 1", "animation", "ended" }, log);
        Assert.Equal(1, book.CurrentSheet);
        Assert.Equal("L1,R1", Open(pages));

        log.Clear();
        book.FlipRight();
        host.StepSeconds(0.6);
        // Sheet 2 is the last spread, so this call adds nothing to the log.
        book.FlipRight();
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "released", "started 2", "animation", "ended" }, log);
        Assert.Equal(2, book.CurrentSheet);
    }

    [Fact]
    public void A_dragged_page_follows_the_pointer_turns_when_let_go_past_the_middle_and_falls_back_otherwise()
    {
        using var host = Host();
        var (book, pages, log) = MakeBook();
        var r0 = pages[1].GetComponent<UiRect>()!;
        host.Input.PointerDown(new Vector2(590, 300));
        book.DragRightPageToPoint(new Vector2(590, 300));
        host.Step();
        host.Input.PointerMove(new Vector2(500, 300));
        host.Step();
        // A quarter turned: the right page is half as wide and still meets the spine.
        Assert.Equal(0.25f, book.Progress, 3);
        // The pointer has crossed (600 − 500) / 400 = 0.25 of the book. The page narrows from 200
        // at the start to nothing at the middle, so it is 100 wide here.
        AssertRect(new Rect(400, 200, 100, 200), WorldBox(r0));
        // R1 already shows beneath the lifted R0, while L1 stays hidden until the page passes the
        // spine.
        Assert.Equal("L0,R0,R1", Open(pages));

        book.ReleasePage();
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "released" }, log);
        Assert.Equal(0, book.CurrentSheet);
        AssertRect(new Rect(400, 200, 200, 200), WorldBox(r0));
        Assert.Equal("L0,R0", Open(pages));

        // The pointer has been down since the first drag, so this one needs no new press.
        book.DragRightPageToPoint(new Vector2(590, 300));
        host.Input.PointerMove(new Vector2(300, 300));
        host.Step();
        // At x = 300 the progress is 0.75: R0 is hidden, and L1 now shows on the left.
        Assert.Equal("L0,L1,R1", Open(pages));
        book.ReleasePage();
        host.StepSeconds(0.6);
        // The first "released" is left over from the drag that fell back.
        Assert.Equal(new[] { "released", "released", "started 1", "animation", "ended" }, log);
        Assert.Equal(1, book.CurrentSheet);

        log.Clear();
        book.DragLeftPageToPoint(new Vector2(210, 300));
        // Turning back is measured from the left edge: (550 − 200) / 400 = 0.875, past the middle.
        host.Input.PointerMove(new Vector2(550, 300));
        host.Step();
        book.ReleasePage();
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "released", "started 0", "animation", "ended" }, log);
        Assert.Equal(0, book.CurrentSheet);
        host.Input.PointerUp();
    }

    [Fact]
    public void A_book_that_is_not_interactable_takes_no_drag_and_a_held_page_falls_back_when_it_stops_being_interactable()
    {
        using var host = Host();
        var (book, pages, log) = MakeBook();
        book.Interactable = false;
        book.DragRightPageToPoint(new Vector2(590, 300));
        Assert.False(book.IsBusy);

        book.Interactable = true;
        host.Input.PointerDown(new Vector2(590, 300));
        book.DragRightPageToPoint(new Vector2(590, 300));
        host.Input.PointerMove(new Vector2(250, 300));
        host.Step();
        // At x = 250 the page is past the middle and a release would have turned it. Losing
        // Interactable makes it fall back instead, without a "released".
        book.Interactable = false;
        host.StepSeconds(0.6);
        // The page is no longer held, so this raises no event.
        book.ReleasePage();
        Assert.False(book.IsBusy);
        Assert.Empty(log);
        Assert.Equal(0, book.CurrentSheet);
        Assert.Equal("L0,R0", Open(pages));
    }
}
