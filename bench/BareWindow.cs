using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The floor for the start-up figure: a raylib window of the game's size and flags that clears and presents one
/// frame, timed from process start exactly as the game times its own first frame.
/// </summary>
internal static class BareWindow
{
    public const string Argument = "bare-window";

    /// <summary>
    /// Ten frames, or with "full-screen SECONDS" after the argument, borderless full screen for that long at 60 fps:
    /// the memory floor the game's plateau is compared with (what raylib, GL and the runtime cost on their own).
    /// </summary>
    public static int Run(string[]? args = null)
    {
        bool full = args is { Length: >= 3 } && args[1] == "full-screen";
        double seconds = full ? double.Parse(args![2], CultureInfo.InvariantCulture) : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare raylib window");
        if (!Raylib.IsWindowReady()) return 2;
        if (full)
        {
            Raylib.SetTargetFPS(60);
            Raylib.ToggleBorderlessWindowed();
        }
        var clock = Stopwatch.StartNew();
        for (int frame = 0; (full ? clock.Elapsed.TotalSeconds < seconds : frame < 10) && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                double ms;
                using (var self = Process.GetCurrentProcess())
                    ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
                Console.WriteLine("First frame rendered after " + Math.Round(ms).ToString(CultureInfo.InvariantCulture) + " ms");
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
