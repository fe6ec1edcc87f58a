using System.Numerics;

namespace Engine;

/// <summary>Key times and a curve per key, with the interval lookup every timeline shares.</summary>
internal abstract class Timeline
{
    public float[] Times = Array.Empty<float>();
    public Curve[] Curves = Array.Empty<Curve>();

    /// <summary>The key at or before <paramref name="time"/> (−1 before the first) and the eased fraction towards the next.</summary>
    public int Locate(float time, out float fraction)
    {
        fraction = 0f;
        var t = Times;
        if (t.Length == 0 || time < t[0]) return -1;
        if (time >= t[^1]) return t.Length - 1;
        int i = Array.BinarySearch(t, time);
        if (i < 0) i = ~i - 1;
        // Keys sharing a time: the last of them holds from that time on.
        while (i + 1 < t.Length && t[i + 1] <= time) i++;
        float span = t[i + 1] - t[i];
        float u = span <= 0 ? 1f : (time - t[i]) / span;
        fraction = Curves[i].Apply(u);
        return i;
    }
}
