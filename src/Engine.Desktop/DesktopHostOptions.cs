using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>How the desktop window is opened.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The window's title; null for the settings' product name.</summary>
    public string? Title { get; init; }

    /// <summary>Open the window unmapped (nothing shows, and it gets no keyboard input).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second the loop is held to; frame-counted game logic assumes 60.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Shrink a window the settings make larger than its monitor to the monitor's size, keeping its shape, so no
    /// part of the game (a button at an edge) lies off screen. The game sets it; tests keep the exact size.
    /// </summary>
    public bool FitToMonitor { get; init; }
}
