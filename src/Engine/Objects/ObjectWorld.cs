/*
 * Drives the component lifecycle through flags kept on each component and object. SyncComponent
 * compares those flags with the object's activation, fires Awake, OnEnable or OnDisable through
 * Guard, and queues newly enabled components for RunStarts. The phase lists then call components
 * that are enabled and, except for application events, started. Destroy marks and queues a target,
 * RunDestroys tears it down later through DestroyImmediate, and the phase lists drop dead entries
 * when they next refresh. Suspend holds syncing back while a tree is built; Instantiate clones
 * under such a hold and syncs the finished copy afterwards.
 */
namespace Engine;

/// <summary>
/// Owns every object and component of a context and decides the lifecycle order documented on
/// <see cref="Component"/>: activation sync, the Start queue, the per-frame lists and destruction.
/// </summary>
public sealed class ObjectWorld
{
    internal readonly EngineContext Context;
    /// <summary>
    /// The last number handed out; the first component to ask gets 1.
    /// </summary>
    private long sequence;
    /// <summary>
    /// Counts nested holds; syncing resumes when it is back at 0.
    /// </summary>
    private int suspended;
    /// <summary>
    /// While true, Guard skips the callbacks, but flags and lists still change.
    /// </summary>
    private bool silent;

    private readonly PhaseList<IUpdate> updates = new();
    private readonly PhaseList<IPostUpdate> postUpdates = new();
    private readonly PhaseList<IFixedStep> fixedSteps = new();
    private readonly PhaseList<IAppEvents> appEvents = new();
    private readonly PhaseList<IDebugGuiDrawer> debugGuiDrawers = new();
    /// <summary>
    /// Collects components waiting for Start. RunStarts swaps it with startBatch, so a Start that
    /// enables others does not change the list being walked.
    /// </summary>
    private List<Component> startQueue = new();
    private List<Component> startBatch = new();
    /// <summary>
    /// Targets already marked as destroying, waiting for RunDestroys.
    /// </summary>
    private readonly List<object> destroyQueue = new();
    /// <summary>
    /// Due times are on the Context.Time.Time clock. Targets are not marked until they fall due, so
    /// they keep running till then.
    /// </summary>
    private readonly List<(double due, object target)> delayedDestroys = new();
    // Roots moved to the persistent scene while a build held the lifecycle: the build's own wake-up pass only
    // covers its scene, so these wake when the hold ends.
    private readonly List<SceneObject> syncAfterResume = new();

    internal ObjectWorld(EngineContext context) { Context = context; }

    internal long NextSequence() => ++sequence;

    /// <summary>True while a builder or template runs: callbacks wait until the tree is complete.</summary>
    internal bool LifecycleSuspended => suspended > 0;

    /// <summary>
    /// Holds may nest. The result must be disposed, or nothing wakes again.
    /// </summary>
    internal IDisposable Suspend()
    {
        suspended++;
        return new Resume(this);
    }

    private sealed class Resume : IDisposable
    {
        private ObjectWorld? w;
        public Resume(ObjectWorld w) { this.w = w; }
        public void Dispose()
        {
            // A second Dispose does nothing, so one hold cannot lower the count twice.
            if (w == null) return;
            var world = w;
            w = null;
            if (--world.suspended == 0 && world.syncAfterResume.Count > 0)
            {
                // Copied and cleared first, because callbacks fired by the sync may start a new
                // hold and add roots again.
                var roots = world.syncAfterResume.ToArray();
                world.syncAfterResume.Clear();
                foreach (var r in roots) world.SyncSubtree(r);
            }
        }
    }

    /// <summary>
    /// With no creation target the object joins no scene and is marked as a template instead.
    /// </summary>
    internal void AttachNewRoot(SceneObject o)
    {
        var target = Context.Scenes.CreationTarget;
        if (target == null) { o.isTemplate = true; return; }
        o.scene = target;
        target.AddRoot(o);
    }

    /// <summary>
    /// A component joins one list for each interface it implements. Its executionOrder must be set
    /// before this call, since Add sorts by it.
    /// </summary>
    internal void Register(Component c)
    {
        if (c is IUpdate u) updates.Add(c, u);
        if (c is IPostUpdate p) postUpdates.Add(c, p);
        if (c is IFixedStep f) fixedSteps.Add(c, f);
        if (c is IAppEvents a) appEvents.Add(c, a);
        if (c is IDebugGuiDrawer g)
        {
            debugGuiDrawers.Add(c, g);
            UiSystem.For(Context); // runs the debug GUI pass
        }
    }

    // ---------------- activation ----------------

    /// <summary>Brings every component of the subtree in line with its object's activation (parents first).</summary>
    internal void SyncSubtree(SceneObject o)
    {
        if (LifecycleSuspended || o.dead) return;
        // Callbacks may add or remove components and children, so both lists are walked as copies.
        var comps = o.components.ToArray();
        foreach (var c in comps) SyncComponent(c);
        var kids = o.Transform.children.ToArray();
        foreach (var k in kids) SyncSubtree(k.Object);
    }

    /// <summary>Runs the Awake / OnEnable / OnDisable that the component's current state calls for.</summary>
    internal void SyncComponent(Component c)
    {
        if (LifecycleSuspended || c.dead || c.owner == null) return;
        var o = c.owner;
        if (o.dead) return;
        bool active = o.ActiveInHierarchy && !o.destroying && !c.destroying;
        if (active && !c.awoken)
        {
            // The flags here are set before their callbacks, so a callback that leads back into
            // this method for the same component does not fire it twice.
            c.awoken = true;
            Guard(c, "Awake", c.InvokeAwake);
            // Awake may have deactivated or destroyed the object, so the state is read again
            // before OnEnable is considered.
            active = o.ActiveInHierarchy && !o.destroying && !c.destroying && !c.dead;
        }
        bool want = active && c.EnabledSelf;
        if (want && !c.enabledCalled)
        {
            c.enabledCalled = true;
            // Enabling, disabling and enabling again before the Start phase leaves one entry in
            // the queue.
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
            Guard(c, "OnEnable", c.InvokeOnEnable);
        }
        else if (!want && c.enabledCalled)
        {
            c.enabledCalled = false;
            // Deactivation (unlike disabling a behaviour) ends the behaviour's routines.
            if (c is Behaviour b && (!o.ActiveInHierarchy || o.destroying || c.destroying)) Context.Coroutines.StopAll(b);
            Guard(c, "OnDisable", c.InvokeOnDisable);
        }
    }

    /// <summary>
    /// An exception is reported and goes no further, so the other components still get their
    /// callbacks. The caller's flags stay set, so an Awake that throws is not run again.
    /// </summary>
    internal void Guard(Component c, string what, Action call)
    {
        if (silent) return;
        var timings = Context.Timings;
        // Stays 0 while callbacks are not traced, which skips the record below.
        long at = timings.TracesCallbacks ? FrameTimings.Begin() : 0;
        try { call(); }
        catch (Exception e) { Report.Caught(e, c.GetType().Name + "." + what); }
        if (at != 0) timings.Traced(c.GetType().Name, what, at);
    }

    // ---------------- phases ----------------

    internal void RunStarts()
    {
        // Starts may add components whose Start must still run in this phase. Each batch runs by execution order,
        // then creation sequence, like every other callback; not in the order the components were enabled.
        while (startQueue.Count > 0)
        {
            // The other list is empty here, because each batch is cleared after its run.
            // Components enabled by a Start go there and are run by the next turn of the loop.
            var batch = startQueue;
            startQueue = startBatch;
            startBatch = batch;
            if (batch.Count > 1) batch.Sort(callbackOrder);
            foreach (var c in batch)
            {
                // Cleared before the checks, so a component skipped here can be queued again when
                // it is next enabled.
                c.startQueued = false;
                if (c.started || !c.Alive || c.destroying || c.owner!.destroying) continue;
                if (!c.enabledCalled) continue; // re-queued by its next OnEnable
                c.started = true;
                Guard(c, "Start", c.InvokeStart);
            }
            batch.Clear();
        }
    }

    /// <summary>
    /// For example, (order 0, sequence 9), (order -5, sequence 12) and (order 0, sequence 3) run as
    /// 12, 3, 9. List.Sort is not stable, so the sequence has to settle equal orders.
    /// </summary>
    private static readonly Comparison<Component> callbackOrder = static (a, b) =>
        a.executionOrder != b.executionOrder ? a.executionOrder.CompareTo(b.executionOrder) : a.sequence.CompareTo(b.sequence);

    internal void RunUpdates() => updates.Run(static u => u.Update(), "Update");
    internal void RunPostUpdates() => postUpdates.Run(static u => u.PostUpdate(), "PostUpdate");
    internal void RunFixedSteps() => fixedSteps.Run(static u => u.FixedStep(), "FixedStep");

    /// <summary>
    /// Also reaches components whose Start has not run yet, though they must be enabled.
    /// </summary>
    internal void RaiseAppEvent(Action<IAppEvents> call, string name) => appEvents.Run(call, name, requireStarted: false);

    internal int UpdateCount => updates.Count;

    private DebugGui? guiOfPass;
    private Action<IDebugGuiDrawer>? debugGuiCall;

    internal void RunDebugGui(DebugGui gui)
    {
        // One delegate for every frame, reading the pass's GUI from a field.
        guiOfPass = gui;
        debugGuiCall ??= d => d.OnDebugGui(guiOfPass!);
        try { debugGuiDrawers.Run(debugGuiCall, "OnDebugGui"); }
        finally { guiOfPass = null; }
    }

    /// <summary>
    /// The sorted entries of one callback interface. The items list takes changes at any time,
    /// while passes walk a separate array, so a component added during a pass is first called in a
    /// later one.
    /// </summary>
    private sealed class PhaseList<T> where T : class
    {
        private readonly List<(Component c, T i)> items = new();
        // What a pass walks: rebuilt in place when the list changed, so spawning and destroying among many
        // objects does not copy the whole list into a new array every frame.
        private (Component c, T i)[] snapshot = Array.Empty<(Component, T)>();
        /// <summary>
        /// Slots of the snapshot from this index on are empty.
        /// </summary>
        private int snapshotCount;
        /// <summary>
        /// Set by Add and by a pass that met a dead component; makes the next Run drop dead entries
        /// and walk a fresh copy.
        /// </summary>
        private bool dirty;
        /// <summary>
        /// The number of passes over this list now in progress.
        /// </summary>
        private int depth;

        public int Count => items.Count;

        public void Add(Component c, T i)
        {
            // Sorted by execution order, then creation sequence (a new component has the highest sequence).
            int idx = items.Count;
            while (idx > 0 && items[idx - 1].c.executionOrder > c.executionOrder) idx--;
            // Goes behind entries of equal order: with orders -10, 0, 0, 5, a new 0 lands at index
            // 3.
            items.Insert(idx, (c, i));
            dirty = true;
        }

        public void Run(Action<T> call, string name, bool requireStarted = true)
        {
            var walk = snapshot;
            int count = snapshotCount;
            if (dirty)
            {
                items.RemoveAll(static x => x.c.dead);
                dirty = false;
                if (depth > 0)
                {
                    // A pass inside a pass (a callback raising the same callbacks) must not rewrite the array the
                    // outer pass is walking.
                    walk = items.ToArray();
                    count = walk.Length;
                }
                else
                {
                    // At least doubles when it grows, so 9 items with room for 8 give 16 slots,
                    // and steady spawning seldom allocates.
                    if (snapshot.Length < items.Count) snapshot = new (Component, T)[Math.Max(items.Count, snapshot.Length * 2)];
                    items.CopyTo(snapshot);
                    // Empties the slots left over from a longer list, so they do not keep dropped
                    // components in memory. Going from 10 items to 7 clears slots 7 to 9.
                    if (snapshotCount > items.Count) Array.Clear(snapshot, items.Count, snapshotCount - items.Count);
                    snapshotCount = items.Count;
                    walk = snapshot;
                    count = snapshotCount;
                }
            }
            bool anyDead = false;
            depth++;
            try
            {
                for (int k = 0; k < count; k++)
                {
                    var (c, i) = walk[k];
                    if (c.dead) { anyDead = true; continue; }
                    // Read from the live flags at each step, so a component disabled or marked by
                    // an earlier callback of this pass is skipped at once.
                    if (!c.enabledCalled || c.destroying || c.owner!.destroying) continue;
                    if (requireStarted && !c.started) continue;
                    try { call(i); }
                    catch (Exception e) { Report.Caught(e, c.GetType().Name + "." + name); }
                }
            }
            finally { depth--; }
            if (anyDead) dirty = true;
        }
    }

    // ---------------- destruction ----------------

    internal void Destroy(object? target, float delay)
    {
        if (target == null) return;
        if (target is SceneObject o && o.dead) return;
        if (target is Component cc && cc.dead) return;
        if (target is Transform) { Log.Error("Destroying a Transform is not allowed; destroy its object instead."); return; }
        // At time 10 a delay of 2.5 falls due at 12.5, and the first RunDestroys at or after that
        // time takes it. A zero or negative delay queues the target now.
        if (delay > 0)
        {
            delayedDestroys.Add((Context.Time.Time + delay, target));
            return;
        }
        // Marking at once makes the phases and look-ups skip the target, although it is not dead
        // until RunDestroys.
        MarkDestroying(target);
        destroyQueue.Add(target);
    }

    private static void MarkDestroying(object target)
    {
        if (target is SceneObject o) MarkTree(o);
        else if (target is Component c) c.destroying = true;
    }

    private static void MarkTree(SceneObject o)
    {
        o.destroying = true;
        foreach (var k in o.Transform.children) MarkTree(k.Object);
    }

    internal void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Context.Time.Time;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                if (delayedDestroys[i].due <= now)
                {
                    var t = delayedDestroys[i].target;
                    // Stepping back makes the loop look at the entry that has just moved into this
                    // slot.
                    delayedDestroys.RemoveAt(i--);
                    MarkDestroying(t);
                    destroyQueue.Add(t);
                }
            }
        }
        // OnDisable and OnDestroy may destroy more objects, so this repeats until none are queued.
        // A target queued twice is already dead the second time and is passed over.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch) DestroyImmediate(t);
        }
    }

    internal void DestroyImmediate(object? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o:
                if (o.dead) return;
                // Covers direct calls, and children attached after Destroy marked the tree.
                MarkTree(o);
                // The whole tree gets its OnDisable calls before the first OnDestroy, so OnDestroy
                // code finds the rest of the tree disabled.
                DisableTree(o);
                DestroyTree(o);
                // Only the top is unlinked; objects below it keep their links to each other.
                if (o.Transform.parent != null) o.Transform.parent.children.Remove(o.Transform);
                else o.scene?.RemoveRoot(o);
                o.Transform.parent = null;
                break;
            // A Transform is also a Component, so this case has to come first.
            case Transform:
                Log.Error("Destroying a Transform is not allowed; destroy its object instead.");
                break;
            case Component c:
                if (c.dead) return;
                c.destroying = true;
                if (c.enabledCalled)
                {
                    c.enabledCalled = false;
                    if (c is Behaviour b) Context.Coroutines.StopAll(b);
                    Guard(c, "OnDisable", c.InvokeOnDisable);
                }
                if (c.awoken) Guard(c, "OnDestroy", c.InvokeOnDestroy);
                // Set after the callbacks, so the component still counts as alive inside its own
                // OnDestroy.
                c.dead = true;
                c.owner?.components.Remove(c);
                break;
        }
    }

    /// <summary>Destroys objects without running any of their callbacks (a teardown that would never end).</summary>
    internal void DestroySilently(SceneObject[] roots)
    {
        // Routines are still stopped and objects still leave their scenes; only the callbacks are
        // skipped.
        silent = true;
        try { foreach (var r in roots) DestroyImmediate(r); }
        finally { silent = false; }
    }

    private void DisableTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            // Components that are already disabled had their OnDisable earlier.
            if (c.dead || !c.enabledCalled) continue;
            c.enabledCalled = false;
            if (c is Behaviour b) Context.Coroutines.StopAll(b);
            Guard(c, "OnDisable", c.InvokeOnDisable);
        }
        foreach (var k in o.Transform.children.ToArray()) DisableTree(k.Object);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            if (c.dead) continue;
            // A behaviour that was switched off keeps its routines and DisableTree passes it over,
            // so they are ended here.
            if (c is Behaviour b) Context.Coroutines.StopAll(b);
            if (c.awoken) Guard(c, "OnDestroy", c.InvokeOnDestroy);
            c.dead = true;
        }
        // Set before the children are visited, so a child's OnDestroy already sees its parent
        // object as dead.
        o.dead = true;
        foreach (var k in o.Transform.children.ToArray()) DestroyTree(k.Object);
    }

    // ---------------- look-ups ----------------

    internal IEnumerable<SceneObject> ActiveObjects()
    {
        // Evaluated lazily, parents before children. Roots and child lists are copied as they are
        // reached, so the consumer may change them during the walk.
        foreach (var s in Context.Scenes.LoadedScenesWithPersistent())
            foreach (var r in s.Roots.ToArray())
                foreach (var o in Walk(r)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        // Stopping here hides the whole subtree, so checking activeSelf at each level amounts to
        // being active in the hierarchy.
        if (o.dead || o.destroying || !o.activeSelf) yield break;
        yield return o;
        foreach (var k in o.Transform.children.ToArray())
            foreach (var d in Walk(k.Object)) yield return d;
    }

    internal SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/Ship/Hull/Gun" becomes "Ship", which must be a root, and "Hull/Gun", which is
            // looked up below it. A name without a slash matches at any depth.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var o in ActiveObjects())
                if (o.Name == parts[0] && o.Transform.parent == null)
                {
                    var t = o.Transform.Find(parts[1]);
                    // If the match is inactive or being destroyed, the search goes on with the
                    // next root of the same name.
                    if (t != null && t.Object.ActiveInHierarchy && !t.Object.destroying) return t.Object;
                }
            return null;
        }
        foreach (var o in ActiveObjects()) if (o.Name == name) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in ActiveObjects()) if (o.Tag == tag) return o;
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var o in ActiveObjects())
        {
            var c = o.GetComponent<T>();
            if (c != null && (c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in ActiveObjects())
            foreach (var c in o.components)
                if (!c.dead && c is T t && (c is not Behaviour b || b.Enabled)) list.Add(t);
        // Switched-off behaviours are left out; plain components have no switch and are included.
        return list.ToArray();
    }

    internal void KeepAcrossLoads(SceneObject root)
    {
        if (root.dead) return;
        if (root.Transform.parent != null)
        {
            Log.Error("KeepAcrossLoads only works on root objects: " + root.Name);
            return;
        }
        var p = Context.Scenes.Persistent;
        if (root.scene == p) return;
        // Leaves the old scene first, so that the root is not listed in two scenes.
        root.scene?.RemoveRoot(root);
        root.scene = p;
        p.AddRoot(root);
        if (LifecycleSuspended) syncAfterResume.Add(root);
    }

    // ---------------- cloning ----------------

    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, bool inactive) where T : class
    {
        Context.CheckMainThread();
        // For a component, its whole object is copied with its children, and the matching
        // component of the copy is returned.
        SceneObject src = original switch
        {
            SceneObject so => so,
            Component c => c.Object,
            null => throw new ArgumentNullException(nameof(original)),
            _ => throw new ArgumentException("Only objects and components can be instantiated."),
        };
        if (src.dead) throw new DestroyedObjectException(src.Name);
        var map = new CloneMap();
        SceneObject clone;
        // The hold keeps Awake and OnEnable back until the tree is complete and placed and
        // OnCloned has run.
        using (Suspend())
        {
            clone = Cloner.CloneTree(this, src, map);
            clone.Name = src.Name + "(Clone)";
            // Set before the sync below, so nothing in the copy wakes until the object is
            // activated.
            if (inactive) clone.activeSelf = false;
            var target = parent?.Object.Scene ?? Context.Scenes.CreationTarget ?? Context.Scenes.Active;
            if (parent != null)
            {
                if (worldPositionStays)
                {
                    // The copy keeps the original's world placement under its new parent.
                    var (p, r, s) = (src.Transform.Position, src.Transform.Rotation, src.Transform.LossyScale);
                    // Linked first, so that the world position and rotation are applied under the
                    // new parent.
                    clone.Transform.parent = parent;
                    parent.children.Add(clone.Transform);
                    clone.Transform.Position = p;
                    clone.Transform.Rotation = r;
                    var ls = parent.LossyScale;
                    // Divides world scale by the parent's on each axis: 6 under a parent of 2
                    // gives 3. A zero parent axis gives 0 instead of a division by zero.
                    clone.Transform.LocalScale = new System.Numerics.Vector3(ls.X == 0 ? 0 : s.X / ls.X, ls.Y == 0 ? 0 : s.Y / ls.Y, ls.Z == 0 ? 0 : s.Z / ls.Z);
                }
                else
                {
                    // The local placement copied by CreateShell stays, now relative to the new
                    // parent.
                    clone.Transform.parent = parent;
                    parent.children.Add(clone.Transform);
                }
            }
            else
            {
                if (src.Transform.parent != null)
                {
                    // A copy of a child becomes a root at the original's world placement.
                    clone.Transform.LocalPosition = src.Transform.Position;
                    clone.Transform.LocalRotation = src.Transform.Rotation;
                    clone.Transform.LocalScale = src.Transform.LossyScale;
                }
                clone.scene = target;
                target?.AddRoot(clone);
                if (target == null) clone.isTemplate = true;
            }
            // Includes transforms. References are already re-pointed here, and one failing
            // OnCloned does not stop the others.
            foreach (var (_, copy) in map.Components)
            {
                try { copy.OnCloned(map); }
                catch (Exception e) { Report.Caught(e, copy.GetType().Name + ".OnCloned"); }
            }
        }
        // Does nothing while an outer hold is active; the copy then has to be woken by whoever
        // ends that hold.
        SyncSubtree(clone);
        if (original is SceneObject) return (T)(object)clone;
        return (T)(object)map.Components[(Component)(object)original];
    }
}
