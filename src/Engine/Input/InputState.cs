using System.Numerics;

namespace Engine;

/// <summary>Raw input as a backend sees it at the start of a frame: pointer in screen pixels (origin bottom-left, y up).</summary>
public interface IInputSource
{
    Vector2 MousePosition { get; }
    bool IsMouseButtonHeld(int button);
    bool IsKeyHeld(KeyCode key);
    float ScrollDelta { get; }
    /// <summary>Characters typed since the last poll, in order.</summary>
    string TakeTypedText();
}

/// <summary>
/// Per-frame input: button and key edges computed once per frame from the raw source, so every reader in a
/// frame sees the same state. Escape is the back key.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> held = new(), prevHeld = new();
    private readonly bool[] mouse = new bool[3], prevMouse = new bool[3];
    private static readonly KeyCode[] allKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().ToArray();

    public IInputSource? Source { get; set; }
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    internal void Poll()
    {
        prevHeld.Clear();
        foreach (var k in held) prevHeld.Add(k);
        held.Clear();
        Array.Copy(mouse, prevMouse, 3);
        var src = Source;
        if (src == null)
        {
            Array.Clear(mouse);
            ScrollDelta = 0;
            TypedText = "";
            MouseDelta = Vector2.Zero;
            return;
        }
        foreach (var k in allKeys) if (src.IsKeyHeld(k)) held.Add(k);
        for (int i = 0; i < 3; i++) mouse[i] = src.IsMouseButtonHeld(i);
        var p = src.MousePosition;
        MouseDelta = p - MousePosition;
        MousePosition = p;
        ScrollDelta = src.ScrollDelta;
        TypedText = src.TakeTypedText();
    }

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => held.Contains(k) && !prevHeld.Contains(k);
    public bool GetKeyUp(KeyCode k) => !held.Contains(k) && prevHeld.Contains(k);
    public bool AnyKeyDown => held.Any(k => !prevHeld.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouse[b] && !prevMouse[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !mouse[b] && prevMouse[b];
}

/// <summary>Static view of the current context's input.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static string TypedText => S.TypedText;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
}

/// <summary>Input injected by tests (and by the headless host): the same raw state a backend would report.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly bool[] buttons = new bool[3];
    private string typed = "";
    private float scroll;

    public Vector2 MousePosition { get; set; }
    public float ScrollDelta { get { float s = scroll; return s; } }
    public bool IsMouseButtonHeld(int b) => b is >= 0 and < 3 && buttons[b];
    public bool IsKeyHeld(KeyCode k) => keys.Contains(k);

    public string TakeTypedText()
    {
        var t = typed;
        typed = "";
        scroll = 0;
        return t;
    }

    public void MoveTo(Vector2 screen) => MousePosition = screen;
    public void PointerDown(Vector2 screen, int button = 0) { MousePosition = screen; buttons[button] = true; }
    public void PointerUp(int button = 0) => buttons[button] = false;
    public void KeyDown(KeyCode k) => keys.Add(k);
    public void KeyUp(KeyCode k) => keys.Remove(k);
    public void Type(string text) => typed += text;
    public void Scroll(float delta) => scroll += delta;
}
