using Engine;
using Vumo.ADS;

namespace Vumo;

/// <summary>
/// Decides which overlays are visible when several want the screen: every view registers with an order number, and
/// only the views of the highest order present are visible; the others are told to hide, and to show again when
/// the views above them leave. While a full-screen advert covers the screen every view is hidden. Views are held
/// without ownership: one that is destroyed without unregistering is dropped, with a warning, at the next walk.
/// </summary>
public static class OrderedViewsManager
{
    private sealed class State
    {
        public bool global_visible = true;
        public ViewNode? topNode;
        public bool initialized;
    }

    private static State S => RunState<State>.Current;

    /// <summary>False while a full-screen advert is visible.</summary>
    public static bool global_visible => S.global_visible;

    /// <summary>The entry at the top of the list, or none.</summary>
    public static ViewNode? topNode => S.topNode;

    public static ViewNode? last => topNode;

    /// <summary>The lowest entry, or none.</summary>
    public static ViewNode? lowestNode => S.topNode?.high;

    public static ViewNode? first => lowestNode;

    private static State Init()
    {
        var s = S;
        if (s.initialized) return s;
        s.initialized = true;
        s.global_visible = true;
        AdsInterop.OnFullscreenAdVisibilityChanged += OnFullscreenAdVisibilityChanged;
        return s;
    }

    private static void OnFullscreenAdVisibilityChanged(bool adVisible) => SetVisibility(!adVisible);

    /// <summary>
    /// Registers a view, or moves one already registered. Order 0 means one above the current top order (1 for an
    /// empty list); any other order is used as it is. A view that joins below the top is told to hide at once.
    /// </summary>
    public static void AddView(IOrderedView? view, int order = 0)
    {
        if (view == null)
        {
            Engine.Log.Error("Ordered Views: You trying add is NULL");
            return;
        }
        var s = Init();
        if (s.topNode == null)
        {
            AddFirst(s, view, order);
            return;
        }
        int wanted = order != 0 ? order : s.topNode.order + 1;
        bool topDeleted = false;
        ViewNode? below = null;
        for (var node = s.topNode; node != null;)
        {
            var next = node.low;
            if (node.IsLost)
            {
                topDeleted |= DeleteLost(s, node);
                node = next;
                continue;
            }
            if (node.Equals(view))
            {
                if (node.order == wanted || (order == 0 && node.order == wanted - 1))
                {
                    if (topDeleted) Refresh();
                    return;
                }
                topDeleted |= node == s.topNode;
                Delete(s, node);
                if (topDeleted) Refresh();
                AddView(view, order);
                return;
            }
            if (below == null && node.order <= wanted) below = node;
            node = next;
        }
        if (s.topNode == null)
        {
            AddFirst(s, view, order);
            return;
        }
        var entry = new ViewNode(view, wanted);
        if (below != null) InsertAbove(s, below, entry);
        else InsertAtBottom(s, entry);
        if (entry == s.topNode)
        {
            Refresh();
            return;
        }
        if (topDeleted) Refresh();
        try
        {
            var top = s.topNode!;
            Engine.Log.Info("Ordered Views: You added new View with low order and call hide.\nYour order: " + entry.order
                + " < top order: " + top.order + " of " + top.value!.GetType().FullName);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "");
        }
        if (!entry.TryVisibilityChange(false, force: true) && !entry.deleted) Delete(s, entry);
    }

    private static void AddFirst(State s, IOrderedView view, int order)
    {
        var entry = new ViewNode(view, order == 0 ? 1 : order);
        entry.high = entry;
        s.topNode = entry;
        Refresh();
    }

    /// <summary>
    /// Unregisters a view; the views below show when it was the last of the top order. The view itself is told
    /// nothing: it hides itself.
    /// </summary>
    public static void RemoveView(IOrderedView? view)
    {
        if (view == null)
        {
            Engine.Log.Error("Ordered Views: You trying remove is NULL view");
            return;
        }
        var s = Init();
        bool topDeleted = false;
        for (var node = s.topNode; node != null;)
        {
            var next = node.low;
            if (node.IsLost)
            {
                topDeleted |= DeleteLost(s, node);
                node = next;
                continue;
            }
            if (node.Equals(view))
            {
                topDeleted |= node == s.topNode;
                Delete(s, node);
                if (topDeleted) Refresh();
                return;
            }
            node = next;
        }
        if (topDeleted) Refresh();
    }

    /// <summary>Shows (true) or hides (false) every view at once, keeping their order; used for full-screen adverts.</summary>
    public static void SetVisibility(bool visible)
    {
        var s = Init();
        if (s.global_visible == visible) return;
        s.global_visible = visible;
        Refresh();
    }

    /// <summary>
    /// Tells each view the visibility it should have: the top order's views are visible while nothing covers the
    /// screen, all others hidden. Only changes are delivered. The simple form stops after the first group below the
    /// top.
    /// </summary>
    public static void Refresh(bool simple = false)
    {
        var s = Init();
    restart:
        var top = s.topNode;
        if (top == null) return;
        int topOrder = top.order;
        int? lowerGroup = null;
        for (var node = top; node != null;)
        {
            if (node.IsLost)
            {
                var after = node.low;
                bool wasTop = DeleteLost(s, node);
                if (wasTop) goto restart;
                node = after;
                continue;
            }
            bool target = s.global_visible && node.order == topOrder;
            if (simple && node.order != topOrder && s.global_visible)
            {
                lowerGroup ??= node.order;
                if (node.order != lowerGroup) return;
            }
            var next = node.low;
            if (!node.TryVisibilityChange(target, force: false))
            {
                if (!node.deleted) Delete(s, node);
                if (target) goto restart;
            }
            // A view may add or remove views while it is told; an entry taken out meanwhile has no valid links.
            if (next != null && next.deleted) goto restart;
            node = next;
        }
    }

    /// <summary>Some view is registered and nothing covers the screen.</summary>
    public static bool IsVisibilityAny()
    {
        var s = Init();
        return s.global_visible && s.topNode != null;
    }

    /// <summary>The order a view added with 0 would get.</summary>
    public static int GetNextOrder()
    {
        var top = Init().topNode;
        return top == null ? 1 : top.order + 1;
    }

    // ---------------- the list ----------------

    /// <summary>Drops a lost entry with the warning; true when it was the top entry.</summary>
    private static bool DeleteLost(State s, ViewNode node)
    {
        Engine.Log.Warning("Ordered Views: The view with order " + node.order + " was removed from memory before `this.RemoveView()` was called.\n"
            + "Please check if you forgot to call `this.RemoveView()` in the view's life cycle.");
        bool wasTop = node == s.topNode;
        Delete(s, node);
        return wasTop;
    }

    private static void InsertAbove(State s, ViewNode below, ViewNode entry)
    {
        if (below == s.topNode)
        {
            entry.low = below;
            entry.high = below.high;
            below.high = entry;
            s.topNode = entry;
            return;
        }
        var above = below.high!;
        above.low = entry;
        entry.high = above;
        entry.low = below;
        below.high = entry;
    }

    private static void InsertAtBottom(State s, ViewNode entry)
    {
        var top = s.topNode!;
        var lowest = top.high!;
        lowest.low = entry;
        entry.high = lowest;
        entry.low = null;
        top.high = entry;
    }

    private static void Delete(State s, ViewNode node)
    {
        if (node.deleted) return;
        node.deleted = true;
        var top = s.topNode;
        if (node == top)
        {
            var newTop = node.low;
            if (newTop != null) newTop.high = node.high == node ? newTop : node.high;
            s.topNode = newTop;
        }
        else
        {
            var above = node.high!;
            above.low = node.low;
            if (node.low != null) node.low.high = above;
            else if (top != null) top.high = above;
        }
        node.high = null;
        node.low = null;
    }

    /// <summary>One registered view with its order and the visibility it was last told.</summary>
    public sealed class ViewNode
    {
        /// <summary>The entry directly above; for the top entry, the lowest entry of the list.</summary>
        internal ViewNode? high;
        internal int order;
        /// <summary>The entry directly below, or none for the lowest.</summary>
        internal ViewNode? low;
        internal readonly WeakReference<IOrderedView> weakVal;
        internal bool visible;
        internal bool deleted;

        internal ViewNode(IOrderedView view, int order)
        {
            weakVal = new WeakReference<IOrderedView>(view);
            this.order = order;
        }

        public int Order => order;

        public bool Visible => visible;

        /// <summary>The view, or none once it no longer exists (garbage or a destroyed component).</summary>
        public IOrderedView? value
        {
            get
            {
                if (!weakVal.TryGetTarget(out var v)) return null;
                if (v is Component c && !c.IsAlive()) return null;
                return v;
            }
        }

        /// <summary>The entry above, or none for the top entry.</summary>
        public ViewNode? up => deleted || this == S.topNode ? null : high;

        public ViewNode? Next => up;

        /// <summary>The entry below, or none for the lowest.</summary>
        public ViewNode? down => low;

        public ViewNode? Previous => down;

        /// <summary>Whether the entry holds exactly this view object.</summary>
        public bool Equals(IOrderedView? view) => view != null && weakVal.TryGetTarget(out var v) && ReferenceEquals(v, view);

        internal bool IsLost => value == null;

        /// <summary>Delivers a visibility when it changes (or when forced); false when the view is gone or failed.</summary>
        internal bool TryVisibilityChange(bool visible, bool force)
        {
            var view = value;
            if (view == null) return false;
            if (force || visible != this.visible)
            {
                this.visible = visible;
                try { view.OnVisibilityChanged(visible); }
                catch (Exception e)
                {
                    Utils.LogException(e, "Ordered View");
                    return false;
                }
            }
            return true;
        }
    }
}
