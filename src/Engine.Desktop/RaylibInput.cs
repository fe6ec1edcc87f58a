using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Raw input read from raylib. raylib reports the pointer in window units from the top-left; the engine wants
/// render pixels from the bottom-left, so positions are scaled by the render/window ratio and flipped here.
///
/// raylib keeps only the state at the end of each event poll, so a click or key tap that starts and ends
/// between two polls vanishes. The host therefore polls several times per frame and calls <see cref="Sample"/>
/// after each poll; anything held at any sample (or queued as pressed) reads as held for the next frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyCode[] keyCodes = Enum.GetValues<KeyCode>().Where(k => RaylibKeys.ToRaylib(k) != KeyboardKey.Null).Distinct().ToArray();
    private static readonly Dictionary<KeyboardKey, KeyCode> fromRaylib = keyCodes.ToDictionary(RaylibKeys.ToRaylib);
    private static readonly int keyTableSize = (int)keyCodes.Max() + 1;

    private readonly bool[] keysSeen = new bool[keyTableSize], keysFrame = new bool[keyTableSize];
    private readonly bool[] buttonsSeen = new bool[3], buttonsFrame = new bool[3];
    private readonly StringBuilder typed = new();
    private float wheelSeen, wheelFrame;
    // Opened before the window: the GL set-up of later windows in the same process measured less reliable with
    // this connection made after the window's own.
    private X11RawButtons? rawButtons = X11RawButtons.TryOpen();

    /// <summary>Records what raylib's last event poll saw; call after every poll.</summary>
    public void Sample()
    {
        foreach (var k in keyCodes)
            if (Raylib.IsKeyDown(RaylibKeys.ToRaylib(k))) keysSeen[(int)k] = true;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (fromRaylib.TryGetValue((KeyboardKey)key, out var code)) keysSeen[(int)code] = true;
        for (int b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) buttonsSeen[b] = true;
        if (rawButtons != null)
        {
            // The X server also reports presses outside our window; only those over a focused window count.
            rawButtons.Drain();
            if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) rawButtons.Clear();
            else
                for (int b = 0; b < 3; b++)
                    if (rawButtons.TakePress(b)) buttonsSeen[b] = true;
        }
        wheelSeen += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>Freezes what was seen since the last frame as this frame's raw input, and starts collecting anew.</summary>
    public void BeginFrame()
    {
        Array.Copy(keysSeen, keysFrame, keysSeen.Length);
        Array.Clear(keysSeen);
        Array.Copy(buttonsSeen, buttonsFrame, 3);
        Array.Clear(buttonsSeen);
        wheelFrame = wheelSeen;
        wheelSeen = 0;
    }

    public Vector2 MousePosition
    {
        get
        {
            var p = Raylib.GetMousePosition();
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            float sx = ww > 0 ? rw / (float)ww : 1f, sy = wh > 0 ? rh / (float)wh : 1f;
            return new Vector2(p.X * sx, rh - p.Y * sy);
        }
    }

    public bool IsMouseButtonHeld(int button) => button is >= 0 and < 3 && buttonsFrame[button];

    public bool IsKeyHeld(KeyCode key)
    {
        int i = (int)key;
        return i > 0 && i < keysFrame.Length && keysFrame[i];
    }

    public float ScrollDelta => wheelFrame;

    /// <summary>Stops listening to the X server; safe to call more than once.</summary>
    public void Close()
    {
        var r = rawButtons;
        rawButtons = null;
        r?.Dispose();
    }

    public string TakeTypedText()
    {
        if (typed.Length == 0) return "";
        var s = typed.ToString();
        typed.Clear();
        return s;
    }
}
