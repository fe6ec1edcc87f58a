using System.Numerics;

namespace Engine;

/// <summary>Builds the frame's draw list: background colour, then registered world passes, then screen drawables.</summary>
public sealed class RenderState
{
    private readonly List<IScreenDrawable> screenDrawables = new();
    private readonly List<(int order, Action<DrawList> pass)> passes = new();

    /// <summary>Colour the frame is cleared to when no camera says otherwise.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public DrawList Current { get; } = new();

    public IRenderBackend? Backend { get; set; }

    /// <summary>Characters the loaded text assets and drawn texts use.</summary>
    public GlyphSet Glyphs { get; } = new();

    private string? pendingScreenshot;

    /// <summary>Asks the backend to write the next drawn frame to a PNG file (the desktop does; headless ignores it).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void AddScreenDrawable(IScreenDrawable d) { if (!screenDrawables.Contains(d)) screenDrawables.Add(d); }
    public void RemoveScreenDrawable(IScreenDrawable d) => screenDrawables.Remove(d);

    /// <summary>Registers a draw pass (cameras, canvases); lower order draws first.</summary>
    public void AddPass(int order, Action<DrawList> pass)
    {
        // Stable: passes of one order draw in the order they were added.
        int i = passes.Count;
        while (i > 0 && passes[i - 1].order > order) i--;
        passes.Insert(i, (order, pass));
        passRun = passes.ConvertAll(static p => p.pass).ToArray();
    }

    // The passes as the frame runs them, and a reused buffer for the screen drawables: a frame allocates nothing.
    private Action<DrawList>[] passRun = Array.Empty<Action<DrawList>>();
    private IScreenDrawable[] drawableRun = Array.Empty<IScreenDrawable>();

    internal void RenderFrame(ScreenState screen, FrameTimings? timings = null)
    {
        long at = FrameTimings.Begin();
        Current.Clear(BackgroundColor);
        Current.ScreenshotPath = pendingScreenshot;
        pendingScreenshot = null;
        foreach (var pass in passRun)
        {
            try { pass(Current); } catch (Exception e) { Report.Caught(e, "Render pass"); }
            Current.CloseClips();
        }
        int n = screenDrawables.Count;
        if (n > 0)
        {
            if (drawableRun.Length < n) drawableRun = new IScreenDrawable[Math.Max(n, drawableRun.Length * 2)];
            // By draw order, ties in the order they were added (an insertion sort keeps it stable).
            for (int i = 0; i < n; i++)
            {
                var d = screenDrawables[i];
                int order = d.DrawOrder, j = i;
                while (j > 0 && drawableRun[j - 1].DrawOrder > order) { drawableRun[j] = drawableRun[j - 1]; j--; }
                drawableRun[j] = d;
            }
            for (int i = 0; i < n; i++)
            {
                var d = drawableRun[i];
                drawableRun[i] = null!;
                try { d.Draw(Current, screen); } catch (Exception e) { Report.Caught(e, "Screen drawable"); }
            }
        }
        timings?.End(FrameSpan.DrawList, at);
        at = FrameTimings.Begin();
        Backend?.Render(Current, screen);
        timings?.End(FrameSpan.Backend, at);
    }
}
