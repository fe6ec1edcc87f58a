using System.Numerics;

namespace Engine;

/// <summary>
/// On the main camera, lets pointers reach world canvases and the colliders on <see cref="EventMask"/>; what is seen on
/// top wins, by the sprites' draw order.
/// </summary>
public sealed class WorldRaycaster : Behaviour
{
    public int EventMask { get; set; } = Physics2D.DefaultRaycastLayers;
}
