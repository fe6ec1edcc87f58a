using System.Text.Json;

namespace Engine;

/// <summary>How far the safe area keeps from each edge of the window, in pixels.</summary>
public sealed class SafeAreaInsets
{
    public float left { get; set; }
    public float right { get; set; }
    public float top { get; set; }
    public float bottom { get; set; }
}
