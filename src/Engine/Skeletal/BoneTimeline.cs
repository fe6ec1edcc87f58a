using System.Numerics;

namespace Engine;

internal sealed class BoneTimeline : Timeline
{
    public int Bone;
    public BoneProperty Property;
    /// <summary>Per key: rotation in x; translation or scale in x and y.</summary>
    public Vector2[] Values = Array.Empty<Vector2>();

    public Vector2 ValueAt(float time)
    {
        int i = Locate(time, out float f);
        if (i < 0) return Values[0];
        if (i >= Values.Length - 1) return Values[i];
        var a = Values[i];
        var b = Values[i + 1];
        // Angles turn the short way: a key at 170° followed by one at −170° passes through 180°, not 0°.
        if (Property == BoneProperty.Rotate) return new Vector2(MathX.LerpAngleUnclamped(a.X, b.X, f), 0f);
        return Vector2.Lerp(a, b, f);
    }
}
