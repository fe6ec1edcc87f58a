namespace Engine;

/// <summary>
/// The clocks of one engine context. Deltas are computed once per frame at the start of the frame,
/// so a change of <see cref="Scale"/> applies from the next frame.
/// </summary>
public sealed class TimeState
{
    private float scale = 1f;

    /// <summary>Scaled game time since start (stops at scale 0).</summary>
    public double Time { get; internal set; }
    /// <summary>Scaled delta of this frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Unscaled time: the sum of the capped real deltas.</summary>
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>The true clock since start, uncapped.</summary>
    public double Realtime { get; internal set; }
    public long FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTime { get; internal set; }
    public float MaximumDeltaTime { get; set; } = 0.25f;
    public int TargetFrameRate { get; set; } = 60;
    public double TimeSinceSceneLoad => Time - SceneLoadScaledTime;
    internal double SceneLoadScaledTime { get; set; }
    /// <summary>True while the engine is inside a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Time scale; must be finite and non-negative (a bad value is refused with an error log).</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
            {
                Log.Error("Time scale must be a finite value of 0 or more; refused " + value);
                return;
            }
            scale = value;
        }
    }

    private double fixedAccumulator;

    /// <summary>Advances the clocks by one frame of the given real duration; returns the number of fixed steps due.</summary>
    internal int Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        Realtime += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * scale;
        Time += DeltaTime;
        fixedAccumulator += DeltaTime;
        int steps = 0;
        // At most 8 fixed steps a frame so a long stall cannot snowball.
        while (fixedAccumulator >= FixedDeltaTime - 1e-9 && steps < 8)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == 8 && fixedAccumulator > FixedDeltaTime) fixedAccumulator = 0;
        return steps;
    }
}
