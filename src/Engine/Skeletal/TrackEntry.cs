namespace Engine;

/// <summary>
/// One clip playing (or waiting) on a track of an <see cref="AnimationState"/>. Its callbacks, and the state's,
/// are raised during <see cref="AnimationState.Update"/>, so handlers added right after
/// <c>SetAnimation</c> still hear <see cref="Started"/>.
/// </summary>
public sealed class TrackEntry
{
    internal const double Epsilon = 1e-9;

    internal TrackEntry? mixingFrom;
    internal double trackTime;
    /// <summary>Event keys after this track time (exclusive) fire next; starts just below 0 so keys at 0 count.</summary>
    internal double eventsFrom = -Epsilon;
    internal bool fresh = true;
    internal double? threshold;
    internal float? mixOverride;
    internal double mixTime;
    internal bool ended;
    internal int completions;

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public SkeletonClip Clip { get; }
    public string Name => Clip.Name;
    /// <summary>An entry that mixes its track back to the setup pose.</summary>
    public bool IsEmpty { get; }
    public bool Loop { get; set; }
    /// <summary>The delay it was queued with (see <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>).</summary>
    public float Delay { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>How much this track's pose counts over the tracks below (0: not at all).</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Seconds over which this entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }
    public float MixTime => (float)mixTime;
    /// <summary>The clip's duration in seconds.</summary>
    public float Duration => Clip.Duration;
    /// <summary>True once a pass has completed.</summary>
    public bool IsComplete => completions > 0;
    /// <summary>The entry this one is fading in over, while it does.</summary>
    public TrackEntry? MixingFrom => mixingFrom;

    /// <summary>
    /// Seconds played, across loops. Setting it jumps there: event keys between the old and the new time do not
    /// fire, and one exactly at the new time fires when time next moves.
    /// </summary>
    public float TrackTime
    {
        get => (float)trackTime;
        set
        {
            trackTime = float.IsFinite(value) ? Math.Max(0, value) : 0;
            eventsFrom = trackTime - Epsilon;
        }
    }

    /// <summary>The time within the clip: wrapped for a looping entry, held at the end for another.</summary>
    public float AnimationTime
    {
        get
        {
            double d = Clip.Duration;
            if (d <= 0) return 0;
            if (!Loop) return (float)Math.Min(trackTime, d);
            return (float)(trackTime - Math.Floor(trackTime / d) * d);
        }
    }

    public event Action<TrackEntry>? Started;
    public event Action<TrackEntry>? Interrupted;
    public event Action<TrackEntry>? Ended;
    public event Action<TrackEntry>? Completed;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal TrackEntry(AnimationState state, int track, SkeletonClip clip, bool loop, bool empty)
    {
        State = state;
        TrackIndex = track;
        Clip = clip;
        Loop = loop;
        IsEmpty = empty;
    }

    internal void Raise(int kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case AnimationState.KindStarted: Started?.Invoke(this); break;
            case AnimationState.KindInterrupted: Interrupted?.Invoke(this); break;
            case AnimationState.KindEnded: Ended?.Invoke(this); break;
            case AnimationState.KindCompleted: Completed?.Invoke(this); break;
            default: Event?.Invoke(this, e!); break;
        }
    }

    internal float MixAlpha => MixDuration <= 0 ? 1f : (float)Math.Clamp(mixTime / MixDuration, 0, 1);

    public override string ToString() => TrackIndex + ":" + Name;
}
