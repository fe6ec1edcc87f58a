using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// All engine state of one run, owned by a host. Static facades (<see cref="Time"/>, <see cref="Scenes"/>,
/// <see cref="Input"/>, <see cref="Rng"/> …) forward to <see cref="Current"/>, so each test gets a fresh world.
///
/// A frame runs these phases in order: clocks; main-thread queue; application events; scene step; input;
/// fixed steps; Start; Update; coroutines; tweens; animation; PostUpdate; destroy; layout; render; end of frame
/// (end-of-frame waits, the coalesced preference save).
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? threadCurrent;
    // Flows into tasks and worker threads started from this context's code, so work done there (log lines above
    // all) is attributed to the right run even when several runs share the process, as parallel tests do.
    private static readonly AsyncLocal<EngineContext?> flowCurrent = new();

    private readonly int mainThreadId;
    private readonly Dictionary<FramePhase, List<(int order, Action hook)>> hooks = new();
    // What each phase runs, rebuilt when hooks come or go, so a frame walks an array and allocates nothing.
    private readonly Dictionary<FramePhase, Action[]> hookRuns = new();
    private readonly List<(StartupPhase phase, int order, string name, Action run)> startup = new();
    private readonly Queue<Action> appEvents = new();
    private double lastPrefsFlush;
    private bool started;
    private readonly List<Func<bool>> firstSceneHolds = new();
    private string? heldFirstScene;
    private bool firstSceneHeld;
    private bool beforeSceneLoadRunning;

    /// <summary>The run the calling code belongs to; throws when it belongs to none.</summary>
    public static EngineContext Current => TryCurrent
        ?? throw new InvalidOperationException("The calling code belongs to no engine run: no host was started on this thread, nor in the task or worker it came from.");

    /// <summary>
    /// The run that the calling code belongs to (its thread, or the flow its task or worker came from), else null.
    /// Never some other run: when runs share a process (parallel tests), code that belongs to none must not read or
    /// change, or log into, whichever run was made last.
    /// </summary>
    public static EngineContext? TryCurrent => flowCurrent.Value ?? threadCurrent;

    public EngineSettings Settings { get; }
    public TimeState Time { get; } = new();
    public ObjectWorld Objects { get; }
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public MainThreadQueue MainThreadQueue { get; } = new();
    public BackgroundWork Background { get; } = new();
    public RandomSource Random { get; }
    public IWallClock WallClock { get; set; } = new SystemWallClock();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public RenderState Render { get; } = new();
    /// <summary>Where the last frame's time went.</summary>
    public FrameTimings Timings { get; } = new();
    public AppPaths Paths { get; }
    public AssetStore Assets { get; }
    public PreferenceStore Prefs { get; }
    public AppInfo App { get; }
    public QualityState Quality { get; }
    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>Lowest level of this run's lines that reaches the sinks (from the settings); errors always get through.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Info;

    /// <summary>This run's sorting layers, in draw order.</summary>
    public SortingLayerTable SortingLayers { get; } = new();

    private readonly ConcurrentDictionary<Type, object> runStates = new();

    /// <summary>
    /// The run's instance of a state type, made on first use. Static facades keep their fields here, so two runs in
    /// one process never share a value; <see cref="RunStates"/> lists what was made.
    /// </summary>
    public T State<T>() where T : class, new()
        => (T)runStates.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Every state this run holds, by type name, sorted by name (for tests and the debug screens).</summary>
    public IReadOnlyList<(string type, object value)> RunStates
        => runStates.Select(kv => (StateName(kv.Key), kv.Value)).OrderBy(x => x.Item1, StringComparer.Ordinal).ToArray();

    private static string StateName(Type t) => t.DeclaringType != null ? StateName(t.DeclaringType) + "." + t.Name : t.Name;

    /// <summary>
    /// Raised on the calling thread for every exception the engine or the game caught and reported through
    /// <see cref="Report.Caught(Exception, string)"/>, before it is logged.
    /// </summary>
    public event Action<Exception, string>? ExceptionReported;

    internal void RaiseExceptionReported(Exception e, string where)
    {
        var handlers = ExceptionReported;
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            // A broken listener must not hide the report it was given, nor report itself in a loop.
            try { h(e, where); } catch (Exception inner) { Log.Exception(inner, "ExceptionReported listener"); }
        }
    }

    private readonly Dictionary<Type, object> modules = new();
    private INativeBridge? nativeBridge;

    /// <summary>The ad mediation SDK (the simulator), made on first use.</summary>
    public SimAds Ads => GetModule(c => new SimAds(c));

    /// <summary>The analytics back-end off a phone: events recorded (and written to Logs/ when the settings ask).</summary>
    public RecordingAnalytics Analytics => GetModule(c => new RecordingAnalytics(() => c.Time.Realtime)
    {
        FilePath = c.Settings.analytics_log_file ? Path.Combine(c.Paths.Logs, "analytics.jsonl") : null,
    });

    public LocalRemoteConfig RemoteConfig => GetModule(c => new LocalRemoteConfig(c.Paths.Config, c.MainThreadQueue));

    public LocalRemoteSettings RemoteSettings => GetModule(c => new LocalRemoteSettings(c.Paths.Config, c.MainThreadQueue));

    /// <summary>The native plug-in bridge: the simulator unless a test sets its own.</summary>
    public INativeBridge NativeBridge
    {
        get => nativeBridge ??= new SimPluginHost(Paths.Logs);
        set => nativeBridge = value;
    }

    /// <summary>
    /// The context's instance of an engine module (tweens, audio, physics …), made on first use. Modules register
    /// their frame hooks when created, so a module nobody uses costs nothing.
    /// </summary>
    public T GetModule<T>(Func<EngineContext, T> create) where T : class
    {
        if (modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var made = create(this);
        modules[typeof(T)] = made;
        return made;
    }

    /// <summary>The module if it was made, else null.</summary>
    public T? TryGetModule<T>() where T : class => modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>Raised after the application's pause state changes (minimise / restore).</summary>
    public event Action<bool>? AppPaused;
    public event Action<bool>? AppFocused;
    public event Action? AppQuitting;

    /// <summary>True once a quit was asked for; the host ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public EngineContext(EngineSettings settings)
    {
        Settings = settings;
        mainThreadId = Environment.CurrentManagedThreadId;
        threadCurrent = this;
        flowCurrent.Value = this;
        Random = new RandomSource(settings.random_seed ?? Environment.TickCount);
        Paths = new AppPaths(settings);
        Objects = new ObjectWorld(this);
        Scenes = new SceneManager(this) { ArtificialLoadFrames = Math.Max(settings.scene_load_frames, 0) };
        Coroutines = new CoroutineRunner(this);
        Assets = new AssetStore(this, settings);
        AnimatorData.RegisterLoader(Assets);
        SpriteLoader.Register(Assets);
        SkeletonJson.Register(Assets);
        TimelineData.Register(Assets);
        VideoClip.Register(Assets, Paths);
        Prefs = new PreferenceStore(this);
        App = new AppInfo(this, settings);
        Quality = new QualityState(settings.quality_level);
        Screen.SetSize(settings.window_width, settings.window_height);
        Screen.SimulatedInsets = settings.simulated_safe_area;
        if (Enum.TryParse<LogLevel>(settings.log_level, ignoreCase: true, out var level) && Enum.IsDefined(level)) MinimumLogLevel = level;
        else Log.Warning("Unknown log_level '" + settings.log_level + "' in the engine settings; logging at Info.");
    }

    /// <summary>Makes this context the current one on the calling thread.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        flowCurrent.Value = this;
    }

    internal void CheckMainThread()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("Engine objects can only be created or changed on the main thread.");
    }

    /// <summary>
    /// Adds a hook to a phase. Hooks run by <paramref name="order"/> (lower first), then in the order they were
    /// added, so a module made late can still run before one made early (UI dispatch before gestures).
    /// </summary>
    public void AddPhaseHook(FramePhase phase, Action hook, int order = 0)
    {
        if (!hooks.TryGetValue(phase, out var list)) hooks[phase] = list = new();
        int i = list.Count;
        while (i > 0 && list[i - 1].order > order) i--;
        list.Insert(i, (order, hook));
        hookRuns[phase] = list.ConvertAll(static h => h.hook).ToArray();
    }

    /// <summary>The hooks of a phase in the order they run, each as its order and "Type.Method".</summary>
    public IReadOnlyList<(int order, string name)> PhaseHooks(FramePhase phase)
        => hooks.TryGetValue(phase, out var list)
            ? list.Select(h => (h.order, (h.hook.Method.DeclaringType?.Name ?? "?") + "." + h.hook.Method.Name)).ToArray()
            : Array.Empty<(int, string)>();

    public void RemovePhaseHook(FramePhase phase, Action hook)
    {
        if (!hooks.TryGetValue(phase, out var list)) return;
        int i = list.FindIndex(h => h.hook == hook);
        if (i < 0) return;
        list.RemoveAt(i);
        hookRuns[phase] = list.ConvertAll(static h => h.hook).ToArray();
    }

    internal void RunHooks(FramePhase phase)
    {
        // Hooks added during the pass wait for the next one: the array in hand is not changed.
        if (!hookRuns.TryGetValue(phase, out var run)) return;
        foreach (var h in run)
        {
            try { h(); } catch (Exception e) { Report.Caught(e, phase + " hook"); }
        }
    }

    // ---------------- start-up ----------------

    public void RegisterStartup(StartupPhase phase, string name, Action run, int order = 0)
        => startup.Add((phase, order, name, run));

    /// <summary>Registers every static method marked <see cref="StartupMethodAttribute"/> in the assembly.</summary>
    public void RegisterStartupMethods(Assembly assembly) => RegisterStartupMethods(FindStartupMethods(assembly));

    /// <summary>Registers start-up methods found beforehand by <see cref="FindStartupMethods"/>, in its order.</summary>
    public void RegisterStartupMethods(IReadOnlyList<StartupMethod> found)
    {
        foreach (var m in found)
        {
            var method = m.Method;
            RegisterStartup(m.Phase, m.Name, () => method.Invoke(null, null), m.Order);
        }
    }

    /// <summary>A static method marked <see cref="StartupMethodAttribute"/>: its phase, order and "Type.Method" name.</summary>
    public sealed record StartupMethod(StartupPhase Phase, int Order, string Name, MethodInfo Method);

    /// <summary>
    /// The static, parameterless methods marked <see cref="StartupMethodAttribute"/> in the assembly, in the order
    /// they are registered. Only reflection: safe on any thread, so a host can look while its window opens.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnAssembliesScanned)]
    public static IReadOnlyList<StartupMethod> FindStartupMethods(Assembly assembly)
    {
        var found = new List<StartupMethod>();
        foreach (var t in SafeTypes(assembly))
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var a = m.GetCustomAttribute<StartupMethodAttribute>();
                if (a == null || m.GetParameters().Length != 0) continue;
                found.Add(new StartupMethod(a.Phase, a.Order, t.Name + "." + m.Name, m));
            }
        return found;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingReasons.OwnAssembliesScanned)]
    internal static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    private void RunStartup(StartupPhase phase)
    {
        // Stable: by order, then registration. An insertion sort of indices keeps equal orders in registration order
        // (a LINQ sort over these tuples would be compiled at run time, before the first frame).
        var list = new List<int>();
        for (int i = 0; i < startup.Count; i++)
        {
            if (startup[i].phase != phase) continue;
            int at = list.Count;
            while (at > 0 && startup[list[at - 1]].order > startup[i].order) at--;
            list.Insert(at, i);
        }
        foreach (int index in list)
        {
            var s = startup[index];
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try { s.run(); }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException tie && tie.InnerException != null ? tie.InnerException : e;
                Report.Caught(inner, "Start-up " + s.name);
            }
            // Only the steps worth a look, so the first frame's line stays short.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds >= 3) StartupSteps.Mark(s.name);
        }
    }

    /// <summary>
    /// Start-up: the before-load methods, the first scene (build index 0 unless named), its Awake/OnEnable,
    /// then the after-load methods. The first Start and Update come with the first frame.
    /// </summary>
    public void Start(SceneList scenes, string? startScene = null)
    {
        if (started) throw new InvalidOperationException("The engine is already started.");
        started = true;
        MakeCurrent();
        if (scenes.Count == 0) Log.Error("The build list is empty.");
        else if (!string.IsNullOrEmpty(Settings.required_first_scene) && scenes.Scenes[0].Name != Settings.required_first_scene)
            Log.Error("The build list must start with \"" + Settings.required_first_scene + "\"; it starts with \"" + scenes.Scenes[0].Name + "\".");
        Scenes.SetBuildList(scenes);
        StartupSteps.Mark("before start-up methods");
        beforeSceneLoadRunning = true;
        try { RunStartup(StartupPhase.BeforeSceneLoad); }
        finally { beforeSceneLoadRunning = false; }
        string first = startScene ?? (scenes.Count > 0 ? scenes.Scenes[0].Name : "");
        if (firstSceneHolds.Count > 0)
        {
            // Something (the splash movie) runs first: the frames go on without a scene until it lets go.
            heldFirstScene = first;
            firstSceneHeld = true;
            return;
        }
        LoadFirstScene(first);
    }

    private void LoadFirstScene(string first)
    {
        StartupSteps.Mark("start-up methods");
        if (first.Length > 0) Scenes.LoadImmediate(first);
        StartupSteps.Mark("first scene");
        RunStartup(StartupPhase.AfterSceneLoad);
        StartupSteps.Mark("after-load methods");
        // A developer's look at the simulated adverts, from the settings.
        if (Settings.ads_sim_show_banner is { } position) Ads.ShowBanner(position);
        if (Settings.ads_sim_show_interstitial) Ads.ShowWhenLoaded(AdKind.Interstitial);
    }

    /// <summary>
    /// Called by a before-scene-load start-up method: the first scene loads only once <paramref name="released"/>
    /// returns true, checked at the start of every frame. Until then frames run with no scene loaded.
    /// </summary>
    public void HoldFirstScene(Func<bool> released)
    {
        if (!beforeSceneLoadRunning && !firstSceneHeld)
            throw new InvalidOperationException("Only a before-scene-load start-up method can hold the first scene.");
        firstSceneHolds.Add(released);
    }

    /// <summary>True while a hold keeps the first scene from loading.</summary>
    public bool IsFirstSceneHeld => firstSceneHeld;

    private void ReleaseFirstSceneWhenDone()
    {
        for (int i = firstSceneHolds.Count - 1; i >= 0; i--)
        {
            bool done;
            try { done = firstSceneHolds[i](); }
            catch (Exception e) { Report.Caught(e, "First scene hold"); done = true; }
            if (done) firstSceneHolds.RemoveAt(i);
        }
        if (firstSceneHolds.Count > 0) return;
        firstSceneHeld = false;
        string first = heldFirstScene ?? "";
        heldFirstScene = null;
        LoadFirstScene(first);
    }

    // ---------------- application events ----------------

    public void RaiseAppPause(bool paused) => appEvents.Enqueue(() => DeliverPause(paused));
    public void RaiseAppFocus(bool focused) => appEvents.Enqueue(() => DeliverFocus(focused));

    private void DeliverPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Objects.RaiseAppEvent(a => a.OnAppPause(paused), "OnAppPause");
        Listeners.Raise(AppPaused, paused, "AppPaused");
        if (paused) Prefs.Save();
    }

    private void DeliverFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Objects.RaiseAppEvent(a => a.OnAppFocus(focused), "OnAppFocus");
        Listeners.Raise(AppFocused, focused, "AppFocused");
    }

    /// <summary>Asks the host to quit at the end of the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit sequence: quit callbacks, then the preference save. Hosts call it once.</summary>
    public void RunQuit()
    {
        MakeCurrent();
        Objects.RaiseAppEvent(a => a.OnAppQuit(), "OnAppQuit");
        Listeners.Raise(AppQuitting, "AppQuitting");
        Prefs.Save();
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(double realDelta)
    {
        MakeCurrent();
        var t = Timings;
        t.BeginFrame();
        int fixedSteps = Time.Advance(realDelta);
        long at = FrameTimings.Begin();
        Log.DrainOffThread();
        MainThreadQueue.Drain();
        while (appEvents.Count > 0) appEvents.Dequeue()();
        if (firstSceneHeld) ReleaseFirstSceneWhenDone();
        t.End(FrameSpan.Queues, at);
        at = FrameTimings.Begin();
        Scenes.Step();
        t.End(FrameSpan.SceneStep, at);
        at = FrameTimings.Begin();
        Input.Poll(this);
        RunHooks(FramePhase.Input);
        for (int i = 0; i < fixedSteps; i++)
        {
            Time.InFixedStep = true;
            Time.FixedTime += Time.FixedDeltaTime;
            Objects.RunFixedSteps();
            Time.InFixedStep = false;
            Coroutines.AfterFixedStep();
        }
        t.End(FrameSpan.InputAndFixed, at);
        at = FrameTimings.Begin();
        Objects.RunStarts();
        t.End(FrameSpan.Start, at);
        at = FrameTimings.Begin();
        Objects.RunUpdates();
        t.End(FrameSpan.Update, at);
        at = FrameTimings.Begin();
        Coroutines.ResumePhase();
        t.End(FrameSpan.Coroutines, at);
        at = FrameTimings.Begin();
        RunHooks(FramePhase.Tweens);
        RunHooks(FramePhase.Animation);
        t.End(FrameSpan.TweensAndAnimation, at);
        at = FrameTimings.Begin();
        Objects.RunPostUpdates();
        Objects.RunDestroys();
        t.End(FrameSpan.LateAndDestroy, at);
        at = FrameTimings.Begin();
        RunHooks(FramePhase.Layout);
        t.End(FrameSpan.Layout, at);
        Render.RenderFrame(Screen, t);
        at = FrameTimings.Begin();
        Coroutines.EndOfFramePhase();
        Prefs.EndOfFrame();
        if (Time.Realtime - lastPrefsFlush >= 2.0)
        {
            lastPrefsFlush = Time.Realtime;
            Prefs.FlushIfDirty();
        }
        RunHooks(FramePhase.EndOfFrame);
        t.End(FrameSpan.EndOfFrame, at);
    }

    public void Dispose()
    {
        if (threadCurrent == this) threadCurrent = null;
        if (flowCurrent.Value == this) flowCurrent.Value = null;
    }
}
