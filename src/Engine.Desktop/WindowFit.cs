namespace Engine.Desktop;

/// <summary>The size a window gets on a monitor smaller than it asks for.</summary>
public static class WindowFit
{
    /// <summary>
    /// The largest size of the same shape as <paramref name="width"/> × <paramref name="height"/> that fits the
    /// monitor; the asked size when it fits already or the monitor's size is unknown (0).
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        double scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
