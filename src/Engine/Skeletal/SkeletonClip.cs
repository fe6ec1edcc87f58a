using System.Numerics;

namespace Engine;

/// <summary>
/// A named animation of a skeleton: its explicit duration (game logic reads it), keyed timelines and event keys.
/// Bone keys are offsets from the setup pose (rotation and translation added, scale multiplied); slot colours and
/// attachments are absolute.
/// </summary>
public sealed class SkeletonClip
{
    /// <summary>The clip of an empty track entry: no keys, no length.</summary>
    public static readonly SkeletonClip Empty = new("<empty>", 0f);

    internal readonly List<Timeline> Timelines = new();
    internal readonly List<SkeletonEvent> EventKeys = new();

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<SkeletonEvent> Events => EventKeys;

    internal SkeletonClip(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public override string ToString() => Name;
}
