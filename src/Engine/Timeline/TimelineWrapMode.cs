namespace Engine;

/// <summary>What a timeline does when it reaches its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>At the end, stop and rewind.</summary>
    None,
    /// <summary>At the end, stay on the last moment (still playing).</summary>
    Hold,
    /// <summary>At the end, go on from the start.</summary>
    Loop,
}
