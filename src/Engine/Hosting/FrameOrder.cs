namespace Engine;

/// <summary>
/// Where each engine module's hook runs inside its phase (lower first), so the order never depends on which module
/// a run happened to make first. A hook added without an order (0) runs before the engine's own in its phase.
/// </summary>
public static class FrameOrder
{
    // Input: the UI sees a touch before gestures, which skip touches that began over the UI.
    public const int UiDispatch = 100;
    public const int Gestures = 200;

    // Tweens.
    public const int Tweens = 100;

    // Animation: frame animators before skeletons, so an animator event can start a skeleton clip that frame.
    public const int FrameAnimators = 100;
    public const int Skeletons = 200;
    // Then the videos' events, so a handler sees this frame's animation state.
    public const int Video = 300;

    // Layout: UI layout (with the debug GUI) before the visibility callbacks of the 2D world.
    public const int UiLayout = 100;
    public const int Visibility = 200;

    // End of frame.
    public const int Audio = 100;
}
