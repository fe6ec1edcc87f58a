namespace Engine;

/// <summary>What a backend learned about a clip while preparing it.</summary>
public sealed record VideoInfo(int Width, int Height, double Length, long FrameCount, double FrameRate, bool HasAudio)
{
    /// <summary>Start time of each frame in seconds when the file gives them (variable frame delays), else null.</summary>
    public double[]? FrameTimes { get; init; }

    /// <summary>The frame shown at a time: the last whose start is at or before it.</summary>
    public long FrameAt(double time)
    {
        if (FrameCount <= 0 || time < 0) return 0;
        if (FrameTimes is { Length: > 0 } ft)
        {
            int i = Array.BinarySearch(ft, time + 1e-9);
            if (i < 0) i = ~i - 1;
            return Math.Clamp(i, 0, ft.Length - 1);
        }
        return Math.Clamp((long)Math.Floor(time * FrameRate + 1e-6), 0, FrameCount - 1);
    }
}
