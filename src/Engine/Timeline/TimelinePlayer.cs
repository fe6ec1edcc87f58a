namespace Engine;

/// <summary>
/// Plays a <see cref="TimelineData"/>: each frame it moves its time on (scaled or unscaled) and tells the clips under
/// the play head. Track types are served by handlers registered by type name (<see cref="RegisterTrackType"/>); a
/// track whose type has none, or that is muted, does nothing. A clip is under the play head from its start up to,
/// not including, its end (including it while holding at the timeline's end).
/// </summary>
public sealed class TimelinePlayer : Behaviour, IUpdate
{
    private static readonly Dictionary<string, ITimelineTrackHandler> handlers = new(StringComparer.Ordinal);
    private static readonly Lock handlersGate = new();

    private sealed class ClipSlot
    {
        public required TimelineClip Clip;
        public IClipBehaviour? Behaviour;
        public bool Playing;
    }

    private TimelineData? data;
    private List<ClipSlot>? slots;
    private bool playing;
    private double time;

    public TimelineData? Data
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value)) return;
            Teardown();
            data = value;
            time = 0;
        }
    }

    public TimelineUpdateMode UpdateMode { get; set; } = TimelineUpdateMode.GameTime;
    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.None;
    /// <summary>Starts playing when the player first runs (its Start).</summary>
    public bool PlayOnAwake { get; set; }

    public double Time => time;
    public double Duration => data?.Duration ?? 0;
    public bool IsPlaying => playing;

    /// <summary>Raised when a timeline without wrapping reaches its end and stops.</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Serves every track of <paramref name="trackType"/> from now on (a later registration replaces it).</summary>
    public static void RegisterTrackType(string trackType, ITimelineTrackHandler handler)
    {
        lock (handlersGate) handlers[trackType] = handler;
    }

    private static ITimelineTrackHandler? HandlerFor(string type)
    {
        lock (handlersGate) return handlers.TryGetValue(type, out var h) ? h : null;
    }

    protected override void Start()
    {
        if (PlayOnAwake && data != null) Play();
    }

    public void Play()
    {
        if (data == null || playing) return;
        Build();
        playing = true;
        Step(0, isPlayback: true);
    }

    /// <summary>Holds the time; every clip under the play head gets its pause hook.</summary>
    public void Pause()
    {
        if (!playing) return;
        playing = false;
        PauseAll();
    }

    /// <summary>Ends playback, rewinds and drops the clips' behaviours.</summary>
    public void Stop()
    {
        playing = false;
        Teardown();
        time = 0;
    }

    /// <summary>Shows the timeline at <paramref name="t"/> without playing: clips are prepared, none is played.</summary>
    public void Evaluate(double t)
    {
        if (data == null) return;
        Build();
        time = Math.Clamp(t, 0, Duration);
        if (playing) return; // the next frame goes on from here
        foreach (var s in slots!)
            if (Under(s.Clip, time)) Prepare(s, 0, false);
    }

    public void Update()
    {
        if (!playing || data == null) return;
        var ts = Object.World.Context.Time;
        double dt = UpdateMode == TimelineUpdateMode.UnscaledGameTime ? ts.UnscaledDeltaTime : ts.DeltaTime;
        time += dt;
        double d = Duration;
        if (time >= d)
        {
            switch (WrapMode)
            {
                case TimelineWrapMode.Loop when d > 0:
                    // Clips at the end are left before those at the start are entered again.
                    time %= d;
                    foreach (var s in slots!)
                        if (s.Playing && !Under(s.Clip, time)) Leave(s);
                    break;
                case TimelineWrapMode.Hold:
                    time = d;
                    break;
                default:
                    playing = false;
                    Teardown();
                    time = 0;
                    Listeners.Raise(Stopped, this, "TimelinePlayer.Stopped");
                    return;
            }
        }
        Step(dt, isPlayback: true);
    }

    private void Step(double dt, bool isPlayback)
    {
        foreach (var s in slots!)
        {
            bool under = Under(s.Clip, time);
            if (!under)
            {
                if (s.Playing) Leave(s);
                continue;
            }
            if (!s.Playing)
            {
                s.Playing = true;
                if (s.Behaviour != null)
                {
                    try { s.Behaviour.OnPlay(); }
                    catch (Exception e) { Failed(e, "OnPlay", s); }
                }
            }
            Prepare(s, dt, isPlayback);
        }
    }

    private bool Under(TimelineClip c, double t)
        => t >= c.Start && (t < c.End || (WrapMode == TimelineWrapMode.Hold && t >= Duration && c.End >= Duration));

    private void Prepare(ClipSlot s, double dt, bool isPlayback)
    {
        if (s.Behaviour == null) return;
        float w = s.Clip.WeightAt(Math.Min(time, s.Clip.End));
        try { s.Behaviour.PrepareFrame(w, dt, isPlayback); }
        catch (Exception e) { Failed(e, "PrepareFrame", s); }
    }

    private void Leave(ClipSlot s)
    {
        s.Playing = false;
        if (s.Behaviour == null) return;
        try { s.Behaviour.OnPause(); }
        catch (Exception e) { Failed(e, "OnPause", s); }
    }

    private void PauseAll()
    {
        if (slots == null) return;
        foreach (var s in slots)
            if (s.Playing) Leave(s);
    }

    private void Build()
    {
        if (slots != null || data == null) return;
        slots = new List<ClipSlot>();
        foreach (var track in data.Tracks)
        {
            if (track.Muted) continue;
            var h = HandlerFor(track.Type);
            if (h == null) continue;
            try { h.OnTrackEnabled(track, this); }
            catch (Exception e) { Report.Caught(e, "Timeline track " + track.Type); }
            foreach (var clip in track.Clips)
            {
                IClipBehaviour? b = null;
                try { b = h.CreateBehaviour(clip, track, this); }
                catch (Exception e) { Report.Caught(e, "Timeline clip " + clip); }
                slots.Add(new ClipSlot { Clip = clip, Behaviour = b });
            }
        }
    }

    private void Teardown()
    {
        PauseAll();
        slots = null;
    }

    private static void Failed(Exception e, string what, ClipSlot s) => Report.Caught(e, "Timeline " + what + " of " + s.Clip);

    protected override void OnDisable()
    {
        // A disabled player stops its clips' sounds; enabled again, it goes on where it was.
        PauseAll();
    }

    protected override void OnEnable()
    {
        if (playing && slots != null) Step(0, isPlayback: true);
    }

    protected override void OnDestroy()
    {
        playing = false;
        Teardown();
    }
}
