using System.Diagnostics;

namespace Engine;

/// <summary>The parts of a frame that <see cref="FrameTimings"/> times.</summary>
public enum FrameSpan
{
    /// <summary>Log lines from other threads, the main-thread queue, application events.</summary>
    Queues,
    /// <summary>Input, its hooks and the fixed steps.</summary>
    InputAndFixed,
    /// <summary>The scene step's unloads, preload slices and activation, all told.</summary>
    SceneStep,
    /// <summary>Tearing the old scenes down (OnDisable/OnDestroy) in an activation or an unload.</summary>
    SceneUnload,
    /// <summary>Decoding the preload list's assets.</summary>
    ScenePreload,
    /// <summary>The new scene's builder.</summary>
    SceneBuild,
    /// <summary>Awake and OnEnable of what the builder made.</summary>
    SceneAwake,
    /// <summary>ActiveChanged, Loaded and Completed handlers, and the unused-asset sweep.</summary>
    SceneEvents,
    Start,
    Update,
    Coroutines,
    TweensAndAnimation,
    LateAndDestroy,
    Layout,
    /// <summary>Filling the draw list (render passes, screen drawables).</summary>
    DrawList,
    /// <summary>The backend's whole frame: uploads, images made at draw time, draw submission.</summary>
    Backend,
    /// <summary>Finished images uploaded by the backend.</summary>
    Uploads,
    /// <summary>Images the backend made at draw time because nothing prepared them.</summary>
    DrawTimeRasters,
    EndOfFrame,
    /// <summary>The host's present and event poll after the engine's frame.</summary>
    Present,
}

/// <summary>
/// Where the last frame's time went, span by span (a few time stamps a frame, always on). The bench reads it back
/// to say what a long frame did; nothing in the game depends on it.
/// </summary>
public sealed class FrameTimings
{
    public const int SpanCount = (int)FrameSpan.Present + 1;
    private readonly long[] ticks = new long[SpanCount];
    private readonly int[] counts = new int[SpanCount];

    /// <summary>Clears the spans; the host calls it as a frame begins.</summary>
    public void BeginFrame()
    {
        Array.Clear(ticks);
        Array.Clear(counts);
        SlowCallbacks.Clear();
    }

    /// <summary>A time stamp to pass to <see cref="End"/>.</summary>
    public static long Begin() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="began"/> to the span.</summary>
    public void End(FrameSpan span, long began)
    {
        ticks[(int)span] += Stopwatch.GetTimestamp() - began;
        counts[(int)span]++;
    }

    /// <summary>Milliseconds spent in the span this frame.</summary>
    public double Milliseconds(FrameSpan span) => ticks[(int)span] * 1000.0 / Stopwatch.Frequency;

    /// <summary>How many times the span was entered this frame (images made at draw time, uploads …).</summary>
    public int Count(FrameSpan span) => counts[(int)span];

    /// <summary>
    /// Lifecycle callbacks (Awake, OnEnable, Start, OnDisable, OnDestroy), routine steps and preloaded assets that took at least this long are listed in
    /// <see cref="SlowCallbacks"/>; 0 (the default) times none.
    /// </summary>
    public double SlowCallbackMs { get; set; }

    public bool TracesCallbacks => SlowCallbackMs > 0;

    /// <summary>The slow callbacks of this frame, when <see cref="SlowCallbackMs"/> is set.</summary>
    public List<(string component, string callback, double ms)> SlowCallbacks { get; } = new();

    public void Traced(string component, string callback, long began)
    {
        double ms = (Stopwatch.GetTimestamp() - began) * 1000.0 / Stopwatch.Frequency;
        if (ms >= SlowCallbackMs) SlowCallbacks.Add((component, callback, ms));
    }

    /// <summary>Adds to the span's count without timing it.</summary>
    public void Add(FrameSpan span, int count) => counts[(int)span] += count;
}
