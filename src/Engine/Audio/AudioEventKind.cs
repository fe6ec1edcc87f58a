namespace Engine;

/// <summary>What happened to a sound.</summary>
public enum AudioEventKind { Play, PlayOneShot, Pause, UnPause, Stop, End, ListenerPause, ListenerUnPause }
