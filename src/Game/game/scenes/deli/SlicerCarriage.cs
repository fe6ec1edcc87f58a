using System.Numerics;
using Engine;
using Vumo;

/// <summary>The slicer's carriage: a touch on it drags it along the rail.</summary>
public sealed class SlicerCarriage : InputBase
{
    public SlicerController? slicer;

    public override bool OnTouchDown(Vector2 point)
    {
        // A nod in progress gives way to the finger.
        Tween.KillOf(Transform);
        focus = true;
        InputManager.Instance?.SetFocus(this);
        return true;
    }

    public override bool OnTouchMove(Vector2 point)
    {
        if (focus) slicer?.MoveCarriageTo(point.X);
        return true;
    }

    public override bool OnTouchUp(Vector2 point) => LetGo();
    public override bool OnTouchExit(Vector2 point) => LetGo();

    private bool LetGo()
    {
        focus = false;
        InputManager.Instance?.RemoveFocus(this);
        return true;
    }
}
