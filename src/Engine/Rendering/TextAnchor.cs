using System.Numerics;

namespace Engine;

/// <summary>Where a text block sits against its anchor point; numbered 0–8 row by row from the upper left.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}
