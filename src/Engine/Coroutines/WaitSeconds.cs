using System.Collections;

namespace Engine;

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool IsRealtime { get; }
    internal WaitSeconds(float s, bool realtime) { Seconds = s; IsRealtime = realtime; }
}
