using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sends raylib's trace output (warnings and worse) into the engine log, so it reaches the log file with
/// everything else instead of only the terminal.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>True once raylib's messages come through here (not on every platform: see <see cref="Install"/>).</summary>
    public static bool Routed { get; private set; }

    /// <summary>Drops the messages raylib writes on this thread (a device probe that explains a missing device at length).</summary>
    [ThreadStatic] public static bool QuietOnThisThread;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed) return;
        installed = true;
        // The message arrives as a printf format plus a va_list; only the C library can expand that, and the
        // va_list is passed on as the pointer it is on the 64-bit Unix ABIs. Elsewhere raylib keeps printing.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
        {
            Raylib.SetTraceLogCallback(&OnTrace);
            Routed = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (QuietOnThisThread) return;
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, args);
            if (n < 0) return;
            string text = "raylib: " + Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warning(text); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Log.Error(text); break;
                default: Log.Info(text); break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
