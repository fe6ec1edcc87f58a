namespace Engine;

/// <summary>Something a backend's stream reports; queued on any thread, taken on the main thread.</summary>
public readonly record struct VideoStreamEvent(VideoStreamEventKind Kind, VideoInfo? Info = null, string? Message = null);
