using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>raylib has one global window and GL context: every test that opens it runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>A fact that needs an X display; skipped with a reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTests.NoDisplayReason is { } why) Skip = why;
    }
}

/// <summary>A theory that needs an X display; skipped with a reason when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTests.NoDisplayReason is { } why) Skip = why;
    }
}

public static class WindowTests
{
    private static readonly Lazy<string?> noDisplay = new(() =>
    {
        var why = DisplayProbe.WhyNoDisplay();
        return why == null ? null : "Needs a display (run the tests through ./test.sh, which starts Xvfb): " + why;
    });

    public static string? NoDisplayReason => noDisplay.Value;

    /// <summary>
    /// Every window test in this process shares one raylib window and GL context: bringing GL down and up
    /// again in one process now and then jumps into the unloaded GL libraries and takes the test host down.
    /// Call before opening a host; fails the test when the process has made a second window anyway.
    /// </summary>
    public static void ShareOneWindow() => DesktopHost.KeepWindowForProcess = !ChildWindowProcess.IsChild;

    /// <summary>Call after the host opened: a second window in this process is a mistake to see at once.</summary>
    public static void CheckOneWindow()
    {
        if (DesktopHost.WindowsCreated > 1)
            throw new InvalidOperationException("This test process has created " + DesktopHost.WindowsCreated
                + " windows; window tests must share one (open hosts through TestWindow or call WindowTests.ShareOneWindow first).");
    }
}

/// <summary>
/// A real window with its own engine, storage in a temporary folder, closed and removed on dispose (the process
/// keeps one raylib window, which each TestWindow takes over at its own size and title). As on the
/// headless host, every error line must be declared with <see cref="ExpectLogged"/>, or disposing fails.
/// </summary>
public sealed class TestWindow : IDisposable
{
    private readonly string root;
    private bool disposed;

    public DesktopHost Host { get; }
    public EngineContext Context => Host.Context;
    public string Title { get; }
    public CaptureLogSink LogCapture { get; } = new();
    public LogExpectations Expected { get; } = new();

    /// <param name="beforeStart">Runs on the opened window's engine before it starts (to register start-up methods).</param>
    public TestWindow(Action<SceneBuildContext>? init = null, Action<EngineSettings>? configure = null, int width = 320, int height = 240,
        Action<EngineContext>? beforeStart = null)
    {
        root = Path.Combine(Path.GetTempPath(), "shoppingtrip-window-" + Guid.NewGuid().ToString("N")[..12]);
        var settings = new EngineSettings
        {
            window_width = width,
            window_height = height,
            vsync = false,
            prefs_in_memory = true,
            random_seed = 1,
            streaming_assets_path = Path.Combine(root, "streaming"),
            assets_root = Path.Combine(root, "assets"),
        }.KeepStorageUnder(root);
        configure?.Invoke(settings);
        Title = "Engine window test " + Guid.NewGuid().ToString("N")[..8];
        WindowTests.ShareOneWindow();
        Host = new DesktopHost(settings, new DesktopHostOptions { Title = Title });
        Host.Context.LogSinks.Add(LogCapture);
        Host.Open();
        WindowTests.CheckOneWindow();
        beforeStart?.Invoke(Host.Context);
        Host.Start(new SceneList().Add("InitScene", init ?? (_ => { })));
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Host.Step()) return condition();
        }
        return condition();
    }

    /// <summary>The window's client area in X root coordinates (there is no window manager under Xvfb).</summary>
    public (int x, int y, int w, int h) ClientRect()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Renders one frame and returns it as read back from the window.</summary>
    public FrameCapture Capture()
    {
        Host.Renderer!.RequestCapture();
        Assert.True(Host.Step(), "the host stopped before the frame was captured");
        return Host.Renderer.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    /// <summary>Declares a line this window's run logs on purpose (a part of the line, ordinal).</summary>
    public TestWindow ExpectLogged(LogLevel level, string text, int times = LogExpectations.AtLeastOnce)
    {
        Expected.Add(level, text, times);
        return this;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        if (Expected.Check(LogCapture.Unseen) is { } problems) throw new UnexpectedLogException(problems);
    }
}

/// <summary>
/// Real X input through the XTEST extension: the events travel the same path as a user's, through the X server,
/// GLFW and raylib. Needs libXtst (installed by test.sh).
/// </summary>
public sealed unsafe class FakeX : IDisposable
{
    private readonly IntPtr display;

    public FakeX()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("Cannot open the X display.");
        // No window manager: let keyboard focus follow the pointer.
        XSetInputFocus(display, PointerRoot, RevertToPointerRoot, 0);
        XSync(display, 0);
    }

    public void MovePointer(int rootX, int rootY)
    {
        XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
        XSync(display, 0);
    }

    public void Button(int button, bool down)
    {
        XTestFakeButtonEvent(display, (uint)button, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    public void Key(uint keysym, bool down)
    {
        uint code = XKeysymToKeycode(display, keysym);
        if (code == 0) throw new InvalidOperationException($"Keysym 0x{keysym:x} has no key in this keymap.");
        XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    /// <summary>Press and release sent together, so both reach the client in the same event poll.</summary>
    public void Tap(uint keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Sends WM_DELETE_WINDOW, as a window manager does when the close button is clicked.</summary>
    public void RequestClose(string title)
    {
        nuint window = FindWindow(title);
        if (window == 0) throw new InvalidOperationException("No window titled '" + title + "'.");
        nuint protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        nuint delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        // XClientMessageEvent, laid out as the XEvent union's 24 longs on LP64.
        var ev = stackalloc nint[24];
        ev[0] = 33; // ClientMessage
        ev[2] = 1; // send_event
        ev[3] = display;
        ev[4] = (nint)window;
        ev[5] = (nint)protocols;
        ev[6] = 32; // format
        ev[7] = (nint)delete;
        XSendEvent(display, window, 0, 0, ev);
        XSync(display, 0);
    }

    /// <summary>Sets the window's WM_STATE as a window manager does when it minimises or restores it.</summary>
    public void SetMinimized(string title, bool minimized)
    {
        nuint window = FindWindow(title);
        if (window == 0) throw new InvalidOperationException("No window titled '" + title + "'.");
        nuint wmState = XInternAtom(display, "WM_STATE", 0);
        var data = stackalloc nint[2];
        data[0] = minimized ? 3 : 1; // IconicState : NormalState
        data[1] = 0;
        XChangeProperty(display, window, wmState, wmState, 32, 0, data, 2);
        XSync(display, 0);
    }

    /// <summary>Gives the keyboard focus to the window, or to nothing.</summary>
    public void Focus(string? title)
    {
        nuint window = title == null ? 0 : FindWindow(title);
        if (title != null && window == 0) throw new InvalidOperationException("No window titled '" + title + "'.");
        XSetInputFocus(display, window, title == null ? 0 : 2, 0);
        XSync(display, 0);
    }

    private nuint FindWindow(string title)
    {
        nuint root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out var name) == 0 || name == IntPtr.Zero) continue;
                string? n = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (n == title) return children[i];
            }
            return 0;
        }
        finally { if (children != null) XFree((IntPtr)children); }
    }

    public void Dispose() => XCloseDisplay(display);

    public const uint XK_Escape = 0xff1b, XK_Return = 0xff0d, XK_F11 = 0xffc8, XK_a = 0x61, XK_space = 0x20;
    private const nuint PointerRoot = 1;
    private const int RevertToPointerRoot = 1;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, nuint w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint w, int propagate, nint mask, nint* ev);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, nuint w, nuint property, nuint type, int format, int mode, nint* data, int count);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
