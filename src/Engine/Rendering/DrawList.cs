using System.Numerics;

namespace Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind { Rect, Text, Texture }

/// <summary>
/// One draw in screen pixels (origin bottom-left, y up). <see cref="Bounds"/> is the target rectangle; for text
/// its position is the lower-left of the first line's box.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Bounds,
    Color Color,
    string? Text = null,
    float FontSize = 0,
    object? Texture = null,
    Rect Source = default,
    float RotationDegrees = 0,
    Vector2 Pivot = default);

/// <summary>The frame's draws in order, consumed by the render backend (raylib on the desktop, a recording when headless).</summary>
public sealed class DrawList
{
    public Color ClearColor { get; set; } = Color.Black;
    public List<DrawCommand> Commands { get; } = new();

    public void Clear(Color clearColor)
    {
        ClearColor = clearColor;
        Commands.Clear();
    }

    public void Add(in DrawCommand c) => Commands.Add(c);

    public void FillRect(Rect r, Color c) => Commands.Add(new DrawCommand(DrawKind.Rect, r, c));

    public void DrawText(string text, Vector2 lowerLeft, float size, Color c)
        => Commands.Add(new DrawCommand(DrawKind.Text, new Rect(lowerLeft.X, lowerLeft.Y, 0, size), c, text, size));
}

/// <summary>Consumes a finished draw list.</summary>
public interface IRenderBackend
{
    void Render(DrawList list, ScreenState screen);
}

/// <summary>Something that draws straight into screen space after the world (debug text, simple labels).</summary>
public interface IScreenDrawable
{
    int DrawOrder { get; }
    void Draw(DrawList list, ScreenState screen);
}

/// <summary>Keeps the last frame's draw list so headless tests can look at what would be on screen.</summary>
public sealed class RecordingRenderer : IRenderBackend
{
    public DrawList? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(DrawList list, ScreenState screen)
    {
        var copy = new DrawList { ClearColor = list.ClearColor };
        copy.Commands.AddRange(list.Commands);
        LastFrame = copy;
        FramesRendered++;
    }
}

/// <summary>Builds the frame's draw list: background colour, then registered world passes, then screen drawables.</summary>
public sealed class RenderState
{
    private readonly List<IScreenDrawable> screenDrawables = new();
    private readonly List<(int order, Action<DrawList> pass)> passes = new();

    /// <summary>Colour the frame is cleared to when no camera says otherwise.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public DrawList Current { get; } = new();

    public IRenderBackend? Backend { get; set; }

    public void AddScreenDrawable(IScreenDrawable d) { if (!screenDrawables.Contains(d)) screenDrawables.Add(d); }
    public void RemoveScreenDrawable(IScreenDrawable d) => screenDrawables.Remove(d);

    /// <summary>Registers a draw pass (cameras, canvases); lower order draws first.</summary>
    public void AddPass(int order, Action<DrawList> pass)
    {
        passes.Add((order, pass));
        passes.Sort((a, b) => a.order.CompareTo(b.order));
    }

    internal void RenderFrame(ScreenState screen)
    {
        Current.Clear(BackgroundColor);
        foreach (var (_, pass) in passes.ToArray())
        {
            try { pass(Current); } catch (Exception e) { Log.Exception(e, "Render pass"); }
        }
        if (screenDrawables.Count > 0)
        {
            foreach (var d in screenDrawables.OrderBy(d => d.DrawOrder).ToArray())
            {
                try { d.Draw(Current, screen); } catch (Exception e) { Log.Exception(e, "Screen drawable"); }
            }
        }
        Backend?.Render(Current, screen);
    }
}

/// <summary>A line of text placed in screen pixels from the top-left, for simple screens and diagnostics.</summary>
public sealed class ScreenLabel : Behaviour, IScreenDrawable
{
    public string Text = "";
    public Vector2 TopLeft = new(20, 20);
    public float FontSize = 24;
    public Color Color = Color.White;
    public int Order;

    public int DrawOrder => Order;

    protected override void OnEnable() => Object.World.Context.Render.AddScreenDrawable(this);
    protected override void OnDisable() => Object.World.Context.Render.RemoveScreenDrawable(this);

    public void Draw(DrawList list, ScreenState screen)
        => list.DrawText(Text, new Vector2(TopLeft.X, screen.Height - TopLeft.Y - FontSize), FontSize, Color);
}
