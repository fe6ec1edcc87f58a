using System.Numerics;

namespace Engine;

/// <summary>Space kept free inside a layout group's rect (or round a debug GUI control's content), in canvas units.</summary>
[Serializable]
public sealed class Padding
{
    public float Left, Right, Top, Bottom;

    public Padding() { }

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public Padding Copy() => new(Left, Right, Top, Bottom);

    public override string ToString() => FormattableString.Invariant($"(l:{Left}, r:{Right}, t:{Top}, b:{Bottom})");
}
