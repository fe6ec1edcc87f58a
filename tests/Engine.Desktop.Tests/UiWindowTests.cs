/*
 * Builds a small panel in a real window, then checks it by reading pixels back and by sending
 * pointer input through the X server. Box places each image by its bottom-left corner, so the
 * probe points can be worked out from the same numbers. The one test runs in a fixed order: build,
 * step two frames, probe the resting picture, then move, press and release the pointer. The press
 * comes after the first capture because it changes the button's colour.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; one channel more than the
    /// tolerance away is enough to fail.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance = 8)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// With both anchors and the pivot at zero, the position counts from the parent's bottom-left
    /// corner and SizeDelta is the size itself: the button at (40, 40), 100 by 40, covers x 40–140
    /// and y 40–80.
    /// </summary>
    private static Image Box(Transform parent, string name, float x, float y, float w, float h, Color c)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        r.SetParent(parent, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        var img = o.AddComponent<Image>();
        img.Color = c;
        return img;
    }

    [WindowFact]
    public void A_panel_renders_where_its_rects_say_clips_its_mask_fills_radially_and_its_button_answers_a_real_click()
    {
        var clicks = new List<string>();
        Image? button = null;
        using var w = new TestWindow(_ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var root = canvas.Transform;
            Box(root, "Panel", 20, 20, 280, 200, Color.Blue);
            button = Box(root, "Button", 40, 40, 100, 40, Color.Red);
            button.Object.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("click"));
            var label = new SceneObject("Label").AddComponent<Text>();
            label.Rect.SetParent(button.Transform, false);
            // Anchors from zero to one with no extra size stretch the label over the whole button.
            label.Rect.AnchorMin = Vector2.Zero;
            label.Rect.AnchorMax = Vector2.One;
            label.Rect.SizeDelta = Vector2.Zero;
            label.Value = "OK";
            label.FontSize = 30;
            label.Color = Color.Black;
            label.Alignment = TextAnchor.MiddleCenter;
            // The dial's centre is (240, 100), so a quarter filled from the top colours only the
            // part right of and above it, where (260, 120) lies.
            var dial = Box(root, "Dial", 200, 60, 80, 80, Color.Green);
            dial.Type = ImageType.Filled;
            dial.FillOrigin = Image.RadialTop;
            dial.FillAmount = 0.25f;
            var view = Box(root, "View", 180, 160, 60, 40, Color.White);
            view.Object.AddComponent<Mask>().ShowMaskGraphic = false;
            // Reaches from (140, 120) to (340, 320), well past the view's 180–240 by 160–200, so
            // yellow at (250, 180) would mean the mask does not clip.
            Box(view.Transform, "Clipped", -40, -40, 200, 200, Color.Yellow);
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        var blue = new Color32(0, 0, 255, 255);
        var probes = new (string what, int x, int y, Color32 expected)[]
        {
            ("panel", 30, 200, blue),
            ("button corner", 44, 44, new Color32(255, 0, 0, 255)),
            ("dial, top-right quarter", 260, 120, new Color32(0, 255, 0, 255)),
            ("dial, top-left quarter", 220, 120, blue),
            ("dial, bottom-right quarter", 260, 80, blue),
            ("inside the mask", 200, 180, Color.Yellow.ToColor32()),
            ("outside the mask", 250, 180, blue),
            ("below the mask", 200, 150, blue),
            ("outside the panel", 5, 5, w.Context.Render.BackgroundColor.ToColor32()),
        };
        foreach (var (what, x, y, expected) in probes)
            Assert.True(Near(f.GetPixel(x, y), expected), what + ": " + f.GetPixel(x, y) + ", expected " + expected);
        int dark = 0;
        // This area lies inside the button, whose red channel is high, so a low red value can only
        // come from the black text.
        for (int x = 70; x < 110; x++)
            for (int y = 45; y < 75; y++)
                if (f.GetPixel(x, y).R < 100) dark++;
        Assert.True(dark > 20, "the label's glyphs are drawn over the button (" + dark + " dark pixels)");

        using var fake = new FakeX();
        var (wx, wy, _, wh) = w.ClientRect();
        // X counts rows from the top and the engine from the bottom, hence the subtraction.
        fake.MovePointer(wx + 50, wy + wh - 50);
        Assert.True(w.StepUntil(() => w.Context.Input.MousePosition == new Vector2(50, 50), 30));
        fake.Button(1, down: true);
        Assert.True(w.StepUntil(() => w.Context.Input.GetMouseButton(0), 30));
        w.Host.Step();
        var held = w.Capture();
        Assert.True(Near(held.GetPixel(44, 44), new Color32(199, 0, 0, 255)), "pressed tint: " + held.GetPixel(44, 44));
        fake.Button(1, down: false);
        // The click is expected only after the release.
        Assert.True(w.StepUntil(() => clicks.Count == 1, 30), "no click");
    }
}
