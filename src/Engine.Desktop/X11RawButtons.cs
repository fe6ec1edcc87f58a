using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Counts mouse button presses straight from the X server (XInput2 raw events on our own connection).
/// raylib only keeps the button state at the end of each event poll, so a press and release that arrive in one
/// poll — a quick tap on a touchpad, or a synthetic click — would never be seen. Presses counted here are latched
/// by <see cref="RaylibInput"/> for one frame. Anything missing (no X11, no XInput2) just turns this off.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private IntPtr display;
    private readonly int xiOpcode;
    private readonly int[] pending = new int[3];
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        xiOpcode = opcode;
    }

    /// <summary>Listens on the X display; null where that is not possible (another platform, no XInput2).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (!XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _))
            {
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            // Raw events are only delivered when selected on the root window.
            var maskBytes = new byte[4];
            maskBytes[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var handle = GCHandle.Alloc(maskBytes, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = maskBytes.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(dpy, XDefaultRootWindow(dpy), ref mask, 1);
            }
            finally { handle.Free(); }
            XFlush(dpy);
            return new X11RawButtons(dpy, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Reads every queued raw event; presses are counted per button (0 left, 1 right, 2 middle).</summary>
    public void Drain()
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (LP64).
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != xiOpcode) continue;
            if (!XGetEventData(display, eventBuffer)) continue;
            try
            {
                if (Marshal.ReadInt32(eventBuffer, 36) != XI_RawButtonPress) continue;
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (data == IntPtr.Zero) continue;
                // XIRawEvent: detail (the X button number) at 56.
                int detail = Marshal.ReadInt32(data, 56);
                int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) pending[button]++;
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    /// <summary>True (once) when the button was pressed since the last call.</summary>
    public bool TakePress(int button)
    {
        if (pending[button] == 0) return false;
        pending[button] = 0;
        return true;
    }

    /// <summary>Forgets presses, e.g. those made while the window was not under the pointer.</summary>
    public void Clear() => Array.Clear(pending);

    public void Dispose()
    {
        if (display != IntPtr.Zero) { XCloseDisplay(display); display = IntPtr.Zero; }
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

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
