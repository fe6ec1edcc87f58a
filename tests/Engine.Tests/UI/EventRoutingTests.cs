/*
 * Checks how pointer input finds its way to UI and world objects: what is hit, which handlers are
 * called and in what order. The tests build a scene in a headless host, attach recorders that
 * write lines such as "Button:Down" to a list, drive the pointer and compare the list with the
 * expected calls. Recorders and click listeners share that list, so it shows the order across
 * objects as well as missing or extra calls. The part before the colon is the name given to the
 * object, so renaming an object breaks its expectations. EventRoutingTests stays with screen
 * canvases, while WorldRaycastTests adds a camera, colliders and a canvas placed in the world.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Puts the recorder on the component's own object, so its lines carry that object's name. It
    /// is returned so that callers can go on to its Transform.
    /// </summary>
    private static PressRecorder Recorder(Component on, List<string> log)
    {
        var r = on.Object.AddComponent<PressRecorder>();
        r.Log = log;
        return r;
    }

    /// <summary>
    /// The counterpart of Recorder for tests that also look at drags or at enter and exit.
    /// </summary>
    private static PointerRecorder FullRecorder(Component on, List<string> log)
    {
        var r = on.Object.AddComponent<PointerRecorder>();
        r.Log = log;
        return r;
    }

    /// <summary>A button at (100, 100)–(300, 200) with a recorder; its click listener logs "OnClick".</summary>
    private static Button MakeButton(Transform parent, List<string> log, string name = "Button")
    {
        var img = Image(name, parent, 100, 100, 200, 100);
        var b = img.Object.AddComponent<Button>();
        b.OnClick.AddListener(() => log.Add("OnClick"));
        // The recorder is added after the button, and the expected lists have "OnClick" ahead of
        // "Button:Click"; treat this order as part of the fixture.
        Recorder(b, log);
        return b;
    }

    // Each case builds a scene, taps at a point and expects these handler calls, in order.
    public static TheoryData<string, Vector2, string[]> TapCases => new()
    {
        { "a button click", new(200, 150), new[] { "Button:Down", "Button:Up", "OnClick", "Button:Click" } },
        { "a release off the button", new(200, 150), new[] { "Button:Down", "Button:Up" } },
        { "a tap on the button's label goes to the button", new(200, 150), new[] { "Button:Down", "Button:Up", "OnClick", "Button:Click" } },
        { "a canvas group that does not block ray casts lets the tap through", new(200, 150), new[] { "Button:Down", "Button:Up", "OnClick", "Button:Click" } },
        { "a group that ignores its parents takes taps under one that does not block", new(200, 150), new[] { "Button:Down", "Button:Up", "OnClick", "Button:Click" } },
        { "without ignoring its parents, a group under one that does not block passes taps on", new(200, 150), new[] { "Back:Down", "Back:Up", "Back:Click" } },
        { "a group that is not interactable keeps the button's click listeners quiet", new(200, 150), new[] { "Button:Down", "Button:Up", "Button:Click" } },
        { "a full-screen blocker stops everything under it", new(200, 150), new string[0] },
        { "a hit outside a mask misses the clipped child", new(350, 150), new[] { "Back:Down", "Back:Up", "Back:Click" } },
        { "a hit inside a mask reaches the child", new(150, 150), new[] { "Clipped:Down", "Clipped:Up", "Clipped:Click" } },
        { "the higher sort order wins across canvases", new(50, 50), new[] { "Front:Down", "Front:Up", "Front:Click" } },
        { "on equal sort orders the later canvas wins", new(50, 50), new[] { "Later:Down", "Later:Up", "Later:Click" } },
        { "the later sibling wins inside a canvas", new(50, 50), new[] { "Second:Down", "Second:Up", "Second:Click" } },
        { "moved to first, a sibling drops below", new(50, 50), new[] { "First:Down", "First:Up", "First:Click" } },
        { "a graphic that is not a ray-cast target is passed over", new(50, 50), new[] { "First:Down", "First:Up", "First:Click" } },
    };

    /// <summary>
    /// The case name picks the scene in the switch, so a new row needs a case label with exactly
    /// the same text, or the default branch throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tap_reaches_the_handlers_of_the_topmost_hit(string name, Vector2 at, string[] expected)
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var canvas = Canvas();
        var root = canvas.Transform;
        switch (name)
        {
            case "a button click":
                MakeButton(root, log);
                break;
            case "a release off the button":
                MakeButton(root, log);
                host.Input.PointerDown(at);
                host.Step();
                // The button covers (100, 100) to (300, 200), so this point is well off it. The
                // button took the press and still gets the Up, but no click.
                host.Input.PointerMove(new Vector2(600, 500));
                host.Step();
                host.Input.PointerUp();
                host.StepFrames(2);
                Assert.Equal(expected, log);
                // Leaves early because the shared tap at the end would add a second press to the
                // log.
                return;
            case "a tap on the button's label goes to the button":
            {
                var b = MakeButton(root, log);
                // The label fills the button and lies on top of it, but has no recorder; the log
                // must name the button, its parent.
                Fill("Label", b.Transform).With<Text>().Value = "OK";
                break;
            }
            case "a canvas group that does not block ray casts lets the tap through":
            {
                MakeButton(root, log);
                // As the later sibling the overlay lies over the button. If it took the tap, its
                // recorder would log "Overlay" lines.
                var overlay = Image("Overlay", root, 0, 0, 800, 600);
                Recorder(overlay, log);
                overlay.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            }
            case "a group that ignores its parents takes taps under one that does not block":
            case "without ignoring its parents, a group under one that does not block passes taps on":
            {
                Recorder(Image("Back", root, 0, 0, 800, 600), log);
                var panel = Fill("Panel", root);
                panel.With<CanvasGroup>().BlocksRaycasts = false;
                var inner = Fill("Inner", panel.Transform);
                // The two cases differ in this flag alone. When it is true, the panel's
                // BlocksRaycasts = false does not reach the inner group and the button is hit;
                // when it is false, it does, and the tap lands on Back.
                inner.With<CanvasGroup>().IgnoreParentGroups = name.StartsWith("a group that ignores", StringComparison.Ordinal);
                MakeButton(inner.Transform, log);
                break;
            }
            case "a group that is not interactable keeps the button's click listeners quiet":
            {
                var panel = Fill("Panel", root);
                // This silences the button's OnClick, but the recorder on the same object still
                // gets Down, Up and Click.
                panel.With<CanvasGroup>().Interactable = false;
                MakeButton(panel.Transform, log);
                break;
            }
            case "a full-screen blocker stops everything under it":
                MakeButton(root, log);
                // The fade is half transparent and has no recorder, yet it is the topmost hit, and
                // the tap does not fall through to the button.
                Image("Fade", root, 0, 0, 800, 600, new Color(0, 0, 0, 0.5f));
                break;
            case "a hit outside a mask misses the clipped child":
            case "a hit inside a mask reaches the child":
            {
                Recorder(Image("Back", root, 0, 0, 800, 600), log);
                var view = Image("View", root, 100, 100, 200, 200);
                // Takes the view's own image out of the hit test, so that a tap can reach Back
                // where the child is clipped.
                view.RaycastTarget = false;
                view.Object.AddComponent<Mask>();
                // On screen the child spans x = 100 to 500, but the view ends at 300. So (350,
                // 150) is inside the child's rect and clipped away, while (150, 150) is inside
                // both.
                Recorder(Image("Clipped", view.Transform, 0, 0, 400, 100), log);
                break;
            }
            case "the higher sort order wins across canvases":
            {
                // The front canvas is made first, so going by creation order alone would pick the
                // wrong one.
                var front = Canvas("FrontCanvas", order: 5);
                Recorder(Image("Front", front.Transform, 0, 0, 200, 200), log);
                var back = Canvas("BackCanvas", order: 1);
                Recorder(Image("Back", back.Transform, 0, 0, 200, 200), log);
                break;
            }
            case "on equal sort orders the later canvas wins":
            {
                Recorder(Image("Earlier", Canvas("A", order: 3).Transform, 0, 0, 200, 200), log);
                Recorder(Image("Later", Canvas("B", order: 3).Transform, 0, 0, 200, 200), log);
                break;
            }
            case "the later sibling wins inside a canvas":
                Recorder(Image("First", root, 0, 0, 200, 200), log);
                Recorder(Image("Second", root, 0, 0, 200, 200), log);
                break;
            case "moved to first, a sibling drops below":
                Recorder(Image("First", root, 0, 0, 200, 200), log);
                // Second was added last and would win; as first sibling it drops under First.
                Recorder(Image("Second", root, 0, 0, 200, 200), log).Transform.SetAsFirstSibling();
                break;
            case "a graphic that is not a ray-cast target is passed over":
                Recorder(Image("First", root, 0, 0, 200, 200), log);
                var second = Image("Second", root, 0, 0, 200, 200);
                Recorder(second, log);
                // Second still lies on top and has a recorder, so a tap on it would show in the
                // log.
                second.RaycastTarget = false;
                break;
            default:
                throw new InvalidOperationException("Unknown case " + name);
        }
        // Shared by the cases that only build a scene; the drawn-out press above has already
        // returned.
        host.Tap(at);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_cancels_the_click()
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var canvas = Canvas();
        var view = Image("Scroll", canvas.Transform, 100, 100, 200, 200);
        view.Object.AddComponent<Mask>();
        var scroll = view.Object.AddComponent<ScrollView>();
        FullRecorder(scroll, log);
        // The content is as wide as the view and hangs from its top edge. It is 600 high against
        // the view's 200, which leaves 400 to scroll.
        var content = Rect("Content", view.Transform, new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 600));
        scroll.Content = content;
        scroll.Horizontal = false;
        var button = MakeButton(content.Transform, log);
        // The button at the top of the content, over the view at (100, 250)–(300, 300).
        var br = button.Object.GetComponent<UiRect>()!;
        br.AnchorMin = br.AnchorMax = new Vector2(0, 1);
        br.Pivot = new Vector2(0, 1);
        br.AnchoredPosition = Vector2.Zero;
        br.SizeDelta = new Vector2(200, 50);
        host.Step();

        // A short wobble is still a click.
        host.Input.Drag(new[] { new Vector2(150, 280), new Vector2(155, 284) }, 3);
        host.StepFrames(5);
        // The pointer moved 5 across and 4 up, about 6.4 pixels. That is too little to start a
        // drag, so the scroll view logs nothing and the click survives.
        Assert.Equal(new[] { "Button:Down", "Button:Up", "OnClick", "Button:Click" }, log);

        log.Clear();
        host.Drag(new Vector2(150, 280), new Vector2(150, 380));
        // The press went to the button but the drag goes to the scroll view. Once it begins, the
        // button gets its Up early, ahead of EndDrag, and neither OnClick nor Click follows.
        Assert.Equal(new[] { "Button:Down", "Scroll:BeginDrag", "Button:Up", "Scroll:EndDrag" }, log);
        Assert.Equal(0, content.AnchoredPosition.X, 3);
        // The pointer goes 100 up and the content follows by the full 100; the distance needed to
        // start the drag is not lost.
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        // The normalized position is 1 at the top and 0 at the bottom, so 100 of 400 scrolled
        // makes it 0.75.
        Assert.Equal(100f / 400f, 1 - scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_the_selection_moves_with_presses()
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var canvas = Canvas();
        var a = Image("A", canvas.Transform, 0, 0, 100, 100);
        FullRecorder(a, log).RecordMoves = true;
        var b = Image("B", canvas.Transform, 200, 0, 100, 100);
        var button = b.Object.AddComponent<Button>();
        host.Input.PointerMove(new Vector2(50, 50));
        host.Step();
        host.Input.PointerMove(new Vector2(250, 50));
        host.Step();
        host.Input.PointerMove(new Vector2(500, 500));
        host.Step();
        // B has no recorder, so moving onto it shows only as A's exit, and the last move to empty
        // space adds nothing.
        Assert.Equal(new[] { "A:Enter", "A:Exit" }, log);

        host.Tap(new Vector2(250, 50));
        Assert.Same(b.Object, EventSystem.Current!.Selected);
        host.Tap(new Vector2(500, 500));
        // A press on empty space clears the selection instead of leaving the button selected.
        Assert.Null(EventSystem.Current!.Selected);
        Assert.True(button.IsInteractable());
    }

    [Fact]
    public void A_scene_with_a_canvas_and_no_event_system_gets_one_and_a_disabled_one_stops_all_events()
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var canvas = Canvas();
        MakeButton(canvas.Transform, log);
        // The missing event system is created by the time this step ends.
        host.Step();
        var es = EventSystem.Current;
        Assert.NotNull(es);
        Assert.Equal("EventSystem", es!.Name);
        Assert.Single(SceneObject.FindAll<EventSystem>());

        es.Enabled = false;
        Assert.Null(EventSystem.Current);
        host.Tap(new Vector2(200, 150));
        Assert.Empty(log);
        // Checked again after the tap's frames: a disabled event system must not be replaced by a
        // new one.
        Assert.Null(EventSystem.Current);

        es.Enabled = true;
        Assert.Same(es, EventSystem.Current);
        host.Tap(new Vector2(200, 150));
        Assert.Contains("OnClick", log);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var canvas = Canvas();
        var b = MakeButton(canvas.Transform, log);
        // Second of three listeners. "after" shows that the remaining listeners still run, and
        // "Button:Click" that the other components on the object still get the event. The
        // exception ends up in the host's log instead of failing the tap.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => log.Add("after"));
        host.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "Button:Down", "Button:Up", "OnClick", "after", "Button:Click" }, log);
        Assert.True(host.LogCapture.Contains("boom"));
    }

    [Fact]
    public void Ui_under_the_pointer_is_reported_to_the_gestures()
    {
        using var host = Host(800, 600);
        var canvas = Canvas();
        Image("Panel", canvas.Transform, 0, 0, 100, 100);
        var seen = new List<bool>();
        Gestures.TouchStart += g => seen.Add(g.IsOverUi);
        host.Tap(new Vector2(50, 50));
        host.Tap(new Vector2(500, 500));
        // The panel covers 0 to 100 both ways. The second tap is over the canvas but over no
        // graphic, which does not count as UI.
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(EventSystem.Current!.IsPointerOverUi);
    }
}

public class WorldRaycastTests
{
    /// <summary>
    /// The loader returns null, so the sprite has a size of 100×100 but no pixel data.
    /// </summary>
    private static Sprite Square() => Sprite.Create("sq", new SpriteTexture("Art/sq.png", SpriteImageKind.Png, 100, 100, () => null));

    [Fact]
    public void With_a_world_ray_caster_the_thing_seen_on_top_takes_the_tap_world_canvas_or_collider()
    {
        using var host = Host(800, 600);
        var log = new List<string>();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        // An orthographic size of 3 is half the view height: 6 units over 600 pixels.
        camObj.AddComponent<Camera>().OrthographicSize = 3; // 100 pixels per unit, the origin at (400, 300)

        var goods = new SceneObject("Goods");
        goods.AddComponent<SpriteRenderer>().Sprite = Square();
        // This is the order the canvas competes with, first from above at 20 and then from below
        // at 5.
        goods.GetComponent<SpriteRenderer>()!.SortingOrder = 10;
        goods.AddComponent<BoxCollider>();
        goods.AddComponent<ClickRecorder>().Log = log;
        // Has a collider but nothing to draw. At x = 2 it appears at 400 + 2 × 100 = 600 pixels.
        var bare = new SceneObject("Bare");
        bare.Transform.Position = new Vector3(2, 0, 0);
        bare.AddComponent<BoxCollider>();
        bare.AddComponent<ClickRecorder>().Log = log;

        var canvas = Canvas("Book");
        canvas.RenderMode = RenderMode.World;
        canvas.SortingOrder = 20;
        canvas.RootRect.SizeDelta = new Vector2(100, 100);
        // 100 canvas units at 0.01 are one world unit, or 100 pixels, laid over the goods so that
        // both are candidates for the same tap.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var page = Image("Page", canvas.Transform, 0, 0, 100, 100);
        page.Object.AddComponent<ClickRecorder>().Log = log;

        // Without a ray caster on the camera the world takes no UI events.
        host.Tap(new Vector2(400, 300));
        Assert.Empty(log);

        camObj.AddComponent<WorldRaycaster>();
        host.Tap(new Vector2(400, 300));
        // Now below the goods' 10, so the same tap goes to the goods.
        canvas.SortingOrder = 5;
        host.Tap(new Vector2(400, 300));
        host.Tap(new Vector2(600, 300));
        Assert.Equal(new[] { "Page:Click", "Goods:Click", "Bare:Click" }, log);
        // Asks for the hit directly, without a tap, to look at the details the recorders do not
        // log.
        var hit = EventSystem.Current!.Raycast(new Vector2(600, 300));
        Assert.Same(bare, hit.Object);
        Assert.NotNull(hit.Collider);
        // The screen point converted back to the world: (600 − 400) / 100.
        Assert.Equal(2, hit.WorldPoint.X, 3);
    }
}
