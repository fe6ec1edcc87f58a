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
            for (int y = 0; y < 2; y++)
                Assert.Equal(pixels.AsSpan(y * 16, 16).ToArray(), new ReadOnlySpan<byte>(read + y * 32, 16).ToArray());
        }
        finally
        {
            Raylib.MemFree(read);
            device.Free(large);
        }
        w.Host.StepFrames(1); // drawing goes on to the screen afterwards
        Assert.True(w.Capture().Width > 0);
    }
}
