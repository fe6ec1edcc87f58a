namespace Engine;

/// <summary>Anything drawn in the world that takes part in the draw order (sprite renderers, world canvases, skeletons).</summary>
public interface IDrawOrdered
{
    DrawOrder DrawOrder { get; }
    /// <summary>Enabled and on an active object.</summary>
    bool IsDrawn { get; }
}
