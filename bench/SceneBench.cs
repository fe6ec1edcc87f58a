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

    public static IEnumerable<string> Run(string repoRoot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new[] { "scenes: skipped (no DISPLAY; run under xvfb-run -a)" };
        var temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-scenes-" + Guid.NewGuid().ToString("N")[..8]);
        var settings = BenchWindow.Settings(repoRoot, temp);
        var lines = new List<string>();
        var cold = new List<(string what, double worst, int over)>();
        var warm = new List<(string what, double worst, int over)>();
        int menuSwitches = -1;
        using (var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip bench", TargetFps = 1000 }))
        {
            try { host.Open(); }
            catch (WindowUnavailableException e) { return new[] { "scenes: skipped (" + e.Message + ")" }; }
            host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
            host.Context.Start(GameBuild.CreateSceneList());
            var (first, firstOver) = Track(host, null, nameof(Vumo.Scenes.MainMenu));
            cold.Add(("start-up to menu", first, firstOver));
            menuSwitches = host.Renderer!.LastFrameTextureSwitches;
            foreach (var pass in new[] { cold, warm })
                foreach (var scene in Route)
                {
                    var (worst, over) = Track(host, scene, scene);
                    pass.Add((scene, worst, over));
                    if (scene == nameof(Vumo.Scenes.MainMenu)) menuSwitches = host.Renderer!.LastFrameTextureSwitches;
                }
            lines.Add(Line("worst frame, scene switch, cold", cold));
            lines.Add(Line("worst frame, scene switch, cached", warm));
            lines.Add(Figures.Line("main menu draw calls", "<= 8", menuSwitches, "", menuSwitches <= 8,
                "texture switches in one frame of the menu, text included"));
        }
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        return lines;
    }

    private static string Line(string what, List<(string what, double worst, int over)> runs)
    {
        double worst = runs.Max(r => r.worst);
        string detail = "longest frame per switch: " + string.Join(", ", runs.Select(r => string.Format(CultureInfo.InvariantCulture,
            "{0} {1:0.#} ms{2}", r.what, r.worst, r.over > 0 ? " (" + r.over + " over 33)" : ""))) + "; the bench itself is JIT-compiled";
        return Figures.Line(what, "<= 33 ms", worst, "ms", worst <= 33, detail);
    }

    // Steps until the switch has ended and the scene has run SettleFrames more frames; the longest frame and the count over 33 ms.
    private static (double worst, int over) Track(DesktopHost host, string? switchTo, string expect)
    {
        if (switchTo != null && SceneLoaderBase.SwitchToScene(switchTo) == null) return (double.NaN, 0);
        double worst = 0;
        int over = 0, settled = 0, guard = 0;
        while (settled < SettleFrames && guard++ < 60 * 60)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (!host.Step()) break;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (ms > 33) over++;
            if (!SceneLoaderBase.IsLoadingLevel() && Engine.Scenes.Active.Name == expect) settled++;
        }
        return (worst, over);
    }
}
