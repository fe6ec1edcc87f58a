using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib's window set-up crashes the process
/// (instead of failing) when GLFW cannot open the display.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, in words for the log.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set. Run the game from a desktop session, or under xvfb-run.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11 is not installed (apt-get install libx11-6).";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr))
                return "libX11 lacks XOpenDisplay.";
            var openDisplay = (delegate* unmanaged<byte*, IntPtr>)openPtr;
            var closeDisplay = (delegate* unmanaged<IntPtr, int>)closePtr;
            IntPtr d = openDisplay(null);
            if (d == IntPtr.Zero) return "The X display '" + display + "' cannot be opened (is the X server running, and is access allowed?).";
            closeDisplay(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
