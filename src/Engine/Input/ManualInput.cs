using System.Numerics;

namespace Engine;

/// <summary>
/// Input injected by tests (and by the headless host): the same raw state a backend would report, so the engine's
/// touch and key logic is the one the desktop runs.
///
/// Direct calls (<see cref="PointerDown(Vector2, int)"/>, <see cref="PointerMove(Vector2)"/>, <see cref="KeyDown"/> …)
/// change the raw state at once; the engine sees it at the next frame. Scripted calls (<see cref="Tap(Vector2)"/>,
/// <see cref="Drag"/>, <see cref="Key"/>) queue one change per frame, applied just before each frame reads the
/// input: a tap is down in the next frame and up in the one after. World points and objects are turned into
/// screen points through the main camera when the call is made.
/// </summary>
public sealed class ManualInput : IInputSource
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly bool[] buttons = new bool[3];
    private readonly Queue<Action> script = new();
    private string typed = "";
    private float scroll;

    public Vector2 MousePosition { get; set; }
    public float ScrollDelta => scroll;
    public bool IsMouseButtonHeld(int b) => b is >= 0 and < 3 && buttons[b];
    public bool IsKeyHeld(KeyCode k) => keys.Contains(k);

    /// <summary>Frames of scripted input still to come.</summary>
    public int PendingFrames => script.Count;

    public string TakeTypedText()
    {
        var t = typed;
        typed = "";
        scroll = 0;
        return t;
    }

    void IInputSource.BeforePoll()
    {
        if (script.Count > 0) script.Dequeue()();
    }

    // ---------------- direct ----------------

    public void MoveTo(Vector2 screen) => MousePosition = screen;
    public void PointerMove(Vector2 screen) => MousePosition = screen;
    public void PointerMoveWorld(Vector2 world) => MousePosition = ToScreen(world);

    public void PointerDown(Vector2 screen, int button = 0)
    {
        MousePosition = screen;
        if (button is >= 0 and < 3) buttons[button] = true;
    }

    public void PointerDownWorld(Vector2 world, int button = 0) => PointerDown(ToScreen(world), button);

    /// <summary>Presses on an object where it shows on the screen (see <see cref="ScreenPointOf"/>).</summary>
    public void PointerDown(SceneObject target, int button = 0) => PointerDown(ScreenPointOf(target), button);

    public void PointerUp(int button = 0)
    {
        if (button is >= 0 and < 3) buttons[button] = false;
    }

    public void KeyDown(KeyCode k) => keys.Add(k);
    public void KeyUp(KeyCode k) => keys.Remove(k);
    public void Type(string text) => typed += text;
    public void Scroll(float delta) => scroll += delta;

    // ---------------- scripted, one step per frame ----------------

    /// <summary>Down in the next frame, up in the frame after.</summary>
    public void Tap(Vector2 screen)
    {
        script.Enqueue(() => PointerDown(screen));
        script.Enqueue(() => PointerUp());
    }

    public void Tap(SceneObject target) => Tap(ScreenPointOf(target));

    /// <summary>
    /// Presses at the first point in the next frame, moves evenly along the path over <paramref name="frames"/>
    /// frames to its end, and releases there in the frame after.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> screenPath, int frames)
    {
        if (screenPath.Count == 0) return;
        frames = Math.Max(1, frames);
        var path = screenPath.ToArray();
        script.Enqueue(() => PointerDown(path[0]));
        for (int i = 1; i <= frames; i++)
        {
            var p = PointAlong(path, i / (float)frames);
            script.Enqueue(() => MousePosition = p);
        }
        script.Enqueue(() => PointerUp());
    }

    /// <summary>Held in the next frame, released in the frame after.</summary>
    public void Key(KeyCode k)
    {
        script.Enqueue(() => keys.Add(k));
        script.Enqueue(() => keys.Remove(k));
    }

    private static Vector2 PointAlong(Vector2[] path, float f)
    {
        if (path.Length == 1) return path[0];
        float total = 0;
        for (int i = 1; i < path.Length; i++) total += Vector2.Distance(path[i - 1], path[i]);
        if (total <= 0) return path[^1];
        float want = f * total;
        for (int i = 1; i < path.Length; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            if (want <= seg || i == path.Length - 1)
                return seg > 0 ? Vector2.Lerp(path[i - 1], path[i], Math.Clamp(want / seg, 0f, 1f)) : path[i];
            want -= seg;
        }
        return path[^1];
    }

    private static Vector2 ToScreen(Vector2 world)
    {
        var ctx = EngineContext.Current;
        if (PointerSpace.TryWorldToScreen(ctx, world, out var screen)) return screen;
        Log.Warning("No main camera to place the pointer at world point " + world + "; using it as a screen point.");
        return world;
    }

    /// <summary>
    /// Where an object shows on the screen: the centre of its rect for a UI element (through the main camera on a
    /// world canvas), else the centre of its first live collider when that lies inside it, else its position,
    /// through the main camera.
    /// </summary>
    public static Vector2 ScreenPointOf(SceneObject target)
    {
        if (target.GetComponent<UiRect>() is { } rect)
        {
            var centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0));
            return rect.WorldToScreen(centre, Camera.Main);
        }
        var p = target.Transform.Position;
        var world = new Vector2(p.X, p.Y);
        foreach (var c in target.GetComponentsInChildren<Collider>())
        {
            if (!c.IsLive) continue;
            var centre = c.Bounds.Center;
            var cw = new Vector2(centre.X, centre.Y);
            if (c.Contains(cw)) world = cw;
            break;
        }
        return ToScreen(world);
    }
}
