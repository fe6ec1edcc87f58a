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
/// with the managed bytes each frame allocates on the main thread. The headless run draws into no backend (the
/// headless host's recording renderer copies every frame's draw list for the tests, which the game never does).
/// A frame that starts something (a tween, a routine, a save) allocates; a steady frame must not: the figure is the
/// median frame, and the detail says how many frames allocated and what the runtime's samples saw.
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
        var allocs = new FrameAllocations(Frames * Rounds);
        int shelves = 0;
        for (int r = 0; r < Rounds; r++)
        {
            using var host = new HeadlessHost(configure: s => GameDefaults(s, repoRoot));
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Start(GameBuild.CreateSceneList(), nameof(Vumo.Scenes.MainDepartmentScene));
            host.StepFrames(Warmup);
            host.Context.Render.Backend = null;
            shelves = PlaygroundController.Instance?.shelves.Count ?? 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                allocs.BeginFrame();
                host.StepFrames(1);
                allocs.EndFrame();
            }
            sw.Stop();
            perFrame.Add(sw.Elapsed.TotalMilliseconds / Frames);
        }
        double median = Figures.Median(perFrame);
        string detail = string.Format(CultureInfo.InvariantCulture,
            "headless, {0} shelves, {1} frames x {2} runs, min {3:0.###}, max {4:0.###}; {5}",
            shelves, Frames, Rounds, perFrame.Min(), perFrame.Max(), allocs.Describe());
        return Figures.Line("aisle frame, walking (headless)", "<= 2.0 ms", median, "ms", median <= TargetMs && allocs.SteadyFrameBytes == 0, detail);
    }

    private static string Window(string repoRoot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "aisle (window): skipped (no DISPLAY; run under xvfb-run -a)";
        var settings = new EngineSettings { window_width = 1280, window_height = 720, vsync = false };
        GameDefaults(settings, repoRoot);
        var temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-aisle-" + Guid.NewGuid().ToString("N")[..8]);
        settings.KeepStorageUnder(temp);
        string line;
        using (var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip bench", TargetFps = 100_000 }))
        {
            try { host.Open(); }
            catch (WindowUnavailableException e) { return "aisle (window): skipped (" + e.Message + ")"; }
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Context.Start(GameBuild.CreateSceneList(), nameof(Vumo.Scenes.MainDepartmentScene));
            var cpu = new List<double>(Frames * Rounds);
            var allocs = new FrameAllocations(Frames * Rounds);
            for (int i = 0; i < Warmup + Frames * Rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                if (i >= Warmup) allocs.BeginFrame();
                host.Context.RunFrame(1.0 / 60);
                if (i >= Warmup) allocs.EndFrame();
                Rlgl.DrawRenderBatchActive();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                if (i >= Warmup) cpu.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            }
            double median = Figures.Median(cpu);
            var sorted = cpu.OrderBy(x => x).ToArray();
            string detail = string.Format(CultureInfo.InvariantCulture,
                "1280x720, CPU to the swap, {0} frames, p95 {1:0.###}, max {2:0.###}; {3}",
                cpu.Count, sorted[(int)(sorted.Length * 0.95)], sorted[^1], allocs.Describe());
            line = Figures.Line("aisle frame, walking (window)", "<= 2.0 ms", median, "ms", median <= TargetMs && allocs.SteadyFrameBytes == 0, detail);
        }
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        return line;
    }
}

/// <summary>
/// The main thread's managed allocation frame by frame (the bench's own bookkeeping is outside the brackets and
/// preallocated), with the runtime's allocation samples by type while it runs.
/// </summary>
internal sealed class FrameAllocations : IDisposable
{
    private readonly long[] bytes;
    private readonly AllocationSampler sampler = new();
    private int count;
    private long start;

    public FrameAllocations(int frames)
    {
        bytes = new long[frames];
        sampler.Begin();
    }

    public void BeginFrame()
    {
        sampler.Open();
        start = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        long b = GC.GetAllocatedBytesForCurrentThread() - start;
        sampler.Mark();
        if (count < bytes.Length) bytes[count++] = b;
    }

    /// <summary>Bytes the median frame allocated.</summary>
    public long SteadyFrameBytes
    {
        get
        {
            if (count == 0) return 0;
            var sorted = bytes[..count];
            Array.Sort(sorted);
            return sorted[count / 2];
        }
    }

    public string Describe()
    {
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            if (bytes[i] > 0) allocating++;
            total += bytes[i];
        }
        return string.Format(CultureInfo.InvariantCulture,
            "steady frame {0} B; {1} of {2} frames allocated (things starting), {3:0} B a frame on average; {4}",
            SteadyFrameBytes, allocating, count, total / (double)Math.Max(1, count), sampler.Summary(4));
    }

    public void Dispose() => sampler.Dispose();
}

