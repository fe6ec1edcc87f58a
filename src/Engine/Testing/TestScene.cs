using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// Pieces tests build their scenes from — cameras, sprites, canvases and rects, clips and small art files — and probes
/// of what a frame drew. Meant for <c>using static</c>.
/// </summary>
public static class TestScene
{
    // ---------------- hosts ----------------

    /// <summary>A started host with a screen of that size (the UI tests' default).</summary>
    public static HeadlessHost Host(int width = 800, int height = 600)
        => HeadlessHost.Started(configure: s => { s.window_width = width; s.window_height = height; });

    /// <summary>A started host over in-memory assets, with the screen at the given size.</summary>
    public static HeadlessHost Host(MemoryAssetSource assets, Action<SceneBuildContext>? init = null, int width = 1280, int height = 720)
        => HeadlessHost.Started(init, assets: assets, configure: s => { s.window_width = width; s.window_height = height; });

    // ---------------- the 2D world ----------------

    /// <summary>The main camera, 10 units in front of the scene at the origin unless placed, <paramref name="size"/> units from the centre to the top edge.</summary>
    public static Camera MainCamera(float size = 5, Vector3? position = null)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position ?? new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    public static SpriteRenderer SpriteAt(string name, Sprite? sprite, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    // ---------------- UI ----------------

    /// <summary>
    /// Every character is half the size wide, the line box is the size and lines are one size apart: a 20-unit text
    /// of n characters is 10·n wide and 20 high per line.
    /// </summary>
    public static readonly UiFont TestFont = new("Test", FontMetrics.Fallback);

    public static Canvas Canvas(string name = "Canvas", int order = 0, float scale = 1f)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        if (scale != 1f) o.AddComponent<CanvasScaler>().UseConstantPixelSize(scale);
        return c;
    }

    public static UiRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        r.SetParent(parent, worldPositionStays: false);
        r.Pivot = pivot;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>An unanchored rect with its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    public static UiRect At(string name, Transform parent, float x, float y, float w, float h)
        => Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>A rect filling its parent.</summary>
    public static UiRect Fill(string name, Transform parent)
        => Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static T With<T>(this UiRect r) where T : Component, new() => r.Object.AddComponent<T>();

    public static Image Image(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var img = At(name, parent, x, y, w, h).With<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>The world corners as a screen rectangle (for upright rects).</summary>
    public static Rect WorldBox(UiRect r)
    {
        var c = r.WorldCorners;
        float x0 = c.Min(p => p.X), y0 = c.Min(p => p.Y), x1 = c.Max(p => p.X), y1 = c.Max(p => p.Y);
        return Engine.Rect.MinMax(x0, y0, x1, y1);
    }

    // ---------------- audio ----------------

    /// <summary>A mono clip holding one value on every sample.</summary>
    public static AudioClip ConstantClip(string name, float value, double seconds, int rate)
    {
        var data = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A mono clip of constant level 0.5, at a low rate to keep it small.</summary>
    public static AudioClip Tone(string name, float seconds, int rate = 1000) => ConstantClip(name, 0.5f, seconds, rate);

    /// <summary>What the run's audio system recorded (headless runs record every play, stop and end).</summary>
    public static AudioRecording Recording(this HeadlessHost host) => AudioSystem.Of(host.Context).Recording;

    public static AudioEvent[] Events(this HeadlessHost host, AudioEventKind kind, string? clip = null)
        => host.Recording().Events.Where(e => e.Kind == kind && (clip == null || e.Clip == clip)).ToArray();

    // ---------------- art files ----------------

    public static string Svg(string width, string height, string? viewBox = null, string fill = "#ff0000")
        => "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"" + width + "\" height=\"" + height + "\"" +
           (viewBox == null ? "" : " viewBox=\"" + viewBox + "\"") + "><rect width=\"100%\" height=\"100%\" fill=\"" + fill + "\"/></svg>";

    public static string SvgBox(int w, int h, string fill = "#ff0000") => Svg(w.ToString(), h.ToString(), fill: fill);

    /// <summary>The first 33 bytes of a PNG: signature and IHDR (enough for the size; the pixels are not needed headless).</summary>
    public static byte[] PngHeader(uint w, uint h)
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        b.AddRange(new[] { (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h });
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return b.ToArray();
    }

    // ---------------- probes of the last frame ----------------

    public static DrawCommand[] Frame(HeadlessHost host) => host.Renderer.LastFrame!.Commands.ToArray();

    /// <summary>Texture draws of the last frame, as the paths of their images.</summary>
    public static string[] DrawnTextures(HeadlessHost host)
        => host.Renderer.LastFrame!.Commands.Where(c => c.Kind == DrawKind.Texture).Select(c => ((SpriteTexture)c.Texture!).Path).ToArray();

    // ---------------- comparisons ----------------

    public static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f, string? what = null)
    {
        if (!(Vector2.Distance(expected, actual) <= eps)) throw new TestAssertException((what ?? "") + $" expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f, string? what = null)
    {
        if (!(Vector3.Distance(expected, actual) <= eps)) throw new TestAssertException((what ?? "") + $" expected {expected}, got {actual}");
    }

    public static void AssertRect(Rect expected, Rect actual, float eps = 1e-3f, string? what = null)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps &&
                  MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps;
        if (!ok) throw new TestAssertException((what ?? "") + $" expected {expected}, got {actual}");
    }

    /// <summary>A point rounded to three decimals, for exact comparisons of computed positions.</summary>
    public static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
