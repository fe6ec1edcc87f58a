using System.Numerics;

namespace Engine;

/// <summary>Where a touch is in its life: just down, moving, held still, lifted, or cancelled by the system.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
