using System.Numerics;

namespace Engine;

/// <summary>
/// Per-frame input: button and key edges computed once per frame from the raw source, so every reader in a
/// frame sees the same state. Escape is the back key.
///
/// The left mouse button is the single touch (id 0): <see cref="TouchPhase.Began"/> in the frame of the press;
/// Moved or Stationary while held; Ended in the frame of the release, with <see cref="TouchCount"/> still 1 in that
/// frame and 0 after. Losing the window focus while held cancels the touch, and the button must be let go before
/// the next touch can begin. The right and middle buttons are never touches.
///
/// Editing keys (Backspace, Delete, Return, the arrows, Home, End) are also reported as presses in
/// <see cref="KeyPresses"/>; Backspace and the arrows repeat while held, after 0.5 s and then 30 times a second of
/// unscaled time, so text entry works while the game is paused.
/// </summary>
public sealed class InputState
{
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 1f / 30f;

    private static readonly KeyCode[] allKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().ToArray();
    private static readonly KeyCode[] editKeys =
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Home, KeyCode.End,
    };

    private readonly HashSet<KeyCode> held = new(), prevHeld = new(), consumed = new();
    private readonly bool[] mouse = new bool[3], prevMouse = new bool[3];
    private readonly Dictionary<KeyCode, double> nextRepeat = new();
    private readonly List<KeyCode> keyPresses = new();
    private Touch touch;
    private bool touchActive;
    private bool touchBlocked;

    public IInputSource? Source { get; set; }
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>0 or 1.</summary>
    public int TouchCount => touchActive ? 1 : 0;

    /// <summary>The touch at an index (only 0 exists, while <see cref="TouchCount"/> is 1).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || !touchActive) throw new ArgumentOutOfRangeException(nameof(index), "There is no touch " + index + " this frame.");
        return touch;
    }

    public IReadOnlyList<Touch> Touches => touchActive ? new[] { touch } : Array.Empty<Touch>();

    /// <summary>This frame's presses of the editing keys, repeats included, in a fixed key order.</summary>
    public IReadOnlyList<KeyCode> KeyPresses => keyPresses;

    internal void Poll(EngineContext ctx)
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
        }
        else
        {
            try { src.BeforePoll(); } catch (Exception e) { Report.Caught(e, "Input source"); }
            foreach (var k in allKeys) if (src.IsKeyHeld(k)) held.Add(k);
            for (int i = 0; i < 3; i++) mouse[i] = src.IsMouseButtonHeld(i);
            var p = src.MousePosition;
            MouseDelta = p - MousePosition;
            MousePosition = p;
            ScrollDelta = src.ScrollDelta;
            TypedText = src.TakeTypedText();
        }
        // A consumed key stays silent until the frame of its release has passed.
        if (consumed.Count > 0) consumed.RemoveWhere(k => !prevHeld.Contains(k));
        UpdateTouch(ctx.HasFocus, ctx.Time.UnscaledDeltaTime);
        UpdateKeyPresses(ctx.Time.UnscaledTime);
    }

    private void UpdateTouch(bool focused, float dt)
    {
        bool down = mouse[0];
        var pos = MousePosition;
        if (touchActive && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) touchActive = false;
        // A press that starts, or is still held, while the window has no focus is not a touch.
        if (!down) touchBlocked = false;
        else if (!focused && !touchActive) touchBlocked = true;

        if (!touchActive)
        {
            if (down && focused && !touchBlocked)
            {
                touchActive = true;
                touch = new Touch(0, pos, Vector2.Zero, 0, TouchPhase.Began);
            }
            return;
        }
        var delta = pos - touch.Position;
        TouchPhase phase;
        if (!focused)
        {
            phase = TouchPhase.Canceled;
            touchBlocked = down;
        }
        else if (!down) phase = TouchPhase.Ended;
        else phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        touch = new Touch(0, pos, delta, dt, phase);
    }

    private void UpdateKeyPresses(double now)
    {
        keyPresses.Clear();
        foreach (var k in editKeys)
        {
            if (!held.Contains(k))
            {
                nextRepeat.Remove(k);
                continue;
            }
            if (!prevHeld.Contains(k))
            {
                keyPresses.Add(k);
                if (Repeats(k)) nextRepeat[k] = now + RepeatDelay;
                continue;
            }
            if (!nextRepeat.TryGetValue(k, out var next)) continue;
            // A long stall gives a few repeats, not a burst that empties a text field.
            int n = 0;
            while (now + 1e-6 >= next && n < 4)
            {
                keyPresses.Add(k);
                next += RepeatInterval;
                n++;
            }
            if (now + 1e-6 >= next) next = now + RepeatInterval;
            nextRepeat[k] = next;
        }
    }

    private static bool Repeats(KeyCode k)
        => k is KeyCode.Backspace or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow;

    public bool GetKey(KeyCode k) => held.Contains(k) && !consumed.Contains(k);
    public bool GetKeyDown(KeyCode k) => held.Contains(k) && !prevHeld.Contains(k) && !consumed.Contains(k);
    public bool GetKeyUp(KeyCode k) => !held.Contains(k) && prevHeld.Contains(k) && !consumed.Contains(k);

    /// <summary>
    /// Takes a held key for the caller: from now until it is released, nobody else sees it held, pressed or let go
    /// (an overlay that answers the back key keeps it from the scene below).
    /// </summary>
    public void ConsumeKey(KeyCode k)
    {
        if (held.Contains(k) || prevHeld.Contains(k)) consumed.Add(k);
        keyPresses.Remove(k);
    }

    /// <summary>True when an editing key was pressed or repeated this frame.</summary>
    public bool GetKeyPress(KeyCode k) => keyPresses.Contains(k);

    public bool AnyKeyDown => held.Any(k => !prevHeld.Contains(k) && !consumed.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouse[b] && !prevMouse[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !mouse[b] && prevMouse[b];
}
