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

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare raylib window");
        if (!Raylib.IsWindowReady()) return 2;
        for (int frame = 0; frame < 10 && !Raylib.WindowShouldClose(); frame++)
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
