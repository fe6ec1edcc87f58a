using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Counts mouse button presses straight from the X server (XInput2 raw events on our own connection).
/// raylib only keeps the button state at the end of each event poll, so a press and release that arrive in one
/// poll — a quick tap on a touchpad, or a synthetic click — would never be seen. Presses counted here are latched
/// by <see cref="RaylibInput"/> for one frame. Anything missing (no X11, no XInput2) just turns this off.
///
/// The connection is a <see cref="SafeHandle"/>, so it is closed exactly once however often (and from wherever)
/// it is disposed; events are read into a buffer on the stack, so there is no native buffer to free.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    // sizeof(XEvent) is 24 longs (192 bytes on LP64); a little more costs nothing.
    private const int EventSize = 256;

    private readonly XDisplay display;
    private readonly int xiOpcode;
    private readonly int[] pending = new int[3];

    private X11RawButtons(XDisplay display, int opcode)
    {
        this.display = display;
        xiOpcode = opcode;
    }

    /// <summary>True once disposed (or when the connection was lost): reads and presses are then off.</summary>
    public bool IsClosed => display.IsClosed || display.IsInvalid;

    /// <summary>Listens on the X display; null where that is not possible (another platform, no XInput2).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            XThreads.Init();
            var dpy = XDisplay.Open();
            for (int attempt = 1; dpy == null && attempt < 3; attempt++)
            {
                // A busy X server now and then turns a connection away.
                Thread.Sleep(50);
                dpy = XDisplay.Open();
            }
            if (dpy == null) return null;
            bool ok = false;
            try
            {
                var raw = dpy.DangerousGetHandle();
                if (!XQueryExtension(raw, "XInputExtension", out int opcode, out _, out _)) return null;
                int major = 2, minor = 0;
                if (XIQueryVersion(raw, ref major, ref minor) != 0) return null;
                // Raw events are only delivered when selected on the root window.
                byte* maskBytes = stackalloc byte[4];
                new Span<byte>(maskBytes, 4).Clear();
                maskBytes[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)maskBytes };
                XISelectEvents(raw, XDefaultRootWindow(raw), ref mask, 1);
                XFlush(raw);
                ok = true;
                return new X11RawButtons(dpy, opcode);
            }
            finally
            {
                if (!ok) dpy.Dispose();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Reads every queued raw event; presses are counted per button (0 left, 1 right, 2 middle).</summary>
    public void Drain()
    {
        bool added = false;
        try
        {
            // Keeps the connection open while it is read, even if another thread disposes this meanwhile.
            display.DangerousAddRef(ref added);
            var raw = display.DangerousGetHandle();
            byte* ev = stackalloc byte[EventSize];
            var buffer = (IntPtr)ev;
            while (XPending(raw) > 0)
            {
                XNextEvent(raw, buffer);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (LP64).
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != xiOpcode) continue;
                if (!XGetEventData(raw, buffer)) continue;
                try
                {
                    if (*(int*)(ev + 36) != XI_RawButtonPress) continue;
                    var data = *(IntPtr*)(ev + 48);
                    if (data == IntPtr.Zero) continue;
                    // XIRawEvent: detail (the X button number) at 56.
                    int detail = *(int*)((byte*)data + 56);
                    int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button >= 0) pending[button]++;
                }
                finally { XFreeEventData(raw, buffer); }
            }
        }
        catch (ObjectDisposedException)
        {
            // Closed: nothing more to read.
        }
        finally
        {
            if (added) display.DangerousRelease();
        }
    }

    /// <summary>True (once) when the button was pressed since the last call.</summary>
    public bool TakePress(int button)
    {
        if ((uint)button >= (uint)pending.Length || pending[button] == 0) return false;
        pending[button] = 0;
        return true;
    }

    /// <summary>Forgets presses, e.g. those made while the window was not under the pointer.</summary>
    public void Clear() => Array.Clear(pending);

    /// <summary>Closes the connection; later calls, and calls after it, do nothing.</summary>
    public void Dispose()
    {
        display.Dispose();
        Clear();
    }

    /// <summary>An X display connection, closed once when released.</summary>
    private sealed class XDisplay : SafeHandle
    {
        private XDisplay() : base(IntPtr.Zero, ownsHandle: true) { }

        public override bool IsInvalid => handle == IntPtr.Zero;

        public static XDisplay? Open()
        {
            var d = new XDisplay();
            d.SetHandle(XOpenDisplay(IntPtr.Zero));
            if (!d.IsInvalid) return d;
            d.SetHandleAsInvalid();
            return null;
        }

        protected override bool ReleaseHandle()
        {
            XCloseDisplay(handle);
            return true;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
#pragma warning disable IDE1006 // the X library's own names
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }
#pragma warning restore IDE1006

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}

/// <summary>
/// Xlib must be told, before its first call, that it may be used from more than one thread (the window's
/// connection, ours, and a test's own). Recent libX11 does this by itself; older ones need it said.
/// </summary>
internal static class XThreads
{
    private static int done;

    public static void Init()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        try { XInitThreads(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    [DllImport("libX11.so.6")] private static extern int XInitThreads();
}
