/*
 * Picks a bench from the first argument, gathers its result lines in one report and prints them at
 * the end. Some arguments make this executable act as a child of another bench process; they are
 * handled first and return before the heading is printed. Startup and memory go through GameRun,
 * which publishes the game, launches it beside a bare window and reads its output and its /proc
 * status. Loop measures inside this process on a headless host. Figures supplies the median and
 * the line layout they share.
 */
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
    // With no folders after "corpus" the array is empty, and Run searches its default folders.
    foreach (var line in Bench.CorpusBench.Run(args.Skip(1).ToArray())) Console.WriteLine(line);
    return 0;
}
// The bare window the start-up figure is compared with: this same program, started again with this argument.
if (which == Bench.BareWindow.Argument) return Bench.BareWindow.Run(args);
// The scene walk alone, in the Native AOT copy the scenes bench starts.
if (which == Bench.SceneBench.ChildArgument)
{
    foreach (var line in Bench.SceneBench.Walk(Bench.Repo.Root(), "Native AOT as the game ships")) Console.WriteLine(line);
    return 0;
}
// A bench name must stand here, in the usage text and in the dispatch below. Checking before any
// work means a mistyped name costs no publishing.
if (which is not ("all" or "startup" or "memory" or "loop" or "sprites" or "scenes" or "mixer" or "aisle" or "trip"))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- [all|startup|memory|loop|sprites|scenes|mixer|aisle|trip] | corpus [DIR...]");
    return 2;
}

// Lines are held until the end so that the messages printed while publishing do not fall between
// them.
var report = new List<string>();
string root = Bench.Repo.Root();
Console.WriteLine("Shopping Trip bench, " + DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
    + ", " + Environment.ProcessorCount + " cores, .NET " + Environment.Version);

// Startup and memory share one published build, so "all" publishes for them once.
if (which is "all" or "startup" or "memory")
{
    // Null means publishing failed; that becomes a skipped line, and the other benches still run.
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
    // At 60 fps a frame lasts about 16.7 ms, so this target leaves about half of it.
    report.Add(Bench.Loop.Measure(10_000, targetMs: 8.0));
    // Allocations is an iterator, so its measuring happens while AddRange walks it.
    report.AddRange(Bench.Loop.Allocations(10_000));
}

if (which is "all" or "sprites") report.AddRange(Bench.SpritesBench.Run(root));
if (which is "all" or "scenes") report.AddRange(Bench.SceneBench.Run(root));
if (which is "all" or "mixer") report.AddRange(Bench.MixerBench.Measure());
if (which is "all" or "aisle") report.AddRange(Bench.AisleBench.Run(root));
if (which is "all" or "trip") report.AddRange(Bench.TripBench.Run(root));

Console.WriteLine();
foreach (var line in report) Console.WriteLine(line);
return 0;

namespace Bench
{
    internal static class Repo
    {
        /// <summary>
        /// Climbs from the working directory first and from the executable's folder second, and
        /// returns the nearest folder that holds the solution file. It throws when neither path
        /// leads to one.
        /// </summary>
        public static string Root()
        {
            foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                    if (File.Exists(Path.Combine(d.FullName, "ShoppingTrip.slnx"))) return d.FullName;
            throw new InvalidOperationException("Run the bench from inside the repository.");
        }
    }

    /// <summary>Engine settings for a bench window: 1280×720, no vsync, its storage in a temporary folder.</summary>
    internal static class BenchWindow
    {
        /// <summary>
        /// Preferences held in memory and a fixed seed keep saved settings and chance from making
        /// one run differ from the next.
        /// </summary>
        public static EngineSettings Settings(string repoRoot, string temp, float rasterScale = 0) => new EngineSettings()
        {
            window_width = 1280,
            window_height = 720,
            vsync = false,
            prefs_in_memory = true,
            random_seed = 1,
            raster_scale = rasterScale,
            assets_root = Path.Combine(repoRoot, "assets"),
        }.KeepStorageUnder(temp);
    }

    internal static class Figures
    {
        /// <summary>
        /// Sorts a copy, so the caller's list keeps its order. The list must hold at least one
        /// value, which is why Startup and Memory check their counts first. For example 3, 1, 2
        /// gives 2, and 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5.
        /// </summary>
        public static double Median(IReadOnlyList<double> xs)
        {
            var s = xs.OrderBy(x => x).ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }

        /// <summary>
        /// The target is only text here: the caller does the comparison and passes the verdict in.
        /// Text longer than its column is not cut; it pushes the rest of the line to the right.
        /// </summary>
        public static string Line(string what, string target, double measured, string unit, bool pass, string detail)
            => string.Format(CultureInfo.InvariantCulture, "{0,-34} target {1,-12} measured {2,9:0.###} {3,-4} {4,-4}  {5}",
                what, target, measured, unit, pass ? "PASS" : "MISS", detail);
    }

    /// <summary>Runs the built game as a player would start it, with a settings override in a temporary config folder.</summary>
    internal sealed class GameRun
    {
        /// <summary>
        /// Must match the line that both the game and BareWindow print. If the wording changes on
        /// one side, its runs count as having reached no first frame.
        /// </summary>
        private static readonly Regex firstFrame = new(@"First frame rendered after (\d+) ms", RegexOptions.Compiled);

        /// <summary>
        /// The command line is FileName, then Prefix, then the extra arguments given to Launch.
        /// </summary>
        public string FileName { get; }
        public string[] Prefix { get; }

        private GameRun(string fileName, string[] prefix) { FileName = fileName; Prefix = prefix; }

        /// <summary>Publishes the game as run.sh does (Release; Native AOT for this machine where it builds).</summary>
        public static GameRun? Locate(string root)
        {
            Console.WriteLine(ShippedBuild.NativeAot ? "publishing the game (Release, Native AOT) as run.sh does …"
                : "publishing the game (Release, JIT: no Native AOT build for " + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + ") as run.sh does …");
            string dir = Path.Combine(root, "out", "game");
            var (code, output) = ShippedBuild.Publish(root, dir);
            // The build output is shown only on failure, and the null result lets the caller skip
            // both benches.
            if (code != 0)
            {
                Console.WriteLine(output);
                return null;
            }
            string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "ShoppingTrip.exe" : "ShoppingTrip");
            // Prefers the executable made by publishing; without one, the DLL is started through
            // dotnet and so becomes the Prefix.
            if (File.Exists(apphost)) return new GameRun(apphost, Array.Empty<string>());
            return new GameRun("dotnet", new[] { Path.Combine(dir, "ShoppingTrip.dll") });
        }

        /// <summary>This bench's own executable, started as a bare raylib window.</summary>
        private static GameRun BareWindowRun()
        {
            string self = Environment.ProcessPath ?? "dotnet";
            // When this bench itself runs under the dotnet host, the child needs Bench.dll before
            // the bare window argument.
            bool host = Path.GetFileNameWithoutExtension(self) == "dotnet";
            var prefix = host ? new[] { Path.Combine(AppContext.BaseDirectory, "Bench.dll"), BareWindow.Argument } : new[] { BareWindow.Argument };
            return new GameRun(self, prefix);
        }

        /// <summary>
        /// Returns a process that is already running together with its temporary folder; the caller
        /// must hand both to Finish and then dispose the process. The onLine callback receives
        /// lines of both output streams on background threads, not on the caller's.
        /// </summary>
        private (Process process, string temp) Launch(int exitAfterFrames, Action<string> onLine, string extraSettings = "", string[]? extraArgs = null)
        {
            // Each launch gets a folder of its own, so no run sees settings or data left by an
            // earlier one.
            string temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-" + Guid.NewGuid().ToString("N")[..10]);
            string config = Path.Combine(temp, "config");
            Directory.CreateDirectory(Path.Combine(config, "Vumo", "ShoppingTrip"));
            // The extra settings are pasted in as raw JSON and must begin with a comma. Plateau's
            // give { "exit_after_frames": 1320, "fullscreen": true } with the default 12 seconds.
            File.WriteAllText(Path.Combine(config, "Vumo", "ShoppingTrip", "engine-settings.json"),
                "{ \"exit_after_frames\": " + exitAfterFrames.ToString(CultureInfo.InvariantCulture) + extraSettings + " }");
            var psi = new ProcessStartInfo(FileName)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in Prefix) psi.ArgumentList.Add(a);
            foreach (var a in extraArgs ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
            // Points the child at the settings file written above; the rest of the environment is
            // inherited.
            psi.Environment["XDG_CONFIG_HOME"] = config;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(temp, "data");
            // XDG_CACHE_HOME stays: Mesa keeps its shader cache there, as it would for a player.
            var p = new Process { StartInfo = psi };
            // A null line only marks the end of the stream.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.Start();
            // Both streams are read all the time, since a full pipe would stall the child and
            // spoil its timing.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return (p, temp);
        }

        /// <summary>
        /// Gives the process 30 seconds to end by itself, then kills it with its children. The wait
        /// without a limit matters even after a normal exit: the timed one can return before the
        /// last output callbacks have run, and FirstFrameMs uses what they stored.
        /// </summary>
        private static void Finish(Process p, string temp)
        {
            if (!p.WaitForExit(30_000))
            {
                // The process may end between the timeout and this call, and Kill can then throw.
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
            p.WaitForExit(); // drains the output readers
            // A file still in use must not cost the figure, so a folder that cannot be deleted is
            // left behind.
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }

        /// <summary>
        /// Returns null when the process printed no first frame line; the exit code then helps to
        /// explain why. The game stops after ten frames because of the setting, the bare window
        /// because its own loop counts to ten.
        /// </summary>
        private double? FirstFrameMs(out int exitCode)
        {
            double? ms = null;
            var (p, temp) = Launch(10, line =>
            {
                var m = firstFrame.Match(line);
                // Written on a reader thread and read only after Finish has drained the output, so
                // it needs no lock.
                if (m.Success) ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            });
            Finish(p, temp);
            exitCode = p.ExitCode;
            p.Dispose();
            return ms;
        }

        /// <summary>Cold start to the first frame, the game and a bare raylib window taking turns, so both see the same machine.</summary>
        public IEnumerable<string> Startup(int runs = 7)
        {
            var bare = BareWindowRun();
            var times = new List<double>();
            var bareTimes = new List<double>();
            var problems = new List<string>();
            for (int i = 0; i < runs; i++)
            {
                // The pattern fails on null, so a run without a first frame goes to the problems
                // and stays out of the median.
                if (bare.FirstFrameMs(out int bareExit) is double b) bareTimes.Add(b);
                else problems.Add("bare window run " + (i + 1) + " exited " + bareExit + " without a first frame");
                if (FirstFrameMs(out int exit) is double v) times.Add(v);
                else problems.Add("run " + (i + 1) + " exited " + exit + " without a first frame");
            }
            // Both medians are needed for the ratio, so one empty list is enough to give up.
            if (times.Count == 0 || bareTimes.Count == 0) return new[] { "startup: no run reached a first frame (" + string.Join("; ", problems) + ")" };
            double median = Figures.Median(times), bareMedian = Figures.Median(bareTimes);
            // A game at 600 ms against a bare window at 400 ms gives 1.5, which passes the limit
            // of 2. Dividing takes out much of the machine's own speed.
            double ratio = median / bareMedian;
            string detail = string.Format(CultureInfo.InvariantCulture, "game {0:0} ms (min {1:0}, max {2:0}) vs bare raylib window {3:0} ms (min {4:0}, max {5:0}), {6} runs each, taking turns",
                median, times.Min(), times.Max(), bareMedian, bareTimes.Min(), bareTimes.Max(), times.Count);
            if (problems.Count > 0) detail += "; " + string.Join("; ", problems);
            return new[]
            {
                Figures.Line("cold start to first frame / bare", "<= 2x", ratio, "x", ratio <= 2, detail),
            };
        }

        /// <summary>
        /// Peak memory at the plateau: full screen, the main menu up and animating, read after the menu has been running
        /// for a while (the peak so far, VmHWM, and the resident size then).
        /// </summary>
        public IEnumerable<string> Memory(int runs = 3, int seconds = 12)
        {
            var game = Plateau(runs, seconds, null);
            // The extra seconds keep the bare window open past the reading: with the default 12 it
            // runs for 17. BareWindow sees these as its second and third arguments, after its own
            // name.
            var bare = BareWindowRun().Plateau(runs, seconds, new[] { "full-screen", (seconds + 5).ToString(CultureInfo.InvariantCulture) });
            // Only the game's figures are required; a missing bare window reading is reported as
            // "not measured" in the detail.
            if (game.peaks.Count == 0) return new[] { "memory: could not read VmHWM (not Linux, or the game exited early)" };
            double median = Figures.Median(game.peaks);
            string detail = string.Format(CultureInfo.InvariantCulture, "VmHWM full screen after {0} s in the menu, min {1:0.0}, max {2:0.0}, {3} runs; {4}; a bare raylib window full screen as long: {5}",
                seconds, game.peaks.Min(), game.peaks.Max(), game.peaks.Count, game.parts, bare.peaks.Count > 0
                    ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} MiB ({1})", Figures.Median(bare.peaks), bare.parts)
                    : "not measured");
            return new[] { Figures.Line("peak memory at the plateau", "<= 200 MiB", median, "MiB", median <= 200, detail) };
        }

        // VmHWM per run, and the median run's resident split into anonymous memory and mapped files then.
        private (List<double> peaks, string parts) Plateau(int runs, int seconds, string[]? args)
        {
            // The three lists fill independently, because each status field may be missing on its
            // own.
            var peaks = new List<double>();
            var anon = new List<double>();
            var files = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // With 12 seconds this allows 60 * 22 = 1320 frames, about 22 seconds at 60 fps,
                // so the game is still up when it is read and closes by itself afterwards.
                var (p, temp) = Launch(60 * (seconds + 10), _ => { }, ", \"fullscreen\": true", args);
                // Counted from the launch, so the time the game takes to start is part of it.
                Thread.Sleep(seconds * 1000);
                // The three readings must come before Finish, because the /proc entry goes away
                // with the process.
                double? kb = StatusKb(p.Id, "VmHWM:");
                double? a = StatusKb(p.Id, "RssAnon:");
                double? f = StatusKb(p.Id, "RssFile:");
                Finish(p, temp);
                p.Dispose();
                // The kernel reports units of 1024 bytes, so 153600 becomes 150 MiB.
                if (kb is double v) peaks.Add(v / 1024.0);
                if (a is double av) anon.Add(av / 1024.0);
                if (f is double fv) files.Add(fv / 1024.0);
            }
            string parts = anon.Count > 0 && files.Count > 0
                ? string.Format(CultureInfo.InvariantCulture, "resident then {0:0} MiB anonymous (heaps, GL textures) + {1:0} MiB mapped files",
                    Figures.Median(anon), Figures.Median(files))
                : "resident not read";
            return (peaks, parts);
        }

        /// <summary>
        /// Finds the line that starts with the field and takes the first word after it: "VmHWM:
        /// 153600 kB" gives 153600. Null means the field or the file is not there, as on a system
        /// without /proc or after the process has ended.
        /// </summary>
        private static double? StatusKb(int pid, string field)
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                    if (line.StartsWith(field, StringComparison.Ordinal))
                        return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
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

        /// <summary>
        /// Moves X by 1/60 a frame whatever time has really passed, so an object starting at 0
        /// turns round after about 600 frames. The sums use only Vector3 values and create no
        /// objects, which the zero-byte target in Allocations depends on.
        /// </summary>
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
        /// <summary>
        /// Each run builds a fresh host and scene, and the result is the median over the runs of
        /// their mean frame time. A single slow frame is therefore spread over its run: 30 ms extra
        /// in 300 frames adds 0.1 ms.
        /// </summary>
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
                // Started after the warm-up, so neither building the scene nor the first frames
                // are timed.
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

        /// <summary>Takes the draw list as a device does, keeping no copy (the recording renderer keeps one for tests).</summary>
        private sealed class Sink : IRenderBackend
        {
            /// <summary>
            /// Dropping the list leaves only the engine's own allocations in the count.
            /// </summary>
            public void Render(DrawList list, ScreenState screen) { }
        }

        /// <summary>
        /// Managed allocation per frame on the main thread, steady and with one spawn and one destroy per frame, and
        /// the gen-2 collections over a minute of such frames (3,600 at 60 fps).
        /// </summary>
        public static IEnumerable<string> Allocations(int objects)
        {
            // One host serves all the figures and lives until the caller has taken the last line.
            // The order matters, as the spawning hook added later would spoil the steady figure.
            using var host = new HeadlessHost();
            host.Start(new SceneList().Add("InitScene", _ =>
            {
                for (int i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Drifter>();
            }));
            // Replaced before the warm-up, so the recording renderer's copies do not enter the
            // count.
            host.Context.Render.Backend = new Sink();
            host.StepFrames(200);
            const int frames = 600;
            // This counter covers the calling thread only, so allocations on other threads are not
            // in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(frames);
            // The average can hide how rare an allocation is, but the test is for exactly zero: a
            // single 600-byte object in 600 frames shows as 1 B and misses.
            double steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            string n = objects.ToString("N0", CultureInfo.InvariantCulture);
            yield return Figures.Line("allocation, steady frame, " + n + " objects", "0 B", steady, "B", steady == 0, "main thread, headless, " + frames + " frames");

            var template = new SceneObject("template");
            template.AddComponent<Drifter>();
            var spawned = new Queue<SceneObject>();
            // Runs once a frame. The first ten frames only spawn; from the eleventh on, the oldest
            // copy is destroyed as a new one arrives, so ten stay in the queue.
            host.Context.AddPhaseHook(FramePhase.Layout, () =>
            {
                spawned.Enqueue(SceneObject.Instantiate(template));
                if (spawned.Count > 10) SceneObject.Destroy(spawned.Dequeue());
            });
            // Gets past the frames that only spawn, so the count starts with one spawn and one
            // destroy in each frame.
            host.StepFrames(100);
            const int minute = 3600;
            // The runtime counts collections for the whole process since its start, so only the
            // difference belongs to these frames.
            int gen2 = GC.CollectionCount(2);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(minute);
            double churn = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)minute;
            // Taken before the next yield, so whatever the caller does between the lines is not
            // counted.
            int collections = GC.CollectionCount(2) - gen2;
            // Tested in bytes against 4096 and divided by 1024 only for display.
            yield return Figures.Line("allocation, spawn+destroy/frame", "<= 4 KB", churn / 1024, "KB", churn <= 4096,
                "one Instantiate and one Destroy per frame among " + n + " objects (the new object itself is most of it)");
            yield return Figures.Line("gen-2 collections, that minute", "0", collections, "", collections == 0,
                minute + " frames of the spawn and destroy above");
        }
    }
}
