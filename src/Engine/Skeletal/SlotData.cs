using System.Numerics;

namespace Engine;

public sealed class SlotData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>The attachment shown in the setup pose, or null.</summary>
    public string? Attachment { get; internal set; }
    public Color Color { get; internal set; } = Color.White;

    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public override string ToString() => Name;
}
