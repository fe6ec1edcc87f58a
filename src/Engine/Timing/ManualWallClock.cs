namespace Engine;

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime Now { get; set; }
    public ManualWallClock(DateTime start) { Now = start; }
    public void Advance(TimeSpan by) => Now += by;
}
