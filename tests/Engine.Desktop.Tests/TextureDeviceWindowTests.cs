/*
 * Runs the texture device and glyph text in a real window and checks the pixels that come out. One
 * test reads a texture straight back from the GPU after it is enlarged; the other draws a letter
 * and examines the captured frame. Each opens its own TestWindow, steps frames by hand and closes
 * the window at the end through using.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>The raylib texture device on the real GL context.</summary>
[Collection(WindowCollection.Name)]
public class TextureDeviceWindowTests
{
    [WindowFact]
    public unsafe void An_enlarged_texture_keeps_the_old_pixels_in_its_top_left_corner()
    {
        using var w = new TestWindow();
        w.Host.StepFrames(1);
        var device = new RaylibTextureDevice();
        // 4×2: the top row red, green, blue, white; the bottom row all half-transparent grey.
        var pixels = new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255,
            128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128,
        };
        var small = device.Create(4, 2, pixels);
        var large = device.Enlarge(small, 8, 4);
        Assert.Equal((8, 4), (large.Width, large.Height));
        byte* read = (byte*)Rlgl.ReadTexturePixels(large.Id, 8, 4, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            // A row is 16 bytes in the source but 32 in the eight-pixel-wide texture, so row 1 is
            // compared from byte 16 with byte 32. The new area to the right and below is not
            // compared.
            for (int y = 0; y < 2; y++)
                Assert.Equal(pixels.AsSpan(y * 16, 16).ToArray(), new ReadOnlySpan<byte>(read + y * 32, 16).ToArray());
        }
        finally
        {
            // Raylib allocated these pixels outside the garbage collector, so they are freed by
            // hand, and in finally so that a failed comparison does not leak them.
            Raylib.MemFree(read);
            device.Free(large);
        }
        w.Host.StepFrames(1); // drawing goes on to the screen afterwards
        Assert.True(w.Capture().Width > 0);
    }

    [WindowFact]
    public void Tinted_text_from_the_glyph_atlas_blends_over_what_is_behind_it()
    {
        using var w = new TestWindow(ctx =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var label = new SceneObject("Label").AddComponent<Text>();
            label.Rect.SetParent(canvas.Transform, false);
            // Stretches the label over the whole canvas, which puts the centred letter in the
            // middle of the frame, where the last check looks.
            label.Rect.AnchorMin = Vector2.Zero;
            label.Rect.AnchorMax = Vector2.One;
            label.Rect.SizeDelta = Vector2.Zero;
            label.Value = "O";
            label.FontSize = 150;
            label.Color = new Color(1, 0, 0, 1);
            label.Alignment = TextAnchor.MiddleCenter;
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        var bg = w.Context.Render.BackgroundColor.ToColor32();
        int red = 0, other = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
            {
                var p = f.GetPixel(x, y);
                // Every pixel lies between the background and the tint: glyph edges blend, nothing else is drawn.
                float t = (p.R - bg.R) / (float)Math.Max(1, 255 - bg.R);
                // With a background of 51 in each channel, a red of 153 gives t = 0.5, so green
                // and blue should both be near 25.5; more than 12 away counts as a foreign colour.
                if (Math.Abs(p.G - bg.G * (1 - t)) > 12 || Math.Abs(p.B - bg.B * (1 - t)) > 12) other++;
                else if (p.R > 200 && p.G < 60) red++;
            }
        Assert.Equal(0, other);
        Assert.True(red > 300, "too little ink: " + red);
        // Inside the letter's ring the background shows through the glyph's cell.
        int inside = 0;
        for (int y = f.Height / 2 - 8; y <= f.Height / 2 + 8; y++)
            for (int x = f.Width / 2 - 8; x <= f.Width / 2 + 8; x++)
                if (Math.Abs(f.GetPixel(x, y).R - bg.R) <= 8 && Math.Abs(f.GetPixel(x, y).G - bg.G) <= 8) inside++;
        Assert.True(inside > 200, "the inside of the O is not the background (" + inside + " of 289 pixels)");
    }
}
