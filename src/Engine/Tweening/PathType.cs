using System.Numerics;

namespace Engine;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,
    /// <summary>A smooth curve that passes through every point.</summary>
    CatmullRom,
}
