using System.Numerics;

namespace Engine;

/// <summary>Lays its children out left to right; see <see cref="LayoutGroup"/>.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    internal override int MainAxis => 0;
}
