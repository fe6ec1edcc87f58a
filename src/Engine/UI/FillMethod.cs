using System.Numerics;

namespace Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep round the centre.</summary>
    Radial360,
}
