using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component that a sprite track can drive without having a <c>Sprite</c> property: it gets each frame's text
/// as authored (usually a resource path).
/// </summary>
public interface IFrameTarget
{
    void SetFrame(string? frame);
}
