/*
 * Closes the open trolley panel on touch-down; with no trolley or a closed panel it returns false
 * and changes nothing.
 */
using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>The close button on the trolley panel.</summary>
public sealed class CloseTrolleyButton : InputBase
{
    public TrolleyController? trolley;

    public override bool OnTouchDown(Vector2 point)
    {
        if (trolley == null || !trolley.isUiOpened) return false;
        trolley.toggleUI();
        return true;
    }
}
