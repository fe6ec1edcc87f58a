namespace Engine;

/// <summary>The render surface: size in pixels, DPI scale and the safe area (whole surface unless simulated).</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public float DpiScale { get; internal set; } = 1f;
    public bool FullScreen { get; internal set; }

    /// <summary>A simulated safe area (screen pixels, bottom-left origin); null means the whole surface.</summary>
    public Rect? SimulatedSafeArea { get; set; }

    public Rect SafeArea => SimulatedSafeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>−1 never sleep, −2 the system setting. Stored only: the desktop never dims on its own.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool IsLandscape => Width >= Height;

    /// <summary>Raised after the size changes (width, height).</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}

/// <summary>Static view of the current context's screen.</summary>
public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float DpiScale => S.DpiScale;
    public static Rect SafeArea => S.SafeArea;
    public static bool IsLandscape => S.IsLandscape;
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
}
