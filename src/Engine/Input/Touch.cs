using System.Numerics;

namespace Engine;

/// <summary>
/// One finger on the screen this frame: position and movement since the last frame in screen pixels, the
/// unscaled seconds since the last frame (0 when it began) and its phase.
/// </summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase);
