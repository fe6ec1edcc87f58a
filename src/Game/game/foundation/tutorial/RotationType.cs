/// <summary>Turn direction of <see cref="Circle"/> and <see cref="Twist"/>; the name is part of the twist clip's name.</summary>
public enum RotationType
{
    ClockWise = 0,
    CounterClockWise = 1,
}
