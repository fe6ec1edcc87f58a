/*
 * Forwards each access to the ScreenState of the EngineContext that is current at that moment;
 * nothing is cached here, so two reads can differ after a resize or a change of context.
 */
namespace Engine;

/// <summary>Static view of the current context's screen.</summary>
public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float DpiScale => S.DpiScale;
    public static Rect SafeArea => S.SafeArea;
    public static bool IsLandscape => S.IsLandscape;
    public static ScreenOrientation Orientation => S.Orientation;
    public static bool AutorotateToPortrait => S.AutorotateToPortrait;
    public static bool AutorotateToPortraitUpsideDown => S.AutorotateToPortraitUpsideDown;
    public static bool AutorotateToLandscapeLeft => S.AutorotateToLandscapeLeft;
    public static bool AutorotateToLandscapeRight => S.AutorotateToLandscapeRight;
    /// <summary>
    /// The only member that can be written here; the value lands in the current context's state.
    /// </summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
}
