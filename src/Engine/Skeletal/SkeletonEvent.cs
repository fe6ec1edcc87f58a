using System.Numerics;

namespace Engine;

/// <summary>An event key fired by a clip: its name and values, and its time within the clip.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEventData Data { get; }
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }
    public string Name => Data.Name;

    internal SkeletonEvent(SkeletonEventData data, float time, int i, float f, string s)
    {
        Data = data;
        Time = time;
        Int = i;
        Float = f;
        String = s;
    }

    public override string ToString() => Name + "@" + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
