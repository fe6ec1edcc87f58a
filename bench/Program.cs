using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

// Plain figures for the game's budgets: cold start, peak memory, and the cost of the frame loop.
// A miss is reported, never turned into a failure: the numbers depend on the machine.

string which = args.Length > 0 ? args[0].ToLowerInvariant() : "all";
// Loaders against the files of other tools; not part of "all": it takes minutes and wants icon and sound themes.
if (which == "corpus-worker") return Bench.CorpusBench.Worker(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
if (which == "corpus")
{
    foreach (var line in Bench.CorpusBench.Run(args.Skip(1).ToArray())) Console.WriteLine(line);
    return 0;
}
if (which is not ("all" or "startup" or "memory" or "loop" or "sprites" or "mixer"))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- [all|startup|memory|loop|sprites|mixer] | corpus [DIR...]");
    return 2;
}

var report = new List<string>();
string root = Bench.Repo.Root();
Console.WriteLine("Shopping Trip bench, " + DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
    + ", " + Environment.ProcessorCount + " cores, .NET " + Environment.Version);

if (which is "all" or "startup" or "memory")
{
    var game = Bench.GameRun.Locate(root);
    if (game == null) report.Add("startup/memory: skipped (the game did not build)");
    else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        report.Add("startup/memory: skipped (no DISPLAY; run under xvfb-run -a)");
    else
    {
        if (which is "all" or "startup") report.AddRange(game.Startup());
        if (which is "all" or "memory") report.AddRange(game.Memory());
    }
}
if (which is "all" or "loop")
{
    report.Add(Bench.Loop.Measure(1_000, targetMs: 1.0));
    report.Add(Bench.Loop.Measure(10_000, targetMs: 8.0));
}

if (which is "all" or "sprites") report.AddRange(Bench.SpritesBench.Run(root));
if (which is "all" or "mixer") report.Add(Bench.MixerBench.Measure());

Console.WriteLine();
foreach (var line in report) Console.WriteLine(line);
return 0;

namespace Bench
{
    internal static class Repo
    {
        public static string Root()
        {
            foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                    if (File.Exists(Path.Combine(d.FullName, "ShoppingTrip.slnx"))) return d.FullName;
            throw new InvalidOperationException("Run the bench from inside the repository.");
        }
    }

    internal static class Figures
    {
        public static double Median(IReadOnlyList<double> xs)
        {
            var s = xs.OrderBy(x => x).ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }

        public static string Line(string what, string target, double measured, string unit, bool pass, string detail)
            => string.Format(CultureInfo.InvariantCulture, "{0,-34} target {1,-12} measured {2,9:0.###} {3,-4} {4,-4}  {5}",
                what, target, measured, unit, pass ? "PASS" : "MISS", detail);
    }

    /// <summary>Runs the built game as a player would start it, with a settings override in a temporary config folder.</summary>
    internal sealed class GameRun
    {
        private static readonly Regex firstFrame = new(@"First frame rendered after (\d+) ms", RegexOptions.Compiled);

        public string FileName { get; }
        public string[] Prefix { get; }

        private GameRun(string fileName, string[] prefix) { FileName = fileName; Prefix = prefix; }

        public static GameRun? Locate(string root)
        {
            Console.WriteLine("building the game (Release) …");
            var build = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "build", Path.Combine(root, "src", "App", "App.csproj"), "-c", "Release", "-v", "q", "-nologo" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            string output = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                Console.WriteLine(output);
                return null;
            }
            string dir = Path.Combine(root, "src", "App", "bin", "Release", "net10.0");
            string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "ShoppingTrip.exe" : "ShoppingTrip");
            if (File.Exists(apphost)) return new GameRun(apphost, Array.Empty<string>());
            return new GameRun("dotnet", new[] { Path.Combine(dir, "ShoppingTrip.dll") });
        }

        private (Process process, string temp) Launch(int exitAfterFrames, Action<string> onLine)
        {
            string temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-" + Guid.NewGuid().ToString("N")[..10]);
            string config = Path.Combine(temp, "config");
            Directory.CreateDirectory(Path.Combine(config, "Vumo", "ShoppingTrip"));
            File.WriteAllText(Path.Combine(config, "Vumo", "ShoppingTrip", "engine-settings.json"),
                "{ \"exit_after_frames\": " + exitAfterFrames.ToString(CultureInfo.InvariantCulture) + " }");
            var psi = new ProcessStartInfo(FileName)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in Prefix) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = config;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(temp, "data");
            // XDG_CACHE_HOME stays: Mesa keeps its shader cache there, as it would for a player.
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return (p, temp);
        }

        private static void Finish(Process p, string temp)
        {
            if (!p.WaitForExit(30_000))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
            p.WaitForExit(); // drains the output readers
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }

        public IEnumerable<string> Startup(int runs = 7)
        {
            var times = new List<double>();
            var problems = new List<string>();
            for (int i = 0; i < runs; i++)
            {
                double? ms = null;
                var (p, temp) = Launch(10, line =>
                {
                    var m = firstFrame.Match(line);
                    if (m.Success) ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                });
                Finish(p, temp);
                if (ms is double v) times.Add(v);
                else problems.Add("run " + (i + 1) + " exited " + p.ExitCode + " without a first frame");
                p.Dispose();
            }
            if (times.Count == 0) return new[] { "startup: no run reached a first frame (" + string.Join("; ", problems) + ")" };
            double median = Figures.Median(times);
            string detail = string.Format(CultureInfo.InvariantCulture, "first run {0:0} ms, min {1:0}, max {2:0}, {3} runs",
                times[0], times.Min(), times.Max(), times.Count);
            if (problems.Count > 0) detail += "; " + string.Join("; ", problems);
            return new[] { Figures.Line("cold start to first frame", "<= 500 ms", median, "ms", median <= 500, detail) };
        }

        public IEnumerable<string> Memory(int runs = 3)
        {
            var peaks = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var (p, temp) = Launch(600, _ => { });
                Thread.Sleep(3000);
                double? kb = PeakKb(p.Id);
                Finish(p, temp);
                p.Dispose();
                if (kb is double v) peaks.Add(v / 1024.0);
            }
            if (peaks.Count == 0) return new[] { "memory: could not read VmHWM (not Linux, or the game exited early)" };
            double median = Figures.Median(peaks);
            string detail = string.Format(CultureInfo.InvariantCulture, "VmHWM after 3 s, min {0:0.0}, max {1:0.0}, {2} runs", peaks.Min(), peaks.Max(), peaks.Count);
            return new[] { Figures.Line("peak memory of the running game", "<= 250 MiB", median, "MiB", median <= 250, detail) };
        }

        private static double? PeakKb(int pid)
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>Something for every object to do each frame, as game behaviours do.</summary>
    internal sealed class Drifter : Behaviour, IUpdate
    {
        private Vector3 velocity = new(1, 0.5f, 0);

        public void Update()
        {
            var p = Transform.LocalPosition + velocity * (1f / 60f);
            if (p.X > 10) velocity.X = -velocity.X;
            if (p.X < -10) velocity.X = -velocity.X;
            Transform.LocalPosition = p;
        }
    }

    internal static class Loop
    {
        public static string Measure(int objects, double targetMs, int runs = 5, int frames = 300)
        {
            var perFrame = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                using var host = new HeadlessHost();
                host.Start(new SceneList().Add("InitScene", _ =>
                {
                    for (int i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Drifter>();
                }));
                host.StepFrames(120); // Start calls, JIT tiering
                var sw = Stopwatch.StartNew();
                host.StepFrames(frames);
                sw.Stop();
                perFrame.Add(sw.Elapsed.TotalMilliseconds / frames);
            }
            double median = Figures.Median(perFrame);
            string detail = string.Format(CultureInfo.InvariantCulture, "headless, {0} frames x {1} runs, min {2:0.###}, max {3:0.###}",
                frames, runs, perFrame.Min(), perFrame.Max());
            return Figures.Line("frame, " + objects.ToString("N0", CultureInfo.InvariantCulture) + " updating objects",
                "<= " + targetMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms", median, "ms", median <= targetMs, detail);
        }
    }
}
