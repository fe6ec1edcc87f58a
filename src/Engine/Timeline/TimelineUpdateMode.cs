namespace Engine;

/// <summary>Which clock a timeline follows: game time (scaled) or unscaled game time.</summary>
public enum TimelineUpdateMode { GameTime, UnscaledGameTime }
