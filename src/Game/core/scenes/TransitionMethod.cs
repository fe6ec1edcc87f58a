namespace Vumo;

/// <summary>How a scene transition covers the screen.</summary>
public enum TransitionMethod
{
    /// <summary>The settings' <c>transition_method</c>.</summary>
    Default = 0,
    /// <summary>A fade.</summary>
    Tween = 1,
    /// <summary>No fade: both durations 0.</summary>
    None = 2,
}
