/*
 * Checks the user interface helpers in a headless run: click, toggle and pointer handlers, canvas
 * blockers, widgets made by CanvasConstructor, the stack of ordered views and the safe area
 * container. A typical test starts a host, lays out rectangles through UiRig, taps at a screen
 * point and reads back what the handlers recorded or where the rectangles lie. Where a component
 * reads its settings or neighbours as it wakes, the object is built inactive and switched on only
 * after everything is attached.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Utility;

namespace Game.Tests;

/// <summary>An overlay canvas at scale 1 (canvas units are screen pixels) and widgets placed by their lower-left corner.</summary>
internal static class UiRig
{
    /// <summary>
    /// Widgets hang from the returned transform. The order matters only when several canvases
    /// overlap.
    /// </summary>
    public static Transform Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortingOrder = order;
        return o.Transform;
    }

    /// <summary>
    /// Pass active: false when more components or settings must be in place before the object
    /// wakes; the test then activates it itself.
    /// </summary>
    public static UiRect At(Transform parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var o = new SceneObject(name);
        // Has to come before the components are added, otherwise they would wake at once.
        if (!active) o.SetActive(false);
        var r = o.AddComponent<UiRect>();
        // Keeping the local values makes the position relative to the parent instead of preserving
        // a world position.
        r.SetParent(parent, worldPositionStays: false);
        // With anchors and pivot at zero, AnchoredPosition is the lower-left corner measured from
        // the parent's, and SizeDelta is the full size.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>
    /// Queues the tap and runs three frames so that the press and release are handled before the
    /// caller asserts. The point is in screen pixels, which equal canvas units here.
    /// </summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.Tap(at);
        host.StepFrames(3);
    }

    /// <summary>
    /// Takes the smallest and largest corner coordinates, so scale is included and the result does
    /// not depend on the order of the corners. A rotated rectangle would give its bounding box.
    /// </summary>
    public static Rect Box(UiRect r)
    {
        var c = r.WorldCorners;
        return Rect.MinMax(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }
}

public class UiBlocksTests
{
    private sealed class CountingButton : ButtonClickHandler
    {
        public int clicks;
        public override void OnButtonClick() => clicks++;
    }

    /// <summary>
    /// Keeps the values in a list instead of a counter, so a repeated or missing notification shows
    /// in the comparison.
    /// </summary>
    private sealed class CountingToggle : ToggleButton
    {
        public readonly List<bool> values = new();
        public override void OnValueChanged(bool val) => values.Add(val);
        public void Set(bool v) => SetToggle(v);
    }

    /// <summary>
    /// The event is null when the click comes from code instead of a pointer.
    /// </summary>
    private sealed class CountingPointer : PointerClickBase
    {
        public int clicks;
        public override void Click(PointerEventData? eventData = null) => clicks++;
    }

    /// <summary>
    /// Moving a pivot alone would shift the rectangle, so the anchored position has to move with
    /// it.
    /// </summary>
    [Fact]
    public void Centring_the_pivot_keeps_the_rectangle_in_place()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "R", 0, 0, 200, 100);
        // A scale other than 1 shows that the correction uses the scaled size.
        r.LocalScale = new Vector3(2, 1, 1);
        var before = UiRig.Box(r);

        RectUtils.CenterPivot(r);

        Assert.Equal(new Vector2(0.5f, 0.5f), r.Pivot);
        // Half the width is 200 × 0.5 × 2 = 200 after scaling, and half the height is 100 × 0.5 =
        // 50.
        Assert.Equal(new Vector2(200, 50), r.AnchoredPosition);
        Assert.Equal(before, UiRig.Box(r));
        // The product is taken per component, (2 × 4, 3 × -5), and with no factors it is (1, 1).
        Assert.Equal(Vector2.One, RectUtils.MultiplyV2());
        Assert.Equal(new Vector2(8, -15), RectUtils.MultiplyV2(new Vector2(2, 3), new Vector2(4, -5)));
    }

    /// <summary>
    /// The first two rows differ only in Interactable, the first and third only in center_pivot,
    /// which must not affect the click count.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void A_button_handler_runs_once_per_click_and_not_while_the_button_is_off(bool interactable, bool centre, int clicks)
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "Button", 100, 100, 200, 100, active: false);
        r.Object.AddComponent<Image>();
        var button = r.Object.AddComponent<Button>();
        button.Interactable = interactable;
        var animator = r.Object.AddComponent<FrameAnimator>();
        var handler = r.Object.AddComponent<CountingButton>();
        // Set while the object is still inactive, because the handler acts on it when it wakes.
        handler.center_pivot = centre;
        r.Object.SetActive(true);

        Assert.Equal(AnimatorUpdateMode.Unscaled, animator.UpdateMode);
        Assert.Equal(centre ? new Vector2(0.5f, 0.5f) : Vector2.Zero, r.Pivot);
        // Holds for both pivot settings: centring moves the anchored position but leaves the box
        // where it was.
        Assert.Equal(new Rect(100, 100, 200, 100), UiRig.Box(r));
        // The button spans 100 to 300 by 100 to 200, so this point is inside it but away from its
        // centre.
        UiRig.Tap(host, new Vector2(150, 120));
        Assert.Equal(clicks, handler.clicks);
    }

    /// <summary>
    /// Only a change of state is reported: setting false on a toggle that is already off adds
    /// nothing, setting true adds one entry, and the tap flips it back and adds the second.
    /// </summary>
    [Fact]
    public void A_toggle_handler_hears_real_changes_from_taps_and_from_code()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "Toggle", 0, 0, 100, 100, active: false);
        r.Object.AddComponent<Image>();
        var toggle = r.Object.AddComponent<Toggle>();
        var handler = r.Object.AddComponent<CountingToggle>();
        r.Object.SetActive(true);

        handler.Set(false);
        Assert.Empty(handler.values);
        handler.Set(true);
        UiRig.Tap(host, new Vector2(50, 50));
        Assert.Equal(new[] { true, false }, handler.values);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// A null means that no Selectable is added at all, which must let the click through just like
    /// an interactable one.
    /// </summary>
    [Theory]
    [InlineData("no selectable", null, 1)]
    [InlineData("interactable selectable", true, 1)]
    [InlineData("selectable that is off", false, 0)]
    public void A_pointer_click_reaches_the_subclass_unless_its_selectable_is_off(string name, bool? interactable, int clicks)
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "Target", 0, 0, 100, 100, active: false);
        r.Object.AddComponent<Image>();
        if (interactable is { } on) r.Object.AddComponent<Selectable>().Interactable = on;
        var handler = r.Object.AddComponent<CountingPointer>();
        r.Object.SetActive(true);

        UiRig.Tap(host, new Vector2(50, 50));
        Assert.True(clicks == handler.clicks, name);
    }

    /// <summary>
    /// The first Click has no listeners and must pass quietly. OnClick returns the handler itself,
    /// so calls can be chained.
    /// </summary>
    [Fact]
    public void Click_forwarders_call_their_listeners_in_order_and_do_nothing_without_any()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "Target", 0, 0, 100, 100);
        r.Object.AddComponent<Image>();
        var handler = r.Object.AddComponent<PointerClickHandler>();
        handler.Click();

        var calls = new List<string>();
        // The second listener tells the sources apart: a tap carries event data, a call from code
        // passes null.
        Assert.Same(handler, handler.OnClick(_ => calls.Add("first")).OnClick(e => calls.Add(e == null ? "code" : "tap")));
        UiRig.Tap(host, new Vector2(50, 50));
        handler.Click();
        Assert.Equal(new[] { "first", "tap", "first", "code" }, calls);
    }

    /// <summary>
    /// Both CanvasBlocker types, the plain one and the one in Vumo.Linker, are heard through the
    /// same static events.
    /// </summary>
    [Fact]
    public void Blockers_announce_every_enabling_and_disabling_and_their_clicks()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var locks = new List<bool>();
        int clicks = 0;
        // Subscribed before the blockers are added, because an active object announces its lock as
        // soon as the component is enabled.
        CanvasBlocker.OnCanvasLocked += locks.Add;
        CanvasBlocker.OnClick += () => clicks++;
        var a = UiRig.At(canvas, "A", 0, 0, 400, 400);
        a.Object.AddComponent<Image>();
        a.Object.AddComponent<CanvasBlocker>();
        var b = UiRig.At(canvas, "B", 500, 0, 100, 100);
        b.Object.AddComponent<Image>();
        b.Object.AddComponent<Vumo.Linker.CanvasBlocker>();

        b.Object.SetActive(false);
        // A locks, B locks, then B unlocks when switched off. The tap that follows lands on A,
        // which covers 0 to 400 in both directions.
        Assert.Equal(new[] { true, true, false }, locks);
        UiRig.Tap(host, new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Endless_rotation_turns_a_degree_a_frame_also_when_time_stands_still()
    {
        using var host = GameRun.Start();
        var o = new SceneObject("Spinner");
        var spin = o.AddComponent<EndlessRotation>();
        // With scaled time stopped, any turning must come from the frame count: ten frames at the
        // default speed give 10 degrees.
        Time.Scale = 0f;
        host.StepFrames(10);
        Assert.Equal(10f, o.Transform.LocalEulerAngles.Z, 2);
        spin.speed = new Vector3(0, 0, -2);
        host.Step();
        // One more frame at -2 degrees takes the angle from 10 to 8.
        Assert.Equal(8f, o.Transform.LocalEulerAngles.Z, 2);
    }

    // ---------------- canvas constructor ----------------

    [Fact]
    public void Canvases_made_in_code_share_one_event_system()
    {
        // Uses two overloads in a row, one giving back the rectangle and one taking a sorting
        // order, to see that the second reuses the event system made by the first.
        using var host = GameRun.Start();
        var canvas = CanvasConstructor.CreateCanvas("One", RenderMode.Overlay, out var rect);
        var second = CanvasConstructor.CreateCanvas("Two", RenderMode.Overlay, 7);

        var systems = SceneObject.FindAll<EventSystem>();
        // Assert.Single fails on none as well as on two, so it covers both creation and sharing.
        Assert.Equal(CanvasConstructor.eventSystemName, Assert.Single(systems).Name);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal((CanvasScaleMode.ScaleWithScreen, ScreenMatchMode.Expand), (scaler.Mode, scaler.MatchMode));
        Assert.Equal(7, second.Object.GetComponent<Canvas>()!.SortingOrder);
        var simple = CanvasConstructor.CreateSimpleCanvas().Object;
        Assert.Equal((-500, new Vector2(700, 700)), (simple.GetComponent<Canvas>()!.SortingOrder, simple.GetComponent<CanvasScaler>()!.ReferenceResolution));
    }

    /// <summary>
    /// Making a panel without naming a parent builds the chain above it on demand: container, then
    /// service canvas, then panel.
    /// </summary>
    [Fact]
    public void A_panel_made_before_any_service_object_makes_the_service_canvas_first()
    {
        using var host = GameRun.Start();
        var panel = new CanvasConstructor("Panel");
        var canvas = panel.baseObject.Transform.Parent!.Object;

        Assert.Equal(ServiceContainer.canvasName, canvas.Name);
        Assert.Equal(ServiceContainer.containerName, canvas.Transform.Parent!.Object.Name);
        Assert.Equal(32766, canvas.GetComponent<Canvas>()!.SortingOrder);
        // Anchors from corner to corner with a zero size delta make the panel fill its canvas.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (panel.baseTran.AnchorMin, panel.baseTran.AnchorMax, panel.baseTran.SizeDelta));
        // The service canvas has to outlive the scene in which it was made.
        host.LoadScene("Other");
        Assert.True(canvas.IsAlive());
    }

    [Fact]
    public void A_text_row_lies_its_offset_below_the_top_across_the_full_width_and_texts_share_one_font()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var parent = UiRig.At(canvas, "Parent", 0, 0, 300, 500);
        var row = CanvasConstructor.AddText("Row", parent.Transform, 40, 100);
        var other = CanvasConstructor.AddText(parent.Transform, Vector2.Zero, Vector2.One);

        // The parent is 500 high. An offset of 100 puts the row's top at 400, and a height of 40
        // puts its bottom at 360.
        Assert.Equal(new Rect(0, 360, 300, 40), UiRig.Box(row.Rect));
        Assert.Equal("Row", row.Value);
        Assert.Same(row.Font, other.Font);
        Assert.Same(CanvasConstructor.defaultFont, row.Font);
        Assert.True(row.BestFit);
        Assert.Equal((TextAnchor.MiddleCenter, Color.Black), (row.Alignment, row.Color));
    }

    /// <summary>
    /// The starting value is applied without calling the listener, so the list stays empty until
    /// the tap.
    /// </summary>
    [Fact]
    public void A_made_toggle_draws_its_flag_and_reports_only_later_changes()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var parent = UiRig.At(canvas, "Parent", 0, 0, 200, 100);
        var calls = new List<(CanvasConstructor.ChangeToggle, bool)>();
        var toggle = CanvasConstructor.AddToggle(parent.Transform, "Music", true, (r, v) => calls.Add((r, v)));
        // Given the parent's own 200 by 100, so that the tap at (100, 50), the middle of the
        // parent, lands on it.
        toggle.Object.GetComponent<UiRect>()!.SizeDelta = new Vector2(200, 100);
        var flag = toggle.Object.Transform.Find("Flag")!.Object.GetComponent<Image>()!;

        Assert.Empty(calls);
        // When on, the flag fills the left half, from 0 to 0.5 across; after the tap it fills the
        // right half, from 0.5 to 1.
        Assert.Equal((Vector2.Zero, new Vector2(0.5f, 1)), (flag.Rect.AnchorMin, flag.Rect.AnchorMax));
        Assert.Equal(CanvasConstructor.flagOnColor, flag.Color);

        UiRig.Tap(host, new Vector2(100, 50));
        var (record, value) = Assert.Single(calls);
        Assert.False(value);
        Assert.Same(toggle, record.toggle);
        Assert.Equal("Music", record.label.Value);
        Assert.Equal((new Vector2(0.5f, 0), Vector2.One), (flag.Rect.AnchorMin, flag.Rect.AnchorMax));
        Assert.Equal(CanvasConstructor.flagOffColor, flag.Color);
    }

    [Fact]
    public void A_made_button_calls_back_and_a_scroll_view_clips_its_content()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        int clicks = 0;
        var button = CanvasConstructor.AddButton(canvas, "Go", () => clicks++);
        var br = button.Object.GetComponent<UiRect>()!;
        br.AnchoredPosition = Vector2.Zero;
        // The middle of the 1280 by 720 screen, which the button covers once its anchored position
        // is zero.
        UiRig.Tap(host, new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal("Go", button.Object.GetComponentInChildren<Text>()!.Value);

        var content = CanvasConstructor.AddRectView(canvas, 900, out var view);
        var scroll = view.Object.GetComponent<ScrollView>()!;
        Assert.Same(content, scroll.Content);
        Assert.False(scroll.Horizontal);
        Assert.NotNull(view.Object.GetComponent<Mask>());
        // Only the height comes from the argument; the width delta stays zero, in line with a view
        // that does not scroll sideways.
        Assert.Equal(new Vector2(0, 900), content.SizeDelta);

        var field = CanvasConstructor.AddInputField(canvas);
        Assert.False(field.TextComponent!.RichText);
        Assert.Null(field.Placeholder);
    }

    [Fact]
    public void The_developer_menu_gets_a_logging_toggle_that_switches_every_category()
    {
        using var host = GameRun.Start();
        var parent = UiRig.At(UiRig.Canvas(), "Menu", 0, 0, 300, 300);
        // The method is not public, so it is looked up by name. Renaming it would still compile
        // and fail only here, when the lookup returns null.
        typeof(VumoDebugExtensions).GetMethod("AddDebugToggleToHiddenMenu", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, new object[] { parent.Transform });
        var toggle = parent.Object.GetComponentInChildren<Toggle>()!;
        Assert.Equal("Debug VUMO", toggle.Object.GetComponentInChildren<Text>()!.Value);
        Assert.False(toggle.IsOn);

        // Set from code instead of by a tap; the toggle's listener must react to this as well.
        toggle.IsOn = true;
        Assert.True(VumoDebug.Localization.IsEnabled());
        Assert.True(VumoDebugExtensions.DebugToggleInitialState());
    }

    // ---------------- ordered scene objects and the safe area ----------------

    private sealed class Above : IOrderedView
    {
        /// <summary>
        /// Nothing to do: this view exists only to take the place above the one under test.
        /// </summary>
        public void OnVisibilityChanged(bool visible) { }
    }

    /// <summary>
    /// Separates two reasons for being inactive. Hidden by a view above, the object stays in the
    /// stack and returns later; switched off by the scene, it leaves the stack.
    /// </summary>
    [Fact]
    public void An_ordered_scene_object_pushed_down_stays_registered_and_the_scene_decides_when_it_leaves()
    {
        using var host = GameRun.Start();
        var o = new SceneObject("Overlay");
        var view = o.AddComponent<OrderedSceneObject>();
        int shown = 0, hidden = 0;
        // Added after the component has already been shown once, so the counts cover only the
        // later hiding and return: one each.
        view.OnShown.AddListener(() => shown++);
        view.OnHide.AddListener(() => hidden++);
        Assert.True(OrderedViewsManager.topNode!.Equals(view));

        var above = new Above();
        OrderedViewsManager.AddView(above);
        // The object is switched off by the manager, yet the count of 2 shows that its node is
        // kept.
        Assert.False(o.ActiveSelf);
        Assert.Equal(2, Count());
        OrderedViewsManager.RemoveView(above);
        Assert.True(o.ActiveSelf);
        Assert.Equal(1, Count());
        Assert.Equal((1, 1), (shown, hidden));

        o.SetActive(false);
        Assert.Equal(0, Count());
        // Placed at order 5 while the object is out of the stack, so coming back must take the
        // next order, 6, to be on top.
        OrderedViewsManager.AddView(above, 5);
        o.SetActive(true);
        Assert.Equal(6, OrderedViewsManager.topNode!.Order);
        Assert.True(OrderedViewsManager.topNode.Equals(view));
    }

    /// <summary>
    /// Follows the down links from the top node; an empty stack has no top node and gives 0.
    /// </summary>
    private static int Count()
    {
        int n = 0;
        for (var node = OrderedViewsManager.topNode; node != null; node = node.down) n++;
        return n;
    }

    /// <summary>
    /// The left edge is 88 / 2340 = 0.0376 and the right edge (88 + 2164) / 2340 = 0.9624. Ignoring
    /// x gives the full width, 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0376f, 0.9624f)]
    [InlineData(true, 0f, 1f)]
    public void A_safe_area_container_takes_the_safe_area_as_its_anchors(bool ignoreX, float minX, float maxX)
    {
        using var host = GameRun.Start();
        host.Context.Screen.SetSize(2340, 1080);
        host.Context.Screen.SimulatedSafeArea = new Rect(88, 0, 2164, 1080);
        var canvas = UiRig.Canvas();
        // Inactive so that ignoreX is set before the container first applies the area.
        var r = UiRig.At(canvas, "Safe", 0, 0, 0, 0, active: false);
        r.Object.AddComponent<SafeAreaContainer>().ignoreX = ignoreX;
        r.Object.SetActive(true);

        Assert.Equal(minX, r.AnchorMin.X, 4);
        Assert.Equal(maxX, r.AnchorMax.X, 4);
        Assert.Equal((0f, 1f), (r.AnchorMin.Y, r.AnchorMax.Y));
    }

    [Fact]
    public void An_unchanged_safe_area_is_applied_once_and_a_change_is_followed()
    {
        using var host = GameRun.Start();
        var canvas = UiRig.Canvas();
        var r = UiRig.At(canvas, "Safe", 0, 0, 0, 0);
        r.Object.AddComponent<SafeAreaContainer>();
        Assert.Equal((Vector2.Zero, Vector2.One), (r.AnchorMin, r.AnchorMax));

        // A value the container would not choose, used as a marker: it survives three frames only
        // if an unchanged area is not applied again.
        r.AnchorMax = new Vector2(0.5f, 0.5f);
        host.StepFrames(3);
        Assert.Equal(new Vector2(0.5f, 0.5f), r.AnchorMax);

        // Half of the 1280 pixel width and the full 720 height, so the upper anchor becomes (0.5,
        // 1).
        host.Context.Screen.SimulatedSafeArea = new Rect(0, 0, 640, 720);
        host.Step();
        Assert.Equal(new Vector2(0.5f, 1f), r.AnchorMax);
    }

    [Fact]
    public void A_safe_area_container_without_a_rectangle_reports_it_and_changes_nothing()
    {
        using var host = GameRun.Start();
        var o = new SceneObject("Plain");
        o.AddComponent<SafeAreaContainer>();
        host.StepFrames(2);
        // Two frames pass but one error is expected, so the report must not repeat per frame.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "SafeAreaContainer: the safe area cannot be applied to 'Plain'"));
        Assert.Null(o.GetComponent<UiRect>());
    }
}
