using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// Runs the engine with no window, GPU or audio device: a fixed clock stepped by the caller, injected input, a
/// recording renderer, a log capture and storage in a temporary folder deleted on dispose. The same inputs give the
/// same frames.
///
/// Every error or exception line the run logs must be declared with <see cref="ExpectLogged(LogLevel, string, int)"/>:
/// <see cref="Dispose"/> throws <see cref="UnexpectedLogException"/> for any line nobody declared, and for any
/// declared line that never came.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly string tempRoot;
    private bool quitDone;
    private bool disposed;

    public EngineContext Context { get; }
    public ManualInput Input { get; } = new();
    public RecordingRenderer Renderer { get; } = new();
    public CaptureLogSink LogCapture { get; } = new();
    public ManualWallClock WallClock { get; }

    /// <summary>The lines this run is allowed (and expected) to log at error level or above.</summary>
    public LogExpectations Expected { get; } = new();

    /// <summary>Real seconds per step; may change between steps.</summary>
    public double FrameDt { get; set; } = 1.0 / 60.0;

    public HeadlessHost(EngineSettings? settings = null, IAssetSource? assets = null, Action<EngineSettings>? configure = null)
    {
        tempRoot = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N")[..12]);
        settings ??= new EngineSettings
        {
            prefs_in_memory = true,
            random_seed = 12345,
            reachability_override = nameof(NetworkReachability.NotReachable),
        };
        settings.persistent_data_path ??= Path.Combine(tempRoot, "data");
        settings.temporary_cache_path ??= Path.Combine(tempRoot, "cache");
        settings.config_path ??= Path.Combine(tempRoot, "config");
        settings.streaming_assets_path ??= Path.Combine(tempRoot, "streaming");
        settings.assets_root ??= FindRepositoryAssets();
        configure?.Invoke(settings);
        settings.network_loopback_only = true;
        Context = new EngineContext(settings);
        Context.LogSinks.Add(LogCapture);
        WallClock = new ManualWallClock(new DateTime(2026, 1, 15, 10, 0, 0, DateTimeKind.Local));
        Context.WallClock = WallClock;
        Context.Input.Source = Input;
        Context.Render.Backend = Renderer;
        if (assets != null) Context.Assets.Source = assets;
    }

    /// <summary>
    /// The folder the tests' assets come from: the nearest "assets" folder above the test binaries that sits next to
    /// a solution file (any "*.slnx" or "*.sln"); else "assets" next to the binaries.
    /// </summary>
    public static string FindRepositoryAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!Directory.Exists(Path.Combine(d.FullName, "assets"))) continue;
            if (d.EnumerateFiles("*.slnx").Any() || d.EnumerateFiles("*.sln").Any()) return Path.Combine(d.FullName, "assets");
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>The name of the first scene of <see cref="Started"/>'s build list.</summary>
    public const string FirstScene = "InitScene";

    /// <summary>
    /// A started host: a build list of <see cref="FirstScene"/> (built by <paramref name="init"/>) and whatever
    /// <paramref name="more"/> adds.
    /// </summary>
    public static HeadlessHost Started(Action<SceneBuildContext>? init = null, Action<SceneList>? more = null,
        IAssetSource? assets = null, Action<EngineSettings>? configure = null)
    {
        var host = new HeadlessHost(assets: assets, configure: configure);
        var list = new SceneList().Add(FirstScene, init ?? (_ => { }));
        more?.Invoke(list);
        host.Start(list);
        return host;
    }

    /// <summary>Starts the engine on a build list; a test may start in any scene.</summary>
    public void Start(SceneList scenes, string? startScene = null) => Context.Start(scenes, startScene);

    // ---------------- stepping ----------------

    /// <summary>
    /// How long a step may wait for background work (web transfers, bundle reads) to report while some is pending,
    /// so the fake clock never runs ahead of real I/O (a loopback answer arrives within a few steps, not after 30
    /// fake seconds).
    /// </summary>
    public TimeSpan BackgroundWait { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Runs one frame of <see cref="FrameDt"/> seconds.</summary>
    public void Step()
    {
        Context.Background.WaitForActivity(BackgroundWait);
        Context.RunFrame(FrameDt);
        if (Context.QuitRequested && !quitDone)
        {
            quitDone = true;
            Context.RunQuit();
        }
    }

    public void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Steps until this much time has passed, scaled (game time) or real.</summary>
    public void StepSeconds(double seconds, bool scaled = false, int maxFrames = 1_000_000)
    {
        var t = Context.Time;
        double start = scaled ? t.Time : t.Realtime;
        for (int i = 0; i < maxFrames && (scaled ? t.Time : t.Realtime) - start < seconds - 1e-9; i++) Step();
    }

    /// <summary>
    /// Checks the condition first and steps until it holds (a state that may already be reached); false if it did
    /// not within the frame budget.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps at least once, then until the condition holds (something that starts with the next frame); throws
    /// <see cref="StepTimeoutException"/> naming <paramref name="what"/> when the frame budget runs out.
    /// Returns the frames stepped.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition()) return i;
        }
        throw new StepTimeoutException("Waited " + maxFrames + " frames for " + what + "; it did not happen.");
    }

    // ---------------- scenes ----------------

    /// <summary>The active scene's name.</summary>
    public string ActiveScene => Context.Scenes.Active.Name;

    /// <summary>
    /// Steps until <paramref name="scene"/> is the active scene (at least one frame). Fails naming the scene reached
    /// and the one awaited.
    /// </summary>
    public int WaitForScene(string scene, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (ActiveScene == scene) return i;
        }
        throw new StepTimeoutException("Waited " + maxFrames + " frames for scene \"" + scene + "\"; the active scene is \"" + ActiveScene + "\".");
    }

    /// <summary>Loads a scene of the build list and steps until it is the active one.</summary>
    public void LoadScene(string scene, int maxFrames = 100)
    {
        Context.Scenes.Load(scene);
        WaitForScene(scene, maxFrames);
    }

    // ---------------- scripted input ----------------

    /// <summary>Taps at a screen point (pixels, origin bottom-left) and steps the two frames of the tap.</summary>
    public void Tap(Vector2 screen)
    {
        Input.Tap(screen);
        StepFrames(2);
    }

    /// <summary>Taps on an object where it shows on the screen (see <see cref="ManualInput.ScreenPointOf"/>) and steps the two frames.</summary>
    public void Tap(SceneObject target) => Tap(ScreenPointOf(target));

    public void Tap(Component target) => Tap(target.Object);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over the frames, releases; steps it all.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6) => Drag(new[] { from, to }, frames);

    public void Drag(IReadOnlyList<Vector2> screenPath, int frames = 6)
    {
        Input.Drag(screenPath, frames);
        StepFrames(frames + 2);
    }

    /// <summary>Presses and releases a key and steps both frames.</summary>
    public void PressKey(KeyCode key)
    {
        Input.Key(key);
        StepFrames(2);
    }

    /// <summary>Where an object shows on the screen; see <see cref="ManualInput.ScreenPointOf"/>.</summary>
    public static Vector2 ScreenPointOf(SceneObject target) => ManualInput.ScreenPointOf(target);

    // ---------------- log check ----------------

    /// <summary>Declares a line this run logs on purpose: <paramref name="text"/> is a part of the line (ordinal).</summary>
    public HeadlessHost ExpectLogged(LogLevel level, string text, int times = LogExpectations.AtLeastOnce)
    {
        Expected.Add(level, text, times);
        return this;
    }

    /// <summary>Declares a line this run logs on purpose, matched by a regular expression.</summary>
    public HeadlessHost ExpectLogged(LogLevel level, System.Text.RegularExpressions.Regex pattern, int times = LogExpectations.AtLeastOnce)
    {
        Expected.Add(level, pattern, times);
        return this;
    }

    /// <summary>Throws when the run logged an error nobody declared or a declared line never came; the check of <see cref="Dispose"/>.</summary>
    public void CheckLog()
    {
        var problems = Expected.Check(LogCapture.Unseen);
        if (problems != null) throw new UnexpectedLogException(problems);
    }

    public void SetWallClock(DateTime now) => WallClock.Now = now;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Context.Dispose(); }
        finally
        {
            try { if (Directory.Exists(tempRoot)) Directory.Delete(tempRoot, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        CheckLog();
    }
}
