/*
 * Makes SVG text, a PNG header, cameras, sprites and a started host for rendering tests, and
 * compares vectors within a tolerance. The usual path is to fill a memory asset source, pass it to
 * Host with an init callback that calls MainCamera and SpriteAt, step the host, and then read
 * DrawnTextures, which needs a frame to have been drawn. The class keeps no state, and the caller
 * disposes the host.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Small art files and scenes for the rendering tests.</summary>
public static class RenderKit
{
    /// <summary>
    /// Sizes are text, so they can carry a unit, and they go into the markup as given. A null
    /// viewBox leaves the attribute out.
    /// </summary>
    public static string Svg(string width, string height, string? viewBox = null, string fill = "#ff0000")
        => "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"" + width + "\" height=\"" + height + "\"" +
           (viewBox == null ? "" : " viewBox=\"" + viewBox + "\"") + "><rect width=\"100%\" height=\"100%\" fill=\"" + fill + "\"/></svg>";

    public static string SvgBox(int w, int h, string fill = "#ff0000") => Svg(w.ToString(), h.ToString(), fill: fill);

    /// <summary>The first 33 bytes of a PNG: signature and IHDR (enough for the size; the pixels are not needed headless).</summary>
    public static byte[] PngHeader(uint w, uint h)
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // Both sizes are written with the highest byte first, as PNG requires: 320 becomes 0, 0,
        // 1, 64.
        b.AddRange(new[] { (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h });
        // Bit depth 8 and colour type 6 (RGBA), three zero method bytes, then four zeros in the
        // checksum's place; no checksum is worked out.
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return b.ToArray();
    }

    /// <summary>A started host over in-memory assets, with the screen at the given size.</summary>
    public static HeadlessHost Host(MemoryAssetSource assets, Action<SceneBuildContext>? init = null, int width = 1280, int height = 720)
    {
        // The window size goes in through the settings, before the scene is built, so init already
        // sees the right screen.
        var host = new HeadlessHost(assets: assets, configure: s => { s.window_width = width; s.window_height = height; });
        host.Start(new SceneList().Add("InitScene", init ?? (_ => { })));
        return host;
    }

    public static Camera MainCamera(float size = 5, Vector3? position = null)
    {
        // The tag is what lets Camera.Main find this camera. At z = −10 it stands in front of
        // sprites placed at z = 0.
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position ?? new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    /// <summary>
    /// Accepts a null sprite, for a renderer that has nothing to draw.
    /// </summary>
    public static SpriteRenderer SpriteAt(string name, Sprite? sprite, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>Texture draws of the last frame, as the paths of their images.</summary>
    public static string[] DrawnTextures(HeadlessHost host)
        => host.Renderer.LastFrame!.Commands.Where(c => c.Kind == DrawKind.Texture).Select(c => ((SpriteTexture)c.Texture!).Path).ToArray();

    /// <summary>
    /// Measures the straight distance and not each axis: 0.0008 off on both axes is 0.00113 in all
    /// and fails the default 0.001.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f, string? what = null)
        => Assert.True(Vector2.Distance(expected, actual) <= eps, (what ?? "") + $" expected {expected}, got {actual}");

    public static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f, string? what = null)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, (what ?? "") + $" expected {expected}, got {actual}");
}
