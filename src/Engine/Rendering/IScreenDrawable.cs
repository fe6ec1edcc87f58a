using System.Numerics;

namespace Engine;

/// <summary>Something that draws straight into screen space after the world (debug text, simple labels).</summary>
public interface IScreenDrawable
{
    int DrawOrder { get; }
    void Draw(DrawList list, ScreenState screen);
}
