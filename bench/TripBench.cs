using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Tests.Trip;

namespace Bench;

/// <summary>
/// One whole trip played by the tests' autopilot on the headless host (60 frames a game second, Easy, list card,
/// cash): the frames and real seconds it takes, and its heaviest frame (update plus the recording renderer, scene
/// loads included) against the 33 ms budget. The first trip of the process pays for the JIT and the first raster of
/// every picture; the second is the figure.
/// </summary>
internal static class TripBench
{
    private const double BudgetMs = 33;

    public static IEnumerable<string> Run(string repoRoot)
    {
        var lines = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            var branch = new TripBranch("Easy, list card, cash");
            using var host = Autopilot.StartGame(branch, s =>
            {
                s.assets_root = Path.Combine(repoRoot, "assets");
                s.random_seed = 7;
            });
            var pilot = new Autopilot(host, branch) { Timed = true };
            var watch = Stopwatch.StartNew();
            pilot.PlayTrip();
            watch.Stop();
            string detail = string.Format(CultureInfo.InvariantCulture,
                "{0} frames ({1:0} s of game time) in {2:0.0} s, {3:0.###} ms a frame on average; heaviest frame in {4}",
                pilot.Frames, pilot.Frames * host.FrameDt, watch.Elapsed.TotalSeconds, watch.Elapsed.TotalMilliseconds / pilot.Frames,
                pilot.HeaviestFrameScene);
            lines.Add(Figures.Line(round == 0 ? "trip (headless), first of the process" : "trip (headless)", "<= 33 ms a frame",
                pilot.HeaviestFrameMs, "ms", pilot.HeaviestFrameMs <= BudgetMs, detail));
        }
        return lines;
    }
}
