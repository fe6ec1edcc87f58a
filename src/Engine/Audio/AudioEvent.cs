namespace Engine;

/// <summary>
/// One play, pause, stop or natural end. <see cref="Volume"/> is the source's volume times the listener's (0 while
/// muted); <see cref="Position"/> is the source's time in seconds at the moment of the event.
/// </summary>
public readonly record struct AudioEvent(long Frame, double Time, AudioEventKind Kind, string Source, string Clip, float Volume, float Position);
