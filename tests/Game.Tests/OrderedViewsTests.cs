/*
 * Pins how OrderedViewsManager picks the visible views: those that share the highest order show
 * and the others are hidden. Rig starts a headless game and makes views that write into one
 * journal, so a test can check who was told, what, and in which sequence. Orders reads the
 * manager's linked list from topNode down. The manager is reached through static members, so a
 * test begins with Rig, relies on an empty list after it, and disposes the host at its end.
 */
using Engine;
using Vumo;
using Vumo.ADS;

namespace Game.Tests;

public class OrderedViewsTests
{
    /// <summary>A view that records what it is told, as "A+" (show) and "A-" (hide), into a shared journal.</summary>
    private sealed class View : IOrderedView
    {
        private readonly string name;
        private readonly List<string> journal;
        public bool shown;
        public Action<bool>? onChange;
        public bool throws;

        public View(string name, List<string> journal)
        {
            this.name = name;
            this.journal = journal;
        }

        public void OnVisibilityChanged(bool visible)
        {
            // The entry and the flag are written before the throw, so a broken view still leaves
            // its mark in the journal. The callback comes last and may change the manager while it
            // is still telling views.
            journal.Add(name + (visible ? "+" : "-"));
            shown = visible;
            if (throws) throw new InvalidOperationException("broken view");
            onChange?.Invoke(visible);
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it; the views from make share the returned
    /// journal.
    /// </summary>
    private static (HeadlessHost host, List<string> journal, Func<string, View> make) Rig()
    {
        var host = GameRun.Start();
        var journal = new List<string>();
        return (host, journal, n => new View(n, journal));
    }

    /// <summary>
    /// Follows the down links only; tests that care about the up links check them separately.
    /// </summary>
    private static int[] Orders()
    {
        var list = new List<int>();
        for (var n = OrderedViewsManager.topNode; n != null; n = n.down) list.Add(n.Order);
        return list.ToArray();
    }

    [Fact]
    public void Only_the_top_order_shows_and_the_views_below_return_when_it_leaves()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View a = make("A"), b = make("B"), c = make("C");
        OrderedViewsManager.AddView(a, 10);
        OrderedViewsManager.AddView(b, 10);
        Assert.True(a.shown && b.shown);

        journal.Clear();
        // Without an order the view goes above the top: 10 + 1 = 11. The new view is told first,
        // then the old group, the latest added before the earlier.
        OrderedViewsManager.AddView(c);
        Assert.Equal(new[] { 11, 10, 10 }, Orders());
        Assert.Equal(new[] { "C+", "B-", "A-" }, journal);
        Assert.True(OrderedViewsManager.topNode!.Equals(c));

        journal.Clear();
        OrderedViewsManager.RemoveView(c);
        // The removed view is told nothing; it hides itself.
        Assert.Equal(new[] { "B+", "A+" }, journal);
        Assert.Equal(new[] { 10, 10 }, Orders());
    }

    [Fact]
    public void A_view_added_below_the_top_is_hidden_at_once_and_shown_when_the_views_above_leave()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View top = make("T"), low = make("L");
        OrderedViewsManager.AddView(top);
        // The first view added to an empty list without an order gets 1.
        Assert.Equal(1, OrderedViewsManager.topNode!.Order);

        // The low view is told to hide although it was never shown, so a view can rely on being
        // told its state when it joins.
        OrderedViewsManager.AddView(low, -5);
        Assert.Equal(new[] { "T+", "L-" }, journal);
        Assert.True(host.LogCapture.Contains(LogLevel.Info,
            "Ordered Views: You added new View with low order and call hide.\nYour order: -5 < top order: 1 of Game.Tests.OrderedViewsTests+View"));

        OrderedViewsManager.RemoveView(top);
        Assert.Equal(new[] { "T+", "L-", "L+" }, journal);
    }

    [Fact]
    public void Adding_again_with_zero_keeps_the_top_view_and_lifts_a_lower_one()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View a = make("A"), b = make("B");
        OrderedViewsManager.AddView(a);
        OrderedViewsManager.AddView(b);
        journal.Clear();

        // B already holds the top order 2, so nothing changes and nobody is told.
        OrderedViewsManager.AddView(b);
        Assert.Empty(journal);
        Assert.Equal(new[] { 2, 1 }, Orders());

        // A moves from 1 to 2 + 1 = 3. B keeps 2, so the list reads 3, 2 and has no second entry
        // for A.
        OrderedViewsManager.AddView(a);
        Assert.Equal(new[] { "A+", "B-" }, journal);
        Assert.Equal(new[] { 3, 2 }, Orders());
        Assert.True(OrderedViewsManager.topNode!.Equals(a));
    }

    /// <summary>
    /// The orders in the sequence they are added, then the list expected from the top. The first
    /// case has negative orders only: -50 still ends on top and shows.
    /// </summary>
    public static TheoryData<int[], int[]> Inserts => new()
    {
        { new[] { -100, -50 }, new[] { -50, -100 } },
        { new[] { 5, 3, 1 }, new[] { 5, 3, 1 } },
        { new[] { 1, 5, 3 }, new[] { 5, 3, 1 } },
        { new[] { 3, 3, 7, -2 }, new[] { 7, 3, 3, -2 } },
    };

    [Theory]
    [MemberData(nameof(Inserts))]
    public void The_list_stays_sorted_from_the_top_and_only_the_top_is_visible(int[] added, int[] expected)
    {
        var (host, _, make) = Rig();
        using var __ = host;
        var views = added.Select((o, i) => (view: make("V" + i), order: o)).ToList();
        foreach (var (view, order) in views) OrderedViewsManager.AddView(view, order);

        Assert.Equal(expected, Orders());
        Assert.Equal(expected.Max(), OrderedViewsManager.topNode!.Order);
        // Views that share the top order must all show. In the case 3, 3, 7, -2 the two 3s show at
        // first and are hidden once 7 joins.
        foreach (var (view, order) in views) Assert.Equal(order == expected[0], view.shown);
        Assert.Equal(expected[^1], OrderedViewsManager.lowestNode!.Order);
        Assert.Null(OrderedViewsManager.topNode.up);
    }

    [Fact]
    public void The_bottom_is_kept_after_the_top_and_the_bottom_leave()
    {
        var (host, _, make) = Rig();
        using var __ = host;
        View a = make("A"), b = make("B"), c = make("C"), d = make("D");
        OrderedViewsManager.AddView(a, 10);
        OrderedViewsManager.AddView(b, 5);
        OrderedViewsManager.AddView(c, 1);
        // Taking away both ends leaves B as top and bottom at once. Adding D then shows whether
        // the bottom was kept: it must hang below B, with its up link back to it.
        OrderedViewsManager.RemoveView(c);
        OrderedViewsManager.RemoveView(a);
        OrderedViewsManager.AddView(d, -1);

        Assert.Equal(new[] { 5, -1 }, Orders());
        Assert.True(OrderedViewsManager.lowestNode!.Equals(d));
        Assert.True(b.shown);
        Assert.False(d.shown);
        Assert.Same(OrderedViewsManager.topNode, OrderedViewsManager.lowestNode.up);
    }

    [Fact]
    public void A_full_screen_advert_hides_every_view_and_its_end_shows_the_top_group_again()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View a = make("A"), b = make("B"), low = make("L");
        OrderedViewsManager.AddView(low, 1);
        OrderedViewsManager.AddView(a, 4);
        OrderedViewsManager.AddView(b, 4);
        journal.Clear();

        // The low view gets no second "L-", because it was hidden already; only the group that was
        // showing is told.
        AdsInterop.isFullscreenAdVisible = true;
        Assert.Equal(new[] { "B-", "A-" }, journal);
        Assert.False(OrderedViewsManager.IsVisibilityAny());
        // A view that joins under the advert stays hidden.
        var c = make("C");
        // Order 4 equals the top order, so without the advert this view would show.
        OrderedViewsManager.AddView(c, 4);
        Assert.False(c.shown);

        journal.Clear();
        AdsInterop.isFullscreenAdVisible = false;
        Assert.Equal(new[] { "C+", "B+", "A+" }, journal);
        Assert.False(low.shown);
        // Setting the same value again tells nobody, so the journal keeps its three entries.
        AdsInterop.isFullscreenAdVisible = false;
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_throwing_view_is_logged_and_dropped_and_the_others_are_still_served()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View a = make("A"), bad = make("X"), top = make("T");
        OrderedViewsManager.AddView(a, 1);
        OrderedViewsManager.AddView(bad, 1);
        OrderedViewsManager.AddView(top, 2);
        // Set only after the views were added, so the first throw comes when the removal of the
        // top shows this group again.
        bad.throws = true;
        journal.Clear();

        OrderedViewsManager.RemoveView(top);
        // X is told first as the later of the two; its exception must not keep A from being told.
        // X then leaves the list, so a single 1 remains.
        Assert.Equal(new[] { "X+", "A+" }, journal);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "Ordered View InvalidOperationException - broken view"));
        Assert.Equal(new[] { 1 }, Orders());
    }

    [Fact]
    public void A_destroyed_view_is_dropped_with_the_warning_and_the_view_below_shows()
    {
        var (host, _, make) = Rig();
        using var __ = host;
        var below = make("B");
        OrderedViewsManager.AddView(below, 1);
        // A real component is needed here, since a plain View has no scene object that could be
        // destroyed.
        var gone = new SceneObject("Panel").AddComponent<ComponentView>();
        OrderedViewsManager.AddView(gone, 2);
        Assert.False(below.shown);

        SceneObject.DestroyImmediate(gone.Object);
        // The object was destroyed without RemoveView; this call is what must find the dead entry,
        // drop it and show the group below.
        OrderedViewsManager.Refresh();
        Assert.True(below.shown);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Warning, "Ordered Views: The view with order 2 was removed from memory before `this.RemoveView()` was called.\nPlease check if you forgot"));
        Assert.Equal(new[] { 1 }, Orders());
    }

    [Fact]
    public void Views_may_add_and_remove_views_while_they_are_told()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        View a = make("A"), b = make("B"), c = make("C"), late = make("N");
        OrderedViewsManager.AddView(a, 1);
        OrderedViewsManager.AddView(b, 1);
        OrderedViewsManager.AddView(c, 2);
        // When B is shown again it takes A out and puts a new view on top.
        b.onChange = visible =>
        {
            if (!visible) return;
            // Cleared before the list is changed, so the change is made once even if B is shown
            // again later.
            b.onChange = null;
            OrderedViewsManager.RemoveView(a);
            OrderedViewsManager.AddView(late);
        };
        OrderedViewsManager.RemoveView(c);

        // B is alone at order 1 when the new view joins, so that one gets 1 + 1 = 2 and B is
        // hidden again, all inside the outer RemoveView. The outer pass must not then show A or B
        // from a stale list.
        Assert.True(late.shown);
        Assert.False(b.shown);
        Assert.Equal(new[] { 2, 1 }, Orders());
    }

    [Fact]
    public void Null_views_and_unknown_views_change_nothing()
    {
        var (host, journal, make) = Rig();
        using var _ = host;
        OrderedViewsManager.AddView(null);
        OrderedViewsManager.RemoveView(null);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Ordered Views: You trying add is NULL"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Ordered Views: You trying remove is NULL view"));
        var a = make("A");
        OrderedViewsManager.AddView(a, 3);
        // This view was never added, so the removal must leave A untold and in place.
        OrderedViewsManager.RemoveView(make("Z"));
        Assert.Equal(new[] { "A+" }, journal);
        // One above the top: 3 + 1 = 4.
        Assert.Equal(4, OrderedViewsManager.GetNextOrder());
        Assert.True(OrderedViewsManager.IsVisibilityAny());
    }

    /// <summary>
    /// Does nothing when told; the test reads the manager's log and the view below instead.
    /// </summary>
    private sealed class ComponentView : Behaviour, IOrderedView
    {
        public void OnVisibilityChanged(bool visible) { }
    }
}
