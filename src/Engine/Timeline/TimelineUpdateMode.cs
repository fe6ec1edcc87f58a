namespace Engine;

public enum TimelineUpdateMode { GameTime, UnscaledGameTime }
