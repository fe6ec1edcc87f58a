using System.Numerics;

namespace Engine;

/// <summary>How the screen is matched against the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>min(screen width / reference width, screen height / reference height): the reference fits inside.</summary>
    Expand,
    /// <summary>max(…): the reference covers the screen.</summary>
    Shrink,
    /// <summary>Between the width ratio (<see cref="CanvasScaler.Match"/> 0) and the height ratio (1), geometrically.</summary>
    Match,
}
