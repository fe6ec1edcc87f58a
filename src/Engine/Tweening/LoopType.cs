using System.Numerics;

namespace Engine;

/// <summary>How a tween with several loops begins each new cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles run the curve backwards in time, so the value swings back and forth.</summary>
    Yoyo,
    /// <summary>Each cycle is shifted by (end − start), so the value keeps climbing.</summary>
    Incremental,
}
