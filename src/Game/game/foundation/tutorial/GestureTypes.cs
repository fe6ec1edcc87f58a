namespace Vumo_Tutorials
{
    /// <summary>Direction of a swipe or a pointing gesture; the value's name is part of the clip's name.</summary>
    public enum Directions
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }
}

/// <summary>Turn direction of <see cref="Circle"/> and <see cref="Twist"/>; the name is part of the twist clip's name.</summary>
public enum RotationType
{
    ClockWise = 0,
    CounterClockWise = 1,
}

/// <summary>Kind of <see cref="Zoom"/>; the name is part of its clip's name.</summary>
public enum ZoomType
{
    In = 0,
    Out = 1,
}
