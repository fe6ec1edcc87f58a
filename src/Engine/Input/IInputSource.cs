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

    /// <summary>Called once per frame just before the engine reads the source (scripted sources step here).</summary>
    void BeforePoll() { }
}
