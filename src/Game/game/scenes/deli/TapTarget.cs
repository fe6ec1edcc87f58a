using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>A world object that runs an action when a touch begins on it.</summary>
public sealed class TapTarget : InputBase
{
    public Action? onTap;
    public bool interactable = true;

    public override bool OnTouchDown(Vector2 point)
    {
        if (!interactable) return false;
        onTap?.Invoke();
        return true;
    }
}
