using System.Numerics;

namespace Engine;

/// <summary>Whether a rotation tween takes the short way or turns through every degree between the Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the two orientations (never more than 180°).</summary>
    Shortest,
    /// <summary>The Euler angles themselves are tweened, so 0 → 720 turns twice and 350 → 10 turns back 340°.</summary>
    Beyond360,
}
