namespace Engine;

/// <summary>
/// Runs the engine with no window, GPU or audio device: a fixed clock stepped by the caller, injected input, a
/// recording renderer, a log capture and storage in a temporary folder deleted on dispose. The same inputs give the
/// same frames.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly string tempRoot;
    private bool quitDone;

    public EngineContext Context { get; }
    public ManualInput Input { get; } = new();
    public RecordingRenderer Renderer { get; } = new();
    public CaptureLogSink LogCapture { get; } = new();
    public ManualWallClock WallClock { get; }

    /// <summary>Real seconds per step; may change between steps.</summary>
    public double FrameDt { get; set; } = 1.0 / 60.0;

    public HeadlessHost(EngineSettings? settings = null, IAssetSource? assets = null, Action<EngineSettings>? configure = null)
    {
        tempRoot = Path.Combine(Path.GetTempPath(), "shoppingtrip-headless-" + Guid.NewGuid().ToString("N")[..12]);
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
        Context = new EngineContext(settings);
        Context.LogSinks.Add(LogCapture);
        WallClock = new ManualWallClock(new DateTime(2026, 1, 15, 10, 0, 0, DateTimeKind.Local));
        Context.WallClock = WallClock;
        Context.Input.Source = Input;
        Context.Render.Backend = Renderer;
        if (assets != null) Context.Assets.Source = assets;
    }

    /// <summary>The repository's assets folder, found by walking up from the test binaries.</summary>
    public static string FindRepositoryAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "ShoppingTrip.slnx")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                return Path.Combine(d.FullName, "assets");
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Starts the engine on a build list; a test may start in any scene.</summary>
    public void Start(SceneList scenes, string? startScene = null) => Context.Start(scenes, startScene);

    /// <summary>Runs one frame of <see cref="FrameDt"/> seconds.</summary>
    public void Step()
    {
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

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void SetWallClock(DateTime now) => WallClock.Now = now;

    public void Dispose()
    {
        Context.Dispose();
        try { if (Directory.Exists(tempRoot)) Directory.Delete(tempRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
