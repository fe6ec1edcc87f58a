using System.Numerics;

namespace Engine;

/// <summary>One frame of the touch as the gesture events report it. Positions are screen pixels.</summary>
public sealed class Gesture
{
    public Vector2 Position { get; init; }
    /// <summary>Where the touch began.</summary>
    public Vector2 StartPosition { get; init; }
    /// <summary>Movement since the last frame (0 in the first).</summary>
    public Vector2 DeltaPosition { get; init; }
    /// <summary>Unscaled seconds since the touch began.</summary>
    public float ActionTime { get; init; }
    public TouchPhase Phase { get; init; }
    /// <summary>The object under <see cref="Position"/> through the main camera, on every layer, by the pick rule of <see cref="Physics2D"/>.</summary>
    public SceneObject? PickedObject { get; init; }
    /// <summary>True when a UI element is hit at <see cref="Position"/> (the UI toolkit decides; false without one).</summary>
    public bool IsOverUi { get; init; }

    public override string ToString() => Phase + " at " + Position + (PickedObject != null ? " on " + PickedObject.Name : "");
}
