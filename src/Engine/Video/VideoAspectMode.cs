namespace Engine;

/// <summary>How a video's picture is fitted to the screen.</summary>
public enum VideoAspectMode
{
    /// <summary>Natural size in pixels, centred.</summary>
    None,
    /// <summary>Scaled so its height fills the screen.</summary>
    FitVertically,
    /// <summary>Scaled so its width fills the screen.</summary>
    FitHorizontally,
    /// <summary>As large as fits whole, bars on two sides.</summary>
    FitInside,
    /// <summary>Covers the screen, cropped on two sides.</summary>
    FitOutside,
    /// <summary>Stretched to the screen, ignoring the aspect ratio.</summary>
    Stretch,
}
