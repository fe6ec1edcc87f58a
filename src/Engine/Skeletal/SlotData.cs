using System.Numerics;

namespace Engine;

/// <summary>A draw slot of a skeleton in its setup pose: the bone it follows, its colour and its attachment.</summary>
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
