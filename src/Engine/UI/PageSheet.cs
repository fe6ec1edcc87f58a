using System.Numerics;

namespace Engine;

/// <summary>One opened spread of a <see cref="PageBook"/>: what its left and right pages show.</summary>
[Serializable]
public sealed class PageSheet
{
    public SceneObject? Left;
    public SceneObject? Right;

    public PageSheet() { }

    public PageSheet(SceneObject? left, SceneObject? right)
    {
        Left = left;
        Right = right;
    }
}
