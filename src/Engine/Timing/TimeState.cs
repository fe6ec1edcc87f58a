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

/// <summary>Static view of the current context's clocks.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;
    /// <summary>Scaled game time in seconds since start.</summary>
    public static float GameTime => (float)S.Time;
    public static double GameTimeAsDouble => S.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>The true clock since start.</summary>
    public static double Realtime => S.Realtime;
    public static long FrameCount => S.FrameCount;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float Scale { get => S.Scale; set => S.Scale = value; }
    public static float TimeSinceSceneLoad => (float)S.TimeSinceSceneLoad;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>The local date and time (injectable through the context's wall clock).</summary>
    public static DateTime Now => EngineContext.Current.WallClock.Now;
}

/// <summary>The local wall clock; injectable so date arithmetic can be tested.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime Now { get; set; }
    public ManualWallClock(DateTime start) { Now = start; }
    public void Advance(TimeSpan by) => Now += by;
}
