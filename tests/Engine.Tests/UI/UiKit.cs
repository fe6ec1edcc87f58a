using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Hosts, canvases and widgets for the UI tests.</summary>
public static class UiKit
{
    /// <summary>
    /// Every character is half the size wide, the line box is the size and lines are one size apart: a 20-unit text
    /// of n characters is 10·n wide and 20 high per line.
    /// </summary>
    public static readonly UiFont TestFont = new("Test", FontMetrics.Fallback);

    public static HeadlessHost Host(int width = 800, int height = 600)
    {
        var host = new HeadlessHost(configure: s => { s.window_width = width; s.window_height = height; });
        host.Start(new SceneList().Add("InitScene", _ => { }));
        return host;
    }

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

    public static void AssertRect(Rect expected, Rect actual, float eps = 1e-3f, string? what = null)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps &&
                  MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps;
        Assert.True(ok, (what ?? "") + $" expected {expected}, got {actual}");
    }

    public static DrawCommand[] Frame(HeadlessHost host) => host.Renderer.LastFrame!.Commands.ToArray();

    /// <summary>A tap at a screen point: down in the next frame, up in the one after; steps both frames.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.Tap(at);
        host.StepFrames(2);
    }

    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames = 6)
    {
        host.Input.Drag(new[] { from, to }, frames);
        host.StepFrames(frames + 2);
    }
}

/// <summary>Writes each press event it gets into a shared log as "name:Event" (and takes no drags).</summary>
public class PressRecorder : Behaviour, IPointerDown, IPointerUp, IPointerClick
{
    public List<string>? Log;

    protected void Add(string e) => Log?.Add(Name + ":" + e);
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
}

/// <summary>Also records hover, drags and the wheel; moves only when asked.</summary>
public class PointerRecorder : PressRecorder, IPointerEnter, IPointerExit, IBeginDrag, IDrag, IEndDrag, IScroll
{
    public bool RecordMoves;

    public void OnPointerEnter(PointerEventData e) { if (RecordMoves) Add("Enter"); }
    public void OnPointerExit(PointerEventData e) { if (RecordMoves) Add("Exit"); }
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) { if (RecordMoves) Add("Drag"); }
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnScroll(PointerEventData e) => Add("Scroll");
}

/// <summary>Only takes clicks.</summary>
public class ClickRecorder : Behaviour, IPointerClick
{
    public List<string>? Log;
    public void OnPointerClick(PointerEventData e) => Log?.Add(Name + ":Click");
}
