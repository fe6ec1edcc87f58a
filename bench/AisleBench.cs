using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Vumo;

namespace Bench;

/// <summary>
/// One frame of the aisle on its first pass: every shelf filled, the family walking, the shop scrolling. Measured
/// as update plus draw submission, on the headless host and in a real window (CPU time up to the buffer swap),
/// with the managed bytes allocated per steady frame on the main thread. The headless host's recording renderer
/// copies every frame's draw list for the tests, so its allocation figure includes that copy.
/// </summary>
internal static class AisleBench
{
    private const int Warmup = 180;
    private const int Frames = 300;
    private const int Rounds = 3;
    private const double TargetMs = 2.0;

    public static IEnumerable<string> Run(string repoRoot)
    {
        var lines = new List<string> { Headless(repoRoot) };
        lines.Add(Window(repoRoot));
        return lines;
    }

    private static void GameDefaults(EngineSettings s, string repoRoot)
    {
        GameBuild.ApplyEngineDefaults(s);
        s.assets_root = Path.Combine(repoRoot, "assets");
        s.prefs_in_memory = true;
        s.random_seed = 7;
    }

    private static string Headless(string repoRoot)
    {
        var perFrame = new List<double>();
        var bytes = new List<double>();
        int shelves = 0;
        for (int r = 0; r < Rounds; r++)
        {
            using var host = new HeadlessHost(configure: s => GameDefaults(s, repoRoot));
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Start(GameBuild.CreateSceneList(), nameof(Vumo.Scenes.MainDepartmentScene));
            host.StepFrames(Warmup);
            shelves = PlaygroundController.Instance?.shelves.Count ?? 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.StepFrames(Frames);
            sw.Stop();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            perFrame.Add(sw.Elapsed.TotalMilliseconds / Frames);
            bytes.Add((a1 - a0) / (double)Frames);
        }
        double median = Figures.Median(perFrame);
        string detail = string.Format(CultureInfo.InvariantCulture,
            "headless, {0} shelves, {1} frames x {2} runs, min {3:0.###}, max {4:0.###}; {5:0} B allocated a frame",
            shelves, Frames, Rounds, perFrame.Min(), perFrame.Max(), Figures.Median(bytes));
        return Figures.Line("aisle frame, walking (headless)", "<= 2.0 ms", median, "ms", median <= TargetMs && Figures.Median(bytes) < 1, detail);
    }

    private static string Window(string repoRoot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "aisle (window): skipped (no DISPLAY; run under xvfb-run -a)";
        var settings = new EngineSettings { window_width = 1280, window_height = 720, vsync = false };
        GameDefaults(settings, repoRoot);
        var temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-aisle-" + Guid.NewGuid().ToString("N")[..8]);
        settings.persistent_data_path = Path.Combine(temp, "data");
        settings.temporary_cache_path = Path.Combine(temp, "cache");
        settings.config_path = Path.Combine(temp, "config");
        string line;
        using (var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip bench", TargetFps = 100_000 }))
        {
            try { host.Open(); }
            catch (WindowUnavailableException e) { return "aisle (window): skipped (" + e.Message + ")"; }
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Context.Start(GameBuild.CreateSceneList(), nameof(Vumo.Scenes.MainDepartmentScene));
            var cpu = new List<double>();
            long allocated = 0;
            for (int i = 0; i < Warmup + Frames * Rounds; i++)
            {
                if (i == Warmup) allocated = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                host.Context.RunFrame(1.0 / 60);
                Rlgl.DrawRenderBatchActive();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                if (i >= Warmup) cpu.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            }
            double perFrameBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)(Frames * Rounds);
            double median = Figures.Median(cpu);
            var sorted = cpu.OrderBy(x => x).ToArray();
            string detail = string.Format(CultureInfo.InvariantCulture,
                "1280x720, CPU to the swap, {0} frames, p95 {1:0.###}, max {2:0.###}; {3:0} B allocated a frame",
                cpu.Count, sorted[(int)(sorted.Length * 0.95)], sorted[^1], perFrameBytes);
            line = Figures.Line("aisle frame, walking (window)", "<= 2.0 ms", median, "ms", median <= TargetMs && perFrameBytes < 1, detail);
        }
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        return line;
    }
}
