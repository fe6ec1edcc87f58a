using System.Numerics;
using Engine;

/// <summary>
/// A touch target in the world: an object with a collider on the touch layer. The router calls the operation of
/// the touch's phase with the touch point in world units. A handler that wants the rest of a touch sets its own
/// <see cref="focus"/> and calls <see cref="InputManager.SetFocus"/> in <see cref="OnTouchDown"/>, and undoes both
/// when it lets go.
/// </summary>
public class InputBase : Behaviour
{
    /// <summary>Set by the handler while it holds the focus of a touch; the router reads it to pick the pass.</summary>
    public bool focus;

    /// <summary>The touch began on this target.</summary>
    public virtual bool OnTouchDown(Vector2 point) => false;

    /// <summary>The touch ended.</summary>
    public virtual bool OnTouchUp(Vector2 point) => false;

    /// <summary>The touch moved or stayed where it was.</summary>
    public virtual bool OnTouchMove(Vector2 point) => false;

    /// <summary>The touch was cancelled.</summary>
    public virtual bool OnTouchExit(Vector2 point) => false;

    public bool IsFocused() => focus;
}
