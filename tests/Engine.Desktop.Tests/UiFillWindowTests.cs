/*
 * Draws two squares with a half-filled radial image, one in plain colour and one with a sprite,
 * and compares single pixels of the captured frame with the expected colours. Filled builds each
 * square at a known place, the scene callback adds camera and canvas, and Near allows for small
 * differences in rendering.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>
/// xunit does not run tests of one collection in parallel, so these windows are not open alongside
/// those of TextureDeviceWindowTests.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiFillWindowTests
{
    private static readonly Color32 red = new(255, 0, 0, 255), blue = new(0, 0, 255, 255), green = new(0, 255, 0, 255),
        grey = new(51, 51, 51, 255);

    private static bool Near(Color32 a, Color32 b, int tolerance = 8)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static Image Filled(Transform canvas, string name, float x, Sprite? sprite, Color color)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        r.SetParent(canvas, worldPositionStays: false);
        // Anchors and pivot in the same corner make AnchoredPosition that corner of the square:
        // Plain covers x 30 to 130 and y 70 to 170, with its centre at (80, 120).
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, 70);
        r.SizeDelta = new Vector2(100, 100);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = Image.RadialTop;
        img.FillAmount = 0.5f;
        return img;
    }

    [WindowFact]
    public void Radial_fills_are_drawn_plain_and_textured()
    {
        using var w = new TestWindow(ctx =>
        {
            // The sprite must be in the assets root before Assets.Load asks for it below, so it is
            // copied in first.
            var from = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Art", "Test", "red-square.svg");
            var to = Path.Combine(ctx.Engine.Settings.assets_root!, "Resources", "Art", "red-square.svg");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.ClearColor = grey.ToColor();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Half a turn clockwise from the top: the right half of each square.
            Filled(canvas.Transform, "Plain", 30, null, green.ToColor());
            Filled(canvas.Transform, "Textured", 180, Assets.Load<Sprite>("Art/red-square"), Color.White);
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        // Despite its name, the sprite is expected to be blue above and red below, so a texture
        // drawn upside down fails too.
        var probes = new (string what, int x, int y, Color32 expected)[]
        {
            ("plain, right half", 105, 120, green),
            ("plain, left half", 55, 120, grey),
            ("textured, upper right", 255, 145, blue),
            ("textured, lower right", 255, 95, red),
            ("textured, left half", 205, 120, grey),
        };
        // Collects every wrong probe first, so that one failure message shows them all.
        var wrong = probes.Where(p => !Near(f.GetPixel(p.x, p.y), p.expected))
            .Select(p => $"{p.what} at ({p.x}, {p.y}): {f.GetPixel(p.x, p.y)}, expected {p.expected}").ToArray();
        Assert.True(wrong.Length == 0, string.Join("; ", wrong));
    }
}
