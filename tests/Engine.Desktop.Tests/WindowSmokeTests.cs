/*
 * Checks the desktop host end to end: drawing, text, keyboard, pointer, resizing, full screen,
 * pausing, focus, quitting and start-up without a display. Most tests open a TestWindow, act on it
 * through FakeX or raylib, step frames until the engine has seen the change, and then read the
 * engine's state or a captured frame. Input that shows for a single frame is counted after every
 * step, since a later look would miss it. Captured pixels and engine coordinates count from the
 * bottom-left, X coordinates from the top-left. The quit test runs its body in a child process,
 * because there the window really closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    /// <summary>
    /// The background that StartScreen sets; its 32-bit form below is what captured pixels are
    /// compared with, so both must stay in step.
    /// </summary>
    private static readonly Color warm = new(0.96f, 0.85f, 0.55f);
    private static readonly Color32 warm32 = warm.ToColor32();

    private static bool Near(Color32 a, Color32 b, int tolerance = 4)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The scene for the drawing tests: two labels placed from the top-left, and one rectangle in
    /// each of two opposite corners. A picture that is flipped or shifted puts at least one of them
    /// in the wrong place.
    /// </summary>
    private static void StartScreen(SceneBuildContext ctx)
    {
        ctx.Engine.Render.BackgroundColor = warm;
        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = "Shopping Trip";
        title.TopLeft = new Vector2(10, 10);
        title.FontSize = 32;
        title.Color = new Color(0.4f, 0.2f, 0.1f);
        var russian = new SceneObject("Russian").AddComponent<ScreenLabel>();
        russian.Text = "Поход в магазин";
        russian.TopLeft = new Vector2(10, 60);
        russian.FontSize = 32;
        russian.Color = new Color(0.4f, 0.2f, 0.1f);
        ctx.Engine.Render.AddPass(0, list =>
        {
            list.FillRect(new Rect(0, 0, 40, 30), Color.Red);
            // The size is read inside the pass and not when the scene is built, so the blue
            // rectangle follows a resize. At 320 by 240 it starts at (280, 210), at 400 by 300 at
            // (360, 270).
            var s = ctx.Engine.Screen;
            list.FillRect(new Rect(s.Width - 40, s.Height - 30, 40, 30), Color.Blue);
        });
    }

    [WindowFact]
    public void Frame_shows_the_background_the_text_and_rects_where_the_engine_put_them()
    {
        using var w = new TestWindow(StartScreen);
        w.Host.StepFrames(3);
        var frame = w.Capture();

        Assert.Equal((320, 240), (frame.Width, frame.Height));
        // The red rectangle covers columns 0–39 and rows 0–29, so (39, 29) is its last pixel,
        // while (45, 5) and (5, 35) lie just beyond its edges.
        var probes = new (string what, int x, int y, Color32 expected)[]
        {
            ("background, middle", 160, 100, warm32),
            ("background, right of the bottom-left rect", 45, 5, warm32),
            ("background, above the bottom-left rect", 5, 35, warm32),
            ("bottom-left rect", 5, 5, Color.Red.ToColor32()),
            ("bottom-left rect, far corner", 39, 29, Color.Red.ToColor32()),
            ("top-right rect", 315, 235, Color.Blue.ToColor32()),
            ("background, below the top-right rect", 315, 205, warm32),
        };
        // Gathers all wrong probes before failing, so that one run shows whether the whole picture
        // is shifted or a single item is off.
        var wrong = probes.Where(p => !Near(frame.GetPixel(p.x, p.y), p.expected))
            .Select(p => $"{p.what} at ({p.x}, {p.y}): {frame.GetPixel(p.x, p.y)}, expected {p.expected}").ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong));

        // Labels are placed from the top-left: "Shopping Trip" occupies rows 10–42 from the top, the Russian line 60–92.
        Assert.True(InkIn(frame, 10, 200, 240 - 42, 240 - 10) > 100, "no title text drawn");
        Assert.True(InkIn(frame, 10, 200, 240 - 92, 240 - 60) > 100, "no Russian text drawn");
        // Rows 182–195 from the bottom are the gap between the two lines: the title's area starts
        // at row 198 and the Russian one ends at row 179. Ink here would mean that a label is
        // misplaced or too tall.
        Assert.Equal(0, InkIn(frame, 10, 200, 240 - 58, 240 - 44));
    }

    /// <summary>
    /// Counts pixels that differ from the background by more than 24 in some channel, so faint
    /// smoothing at glyph edges is left out. The upper bounds are exclusive.
    /// </summary>
    private static int InkIn(FrameCapture f, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (!Near(f.GetPixel(x, y), warm32, 24)) n++;
        return n;
    }

    [WindowFact]
    public void Text_atlas_covers_Latin_and_Cyrillic()
    {
        using var w = new TestWindow();
        var r = w.Host.Renderer!;
        Assert.NotNull(r.FontPath);
        var missing = "AzéßŁŒЖжЁёЇї—«»…".EnumerateRunes().Where(c => !r.HasGlyph(c.Value)).ToArray();
        Assert.True(missing.Length == 0, "Missing glyphs: " + string.Join(" ", missing));
        // A Chinese character outside the two scripts; without this check, a HasGlyph that said
        // yes to everything would pass.
        Assert.False(r.HasGlyph(0x4E2D));
    }

    /// <summary>
    /// Each case gives the key to send, the engine key it must become and the text it must type.
    /// Escape and Return must type nothing, and Escape must not end the program, though raylib's
    /// default is to close on it.
    /// </summary>
    [WindowTheory]
    [InlineData(FakeX.XK_Escape, KeyCode.Escape, "", false)]
    [InlineData(FakeX.XK_Escape, KeyCode.Escape, "", true)]
    [InlineData(FakeX.XK_a, KeyCode.A, "a", false)]
    [InlineData(FakeX.XK_a, KeyCode.A, "a", true)]
    [InlineData(FakeX.XK_Return, KeyCode.Return, "", false)]
    public void Key_press_reaches_the_game_once_and_never_closes_the_window(uint keysym, KeyCode key, string typed, bool tapWithinOnePoll)
    {
        using var w = new TestWindow();
        using var x = new FakeX();
        var (wx, wy, ww, wh) = w.ClientRect();
        // FakeX lets the keyboard focus follow the pointer, so keys reach this window only while
        // the pointer is over it.
        x.MovePointer(wx + ww / 2, wy + wh / 2);
        w.Host.StepFrames(3);

        int downs = 0;
        string text = "";
        // Steps one frame at a time and reads the input after each, because the key-down flag and
        // the typed text belong to a single frame. Adding them up shows a lost press as zero and a
        // repeated one as two.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Assert.True(w.Host.Step(), "the window closed");
                if (w.Context.Input.GetKeyDown(key)) downs++;
                text += w.Context.Input.TypedText;
            }
        }

        // A tap puts press and release into one poll, so the key may never read as held; only the
        // other branch checks that.
        if (tapWithinOnePoll)
        {
            x.Tap(keysym);
            Frames(10);
        }
        else
        {
            x.Key(keysym, down: true);
            Frames(10);
            Assert.True(w.Context.Input.GetKey(key), key + " should read as held");
            x.Key(keysym, down: false);
            Frames(10);
        }

        Assert.False(w.Context.Input.GetKey(key));
        Assert.Equal(1, downs);
        Assert.Equal(typed, text);
        Assert.False(Raylib.WindowShouldClose());
        Assert.False(w.Host.IsFinished);
    }

    /// <summary>
    /// X numbers the buttons left 1, middle 2, right 3, while the engine has left 0, right 1,
    /// middle 2, so the last two cases catch a missing swap.
    /// </summary>
    [WindowTheory]
    [InlineData(30, 20, 1, 0)]
    [InlineData(300, 230, 3, 1)]
    [InlineData(160, 120, 2, 2)]
    public void Pointer_and_buttons_arrive_in_pixels_from_the_bottom_left(int x, int yFromTop, int xButton, int engineButton)
    {
        using var w = new TestWindow();
        using var fake = new FakeX();
        var (wx, wy, _, wh) = w.ClientRect();
        // X measures from the top: 20 rows down in a 240-row window is y = 220 for the engine.
        var expected = new Vector2(x, wh - yFromTop);
        fake.MovePointer(wx + x, wy + yFromTop);
        Assert.True(w.StepUntil(() => w.Context.Input.MousePosition == expected, 30), $"pointer at {w.Context.Input.MousePosition}, expected {expected}");

        int downs = 0, ups = 0;
        fake.Button(xButton, down: true);
        // The down flag must be set in exactly one of these five frames, although the button stays
        // held throughout.
        for (int i = 0; i < 5; i++) { w.Host.Step(); if (w.Context.Input.GetMouseButtonDown(engineButton)) downs++; }
        Assert.True(w.Context.Input.GetMouseButton(engineButton));
        fake.Button(xButton, down: false);
        for (int i = 0; i < 5; i++) { w.Host.Step(); if (w.Context.Input.GetMouseButtonUp(engineButton)) ups++; }
        Assert.Equal((1, 1), (downs, ups));
    }

    [WindowFact]
    public void The_raw_button_listener_closes_once_however_often_it_is_disposed_and_reads_nothing_after()
    {
        var listener = X11RawButtons.TryOpen();
        Assert.NotNull(listener);
        listener.Drain();
        listener.Dispose();
        listener.Dispose();
        // After closing, Drain must return without throwing and TakePress must report no press.
        listener.Drain();
        Assert.True(listener.IsClosed);
        Assert.False(listener.TakePress(0));
        Assert.False(listener.TakePress(7));

        // The same through the host: closing it twice, the window's input with it, is harmless.
        var w = new TestWindow();
        w.Host.StepFrames(2);
        // Host.Dispose runs here and once more inside w.Dispose, with the input closed in between,
        // so each step meets something already closed. That is why this window has no using
        // declaration.
        w.Host.Dispose();
        w.Host.Input.Close();
        w.Dispose();
    }

    [Fact]
    public void A_click_whose_press_and_release_arrive_together_still_reads_as_one_press()
    {
        using var w = new TestWindow();
        using var fake = new FakeX();
        var (wx, wy, ww, wh) = w.ClientRect();
        fake.MovePointer(wx + ww / 2, wy + wh / 2);
        for (int i = 0; i < 5; i++) w.Host.Step();

        // Both events reach the X server before the game polls again, as a synthetic click or a very quick tap does.
        fake.Button(1, down: true);
        fake.Button(1, down: false);
        int downs = 0, ups = 0;
        // The press and the release may show up in different frames, so the totals over six frames
        // are compared, not one particular frame.
        for (int i = 0; i < 6; i++)
        {
            w.Host.Step();
            if (w.Context.Input.GetMouseButtonDown(0)) downs++;
            if (w.Context.Input.GetMouseButtonUp(0)) ups++;
        }
        Assert.Equal((1, 1), (downs, ups));
        // The button must not stay stuck down after its release was handled.
        Assert.False(w.Context.Input.GetMouseButton(0));
    }

    [WindowFact]
    public void Resizing_the_window_resizes_the_screen_and_drawing_follows()
    {
        using var w = new TestWindow(StartScreen);
        int resized = 0;
        // Subscribed before the size changes, so that the count covers the whole resize; one
        // change must raise one event.
        w.Context.Screen.Resized += (_, _) => resized++;
        w.Host.StepFrames(2);
        Raylib.SetWindowSize(400, 300);
        Assert.True(w.StepUntil(() => w.Context.Screen.Width == 400 && w.Context.Screen.Height == 300, 60),
            $"screen is {w.Context.Screen.Width}×{w.Context.Screen.Height}");
        Assert.Equal(1, resized);
        var frame = w.Capture();
        Assert.Equal((400, 300), (frame.Width, frame.Height));
        // With the new size the blue rectangle spans columns 360–399 and rows 270–299, so this
        // point is inside it only if drawing uses the new size.
        Assert.True(Near(frame.GetPixel(395, 295), Color.Blue.ToColor32()), "top-right rect not at the new top-right");
    }

    [WindowFact]
    public void F11_switches_borderless_full_screen_and_back()
    {
        using var w = new TestWindow();
        using var x = new FakeX();
        var (wx, wy, ww, wh) = w.ClientRect();
        x.MovePointer(wx + ww / 2, wy + wh / 2);
        w.Host.StepFrames(2);
        int monitor = Raylib.GetCurrentMonitor();
        // The monitor's size is what the screen must reach; a full-screen flag without the
        // matching size is not enough.
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);

        x.Tap(FakeX.XK_F11);
        Assert.True(w.StepUntil(() => w.Context.Screen.FullScreen && w.Context.Screen.Width == mw && w.Context.Screen.Height == mh, 60),
            $"full screen {w.Context.Screen.FullScreen}, {w.Context.Screen.Width}×{w.Context.Screen.Height}, monitor {mw}×{mh}");

        var (fx, fy, fw, fh) = w.ClientRect();
        // The client area has changed, so the pointer is put over its new centre to keep the
        // keyboard focus there for the second F11.
        x.MovePointer(fx + fw / 2, fy + fh / 2);
        x.Tap(FakeX.XK_F11);
        // 320 by 240 is TestWindow's default size, which has to come back.
        Assert.True(w.StepUntil(() => !w.Context.Screen.FullScreen && w.Context.Screen.Width == 320 && w.Context.Screen.Height == 240, 60),
            $"full screen {w.Context.Screen.FullScreen}, {w.Context.Screen.Width}×{w.Context.Screen.Height}");
    }

    /// <summary>
    /// Records the engine's notifications in order. Bools are written as True and False, which the
    /// expected strings must match.
    /// </summary>
    private sealed class AppEventLog : Behaviour, IAppEvents
    {
        public readonly List<string> Events = new();
        public void OnAppPause(bool paused) => Events.Add("pause " + paused);
        public void OnAppFocus(bool focused) => Events.Add("focus " + focused);
        public void OnAppQuit() => Events.Add("quit");
    }

    [WindowFact]
    public void Minimising_pauses_the_game_and_frames_keep_running_until_it_is_restored()
    {
        AppEventLog? log = null;
        using var w = new TestWindow(_ => log = new SceneObject("Log").AddComponent<AppEventLog>());
        using var x = new FakeX();
        w.Host.StepFrames(3);

        x.SetMinimized(w.Title, true);
        Assert.True(w.StepUntil(() => w.Context.IsPaused, 30), "no pause after minimising");
        // Paused frames must still count: three steps move the counter on by three.
        long frame = w.Context.Time.FrameCount;
        w.Host.StepFrames(3);
        Assert.Equal(frame + 3, w.Context.Time.FrameCount);

        x.SetMinimized(w.Title, false);
        Assert.True(w.StepUntil(() => !w.Context.IsPaused, 30), "still paused after restoring");
        // The full list is compared, so a repeated pause or an unexpected focus event fails too.
        Assert.Equal(new[] { "pause True", "pause False" }, log!.Events);
    }

    [WindowFact]
    public void Focus_changes_reach_the_game()
    {
        AppEventLog? log = null;
        using var w = new TestWindow(_ => log = new SceneObject("Log").AddComponent<AppEventLog>());
        using var x = new FakeX();
        x.Focus(w.Title);
        w.Host.StepFrames(5);
        // The first Focus only sets a known starting point; whatever it logged is dropped so that
        // just the loss and the gain below are compared.
        log!.Events.Clear();

        x.Focus(null);
        Assert.True(w.StepUntil(() => !w.Context.HasFocus, 30), "focus loss not seen");
        x.Focus(w.Title);
        Assert.True(w.StepUntil(() => w.Context.HasFocus, 30), "focus gain not seen");
        Assert.Equal(new[] { "focus False", "focus True" }, log.Events);
    }

    /// <summary>
    /// The chosen value goes to the child process by name.
    /// </summary>
    public enum QuitBy { FrameLimit, GameRequest, CloseButton }

    private sealed class QuitProbe : Behaviour, IUpdate, IAppEvents
    {
        /// <summary>
        /// Updates counts up from 1, so -1 matches no update and the probe does not ask to quit
        /// unless a test sets another number.
        /// </summary>
        public int QuitAtUpdate = -1;
        public int Updates, Quits;

        public void Update()
        {
            if (++Updates == QuitAtUpdate) EngineContext.Current.RequestQuit();
        }

        public void OnAppQuit() => Quits++;
        public void OnAppPause(bool paused) { }
        public void OnAppFocus(bool focused) { }
    }

    /// <summary>
    /// Runs QuitAndClose in a child process for each case; a failed assertion there comes back as a
    /// nonzero exit code, and the child's output becomes the message here.
    /// </summary>
    [WindowTheory]
    [InlineData(QuitBy.FrameLimit)]
    [InlineData(QuitBy.GameRequest)]
    [InlineData(QuitBy.CloseButton)]
    public void Every_way_of_quitting_runs_the_quit_sequence_once_and_closes_the_window(QuitBy how)
    {
        // Closing the window for real takes GL down, which the shared test process must not do.
        var (code, output) = ChildWindowProcess.Run(nameof(QuitAndClose), how.ToString());
        Assert.True(code == 0, "the run in its own process failed (exit code " + code + "):\n" + output);
    }

    /// <summary>Runs in a process of its own, whose one window really closes.</summary>
    internal static void QuitAndClose(QuitBy how)
    {
        QuitProbe? probe = null;
        using var w = new TestWindow(
            _ =>
            {
                probe = new SceneObject("Probe").AddComponent<QuitProbe>();
                if (how == QuitBy.GameRequest) probe.QuitAtUpdate = 3;
            },
            // The limit also stops a close request that never arrives from hanging the run.
            s => s.exit_after_frames = how == QuitBy.FrameLimit ? 5 : 600);
        // The two steps let the window come up before it is looked up by title. The request is
        // then already waiting when Run starts, and these frames count towards the total checked
        // below.
        if (how == QuitBy.CloseButton)
        {
            w.Host.StepFrames(2);
            using var x = new FakeX();
            x.RequestClose(w.Title);
        }

        int code = w.Host.Run();

        Assert.Equal(0, code);
        Assert.Equal(1, probe!.Quits);
        Assert.True(w.Host.IsFinished);
        Assert.False(w.Host.IsWindowOpen);
        Assert.False(Raylib.IsWindowReady());
        // A finished host must refuse another frame by returning false.
        Assert.False(w.Host.Step());
        // The limit stops after 5 frames and the game's request after the third update. The close
        // request arrives through X at no fixed frame, so a range is checked; its top of 100 is
        // far below the 600-frame limit, which shows that the request ended the run.
        switch (how)
        {
            case QuitBy.FrameLimit: Assert.Equal(5, w.Host.FrameCount); break;
            case QuitBy.GameRequest: Assert.Equal(3, w.Host.FrameCount); break;
            case QuitBy.CloseButton: Assert.InRange(w.Host.FrameCount, 2, 100); break;
        }
    }

    /// <summary>
    /// Null removes the variable altogether, while the second case names a display that is expected
    /// not to exist. Each must give its own reason.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "cannot be opened")]
    public void Without_a_display_opening_fails_with_a_clear_reason(string? display, string reason)
    {
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails; later window tests need it.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            SetDisplay(display);
            using var host = new DesktopHost(new EngineSettings { prefs_in_memory = true });
            var e = Assert.Throws<WindowUnavailableException>(host.Open);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            SetDisplay(saved);
        }
    }

    // The native environment is what libX11 reads; .NET keeps its own copy for managed readers.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        // A null value has to remove the variable, as an empty one would still count as set in the
        // native environment. The final argument 1 lets setenv replace an existing value.
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] private static extern int unsetenv(string name);
}
