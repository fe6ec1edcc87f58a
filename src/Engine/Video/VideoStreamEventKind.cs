namespace Engine;

public enum VideoStreamEventKind { Prepared, Started, EndReached, Error }
