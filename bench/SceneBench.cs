using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Vumo;
using Vumo.SceneManagement;

namespace Bench;

/// <summary>
/// The game in a window, walking its scenes through its own loader (fades included): the longest frame from the
/// switch request until three seconds after the new scene is up, for the start-up switch to the menu and for each
/// switch along the trip, first with an empty raster cache and then again with the cache filled. Also the draw
/// calls (texture switches) of the main menu's frame.
/// </summary>
internal static class SceneBench
{
    private const int SettleFrames = 180;

    private static readonly string[] Route =
    {
        nameof(Vumo.Scenes.HomeScene), nameof(Vumo.Scenes.RoadScene), nameof(Vumo.Scenes.MeatAndCheeseDepartmentScene),
        nameof(Vumo.Scenes.SlicingScene), nameof(Vumo.Scenes.VegetablesAndFruitsScene), nameof(Vumo.Scenes.HomeBackScene),
        nameof(Vumo.Scenes.MainMenu),
    };

    /// <summary>The argument that makes the bench walk the scenes alone (in its published copy).</summary>
    public const string ChildArgument = "scenes-walk";

    /// <summary>
    /// The walk twice: in a copy of the bench published as the game ships (Native AOT, so the JIT the
    /// player never pays is left out), then in this JIT-compiled process, both shown.
    /// </summary>
    public static IEnumerable<string> Run(string repoRoot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new[] { "scenes: skipped (no DISPLAY; run under xvfb-run -a)" };
        var lines = new List<string>();
        lines.AddRange(RunPublished(repoRoot));
        lines.AddRange(Walk(repoRoot, "in this JIT-compiled bench process"));
        return lines;
    }

    private static IEnumerable<string> RunPublished(string repoRoot)
    {
        if (!ShippedBuild.NativeAot)
            return new[] { "scenes, Native AOT: skipped (no Native AOT build for " + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + ")" };
        Console.WriteLine("publishing the bench as the game ships (Release, Native AOT) …");
        string dir = Path.Combine(repoRoot, "out", "bench-aot");
        var (code, output) = ShippedBuild.Publish(repoRoot, dir, Path.Combine(repoRoot, "bench", "Bench.csproj"));
        if (code != 0) return new[] { "scenes, Native AOT: skipped (the publish failed)", output };
        var (walkCode, walk) = ShippedBuild.Run(Path.Combine(dir, "Bench"), repoRoot, ChildArgument);
        var lines = walk.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("worst frame", StringComparison.Ordinal)
            || l.StartsWith("main menu", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal)).ToList();
        if (walkCode != 0 || lines.Count == 0) return new[] { "scenes, Native AOT: the walk failed (exit " + walkCode + ")", walk };
        return lines;
    }

    /// <summary>The scene walk in this process; <paramref name="how"/> says how its code was compiled.</summary>
    public static IEnumerable<string> Walk(string repoRoot, string how)
    {
        var temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-scenes-" + Guid.NewGuid().ToString("N")[..8]);
        var settings = BenchWindow.Settings(repoRoot, temp);
        var lines = new List<string>();
        var cold = new List<(string what, double worst, int over)>();
        var warm = new List<(string what, double worst, int over)>();
        longFrames.Clear();
        slowCalls.Clear();
        menuCalls = (int.MaxValue, 0);
        int menuSwitches = -1;
        using (var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip bench", TargetFps = 1000 }))
        {
            try { host.Open(); }
            catch (WindowUnavailableException e) { return new[] { "scenes: skipped (" + e.Message + ")" }; }
            host.Context.Timings.SlowCallbackMs = 1;
            jitListener = JitListener.StartIfAsked();
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Context.Start(GameBuild.CreateSceneList());
            var (first, firstOver) = Track(host, null, nameof(Vumo.Scenes.MainMenu));
            cold.Add(("start-up to menu", first, firstOver));
            menuSwitches = host.Renderer!.LastFrameTextureSwitches;
            foreach (var runs in new[] { cold, warm })
            {
                pass = runs == cold ? "cold" : "cached";
                foreach (var scene in Route)
                {
                    var (worst, over) = Track(host, scene, scene);
                    runs.Add((scene, worst, over));
                    if (scene == nameof(Vumo.Scenes.MainMenu)) menuSwitches = host.Renderer!.LastFrameTextureSwitches;
                }
            }
            lines.Add(Line("worst frame, scene switch, cold", cold, how));
            lines.Add(Line("worst frame, scene switch, cached", warm, how));
            lines.Add(Figures.Line("main menu draw calls", "<= 8", menuCalls.max, "", menuCalls.max <= 8,
                "the most texture switches of a menu frame (fewest " + menuCalls.min + "; the last " + menuSwitches + "), text included, over every settled menu frame; " + how));
            lines.Add("  the menu's batches, fewest:" + menuFewest);
            lines.Add("  the menu's batches, most:" + menuMost);
            lines.Add("  frames over " + BreakdownMs + " ms (span ms; jit = time compiling on the main thread, gc = collections gen0/1/2 and pause):");
            lines.AddRange(longFrames.Select(l => "    " + l));
            lines.Add("  lifecycle callbacks and preloaded assets of 2 ms or more:");
            lines.AddRange(slowCalls.Select(l => "    " + l));
        }
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        return lines;
    }

    private static string Line(string what, List<(string what, double worst, int over)> runs, string how)
    {
        double worst = runs.Max(r => r.worst);
        string detail = "longest frame per switch: " + string.Join(", ", runs.Select(r => string.Format(CultureInfo.InvariantCulture,
            "{0} {1:0.#} ms{2}", r.what, r.worst, r.over > 0 ? " (" + r.over + " over 33)" : ""))) + "; " + how;
        return Figures.Line(what, "<= 33 ms", worst, "ms", worst <= 33, detail);
    }

    private const double BreakdownMs = 25;
    private static readonly List<string> longFrames = new();
    private static readonly List<string> slowCalls = new();
    private static JitListener? jitListener;
    private static string pass = "cold";
    // The fewest and most texture switches of a settled menu frame, over every visit.
    private static (int min, int max) menuCalls = (int.MaxValue, 0);
    private static string menuFewest = "", menuMost = "";

    private static readonly FrameSpan[] TopSpans =
    {
        FrameSpan.Queues, FrameSpan.SceneStep, FrameSpan.InputAndFixed, FrameSpan.Start, FrameSpan.Update, FrameSpan.Coroutines, FrameSpan.TweensAndAnimation,
        FrameSpan.LateAndDestroy, FrameSpan.Layout, FrameSpan.DrawList, FrameSpan.Backend, FrameSpan.EndOfFrame, FrameSpan.Present,
    };

    private static readonly (FrameSpan span, FrameSpan parent)[] SubSpans =
    {
        (FrameSpan.SceneUnload, FrameSpan.SceneStep), (FrameSpan.ScenePreload, FrameSpan.SceneStep), (FrameSpan.SceneBuild, FrameSpan.SceneStep),
        (FrameSpan.SceneAwake, FrameSpan.SceneStep), (FrameSpan.SceneEvents, FrameSpan.SceneStep),
        (FrameSpan.Uploads, FrameSpan.Backend), (FrameSpan.DrawTimeRasters, FrameSpan.Backend),
    };

    // What a long frame spent its time on: the spans over a millisecond, the JIT and the collections in it.
    private static string Breakdown(EngineContext ctx, int frame, double ms, TimeSpan jit, int[] gcs, TimeSpan gcPause)
    {
        var t = ctx.Timings;
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{pass} {ctx.Scenes.Active.Name} frame {frame}: {ms:0.0} ms =");
        double covered = 0;
        foreach (var s in TopSpans)
        {
            double v = t.Milliseconds(s);
            covered += v;
            if (v < 1) continue;
            sb.Append(CultureInfo.InvariantCulture, $" {s} {v:0.0}");
            var subs = SubSpans.Where(x => x.parent == s && t.Milliseconds(x.span) >= 0.5).ToArray();
            if (subs.Length > 0)
                sb.Append(" (").Append(string.Join(", ", subs.Select(x => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}{2}",
                    x.span, t.Milliseconds(x.span), t.Count(x.span) > 1 ? " x" + t.Count(x.span) : "")))).Append(')');
        }
        sb.Append(CultureInfo.InvariantCulture, $", other {ms - covered:0.0}");
        if (t.SlowCallbacks.Count > 0)
            sb.Append("; slow callbacks: ").Append(string.Join(", ", t.SlowCallbacks.OrderByDescending(x => x.ms).Take(6)
                .Select(x => string.Format(CultureInfo.InvariantCulture, "{0}.{1} {2:0.0}", x.component, x.callback, x.ms))));
        if (jit.TotalMilliseconds >= 0.5) sb.Append(CultureInfo.InvariantCulture, $"; jit {jit.TotalMilliseconds:0.0}");
        if (gcs.Any(g => g > 0)) sb.Append(CultureInfo.InvariantCulture, $"; gc {gcs[0]}/{gcs[1]}/{gcs[2]} {gcPause.TotalMilliseconds:0.0} ms");
        return sb.ToString();
    }

    // Steps until the switch has ended and the scene has run SettleFrames more frames; the longest frame and the count over 33 ms.
    private static (double worst, int over) Track(DesktopHost host, string? switchTo, string expect)
    {
        if (switchTo != null && SceneLoaderBase.SwitchToScene(switchTo) == null) return (double.NaN, 0);
        double worst = 0;
        int over = 0, settled = 0, guard = 0;
        while (settled < SettleFrames && guard++ < 60 * 60)
        {
            var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause0 = GC.GetTotalPauseDuration();
            long t0 = Stopwatch.GetTimestamp();
            if (!host.Step()) break;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            foreach (var c in host.Context.Timings.SlowCallbacks)
                if (c.ms >= 2) slowCalls.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} frame {2}: {3}.{4} {5:0.0} ms", pass, expect, host.FrameCount, c.component, c.callback, c.ms));
            var compiled = jitListener?.Take();
            if (ms > BreakdownMs && compiled is { Count: > 0 })
                longFrames.Add("  compiled in frame " + host.FrameCount + " (" + compiled.Count + "): " + string.Join(", ", compiled.Take(60)));
            if (ms > BreakdownMs)
                longFrames.Add(Breakdown(host.Context, host.FrameCount, ms, System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0,
                    new[] { GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2 }, GC.GetTotalPauseDuration() - pause0));
            if (ms > 33) over++;
            if (!SceneLoaderBase.IsLoadingLevel() && Engine.Scenes.Active.Name == expect)
            {
                settled++;
                int calls = host.Renderer!.LastFrameTextureSwitches;
                if (expect == nameof(Vumo.Scenes.MainMenu))
                {
                    if (calls < menuCalls.min) menuFewest = host.Renderer.DescribeBatches();
                    if (calls > menuCalls.max) menuMost = host.Renderer.DescribeBatches();
                    menuCalls = (Math.Min(menuCalls.min, calls), Math.Max(menuCalls.max, calls));
                }
            }
        }
        return (worst, over);
    }
}

/// <summary>The build the game ships as, made by the same script as run.sh and CI (tools/publish-game.sh).</summary>
internal static class ShippedBuild
{
    /// <summary>Whether the script makes a Native AOT build on this machine (it does for x64 and arm64 Linux).</summary>
    public static bool NativeAot => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier is "linux-x64" or "linux-arm64";

    /// <summary>Publishes <paramref name="project"/> (the game unless given) into <paramref name="dir"/> as the game ships.</summary>
    public static (int code, string output) Publish(string repoRoot, string dir, string project = "src/App")
        => Run(Path.Combine(repoRoot, "tools", "publish-game.sh"), repoRoot, dir, project);

    /// <summary>Runs a program to its end; its exit code and what it printed, standard output then errors.</summary>
    public static (int code, string output) Run(string file, string? workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
