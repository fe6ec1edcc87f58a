using System.Numerics;

namespace Engine;

/// <summary>Lays its children out top to bottom; see <see cref="LayoutGroup"/>.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    internal override int MainAxis => 1;
}
