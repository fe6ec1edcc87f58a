namespace Engine;

/// <summary>
/// The render surface: size in pixels, DPI scale, the safe area (the whole surface, or insets that simulate a
/// notch), orientation and the stored sleep time-out.
/// </summary>
public sealed class ScreenState
{
    /// <summary>The sleep time-out meaning "never dim".</summary>
    public const int NeverSleep = -1;
    /// <summary>The sleep time-out meaning "the system's own setting".</summary>
    public const int SystemSetting = -2;

    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public float DpiScale { get; internal set; } = 1f;
    public bool FullScreen { get; internal set; }

    /// <summary>A simulated safe area as given (screen pixels, bottom-left origin); null: the insets, else the whole surface.</summary>
    public Rect? SimulatedSafeArea { get; set; }

    /// <summary>Insets kept from each edge whatever the window size (the settings' simulated notch); null: none.</summary>
    public SafeAreaInsets? SimulatedInsets { get; set; }

    /// <summary>
    /// The part of the surface nothing covers, in screen pixels (origin bottom-left). Insets wider than the window
    /// leave an empty area at the window's centre rather than a negative one.
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            if (SimulatedSafeArea is { } r) return r;
            if (SimulatedInsets is not { } i) return new Rect(0, 0, Width, Height);
            float left = Inset(i.left), right = Inset(i.right), top = Inset(i.top), bottom = Inset(i.bottom);
            float w = Width - left - right, h = Height - top - bottom;
            float x = w >= 0 ? left : Width / 2f, y = h >= 0 ? bottom : Height / 2f;
            return new Rect(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private static float Inset(float v) => float.IsFinite(v) && v > 0 ? v : 0;

    /// <summary>−1 never sleep, −2 the system setting, else seconds. Stored only: the desktop never dims on its own.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public bool IsLandscape => Width >= Height;

    /// <summary>Landscape while the surface is at least as wide as it is high; the desktop never turns upside down.</summary>
    public ScreenOrientation Orientation => IsLandscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Whether the platform may turn the screen by itself: never on the stand-in, so nothing watches for it.</summary>
    public bool AutorotateToPortrait => false;
    public bool AutorotateToPortraitUpsideDown => false;
    public bool AutorotateToLandscapeLeft => false;
    public bool AutorotateToLandscapeRight => false;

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
