using System.Numerics;

namespace Engine;

/// <summary>How a canvas is shown. Other modes found in data are treated as <see cref="Overlay"/>.</summary>
public enum RenderMode
{
    /// <summary>Over the whole screen, after every camera, in ascending <see cref="Renderer2D.SortingOrder"/>.</summary>
    Overlay,
    /// <summary>Placed in the world by its transform and drawn with the sprites, in the sprite order.</summary>
    World,
}
