/*
 * Turns the first touch, or the mouse position when there is none, into UI callbacks. Dispatch
 * picks the current event system, casts a ray at the pointer, updates hover, feeds the touch phase
 * to Press, Move, Release or CancelPress, and then handles scrolling and the selected object. The
 * ray tries overlay canvases first, then world canvases and colliders seen through the main
 * camera. Press state lives in one shared pointer object plus a few fields, is set up by Press and
 * is cleared by EndPress, so the other press steps do nothing outside a press.
 */
using System.Numerics;

namespace Engine;

internal sealed partial class UiSystem
{
    /// <summary>
    /// Compared with unscaled time between one click and the previous one, not the first of a
    /// series: clicks at 1.0, 1.2 and 1.4 s on one target count 1, 2 and 3.
    /// </summary>
    public const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Holds disabled event systems too; while a live one is in here, EnsureEventSystem makes no
    /// other.
    /// </summary>
    private readonly List<EventSystem> allEventSystems = new();
    /// <summary>
    /// Kept in the order of enabling, so the last usable entry is the current one.
    /// </summary>
    private readonly List<EventSystem> enabledEventSystems = new();
    /// <summary>
    /// One instance is reused for every callback, so a handler that keeps the reference will see
    /// later values in it.
    /// </summary>
    private readonly PointerEventData pointer = new() { EligibleForClick = false };
    private bool pressed;
    /// <summary>
    /// The click handler found when the press began; Release clicks only if the handler under the
    /// pointer is still this object.
    /// </summary>
    private SceneObject? clickAtPress;
    /// <summary>
    /// Outlives the press, since the next click is compared with it to count repeated clicks.
    /// </summary>
    private SceneObject? lastClickTarget;
    /// <summary>
    /// Only keeps the log message from repeating; it does not stop another event system from being
    /// made later.
    /// </summary>
    private bool madeEventSystem;

    public PointerEventData PointerData => pointer;

    public EventSystem? CurrentEventSystem
    {
        get
        {
            // Searched from the end, so the most recently enabled system wins and an earlier one
            // takes over when that one is dead or inactive.
            for (int i = enabledEventSystems.Count - 1; i >= 0; i--)
            {
                var e = enabledEventSystems[i];
                if (e.IsAlive() && e.IsActiveAndEnabled) return e;
            }
            return null;
        }
    }

    public void AddEventSystem(EventSystem e) { if (!allEventSystems.Contains(e)) allEventSystems.Add(e); }
    public void RemoveEventSystem(EventSystem e) { allEventSystems.Remove(e); enabledEventSystems.Remove(e); }

    public void EnableEventSystem(EventSystem e)
    {
        AddEventSystem(e);
        // Removing before adding moves an already listed system to the end, which makes it current
        // without a duplicate entry.
        enabledEventSystems.Remove(e);
        enabledEventSystems.Add(e);
    }

    public void DisableEventSystem(EventSystem e) => enabledEventSystems.Remove(e);

    /// <summary>The pointer's screen position: the touch while there is one, else the mouse.</summary>
    public Vector2 PointerPosition => ctx.Input.TouchCount > 0 ? ctx.Input.GetTouch(0).Position : ctx.Input.MousePosition;

    // ---------------- handlers ----------------

    /// <summary>The object itself or its nearest ancestor with an active, enabled component implementing T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Object.components)
                if (!c.dead && c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.Object;
        }
        return null;
    }

    /// <summary>Calls every active, enabled component of the object that implements T; each failure is logged.</summary>
    public static bool ExecuteOn<T>(SceneObject? o, Action<T> call) where T : class
    {
        if (o == null || !o.IsAlive() || !o.ActiveInHierarchy) return false;
        bool any = false;
        // Iterates over a copy because a handler may add or remove components; the dead check
        // inside the loop catches those destroyed by an earlier handler.
        foreach (var c in o.components.ToArray())
        {
            if (c.dead || c is not T h || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            // Set before the call, so a handler that throws still counts as having been called.
            any = true;
            try { call(h); }
            catch (Exception e) { Report.Caught(e, c.GetType().Name + " " + typeof(T).Name); }
        }
        return any;
    }

    // ---------------- ray casts ----------------

    public bool IsOverUi(Vector2 screen) => Raycast(screen, includeWorld: true, collidersToo: false).Graphic != null;

    /// <summary>The first hit at a screen point by the order documented on <see cref="EventSystem"/>.</summary>
    public RaycastResult Raycast(Vector2 screen, bool includeWorld, bool collidersToo = true)
    {
        var roots = OverlayRoots();
        // Goes from the last root to the first and returns at the first hit, so an overlay graphic
        // beats anything in the world.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (!TakesEvents(c)) continue;
            var g = RaycastCanvas(c, screen, UiSpace.Overlay, null);
            if (g != null) return Result(g, screen, null);
        }
        if (!includeWorld) return default;
        var cam = World2D.For(ctx).MainCamera;
        // Without an active, enabled WorldRaycaster on the main camera, neither world canvases nor
        // colliders can be hit.
        if (cam == null || cam.Object.GetComponent<WorldRaycaster>() is not { } caster || !caster.IsActiveAndEnabled) return default;
        var view = new CameraView(cam);
        Graphic? bestGraphic = null;
        DrawOrder bestOrder = default;
        foreach (var c in WorldRoots())
        {
            if (!TakesEvents(c) || !cam.Sees(c.Object.Layer)) continue;
            var g = RaycastCanvas(c, screen, UiSpace.World(view), cam);
            if (g == null) continue;
            var order = c.DrawOrder;
            // A strict comparison: when two canvases have equal draw order, the one met first is
            // kept.
            if (bestGraphic == null || order > bestOrder)
            {
                bestGraphic = g;
                bestOrder = order;
            }
        }
        if (collidersToo)
        {
            var w = cam.ScreenToWorld(screen);
            var world = new Vector2(w.X, w.Y);
            // Zero direction and zero distance make this a query at a single point, limited to the
            // layers in the caster's event mask.
            var hits = Physics2D.WorldOf(ctx).RaycastAll(world, Vector2.Zero, 0, caster.EventMask);
            if (hits.Length > 0)
            {
                // Only the first physics hit competes with the graphics. On equal draw order the
                // graphic wins.
                var h = hits[0];
                bool drawn = ColliderWorld.TryDrawOrder(h.Collider!.Object, out var order);
                // A collider with nothing drawn on or above it ranks below every drawn thing.
                if (bestGraphic == null || (drawn && order > bestOrder))
                    return new RaycastResult(h.Object, screen, new Vector3(h.Point, h.Collider.Transform.Position.Z)) { Collider = h.Collider, Camera = cam };
            }
        }
        return bestGraphic != null ? Result(bestGraphic, screen, cam) : default;
    }

    /// <summary>
    /// A canvas takes events unless it has a GraphicRaycaster that is switched off; having none
    /// counts as taking them.
    /// </summary>
    private static bool TakesEvents(Canvas c) => c.Object.GetComponent<GraphicRaycaster>() is not { } r || r.Enabled;

    private static RaycastResult Result(Graphic g, Vector2 screen, Camera? cam)
    {
        var t = g.Transform;
        // On an overlay canvas screen pixels serve directly as world x and y; otherwise the camera
        // converts them. Depth comes from the graphic in both cases.
        Vector3 world = cam == null ? new Vector3(screen, t.Position.Z) : new Vector3(new Vector2(cam.ScreenToWorld(screen).X, cam.ScreenToWorld(screen).Y), t.Position.Z);
        return new RaycastResult(g.Object, screen, world) { Graphic = g, Canvas = g.Canvas, Camera = cam };
    }

    /// <summary>The topmost graphic of a canvas under a screen point: children before parents, later siblings first.</summary>
    private Graphic? RaycastCanvas(Canvas canvas, Vector2 screen, UiSpace space, Camera? cam)
    {
        var root = canvas.Object;
        if (!root.ActiveInHierarchy) return null;
        // HitNode starts at the canvas object and sees only groups from there down, so the state
        // of the groups above it is worked out first.
        bool blocked = GroupsAboveBlock(root.Transform.Parent);
        // Brings the rects above the root up to date; HitNode then syncs each rect on the way
        // down, so parents are placed before their children.
        canvas.RootRect.SyncChain();
        Vector3? worldPoint = null;
        if (cam != null)
        {
            var w = cam.ScreenToWorld(screen);
            // The zero depth is not used: TryLocal puts in the depth of the object being tested.
            worldPoint = new Vector3(w.X, w.Y, 0);
        }
        return HitNode(root.Transform, screen, worldPoint, blocked);
    }

    /// <summary>
    /// Whether a canvas group from <paramref name="t"/> upwards turns raycasts off, up to the first group that
    /// ignores the groups above it.
    /// </summary>
    private static bool GroupsAboveBlock(Transform? t)
    {
        bool blocked = false;
        for (; t != null; t = t.Parent)
        {
            var (blocks, ignoresAbove) = GroupsOn(t.Object);
            // The group's own setting is added before the walk may stop, so a group that ignores
            // its parents can still block by itself.
            blocked |= blocks;
            if (ignoresAbove) break;
        }
        return blocked;
    }

    /// <summary>What the enabled canvas groups on one object say about raycasts.</summary>
    private static (bool blocks, bool ignoresAbove) GroupsOn(SceneObject o)
    {
        // Several groups on one object combine: any one can block, and any one can cut off the
        // groups above.
        bool blocks = false, ignoresAbove = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || g.dead || !g.Enabled) continue;
            if (!g.BlocksRaycasts) blocks = true;
            if (g.IgnoreParentGroups) ignoresAbove = true;
        }
        return (blocks, ignoresAbove);
    }

    /// <summary>
    /// The topmost graphic in a subtree. Under a group that turns raycasts off nothing is hit, except below a group
    /// that ignores its parent groups.
    /// </summary>
    private static Graphic? HitNode(Transform t, Vector2 screen, Vector3? worldPoint, bool blockedAbove)
    {
        var o = t.Object;
        // The object's own flag is enough here, because RaycastCanvas checked the root's whole
        // ancestry and an inactive parent ends the descent.
        if (!o.ActiveSelf) return null;
        var comps = o.components;
        UiRect? rect = null;
        bool masked = false;
        var (blocks, ignoresAbove) = GroupsOn(o);
        // With a blocking group above, a group that ignores its parents and allows raycasts gives
        // (true && !true) || false, so its subtree can be hit again. That is why a blocked node
        // still searches its children.
        bool blocked = (blockedAbove && !ignoresAbove) || blocks;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.dead) continue;
            if (c is UiRect r) rect = r;
            else if (c is Mask m && m.Enabled) masked = true;
        }
        rect?.Sync();
        Vector2 local = default;
        // Without a rect or a usable scale only this object's own graphics are ruled out; its
        // children are still searched, unless a mask on a rect here clips them.
        bool haveLocal = rect != null && TryLocal(t, screen, worldPoint, out local);
        // Children are clipped by a mask: outside it, nothing in this subtree is hit.
        if (masked && rect != null && !(haveLocal && rect.Rect.Contains(local))) return null;
        var children = t.children;
        // Children are tried before this object's own graphics, and the last sibling first, so the
        // first hit found is the topmost.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], screen, worldPoint, blocked);
            if (hit != null) return hit;
        }
        if (!haveLocal || blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && !gr.dead && gr.IsActiveAndEnabled && gr.RaycastTarget && gr.HitsLocal(local))
                return gr;
        }
        return null;
    }

    private static bool TryLocal(Transform t, Vector2 screen, Vector3? worldPoint, out Vector2 local)
    {
        local = default;
        var s = t.LossyScale;
        // A zero scale on either axis flattens the object, so no inverse mapping to local space
        // exists.
        if (s.X == 0 || s.Y == 0) return false;
        var z = t.Position.Z;
        var w = worldPoint is { } wp ? new Vector3(wp.X, wp.Y, z) : new Vector3(screen, z);
        var p = t.InverseTransformPoint(w);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    // ---------------- dispatch ----------------

    private void Dispatch()
    {
        EnsureEventSystem();
        var es = CurrentEventSystem;
        var input = ctx.Input;
        if (es == null)
        {
            // A press in progress is ended with its up and end-drag callbacks, so handlers are not
            // left waiting when the event system goes away.
            if (pressed) CancelPress();
            SetHover(null);
            return;
        }
        bool touching = input.TouchCount > 0;
        var touch = touching ? input.GetTouch(0) : default;
        var pos = touching ? touch.Position : input.MousePosition;
        var hit = Raycast(pos, includeWorld: true);
        // Must come before Position is overwritten: going from (100, 50) to (104, 50) gives a
        // delta of (4, 0).
        pointer.Delta = pos - pointer.Position;
        pointer.Position = pos;
        pointer.CurrentHit = hit;
        pointer.ScrollDelta = Vector2.Zero;
        pointer.ResetUsed();
        // Hover changes before the touch phase is handled, so a newly touched object gets its
        // enter callback before its down callback.
        SetHover(hit.Object);

        if (touching)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A new touch may begin while the old press is still open; that press is
                    // closed first so its targets get their final callbacks.
                    if (pressed) CancelPress();
                    Press(es, hit, pos);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Move(es, pos);
                    break;
                case TouchPhase.Ended:
                    // Movement in the last frame is delivered before the release, and may even
                    // start the drag that Release then ends.
                    Move(es, pos);
                    Release(hit);
                    break;
                case TouchPhase.Canceled:
                    CancelPress();
                    break;
            }
        }
        else if (pressed) CancelPress();

        if (input.ScrollDelta != 0)
        {
            // Set only around the scroll callback and zeroed afterwards, so the update of the
            // selected object does not see a stale scroll.
            pointer.ScrollDelta = new Vector2(0, input.ScrollDelta);
            var target = FindHandler<IScroll>(hit.Object);
            if (target != null) ExecuteOn<IScroll>(target, h => h.OnScroll(pointer));
            pointer.ScrollDelta = Vector2.Zero;
        }

        if (es.Selected is { } sel && sel.ActiveInHierarchy) ExecuteOn<IUpdateSelected>(sel, h => h.OnUpdateSelected());
    }

    /// <summary>Makes an event system when the loaded scenes have canvases and none at all.</summary>
    private void EnsureEventSystem()
    {
        allEventSystems.RemoveAll(static e => !e.IsAlive());
        if (allEventSystems.Count > 0) return;
        bool anyCanvas = false;
        foreach (var c in canvases)
            if (c.IsAlive() && c.IsActiveAndEnabled) { anyCanvas = true; break; }
        if (!anyCanvas) return;
        // With no scene to create into, nothing is made now; the next dispatch tries again.
        if (ctx.Scenes.CreationTarget == null) return;
        var o = new SceneObject(ctx.Objects, "EventSystem", attach: true);
        o.AddComponent<EventSystem>();
        if (!madeEventSystem) Log.Info("No event system in the scene; one was made for the UI.");
        madeEventSystem = true;
    }

    private void SetHover(SceneObject? hitObject)
    {
        // Compares handler objects rather than hit objects, so moving between two children of one
        // hover target raises neither exit nor enter.
        var target = hitObject == null ? null : FindHoverTarget(hitObject);
        var old = pointer.Entered;
        if (ReferenceEquals(old, target)) return;
        // Updated before the callbacks, so an exit handler already reads the new target from the
        // pointer.
        pointer.Entered = target;
        if (old.IsAlive()) ExecuteOn<IPointerExit>(old, h => h.OnPointerExit(pointer));
        if (target != null) ExecuteOn<IPointerEnter>(target, h => h.OnPointerEnter(pointer));
    }

    private static SceneObject? FindHoverTarget(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.Object.components)
                if (!c.dead && (c is IPointerEnter || c is IPointerExit) && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.Object;
        return null;
    }

    private void Press(EventSystem es, RaycastResult hit, Vector2 pos)
    {
        pressed = true;
        pointer.PressPosition = pos;
        pointer.PressHit = hit;
        pointer.Button = 0;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        var o = hit.Object;
        clickAtPress = FindHandler<IPointerClick>(o);
        // An object that handles clicks but not presses still becomes the press target, and so
        // gets the up callback if it implements it.
        pointer.PressTarget = FindHandler<IPointerDown>(o) ?? clickAtPress;
        pointer.DragTarget = FindHandler<IDrag>(o);

        // Pressing elsewhere than the selection deselects it; a selectable that is pressed becomes the selection.
        var sel = FindHandler<ISelect>(o);
        // Pressing a selectable that is not interactable counts as pressing nothing, which clears
        // the current selection.
        if (sel != null && sel.GetComponent<Selectable>() is { } s && !s.IsInteractable()) sel = null;
        if (!ReferenceEquals(sel, es.Selected)) es.SetSelected(sel);

        if (pointer.PressTarget != null) ExecuteOn<IPointerDown>(pointer.PressTarget, h => h.OnPointerDown(pointer));
    }

    private void Move(EventSystem es, Vector2 pos)
    {
        if (!pressed) return;
        // Distance is measured from where the press began, so slow movement adds up over frames; a
        // distance equal to the threshold does not start a drag.
        if (!pointer.Dragging && pointer.DragTarget != null && Vector2.Distance(pos, pointer.PressPosition) > es.DragThreshold)
        {
            pointer.Dragging = true;
            var drag = pointer.DragTarget;
            ExecuteOn<IBeginDrag>(drag, h => h.OnBeginDrag(pointer));
            // When a different object takes the drag, such as a list around a pressed button, the
            // pressed one gets its up callback early and loses its click. If one object is both,
            // it can still be clicked after the drag.
            if (!ReferenceEquals(pointer.PressTarget, drag))
            {
                var press = pointer.PressTarget;
                // Cleared before the callback, so Release or CancelPress will not send a second
                // up.
                pointer.PressTarget = null;
                pointer.EligibleForClick = false;
                if (press != null) ExecuteOn<IPointerUp>(press, h => h.OnPointerUp(pointer));
            }
        }
        // Also runs in the frame the drag begins, right after the begin callback; a pointer that
        // did not move sends nothing.
        if (pointer.Dragging && pointer.Delta != Vector2.Zero && pointer.DragTarget != null)
            ExecuteOn<IDrag>(pointer.DragTarget, h => h.OnDrag(pointer));
    }

    private void Release(RaycastResult hit)
    {
        if (!pressed) return;
        var press = pointer.PressTarget;
        // Handlers may rely on this order: up, then click, then end of drag.
        if (press != null) ExecuteOn<IPointerUp>(press, h => h.OnPointerUp(pointer));
        var clickUnder = FindHandler<IPointerClick>(hit.Object);
        if (pointer.EligibleForClick && clickAtPress != null && ReferenceEquals(clickUnder, clickAtPress))
        {
            double now = ctx.Time.UnscaledTime;
            // The count grows only on the same target and in time; any other click starts again at
            // 1.
            pointer.ClickCount = ReferenceEquals(lastClickTarget, clickAtPress) && now - pointer.ClickTime < DoubleClickSeconds ? pointer.ClickCount + 1 : 1;
            pointer.ClickTime = now;
            lastClickTarget = clickAtPress;
            ExecuteOn<IPointerClick>(clickAtPress, h => h.OnPointerClick(pointer));
        }
        if (pointer.Dragging && pointer.DragTarget != null) ExecuteOn<IEndDrag>(pointer.DragTarget, h => h.OnEndDrag(pointer));
        EndPress();
    }

    private void CancelPress()
    {
        if (!pressed) return;
        // Sends the same closing callbacks as Release but no click.
        if (pointer.PressTarget != null) ExecuteOn<IPointerUp>(pointer.PressTarget, h => h.OnPointerUp(pointer));
        if (pointer.Dragging && pointer.DragTarget != null) ExecuteOn<IEndDrag>(pointer.DragTarget, h => h.OnEndDrag(pointer));
        EndPress();
    }

    private void EndPress()
    {
        // Runs after the closing callbacks, which still need the targets. Click count, click time
        // and last click target are left alone so the next click can continue the series.
        pressed = false;
        pointer.PressTarget = null;
        pointer.DragTarget = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        clickAtPress = null;
    }
}
