using System.Numerics;

namespace Engine;

/// <summary>How a filled image shows its fill amount: a bar along one axis, or a sweep round a point.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep round the centre.</summary>
    Radial360,
}
