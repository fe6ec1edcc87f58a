using System.Collections;

namespace Engine;

/// <summary>Makes a routine wait for a number of seconds, of game time (scaled) or real time.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool IsRealtime { get; }
    internal WaitSeconds(float s, bool realtime) { Seconds = s; IsRealtime = realtime; }
}
