using System.Numerics;

/// <summary>A touch target that swallows the touches the ray cast gives it, so the targets behind it get none.</summary>
public class BlockerTouchable : InputBase
{
    public override bool OnTouchDown(Vector2 point)
    {
        focus = true;
        InputManager.Instance?.SetFocus(this);
        return true;
    }

    public override bool OnTouchUp(Vector2 point)
    {
        if (focus)
        {
            focus = false;
            InputManager.Instance?.RemoveFocus(this);
        }
        return true;
    }

    public void ButtonDown() { }

    public void ButtonUp() { }
}
