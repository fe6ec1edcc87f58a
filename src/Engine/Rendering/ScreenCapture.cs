using System.Numerics;

namespace Engine;

/// <summary>Frame captures for tools and the hidden menu.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the next frame, once drawn, to a PNG file (desktop only; headless runs ignore it).</summary>
    public static void CaptureScreenshot(string path) => EngineContext.Current.Render.RequestScreenshot(path);
}
