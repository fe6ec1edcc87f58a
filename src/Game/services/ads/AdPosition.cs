namespace Vumo.ADS;

/// <summary>Banner positions, as the ad SDK numbers them. Positions 3 to 5 are the bottom ones.</summary>
public enum AdPosition
{
    TopCenter = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomCenter = 3,
    BottomLeft = 4,
    BottomRight = 5,
    /// <summary>No position; also "hide" where a position is asked for.</summary>
    Undefined = 7,
}
