namespace Engine;

/// <summary>What a video stream reports: ready to play, playing, finished, or failed.</summary>
public enum VideoStreamEventKind { Prepared, Started, EndReached, Error }
