namespace Engine;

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
