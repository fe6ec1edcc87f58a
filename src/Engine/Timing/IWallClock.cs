namespace Engine;

/// <summary>The local wall clock; injectable so date arithmetic can be tested.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}
