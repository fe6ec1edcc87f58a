using System.Numerics;

namespace Engine;

/// <summary>An event name a skeleton declares, with the values its keys default to.</summary>
public sealed class SkeletonEventData
{
    public string Name { get; }
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string String { get; internal set; } = "";

    internal SkeletonEventData(string name) { Name = name; }

    public override string ToString() => Name;
}
