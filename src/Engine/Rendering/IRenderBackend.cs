using System.Numerics;

namespace Engine;

/// <summary>Consumes a finished draw list.</summary>
public interface IRenderBackend
{
    void Render(DrawList list, ScreenState screen);
}
