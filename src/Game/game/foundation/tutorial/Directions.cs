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
