using System.Numerics;

namespace Engine;

/// <summary>Keeps the last frame's draw list so headless tests can look at what would be on screen.</summary>
public sealed class RecordingRenderer : IRenderBackend
{
    public DrawList? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(DrawList list, ScreenState screen)
    {
        var copy = new DrawList { ClearColor = list.ClearColor, ScreenshotPath = list.ScreenshotPath };
        copy.Commands.AddRange(list.Commands);
        LastFrame = copy;
        FramesRendered++;
    }
}
