/*
 * Forwards every read to the InputState of the current context, looked up anew on each call, so
 * nothing is kept here and a change of context changes the answers at once.
 */
using System.Numerics;

namespace Engine;

/// <summary>Static view of the current context's input.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static string TypedText => S.TypedText;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Throws ArgumentOutOfRangeException unless index is 0 and TouchCount is 1, so check the count
    /// first.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static IReadOnlyList<KeyCode> KeyPresses => S.KeyPresses;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>
    /// Covers only the editing keys, repeats included.
    /// </summary>
    public static bool GetKeyPress(KeyCode k) => S.GetKeyPress(k);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
}
