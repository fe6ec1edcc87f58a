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
}
