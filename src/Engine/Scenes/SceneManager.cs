using System.Diagnostics;

namespace Engine;

/// <summary>
/// Loads, activates and unloads scenes of the build list. Loads are asynchronous: the builder's preload list is
/// decoded one slice per frame (progress 0..0.9), then activation happens at the scene step of a later frame than
/// both the request and the frame that reached 0.9, one activation per frame, in request order. A load held with
/// <see cref="AsyncOp.AllowActivation"/> false blocks the loads behind it until it is allowed or cancelled.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext ctx;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOp> pending = new();
    private readonly List<(Scene scene, AsyncOp op)> unloads = new();
    private long loadSequence;
    private Scene? buildTarget;
    private bool building;
    private bool buildingTemplate;

    public SceneList BuildList { get; private set; } = new();

    /// <summary>Extra frames a load spends before it is ready, so progress displays can be seen and tested.</summary>
    public int ArtificialLoadFrames { get; set; }

    /// <summary>The scene that objects kept across loads live in; never active, never in events.</summary>
    public Scene Persistent { get; }

    public Scene Active { get; private set; }

    /// <summary>Raised with (old, new) when the active scene changes.</summary>
    public event Action<Scene?, Scene>? ActiveChanged;
    public event Action<Scene, LoadSceneMode>? Loaded;
    public event Action<Scene>? Unloaded;

    internal SceneManager(EngineContext ctx)
    {
        this.ctx = ctx;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsPersistent = true, IsLoaded = true };
        Active = new Scene("Untitled", -1) { IsLoaded = true, LoadSequence = ++loadSequence };
        loaded.Add(Active);
    }

    internal void SetBuildList(SceneList list) => BuildList = list;

    /// <summary>Where new root objects go: the scene being built, else the active scene (null while a template builds).</summary>
    internal Scene? CreationTarget => buildingTemplate ? null : building ? buildTarget : Active;

    /// <summary>True while a scene or template builder runs (the lifecycle waits until the tree is complete).</summary>
    internal bool IsBuilding => building || buildingTemplate;

    /// <summary>True for an object of the scene (or template) a builder is making right now.</summary>
    internal bool IsBeingBuilt(SceneObject o) => (buildingTemplate && o.isTemplate) || (building && o.scene == buildTarget && buildTarget != null);

    internal IDisposable BuildTemplateScope()
    {
        bool prev = buildingTemplate;
        buildingTemplate = true;
        var suspend = ctx.Objects.Suspend();
        return new Scope(() =>
        {
            buildingTemplate = prev;
            suspend.Dispose();
            if (!IsBuilding) ctx.Coroutines.StartDeferred();
        });
    }

    private sealed class Scope : IDisposable
    {
        private Action? end;
        public Scope(Action end) { this.end = end; }
        public void Dispose() { end?.Invoke(); end = null; }
    }

    public int Count => loaded.Count;

    public Scene GetAt(int index) => loaded[index];

    public Scene? GetByName(string name) => loaded.FirstOrDefault(s => s.Name == name)
        ?? loaded.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    internal IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        foreach (var s in loaded.ToArray()) yield return s;
        yield return Persistent;
    }

    /// <summary>Whether the build list holds this name (exact, then ignoring case).</summary>
    public bool CanLoad(string? name) => !string.IsNullOrEmpty(name) && BuildList.IndexOf(name) >= 0;

    public int BuildIndexOf(string name) => BuildList.IndexOf(name);

    /// <summary>Starts an asynchronous load; null and an error log for a name not in the build.</summary>
    public SceneLoadOp? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ctx.CheckMainThread();
        int idx = string.IsNullOrEmpty(name) ? -1 : BuildList.IndexOf(name);
        if (idx < 0)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the build list.");
            return null;
        }
        var op = new SceneLoadOp(BuildList.Scenes[idx], idx, mode, ctx.Time.FrameCount);
        pending.Add(op);
        AdvancePreload(op, first: true);
        return op;
    }

    /// <summary>A load that is allowed at once; the scene activates at the next scene step.</summary>
    public SceneLoadOp? Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadAsync(name, mode);

    /// <summary>Loads and activates at once (the host's first scene).</summary>
    internal Scene? LoadImmediate(string name)
    {
        int idx = BuildList.IndexOf(name);
        if (idx < 0)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the build list.");
            return null;
        }
        var op = new SceneLoadOp(BuildList.Scenes[idx], idx, LoadSceneMode.Single, ctx.Time.FrameCount);
        foreach (var p in op.Builder.Preload) ctx.Assets.Preload(p, op.Textures);
        // The first scene shows as soon as it can; its images are made while it runs.
        if (ctx.Render.Backend is ITexturePreparer preparer)
            foreach (var t in op.Textures) preparer.Prepare(t);
        return Activate(op);
    }

    /// <summary>Makes an empty scene outside the build list; it is loaded but not active.</summary>
    public Scene CreateScene(string name)
    {
        ctx.CheckMainThread();
        if (loaded.Any(s => s.Name == name))
            throw new InvalidOperationException("A scene named '" + name + "' is already loaded.");
        var s = new Scene(name, -1) { IsLoaded = true, LoadSequence = ++loadSequence };
        loaded.Add(s);
        return s;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || !loaded.Contains(scene))
        {
            Log.Error("SetActive: scene '" + scene.Name + "' is not loaded.");
            return false;
        }
        if (scene == Active) return true;
        var old = Active;
        Active = scene;
        RaiseActiveChanged(old, scene);
        return true;
    }

    public AsyncOp? UnloadAsync(string name)
    {
        var s = GetByName(name);
        if (s == null)
        {
            Log.Error("UnloadAsync: scene '" + name + "' is not loaded.");
            return null;
        }
        return UnloadAsync(s);
    }

    /// <summary>
    /// Unloads a scene at the next scene step. Unloading the active scene makes the most recently loaded or created
    /// other scene active at once. The last loaded scene cannot be unloaded.
    /// </summary>
    public AsyncOp? UnloadAsync(Scene scene)
    {
        ctx.CheckMainThread();
        if (!loaded.Contains(scene))
        {
            Log.Error("UnloadAsync: scene '" + scene.Name + "' is not loaded.");
            return null;
        }
        if (loaded.Count(s => !unloads.Any(u => u.scene == s)) <= 1)
        {
            Log.Error("Unloading the last loaded scene '" + scene.Name + "' is not supported.");
            return null;
        }
        var existing = unloads.FirstOrDefault(u => u.scene == scene);
        if (existing.op != null) return existing.op;
        var op = new AsyncOp();
        unloads.Add((scene, op));
        if (scene == Active)
        {
            var next = loaded.Where(s => s != scene && !unloads.Any(u => u.scene == s)).OrderByDescending(s => s.LoadSequence).First();
            var old = Active;
            Active = next;
            RaiseActiveChanged(old, next);
        }
        return op;
    }

    /// <summary>The scene step of the frame: unloads, preload slices, at most one activation.</summary>
    internal void Step()
    {
        if (unloads.Count > 0)
        {
            var batch = unloads.ToArray();
            unloads.Clear();
            foreach (var (scene, op) in batch)
            {
                UnloadNow(scene);
                op.Complete();
            }
        }
        pending.RemoveAll(p => p.IsCanceled);
        foreach (var op in pending) AdvancePreload(op, first: false);
        if (pending.Count == 0) return;
        var head = pending[0];
        long frame = ctx.Time.FrameCount;
        if (head.ReadyFrame >= 0 && head.ReadyFrame < frame && head.RequestFrame < frame && head.AllowActivation)
        {
            pending.RemoveAt(0);
            Activate(head);
        }
    }

    private void AdvancePreload(SceneLoadOp op, bool first)
    {
        var list = op.Steps ??= ctx.Assets.PreloadSteps(op.Builder.Preload);
        int total = list.Count + ArtificialLoadFrames;
        var preparer = ctx.Render.Backend as ITexturePreparer;
        if (op.PreloadDone < total && !first)
        {
            // One budget slice: as many assets as fit in ~8 ms, at least one. Their images are handed to the
            // backend as they are found, so it makes them on its own threads while the list goes on.
            var sw = Stopwatch.StartNew();
            long at = FrameTimings.Begin();
            do
            {
                if (op.PreloadDone < list.Count)
                {
                    int known = op.Textures.Count;
                    long one = ctx.Timings.TracesCallbacks ? FrameTimings.Begin() : 0;
                    ctx.Assets.Preload(list[op.PreloadDone], op.Textures);
                    if (one != 0) ctx.Timings.Traced(list[op.PreloadDone].Path, "preload", one);
                    if (preparer != null)
                        for (int i = known; i < op.Textures.Count; i++) preparer.Prepare(op.Textures[i]);
                }
                op.PreloadDone++;
            } while (op.PreloadDone < list.Count && sw.ElapsedMilliseconds < 8);
            ctx.Timings.End(FrameSpan.ScenePreload, at);
        }
        bool imagesReady = true;
        if (preparer != null && op.PreloadDone >= total)
        {
            // A texture may have been freed or outgrown (a resize) since it was asked for: ask again, which is free
            // while it is under way.
            while (op.TexturesReady < op.Textures.Count && preparer.IsPrepared(op.Textures[op.TexturesReady])) op.TexturesReady++;
            if (op.TexturesReady < op.Textures.Count)
            {
                imagesReady = false;
                preparer.Prepare(op.Textures[op.TexturesReady]);
            }
        }
        int steps = total + op.Textures.Count;
        int doneSteps = op.PreloadDone + op.TexturesReady;
        op.Progress = op.PreloadDone >= total && imagesReady ? 0.9f : MathF.Min(0.9f * doneSteps / Math.Max(1, steps), 0.89f);
        // Readiness is only noted at a scene step, so every load spends at least one whole frame at 0.9
        // before it activates and per-frame progress displays always see it.
        if (!first && op.PreloadDone >= total && imagesReady && op.ReadyFrame < 0) op.ReadyFrame = ctx.Time.FrameCount;
    }

    private Scene Activate(SceneLoadOp op)
    {
        var timings = ctx.Timings;
        long at = FrameTimings.Begin();
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadNow(s);
            unloads.Clear();
        }
        timings.End(FrameSpan.SceneUnload, at);
        at = FrameTimings.Begin();
        var scene = new Scene(op.Builder.Name, op.BuildIndex) { IsLoaded = true, LoadSequence = ++loadSequence };
        loaded.Add(scene);
        var old = Active;
        bool makeActive = op.Mode == LoadSceneMode.Single;
        if (makeActive) Active = scene;
        var prevTarget = buildTarget;
        bool prevBuilding = building;
        buildTarget = scene;
        building = true;
        using (ctx.Objects.Suspend())
        {
            try { op.Builder.Build(new SceneBuildContext(scene, ctx)); }
            catch (Exception e) { Report.Caught(e, "Building scene " + scene.Name); }
            finally { buildTarget = prevTarget; building = prevBuilding; }
        }
        if (makeActive)
        {
            ctx.Time.SceneLoadScaledTime = ctx.Time.Time;
        }
        timings.End(FrameSpan.SceneBuild, at);
        at = FrameTimings.Begin();
        foreach (var r in scene.Roots.ToArray()) ctx.Objects.SyncSubtree(r);
        // Routines the builder started take their first step now that everything it made is awake.
        if (!IsBuilding) ctx.Coroutines.StartDeferred();
        timings.End(FrameSpan.SceneAwake, at);
        at = FrameTimings.Begin();
        if (makeActive) RaiseActiveChanged(old, scene);
        Listeners.Raise(Loaded, scene, op.Mode, "Scenes.Loaded");
        op.Complete();
        if (op.Mode == LoadSceneMode.Single) ctx.Assets.UnloadUnused();
        timings.End(FrameSpan.SceneEvents, at);
        return scene;
    }

    private void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        TearDown(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        Listeners.Raise(Unloaded, scene, "Scenes.Unloaded");
        // During a Single load the old scene is still the active one while it goes, so whatever its OnDisable,
        // OnDestroy or an Unloaded handler creates lands in it; all of that goes with it.
        TearDown(scene);
    }

    private const int TearDownPasses = 16;

    private void TearDown(Scene scene)
    {
        var roots = scene.Roots;
        for (int pass = 0; roots.Count > 0; pass++)
        {
            if (pass == TearDownPasses)
            {
                Log.Error("Scene '" + scene.Name + "' kept creating objects while it was unloaded; the rest are destroyed without callbacks.");
                ctx.Objects.DestroySilently(roots.ToArray());
                break;
            }
            foreach (var r in roots.ToArray()) ctx.Objects.DestroyImmediate(r);
        }
        ctx.Coroutines.StopForScene(scene);
    }

    private void RaiseActiveChanged(Scene? old, Scene now) => Listeners.Raise(ActiveChanged, old, now, "Scenes.ActiveChanged");
}
