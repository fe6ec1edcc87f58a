using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a raylib window: a Stopwatch clock, window events turned into application events, the
/// frame bracketed by BeginDrawing/EndDrawing. The host holds the frame rate itself rather than through
/// raylib's SetTargetFPS, so that it can keep polling input while it waits (see <see cref="RaylibInput"/>).
/// Escape is the game's back key, never a close request; F11 switches borderless full screen.
/// raylib has one global window, so only one host can be open at a time.
/// </summary>
public sealed class DesktopHost : IHost
{
    private static DesktopHost? open;
    // Set while a kept window is open with no host on it; the flags it was opened with.
    private static ConfigFlags? keptFlags;

    private readonly DesktopHostOptions options;
    private readonly Stopwatch clock = new();
    private double lastFrameStart;
    private bool windowOpen;
    private bool finished;
    private bool lastMinimized;
    private bool lastFocused;
    private bool closeRequested;
    private double nextDeadline;

    public EngineContext Context { get; }
    public RaylibInput Input { get; } = new();
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>The sound device, or null when the run is silent (no device).</summary>
    public RaylibAudioOutput? Audio { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the quit sequence has run and the window is closed.</summary>
    public bool IsFinished => finished;

    /// <summary>True while this host has the window.</summary>
    public bool IsWindowOpen => windowOpen;

    /// <summary>
    /// Keeps raylib's window and GL context for the rest of the process: a host that closes hides the window
    /// instead, and the next host takes it over at its own size and title. For processes that open many
    /// windows in a row (the window tests): taking GL down and bringing it up again in one process is not
    /// reliable in the GL stack below GLFW. A game opens one window per process and leaves this off.
    /// </summary>
    public static bool KeepWindowForProcess { get; set; }

    /// <summary>How many times this process has created a window and its GL context.</summary>
    public static int WindowsCreated { get; private set; }

    public DesktopHost(EngineSettings settings, DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
        Context = new EngineContext(settings);
        StartupSteps.Mark("engine context");
    }

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public void Open()
    {
        if (windowOpen) return;
        if (open != null) throw new InvalidOperationException("A desktop window is already open; raylib supports only one.");
        var noDisplay = DisplayProbe.WhyNoDisplay();
        if (noDisplay != null) throw new WindowUnavailableException(noDisplay);

        var s = Context.Settings;
        // Before GL and Skia allocate anything, so their large blocks are given back when freed.
        NativeHeap.Configure();
        // fc-match is a separate process, and the glyph atlas needs no GL until its upload: both run while the
        // window and GL context come up.
        var fontPath = Task.Run(() => FontLocator.Find(s.font_path));
        // The faces text is measured with (the bold one needs its own fc-match) are made ready for the first scene.
        Fonts.Prefetch(s.font_path);
        // The sprite sidecar reader is compiled meanwhile too, before the first scene's sprites load, and the log's
        // first line made cheap.
        _ = Task.Run(EngineJson.WarmUp);
        _ = Task.Run(Log.WarmUp);
        var glyphs = Context.Render.Glyphs;
        var atlas = fontPath.ContinueWith(t => t.Result is { } p ? RaylibRenderer.StartAtlas(p, glyphs) : Task.FromResult<GlyphAtlas.Data?>(null)).Unwrap();
        RaylibLog.Install();
        // The sound system is probed on a worker while the window and GL context come up.
        var audioOpening = RaylibAudioOutput.StartOpening(s.audio_buffer);
        // Always-run: otherwise raylib blocks in its event poll while minimised, before the game has been told
        // it is paused.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        var quality = Context.Quality;
        if (s.vsync && quality.VSync) flags |= ConfigFlags.VSyncHint;
        if (quality.AppliedMsaa > 0) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        int width = Math.Max(1, s.window_width), height = Math.Max(1, s.window_height);
        string title = options.Title ?? s.product_name;
        try
        {
            if (keptFlags is { } kept)
                TakeOverKeptWindow(kept, flags, width, height, title);
            else
            {
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(width, height, title);
                if (!Raylib.IsWindowReady())
                    throw new WindowUnavailableException("The window could not be opened (display '" + Environment.GetEnvironmentVariable("DISPLAY") + "'); see the raylib messages above.");
                WindowsCreated++;
                if (KeepWindowForProcess) keptFlags = flags;
            }
        }
        catch
        {
            if (audioOpening != null) RaylibAudioOutput.Abandon(audioOpening);
            throw;
        }
        windowOpen = true;
        open = this;
        StartupSteps.Mark("window");
        if (options.FitToMonitor) FitWindowToMonitor(width, height);

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 180);

        Context.App.Device.GraphicsDeviceName = "OpenGL " + Rlgl.GetVersion();
        // Multisampling is chosen with the window, so a level change applies it at the next start.
        quality.Changed += (_, _) => ApplyVSync(s.vsync && quality.VSync);

        Renderer = new RaylibRenderer(Path.Combine(Context.Paths.TemporaryCache, "Raster"));
        Renderer.LoadFont(atlas, fontPath.GetAwaiter().GetResult());
        StartupSteps.Mark("renderer and font");
        Renderer.Attach(Context);
        Context.Render.Backend = Renderer;
        Context.Input.Source = Input;
        Audio = audioOpening != null ? RaylibAudioOutput.Attach(Context, audioOpening) : RaylibAudioOutput.Open(Context);
        VideoSystem.Of(Context).Backend = new VlcVideoBackend();
        StartupSteps.Mark("audio and video");

        if (s.fullscreen) SetFullScreen(true);
        lastMinimized = Raylib.IsWindowMinimized();
        // Under some window managers focus arrives a moment after the window maps; only later changes count.
        lastFocused = Raylib.IsWindowFocused();
        SyncScreen();
        Input.Sample();
    }

    private static void FitWindowToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(width, height, mw, mh);
        if (w == width && h == height) return;
        Log.Info("The window of " + width + "x" + height + " is larger than the monitor (" + mw + "x" + mh + "); it opens at " + w + "x" + h + ".");
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    private static void TakeOverKeptWindow(ConfigFlags kept, ConfigFlags wanted, int width, int height, string title)
    {
        // Multisampling is fixed when the GL context is made.
        if ((kept & ConfigFlags.Msaa4xHint) != (wanted & ConfigFlags.Msaa4xHint))
            throw new InvalidOperationException("The kept window was opened with other multisampling (" + kept + "), so it cannot serve " + wanted + ".");
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowTitle(title);
        Raylib.SetWindowSize(width, height);
        ApplyVSync((wanted & ConfigFlags.VSyncHint) != 0);
        if ((wanted & ConfigFlags.HiddenWindow) != 0) Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Wait for the X server to apply the size, so the first frame sees it; the poll also drops a close
        // request left over from the last host.
        var wait = Stopwatch.StartNew();
        do
        {
            Raylib.PollInputEvents();
            if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) break;
            Thread.Sleep(1);
        } while (wait.ElapsedMilliseconds < 2000);
        Raylib.PollInputEvents();
    }

    /// <summary>Starts the engine on a build list (opening the window first if needed).</summary>
    public void Start(SceneList scenes, string? startScene = null)
    {
        Open();
        Context.Start(scenes, startScene);
    }

    /// <summary>Runs frames until the game quits or the window is closed; returns the process exit code.</summary>
    public int Run()
    {
        while (Step()) { }
        return 0;
    }

    /// <summary>
    /// Runs one frame, or the quit sequence when a quit was asked for or the window was closed.
    /// False once the host has finished.
    /// </summary>
    public bool Step()
    {
        if (finished) return false;
        if (!windowOpen) throw new InvalidOperationException("Open the window before running frames.");
        if (closeRequested || Raylib.WindowShouldClose() || Context.QuitRequested)
        {
            Finish();
            return false;
        }

        Input.BeginFrame();
        PollWindow();

        if (FrameCount == 0) clock.Start();
        double now = clock.Elapsed.TotalSeconds;
        double dt = FrameCount == 0 ? FramePeriod : now - lastFrameStart;
        lastFrameStart = now;

        Raylib.BeginDrawing();
        Context.RunFrame(dt);
        long at = FrameTimings.Begin();
        Raylib.EndDrawing(); // presents, then polls events
        AfterPoll();
        Context.Timings.End(FrameSpan.Present, at);
        FrameCount++;

        if (FrameCount == 1) LogFirstFrame();
        if (Context.Input.GetKeyDown(KeyCode.F11)) SetFullScreen(!Context.Screen.FullScreen);
        int exitAfter = Context.Settings.exit_after_frames;
        if (exitAfter > 0 && FrameCount >= exitAfter) Context.RequestQuit();
        else WaitForNextFrame();
        return true;
    }

    private void AfterPoll()
    {
        // raylib clears a close request at its next poll, and the host polls several times per frame.
        if (Raylib.WindowShouldClose()) closeRequested = true;
        Input.Sample();
    }

    private double FramePeriod => 1.0 / Math.Max(1, options.TargetFps);

    private void WaitForNextFrame()
    {
        // Deadlines follow a fixed schedule, so sleeping a little past one does not lower the average rate;
        // after a long stall (a load, a debugger) the schedule restarts from now instead of racing to catch up.
        // A minimised window only needs to keep the engine ticking (paused), not to draw 60 times a second.
        double period = lastMinimized ? 0.1 : FramePeriod;
        double now = clock.Elapsed.TotalSeconds;
        nextDeadline += period;
        if (nextDeadline < now - period || nextDeadline > now + period) nextDeadline = now + period;
        while (nextDeadline - clock.Elapsed.TotalSeconds > 0.0004)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            AfterPoll();
        }
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; false if the host finished first.</summary>
    public bool StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            if (!Step()) return false;
        return true;
    }

    /// <summary>Switches borderless full screen on or off (real mode switches are unreliable under X11).</summary>
    private static void ApplyVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFullScreen(bool on)
    {
        if (!windowOpen) return;
        bool isOn = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (isOn != on) Raylib.ToggleBorderlessWindowed();
        Context.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        SyncScreen();
    }

    private void PollWindow()
    {
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != lastMinimized)
        {
            lastMinimized = minimized;
            Context.RaiseAppPause(minimized);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != lastFocused)
        {
            lastFocused = focused;
            Context.RaiseAppFocus(focused);
        }
        if (!minimized) SyncScreen();
    }

    private void SyncScreen()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        if (dpi.X > 0) Context.Screen.DpiScale = dpi.X;
        Context.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void LogFirstFrame()
    {
        double ms;
        using (var self = Process.GetCurrentProcess())
            ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info("First frame rendered after " + Math.Round(ms).ToString(CultureInfo.InvariantCulture) + " ms ("
            + StartupSteps.Describe(ms) + ")");
    }

    private void Finish()
    {
        if (finished) return;
        finished = true;
        try { Context.RunQuit(); }
        finally { CloseWindow(); }
    }

    private void CloseWindow()
    {
        if (!windowOpen) return;
        // libvlc's threads call into the game while a video plays: let them stop before the process may end.
        Context.TryGetModule<VideoSystem>()?.CloseAll();
        if (!VlcVideoBackend.WaitForStreams(TimeSpan.FromSeconds(3))) Log.Warning("A video was still closing when the window closed.");
        Audio?.Dispose();
        Audio = null;
        Renderer?.Dispose();
        Context.Render.Backend = null;
        Context.Input.Source = null;
        Input.Close();
        if (keptFlags != null)
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            Raylib.PollInputEvents();
        }
        else Raylib.CloseWindow();
        windowOpen = false;
        if (open == this) open = null;
    }

    public void Dispose()
    {
        CloseWindow();
        // Also when the window never opened: nothing native outlives the host.
        Input.Close();
        Context.Dispose();
    }
}
