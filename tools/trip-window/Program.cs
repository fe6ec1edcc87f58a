using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Trip;
using Raylib_cs;
using Vumo;

// Plays one whole trip in the real window, the autopilot's touches sent as X pointer events through xdotool (the
// input path of a player's mouse: X server, GLFW, raylib), and saves a screenshot of the screen as each scene comes
// into view. Run through tools/trip-window.sh, which starts a virtual screen.
//
//   trip-window OUTPUT_FOLDER [WIDTHxHEIGHT] [easy|hard] [en-US|ru-RU]

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: trip-window OUTPUT_FOLDER [WIDTHxHEIGHT] [easy|hard] [LANGUAGE]");
    return 2;
}
string output = Path.GetFullPath(args[0]);
var size = (args.Length > 1 ? args[1] : "1280x720").Split('x');
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
var mode = args.Length > 2 && args[2] == "hard" ? EnumsOfGame.GameMode.Hard : EnumsOfGame.GameMode.Easy;
string language = args.Length > 3 ? args[3] : "en-US";
Directory.CreateDirectory(output);
foreach (var old in Directory.GetFiles(output, "*.png")) File.Delete(old);

string repo = Repo();
string temp = Path.Combine(Path.GetTempPath(), "trip-window-" + Guid.NewGuid().ToString("N")[..8]);
// The second trip's way (the discount book first, the gift box at the end), paid in cash.
// "hesitant": the boy comes along and the child waits for each finger hint (a screenshot of each kind's first).
bool hesitant = args.Length > 4 && args[4] == "hesitant";
var branch = new TripBranch("window, " + mode + ", " + language + (hesitant ? ", hesitant" : ""), mode, Book: true, BoyComes: hesitant ? true : null,
    Language: language, Hesitant: hesitant);
var settings = new EngineSettings
{
    window_width = width,
    window_height = height,
    vsync = false,
    prefs_in_memory = true,
    random_seed = 12345,
    streaming_assets_path = Path.Combine(repo, "assets", "StreamingAssets"),
    assets_root = Path.Combine(repo, "assets"),
}.KeepStorageUnder(temp);
Autopilot.Settings(branch)(settings);
var log = new CaptureLogSink();
using var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip autopilot" });
host.Context.LogSinks.Add(log);
host.Context.LogSinks.Add(new ConsoleLogSink());
try { host.Open(); }
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine("trip-window: no window (" + e.Message + "); run it through tools/trip-window.sh");
    return 2;
}
Autopilot.BeforeStart(host.Context, branch);
host.Start(GameBuild.CreateSceneList());

var device = new WindowDevice(host, log);
var pilot = new Autopilot(device, branch);
int shot = 0;
pilot.SceneInView = scene =>
{
    // One more frame so the scene is drawn as it stands, then the whole screen as the play tool takes it.
    device.Step();
    string file = Path.Combine(output, (++shot).ToString("00", CultureInfo.InvariantCulture) + "-" + scene + ".png");
    Run("import", "-window", "root", file);
    Console.WriteLine("trip-window: saved " + file);
};
var watch = Stopwatch.StartNew();
int code = 0;
try
{
    pilot.PlayTrip();
    var missing = pilot.MissingAssetLines().ToList();
    foreach (var line in missing) Console.Error.WriteLine("trip-window: missing: " + line);
    var errors = log.Entries.Where(e => e.level >= LogLevel.Error).ToList();
    foreach (var e in errors) Console.Error.WriteLine("trip-window: error line: " + e.line);
    if (missing.Count > 0 || errors.Count > 0) code = 1;
}
catch (Exception e)
{
    Console.Error.WriteLine("trip-window: the trip failed: " + e.Message);
    Run("import", "-window", "root", Path.Combine(output, "stuck.png"));
    code = 1;
}
Console.WriteLine("trip-window: " + string.Join(" > ", pilot.ScenesEntered) + "; " + pilot.Frames + " frames in "
    + watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; " + shot + " screenshots in " + output);
try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
return code;

static string Repo()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ShoppingTrip.slnx"))) return d.FullName;
    throw new InvalidOperationException("Run trip-window from inside the repository.");
}

static void Run(string tool, params string[] arguments)
{
    var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var p = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException(tool + " failed: " + p.StandardError.ReadToEnd());
}

/// <summary>
/// The real window as the autopilot's device: each touch becomes X pointer events sent by xdotool, one step of the
/// gesture a frame, so a press and its release never fall into one event poll.
/// </summary>
internal sealed class WindowDevice : ITripDevice
{
    private readonly DesktopHost host;
    private readonly Queue<string[]> script = new();

    public WindowDevice(DesktopHost host, CaptureLogSink log)
    {
        this.host = host;
        Log = log;
    }

    public EngineContext Context => host.Context;
    public CaptureLogSink Log { get; }

    public void Step()
    {
        if (script.Count > 0) Xdotool(script.Dequeue());
        if (!host.Step()) throw new InvalidOperationException("The window closed during the trip.");
    }

    public void Tap(Vector2 screen)
    {
        var (x, y) = Root(screen);
        script.Enqueue(new[] { "mousemove", x, y, "mousedown", "1" });
        script.Enqueue(new[] { "mouseup", "1" });
    }

    public void Drag(IReadOnlyList<Vector2> path, int frames)
    {
        if (path.Count == 0) return;
        var (x0, y0) = Root(path[0]);
        script.Enqueue(new[] { "mousemove", x0, y0, "mousedown", "1" });
        for (int i = 1; i <= frames; i++)
        {
            float t = (float)i / frames * (path.Count - 1);
            int seg = Math.Min((int)t, path.Count - 2);
            var p = path.Count == 1 ? path[0] : Vector2.Lerp(path[seg], path[seg + 1], t - seg);
            var (x, y) = Root(p);
            script.Enqueue(new[] { "mousemove", x, y });
        }
        script.Enqueue(new[] { "mouseup", "1" });
    }

    /// <summary>A screen point of the engine (origin bottom-left) in X root coordinates (origin top-left).</summary>
    private static (string x, string y) Root(Vector2 screen)
    {
        var at = Raylib.GetWindowPosition();
        int x = (int)MathF.Round(at.X + screen.X), y = (int)MathF.Round(at.Y + Raylib.GetScreenHeight() - screen.Y);
        return (x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    private static void Xdotool(string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
    }
}
