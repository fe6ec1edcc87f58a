using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The cost of drawing N sprites through the engine (scene objects, culling, sorting, the draw list, the raylib
/// backend) against raw raylib drawing the same quads from one texture at the same places, in one window and one run; the
/// two images alternate, so the engine batches them only because they share an atlas page. Both sides
/// draw the same quads in the same order, so the ratio is the engine's overhead on a full frame; the CPU time up to
/// the buffer swap is shown beside it.
/// </summary>
internal static class SpritesBench
{
    private const int Frames = 240;
    private const int Warmup = 60;
    private const int Rounds = 3;

    private readonly record struct Placed(Vector2 Position, float Degrees, float Scale, int Texture);

    public static IEnumerable<string> Run(string repoRoot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new[] { "sprites: skipped (no DISPLAY; run under xvfb-run -a)" };
        var temp = Path.Combine(Path.GetTempPath(), "shoppingtrip-bench-sprites-" + Guid.NewGuid().ToString("N")[..8]);
        var settings = BenchWindow.Settings(repoRoot, temp, rasterScale: 1);
        var lines = new List<string>();
        using (var host = new DesktopHost(settings, new DesktopHostOptions { Title = "Shopping Trip bench", TargetFps = 100_000 }))
        {
            try { host.Open(); }
            catch (WindowUnavailableException e) { return new[] { "sprites: skipped (" + e.Message + ")" }; }
            var root = new List<SpriteRenderer>();
            host.Context.Start(new SceneList().Add("InitScene", _ =>
            {
                var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.OrthographicSize = 3.6f; // 100 px per unit
            }));
            var sprites = new[] { host.Context.Assets.LoadFile<Sprite>("Art/Test/red-square"), host.Context.Assets.LoadFile<Sprite>("Art/Test/apple") };
            if (sprites.Any(s => s == null || s.IsPlaceholder)) return new[] { "sprites: skipped (assets/Art/Test art is missing)" };
            foreach (int n in new[] { 1_000, 10_000 })
                lines.Add(Measure(host, sprites!, n, root));
        }
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        return lines;
    }

    private static Placed[] Layout(int n)
    {
        var rng = new Random(n);
        var placed = new Placed[n];
        for (int i = 0; i < n; i++)
            placed[i] = new Placed(new Vector2((float)(rng.NextDouble() * 12 - 6), (float)(rng.NextDouble() * 6.6 - 3.3)),
                (float)(rng.NextDouble() * 360), 0.25f + (float)rng.NextDouble() * 0.25f, i % 2);
        // The two images alternate in draw order (one sorting order, creation order decides), so every sprite
        // follows one of the other image: a draw call each unless both share a texture.
        return placed;
    }

    private static string Measure(DesktopHost host, Sprite?[] sprites, int n, List<SpriteRenderer> live)
    {
        foreach (var r in live) SceneObject.DestroyImmediate(r.Object);
        live.Clear();
        var placed = Layout(n);
        foreach (var p in placed)
        {
            var o = new SceneObject("s");
            o.Transform.Position = new Vector3(p.Position, 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, p.Degrees);
            o.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[p.Texture];
            live.Add(r);
        }

        var renderer = host.Renderer!;
        var engineFrame = new List<double>();
        var engineCpu = new List<double>();
        var rawFrame = new List<double>();
        var rawCpu = new List<double>();
        int switches = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (f, c) = Time(() => host.Context.RunFrame(1.0 / 60));
            engineFrame.Add(f); engineCpu.Add(c);
            switches = renderer.LastFrameTextureSwitches;

            // Raw raylib: the same quads in the same order from one texture (the page the engine packed both
            // images on), no engine in between.
            var entries = sprites.Select(s => renderer.Textures.Get(s!.Texture, 1)).ToArray();
            var tex = entries[0].Texture;
            var tint = new Raylib_cs.Color(255, 255, 255, 255);
            var clear = RaylibRenderer.ToRaylib(Camera.Main!.ClearColor);
            (f, c) = Time(() =>
            {
                Raylib.ClearBackground(clear);
                for (int i = 0; i < placed.Length; i++)
                {
                    var p = placed[i];
                    var e = entries[p.Texture];
                    var s = sprites[p.Texture]!;
                    float w = s.Rect.Width * p.Scale, h = s.Rect.Height * p.Scale;
                    var dest = new Rectangle(640 + p.Position.X * 100, 360 - p.Position.Y * 100, w, h);
                    var src = new Rectangle(e.X, e.Y, s.Rect.Width * e.ScaleX, s.Rect.Height * e.ScaleY);
                    Raylib.DrawTexturePro(tex, src, dest, new Vector2(w / 2, h / 2), -p.Degrees, tint);
                }
            });
            rawFrame.Add(f); rawCpu.Add(c);
        }
        double ef = Figures.Median(engineFrame), rf = Figures.Median(rawFrame);
        double ec = Figures.Median(engineCpu), rc = Figures.Median(rawCpu);
        double ratio = ef / rf;
        string detail = string.Format(CultureInfo.InvariantCulture,
            "two images interleaved; engine {0:0.###} ms vs raw raylib from one texture {1:0.###} ms a frame; CPU to the swap {2:0.###} vs {3:0.###} ms ({4:0.00}x); {7} texture switches a frame; {5} frames x {6} rounds",
            ef, rf, ec, rc, ec / rc, Frames, Rounds, switches);
        return Figures.Line("sprites, " + n.ToString("N0", CultureInfo.InvariantCulture) + " interleaved, engine / raw",
            "<= 1.3x", ratio, "x", ratio <= 1.3, detail);
    }

    // Median whole-frame time (draw, swap and event poll) and median CPU time up to the swap.
    private static (double frame, double cpu) Time(Action draw)
    {
        var frames = new List<double>();
        var cpus = new List<double>();
        for (int i = 0; i < Warmup + Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (i < Warmup) continue;
            frames.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
            cpus.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        }
        return (Figures.Median(frames), Figures.Median(cpus));
    }
}
