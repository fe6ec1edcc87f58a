/*
 * Checks how scroll views, row and column layouts and UI tweens move and size rects. A test opens
 * a host, puts rects on a canvas, acts on them and reads positions back, in most cases after a
 * step, a drag or a run of time. MakeScroll and Child build shared fixtures, so changing their
 * sizes changes the expected numbers in the tests that call them. The y axis points up, so content
 * pinned to the top of its view scrolls down by gaining a positive anchored y.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>A 200×200 view at (100, 100) over a content of the given size, pinned to the view's top left.</summary>
    private static (ScrollView scroll, UiRect content) MakeScroll(float contentW, float contentH, bool horizontal, bool vertical)
    {
        var canvas = Canvas();
        var view = Image("View", canvas.Transform, 100, 100, 200, 200);
        view.Object.AddComponent<Mask>();
        var scroll = view.Object.AddComponent<ScrollView>();
        // Anchors and pivot at the top left (0, 1) make an anchored position of zero mean that the
        // top left corners of content and view meet. The scroll range is the content size less the
        // view's 200, so 600 gives 400.
        var content = Rect("Content", view.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(contentW, contentH));
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return (scroll, content);
    }

    // vertical normalised position set → content's anchored y (a 600-high content in a 200-high view).
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 400f)]
    [InlineData(0.5f, 200f)]
    [InlineData(0.25f, 300f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 400f)]
    public void The_vertical_position_runs_from_one_at_the_top_to_zero_at_the_bottom(float set, float y)
    {
        using var host = Host();
        var (scroll, content) = MakeScroll(200, 600, horizontal: false, vertical: true);
        // No step follows, so the setter must move the content at once. The offset is (1 -
        // position) × 400: 0.25 gives 300, while 2 and -1 are first cut to 1 and 0.
        scroll.VerticalNormalizedPosition = set;
        Assert.Equal(y, content.AnchoredPosition.Y, 3);
        Assert.Equal(Math.Clamp(set, 0, 1), scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0, content.AnchoredPosition.X);
    }

    /// <summary>
    /// The offset is -position × 400, because content has to move left to show its right side: 0.75
    /// gives -300.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -400f)]
    [InlineData(0.75f, -300f)]
    public void The_horizontal_position_runs_from_zero_at_the_left(float set, float x)
    {
        using var host = Host();
        var (scroll, content) = MakeScroll(600, 200, horizontal: true, vertical: false);
        scroll.HorizontalNormalizedPosition = set;
        Assert.Equal(x, content.AnchoredPosition.X, 3);
        Assert.Equal(set, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_moved_past_its_limits_is_clamped_back_and_a_small_content_sits_by_its_pivot()
    {
        using var host = Host();
        var (scroll, content) = MakeScroll(200, 600, horizontal: false, vertical: true);
        content.AnchoredPosition = new Vector2(0, -50);
        host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        content.AnchoredPosition = new Vector2(0, 900);
        host.Step();
        Assert.Equal(400, content.AnchoredPosition.Y, 3);

        // At 50 high the content is smaller than the view and has no range to scroll. The old
        // offset of 400 must be dropped, which leaves it at the top.
        content.SizeDelta = new Vector2(200, 50);
        host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_stops_at_the_ends_and_drags_stop_there_too()
    {
        using var host = Host();
        var (scroll, content) = MakeScroll(200, 600, horizontal: false, vertical: true);
        scroll.ScrollSensitivity = 150;
        host.Input.MoveTo(new Vector2(200, 200));
        // A positive wheel step scrolls towards the top, where the content already is, so nothing
        // moves.
        host.Input.Scroll(1);
        host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        host.Input.Scroll(-1);
        host.Step();
        Assert.Equal(150, content.AnchoredPosition.Y, 3);
        // Two notches ask for 150 + 2 × 150 = 450, which is cut to the limit of 400.
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(400, content.AnchoredPosition.Y, 3);

        // Dragging up would lift the content past its bottom; dragging far down brings it back to the top.
        host.Drag(new Vector2(200, 120), new Vector2(200, 280));
        Assert.Equal(400, content.AnchoredPosition.Y, 3);
        // Only 190 of the 490 units travelled lie inside the view, so getting from 400 back to 0
        // also shows that the drag goes on outside it.
        host.Drag(new Vector2(200, 290), new Vector2(200, -200));
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 4);
    }

    private static UiRect Child(Transform parent, string name, float prefW, float prefH)
    {
        // The 10 × 10 start size differs from the preferred sizes the tests pass, so a child left
        // untouched by its layout is noticed.
        var r = At(name, parent, 0, 0, 10, 10);
        var le = r.With<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        return r;
    }

    [Fact]
    public void A_row_with_padding_and_spacing_shares_the_room_and_fills_its_height()
    {
        using var host = Host();
        var canvas = Canvas();
        var row = At("Horizontal", canvas.Transform, 0, 0, 320, 50);
        var group = row.With<HorizontalLayout>();
        group.Spacing = 10;
        group.Padding = new Padding(5, 5, 5, 5);
        var kids = new[] { Child(row.Transform, "A", 50, 20), Child(row.Transform, "B", 50, 20), Child(row.Transform, "C", 50, 20) };
        Layout.ForceRebuild(row);
        // Padding leaves 310 of the 320, and two gaps of 10 leave 290, about 96.67 for each child.
        // The height is 50 less 10 of padding.
        float w = (310 - 20) / 3f;
        for (int i = 0; i < 3; i++) AssertRect(new Rect(5 + i * (w + 10), 5, w, 40), WorldBox(kids[i]), what: kids[i].Name);

        group.ForceExpand = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        host.Step();
        // Without expansion the children keep 50 × 20. With their gaps they take 170 of the 310,
        // so the block starts at 5 + 140 / 2 = 75, and vertically at 5 + (40 - 20) / 2 = 15.
        for (int i = 0; i < 3; i++) AssertRect(new Rect(75 + i * 60, 15, 50, 20), WorldBox(kids[i]), what: kids[i].Name + " (centred)");
    }

    [Fact]
    public void A_column_that_fits_its_content_grows_with_nested_rows()
    {
        using var host = Host();
        var canvas = Canvas();
        var column = Rect("Vertical", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 10));
        var v = column.With<VerticalLayout>();
        v.FitContent = true;
        var row = At("Row", column.Transform, 0, 0, 10, 10);
        var h = row.With<HorizontalLayout>();
        h.Padding = new Padding(5, 5, 5, 5);
        Child(row.Transform, "A", 40, 40);
        var single = Child(column.Transform, "Single", 100, 30);
        var hidden = Child(column.Transform, "Hidden", 100, 500);
        // An inactive child must take no room; counting it would add 500 to the column's height.
        hidden.Object.SetActive(false);
        host.Step();
        // The row asks for 40 plus 10 of padding and the single child for 30, so the column
        // becomes 80 high.
        Assert.Equal(80, column.Size.Y, 3);
        // The top left pivot holds the column's top at 600 while it grows downwards. Both children
        // are stretched to its width of 300.
        AssertRect(new Rect(0, 550, 300, 50), WorldBox(row));
        AssertRect(new Rect(0, 520, 300, 30), WorldBox(single));
    }
}

public class UiTweenTests
{
    [Fact]
    public void Ui_tweens_move_rects_fade_groups_and_die_with_their_object()
    {
        using var host = Host();
        var canvas = Canvas();
        var r = At("Panel", canvas.Transform, 0, 0, 100, 100);
        var group = r.With<CanvasGroup>();
        var img = r.With<Image>();
        r.DoAnchorPos(new Vector2(100, 50), 1f);
        group.DoFade(0f, 1f);
        // This fade lasts longer than the other tweens, so it is still running when the object is
        // destroyed after 1.1 seconds.
        img.DoFade(0.5f, 2f);
        host.StepSeconds(0.5, scaled: true);
        // Half-way in time, whatever the default ease: moving, not there yet.
        Assert.InRange(r.AnchoredPosition.X, 10, 95);
        Assert.InRange(group.Alpha, 0.05f, 0.9f);
        host.StepSeconds(0.6, scaled: true);
        Assert.Equal(new Vector2(100, 50), r.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        AssertRect(new Rect(100, 50, 100, 100), WorldBox(r));

        SceneObject.Destroy(r.Object);
        // Time now passes the 2 seconds at which the image fade would have ended, so a tween still
        // acting on the destroyed image could show up as a logged error.
        host.StepSeconds(1.5, scaled: true);
        host.LogCapture.AssertNoErrors();
    }
}
