namespace Engine;

/// <summary>
/// Plays clips of one skeleton on tracks 0..n; higher tracks lay their pose over lower ones, weighted by each
/// entry's <see cref="TrackEntry.Alpha"/>.
///
/// Rules:
/// <list type="bullet">
/// <item><see cref="SetAnimation(int, string, bool)"/> replaces the track's entry (which is interrupted and ended,
/// and fades out over the pair's mix time) and drops the track's queue. An unknown clip name is reported once
/// per skeleton and changes nothing.</item>
/// <item><see cref="AddAnimation(int, string, bool, float)"/> queues after the last entry. A delay above 0 counts
/// from the previous entry's start ("Jump", then "JumpEnd" 0.2 s into it). A delay of 0 or less starts it when the
/// previous ends (for a looping one, at the end of the loop it is in when queued) less the mix time, plus the
/// delay. On an empty track it starts after the delay.</item>
/// <item>A new entry first advances by 0 s in the update after it was set, as tweens do.</item>
/// <item>An event key fires once per pass when time crosses it, keys at 0 and at the duration included, in time
/// order even when one update spans several passes; none fire while time stands still; entries fading out fire
/// none. <see cref="TrackEntry.Completed"/> fires at the end of every loop, or once for a non-looping entry,
/// which then holds its last pose. Within one update: events, then completions, then the previous entry's
/// end, then the next entry's start.</item>
/// <item>Bone transforms and slot colours that some clip keys are posed from the setup pose each apply; what no
/// clip keys keeps what code set (a slot tint stays until a clip keys that slot's colour). Attachments and draw
/// order follow the entry that dominates its track (more than half mixed in).</item>
/// <item>An empty entry (<see cref="SetEmptyAnimation"/>) fades the track back to the setup pose over its mix,
/// then ends, leaving the track empty.</item>
/// </list>
/// </summary>
public sealed class AnimationState
{
    internal const int KindStarted = 0, KindInterrupted = 1, KindEnded = 2, KindCompleted = 3, KindEvent = 4;

    private sealed class Track
    {
        public TrackEntry? Current;
        public readonly List<TrackEntry> Queue = new();
        public double EmptyTime;
        /// <summary>An empty entry that just ended: applied once more so its track settles exactly on the setup pose.</summary>
        public TrackEntry? Residual;
    }

    private readonly List<Track?> tracks = new();
    private readonly Queue<(int kind, TrackEntry entry, SkeletonEvent? ev)> pending = new();
    private readonly Stack<Pose> pool = new();
    private bool draining;
    private bool drawOrderChanged;

    public SkeletonData Data { get; }
    /// <summary>Multiplies every track's time.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Cross-fade time for clip pairs the file gives no mix for (starts as the file's default).</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Started;
    public event Action<TrackEntry>? Interrupted;
    public event Action<TrackEntry>? Ended;
    public event Action<TrackEntry>? Completed;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        DefaultMix = data.DefaultMix;
    }

    public int TrackCount => tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track]?.Current : null;

    /// <summary>The mix time from one clip to another: the file's pair mix, else <see cref="DefaultMix"/>.</summary>
    public float MixFor(SkeletonClip? from, SkeletonClip? to)
    {
        if (from == null || to == null) return DefaultMix;
        return Data.TryGetMix(from.Name, to.Name, out var m) ? m : DefaultMix;
    }

    // ================= setting and queueing =================

    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Data.FindAnimation(name);
        if (clip == null)
        {
            Data.ReportMissingClip(name);
            return null;
        }
        return SetAnimation(track, clip, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonClip clip, bool loop)
        => Set(track, new TrackEntry(this, CheckTrack(track), clip, loop, empty: false), null);

    /// <summary>Fades the track back to the setup pose over <paramref name="mixDuration"/>, then empties it.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
        => Set(track, new TrackEntry(this, CheckTrack(track), SkeletonClip.Empty, false, empty: true), Math.Max(0, mixDuration));

    private TrackEntry Set(int track, TrackEntry e, float? mix)
    {
        var tr = EnsureTrack(track);
        tr.Queue.Clear();
        tr.EmptyTime = 0;
        var cur = tr.Current;
        if (cur != null)
        {
            e.MixDuration = mix ?? MixFor(cur.Clip, e.Clip);
            Enqueue(KindInterrupted, cur);
            EndEntry(cur);
            // Kept for one more apply even without a mix, so what only it posed returns to the setup pose.
            e.mixingFrom = cur;
            TrimChain(e);
        }
        else e.MixDuration = mix ?? 0;
        tr.Current = e;
        Enqueue(KindStarted, e);
        return e;
    }

    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var clip = Data.FindAnimation(name);
        if (clip == null)
        {
            Data.ReportMissingClip(name);
            return null;
        }
        return AddAnimation(track, clip, loop, delay);
    }

    public TrackEntry AddAnimation(int track, SkeletonClip clip, bool loop, float delay)
        => Add(track, new TrackEntry(this, CheckTrack(track), clip, loop, empty: false), delay, null);

    /// <summary>Queues a fade back to the setup pose over <paramref name="mixDuration"/>.</summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
        => Add(track, new TrackEntry(this, CheckTrack(track), SkeletonClip.Empty, false, empty: true), delay, Math.Max(0, mixDuration));

    private TrackEntry Add(int track, TrackEntry e, float delay, float? mix)
    {
        if (!float.IsFinite(delay)) delay = 0;
        var tr = EnsureTrack(track);
        e.Delay = delay;
        e.mixOverride = mix;
        var last = tr.Queue.Count > 0 ? tr.Queue[^1] : tr.Current;
        if (last == null)
        {
            if (delay <= 0) return Set(track, e, mix);
            e.MixDuration = mix ?? 0;
            e.threshold = delay;
            tr.EmptyTime = 0;
            tr.Queue.Add(e);
            return e;
        }
        tr.Queue.Add(e);
        // Behind the playing entry, the end of its current loop is the one it is in now.
        if (last == tr.Current) Threshold(last, e);
        return e;
    }

    /// <summary>The previous entry's track time at which <paramref name="next"/> starts; fixed when first worked out.</summary>
    private double Threshold(TrackEntry prev, TrackEntry next)
    {
        if (next.threshold is double known) return known;
        next.MixDuration = next.mixOverride ?? MixFor(prev.IsEmpty ? null : prev.Clip, next.Clip);
        double t;
        if (next.Delay > 0) t = next.Delay;
        else
        {
            double d = prev.Clip.Duration, end;
            if (prev.IsEmpty) end = prev.MixDuration;
            else if (prev.Loop && d > 0) end = (Math.Floor(prev.trackTime / d + TrackEntry.Epsilon) + 1) * d;
            else end = d;
            t = Math.Max(0, end + next.Delay - next.MixDuration);
        }
        next.threshold = t;
        return t;
    }

    // Entries replaced faster than they fade (or never applied) would pile up; the oldest fades are dropped.
    private static void TrimChain(TrackEntry e)
    {
        int depth = 0;
        for (var f = e; f.mixingFrom != null; f = f.mixingFrom)
            if (++depth >= 8) { f.mixingFrom = null; break; }
    }

    /// <summary>Ends the track's entry (and drops its queue); the pose stays as it was.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Count || tracks[track] is not { } tr) return;
        tr.Queue.Clear();
        tr.EmptyTime = 0;
        tr.Residual = null;
        if (tr.Current != null)
        {
            EndEntry(tr.Current);
            tr.Current = null;
        }
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    private static int CheckTrack(int track)
    {
        if (track < 0 || track > 63) throw new ArgumentOutOfRangeException(nameof(track), "Tracks are numbered 0 to 63.");
        return track;
    }

    private Track EnsureTrack(int track)
    {
        while (tracks.Count <= track) tracks.Add(null);
        return tracks[track] ??= new Track();
    }

    // ================= time =================

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>) and raises what that passes.</summary>
    public void Update(float delta)
    {
        double d = float.IsFinite(delta) && float.IsFinite(TimeScale) ? Math.Max(0, (double)delta * TimeScale) : 0;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i] is { } tr) UpdateTrack(tr, d);
        Drain();
    }

    private void UpdateTrack(Track tr, double d)
    {
        var e = tr.Current;
        if (e == null)
        {
            if (tr.Queue.Count == 0) return;
            var waiting = tr.Queue[0];
            tr.EmptyTime += d;
            double at = waiting.threshold ?? 0;
            if (tr.EmptyTime < at - TrackEntry.Epsilon) return;
            double leftover = Math.Max(0, tr.EmptyTime - at);
            tr.EmptyTime = 0;
            tr.Queue.RemoveAt(0);
            tr.Current = waiting;
            waiting.fresh = false;
            waiting.mixTime = leftover;
            Enqueue(KindStarted, waiting);
            Advance(tr, waiting, leftover);
            return;
        }
        double dt = e.fresh ? 0 : d;
        e.fresh = false;
        e.mixTime += dt;
        for (var f = e.mixingFrom; f != null; f = f.mixingFrom)
        {
            f.trackTime += dt * f.TimeScale;
            f.mixTime += dt;
        }
        Advance(tr, e, dt);
    }

    private void Advance(Track tr, TrackEntry e, double d)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            double step = d * e.TimeScale;
            double newT = e.trackTime + step;
            var next = tr.Queue.Count > 0 ? tr.Queue[0] : null;
            if (next != null)
            {
                double at = Threshold(e, next);
                if (newT >= at - TrackEntry.Epsilon)
                {
                    double reached = Math.Max(at, e.trackTime);
                    if (reached > e.trackTime) Cross(e, reached);
                    e.trackTime = reached;
                    double leftover = e.TimeScale > 0 ? Math.Max(0, newT - reached) / e.TimeScale : 0;
                    tr.Queue.RemoveAt(0);
                    EndEntry(e);
                    next.mixingFrom = e;
                    TrimChain(next);
                    next.fresh = false;
                    next.mixTime = leftover;
                    tr.Current = next;
                    Enqueue(KindStarted, next);
                    e = next;
                    d = leftover;
                    continue;
                }
            }
            if (newT > e.trackTime) Cross(e, newT);
            e.trackTime = newT;
            break;
        }
        if (e.IsEmpty && tr.Queue.Count == 0 && e.mixTime >= e.MixDuration - TrackEntry.Epsilon)
        {
            EndEntry(e);
            tr.Current = null;
            tr.Residual = e.mixingFrom != null ? e : null;
        }
    }

    /// <summary>Raises the event keys and completions between the entry's last event time and <paramref name="to"/>.</summary>
    private void Cross(TrackEntry e, double to)
    {
        double from = e.eventsFrom;
        if (to <= from) return;
        e.eventsFrom = to;
        if (e.IsEmpty) return;
        var keys = e.Clip.EventKeys;
        double dur = e.Clip.Duration;
        if (dur <= 0)
        {
            if (from >= 0) return;
            foreach (var k in keys) Enqueue(KindEvent, e, k);
            Complete(e);
            return;
        }
        if (!e.Loop)
        {
            foreach (var k in keys)
                if (from < k.Time && k.Time <= to) Enqueue(KindEvent, e, k);
            if (from < dur && dur <= to) Complete(e);
            return;
        }
        long p0 = (long)Math.Floor(Math.Max(from, 0) / dur);
        long p1 = (long)Math.Floor(to / dur);
        // A huge jump (a debugger pause) replays a bounded number of passes, not millions.
        if (p1 - p0 > 100) p0 = p1 - 100;
        for (long p = p0; p <= p1; p++)
        {
            double start = p * dur;
            foreach (var k in keys)
            {
                double at = start + k.Time;
                if (from < at && at <= to) Enqueue(KindEvent, e, k);
            }
            double end = start + dur;
            if (from < end && end <= to) Complete(e);
        }
    }

    private void Complete(TrackEntry e)
    {
        e.completions++;
        Enqueue(KindCompleted, e);
    }

    private void EndEntry(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        Enqueue(KindEnded, e);
    }

    private void Enqueue(int kind, TrackEntry e, SkeletonEvent? ev = null) => pending.Enqueue((kind, e, ev));

    private void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int guard = 0; pending.Count > 0 && guard < 100_000; guard++)
            {
                var (kind, e, ev) = pending.Dequeue();
                try { e.Raise(kind, ev); }
                catch (Exception x) { Report.Caught(x, "Skeleton '" + Data.Name + "' track entry callback"); }
                try
                {
                    switch (kind)
                    {
                        case KindStarted: Started?.Invoke(e); break;
                        case KindInterrupted: Interrupted?.Invoke(e); break;
                        case KindEnded: Ended?.Invoke(e); break;
                        case KindCompleted: Completed?.Invoke(e); break;
                        default: Event?.Invoke(e, ev!); break;
                    }
                }
                catch (Exception x) { Report.Caught(x, "Skeleton '" + Data.Name + "' animation callback"); }
            }
        }
        finally { draining = false; }
    }

    // ================= posing =================

    /// <summary>Poses the skeleton's bones and slots for the tracks' current times (world transforms are not updated).</summary>
    public void Apply(Skeleton skeleton)
    {
        if (skeleton.Data != Data) throw new ArgumentException("The skeleton belongs to other skeleton data.");
        var pose = Rent(skeleton);
        pose.SetSetup(skeleton.Data);
        bool orderKeyed = false;
        foreach (var tr in tracks)
        {
            if (tr == null) continue;
            var e = tr.Current ?? tr.Residual;
            tr.Residual = null;
            if (e == null) continue;
            orderKeyed |= ApplyDiscrete(e, skeleton);
            var next = Evaluate(e, pose, skeleton);
            Release(pose);
            pose = next;
        }
        var bones = skeleton.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            int k = pose.BoneKeys[i];
            if (k == 0) continue;
            var b = bones[i];
            if ((k & Pose.KeyRotate) != 0) b.Rotation = pose.Rotation[i];
            if ((k & Pose.KeyTranslate) != 0) { b.X = pose.X[i]; b.Y = pose.Y[i]; }
            if ((k & Pose.KeyScale) != 0) { b.ScaleX = pose.ScaleX[i]; b.ScaleY = pose.ScaleY[i]; }
        }
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
            if (pose.ColorKeyed[i]) slots[i].Color = pose.Colors[i];
        Release(pose);
        if (orderKeyed) drawOrderChanged = true;
        else if (drawOrderChanged)
        {
            drawOrderChanged = false;
            skeleton.DrawOrder.Clear();
            skeleton.DrawOrder.AddRange(skeleton.Slots);
        }
    }

    private Pose Evaluate(TrackEntry e, Pose basePose, Skeleton skeleton)
    {
        var to = Rent(skeleton);
        to.CopyFrom(basePose);
        ApplyClip(e, basePose, to, skeleton.Data);
        if (e.mixingFrom == null) return to;
        var from = Evaluate(e.mixingFrom, basePose, skeleton);
        float m = e.MixAlpha;
        from.LerpTowards(to, m);
        Release(to);
        if (m >= 1f) e.mixingFrom = null;
        return from;
    }

    private static void ApplyClip(TrackEntry e, Pose basePose, Pose pose, SkeletonData data)
    {
        float alpha = Math.Clamp(e.Alpha, 0f, 1f);
        if (alpha <= 0f || e.IsEmpty) return;
        float t = e.AnimationTime;
        var bones = data.Bones;
        foreach (var tl in e.Clip.Timelines)
        {
            switch (tl)
            {
                case BoneTimeline bt:
                {
                    var v = bt.ValueAt(t);
                    int i = bt.Bone;
                    var bd = bones[i];
                    switch (bt.Property)
                    {
                        case BoneProperty.Rotate:
                            pose.Rotation[i] = MathX.LerpAngleUnclamped(basePose.Rotation[i], bd.Rotation + v.X, alpha);
                            pose.BoneKeys[i] |= Pose.KeyRotate;
                            break;
                        case BoneProperty.Translate:
                            pose.X[i] = Lerp(basePose.X[i], bd.X + v.X, alpha);
                            pose.Y[i] = Lerp(basePose.Y[i], bd.Y + v.Y, alpha);
                            pose.BoneKeys[i] |= Pose.KeyTranslate;
                            break;
                        default:
                            pose.ScaleX[i] = Lerp(basePose.ScaleX[i], bd.ScaleX * v.X, alpha);
                            pose.ScaleY[i] = Lerp(basePose.ScaleY[i], bd.ScaleY * v.Y, alpha);
                            pose.BoneKeys[i] |= Pose.KeyScale;
                            break;
                    }
                    break;
                }
                case ColorTimeline ct:
                {
                    int i = ct.Slot;
                    pose.Colors[i] = Pose.Lerp(basePose.Colors[i], ct.ValueAt(t), alpha);
                    pose.ColorKeyed[i] = true;
                    break;
                }
            }
        }
    }

    // Attachments and draw order cannot blend: the entry that is more than half mixed in sets them.
    private static bool ApplyDiscrete(TrackEntry e, Skeleton skeleton)
    {
        var d = e;
        while (d.mixingFrom != null && d.MixAlpha < 0.5f) d = d.mixingFrom;
        if (d.Alpha < 0.5f) return false;
        if (d.IsEmpty)
        {
            foreach (var s in skeleton.Slots) s.AttachmentName = s.Data.Attachment;
            return false;
        }
        float t = d.AnimationTime;
        bool order = false;
        foreach (var tl in d.Clip.Timelines)
        {
            if (tl is AttachmentTimeline at) skeleton.Slots[at.Slot].AttachmentName = at.ValueAt(t);
            else if (tl is DrawOrderTimeline dt)
            {
                skeleton.SetDrawOrder(dt.ValueAt(t));
                order = true;
            }
        }
        return order;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private Pose Rent(Skeleton s) => pool.Count > 0 ? pool.Pop().Fit(s.Bones.Count, s.Slots.Count) : new Pose().Fit(s.Bones.Count, s.Slots.Count);

    private void Release(Pose p) => pool.Push(p);

    /// <summary>Bone and slot values of one evaluation, with which of them some clip keyed.</summary>
    private sealed class Pose
    {
        public const int KeyRotate = 1, KeyTranslate = 2, KeyScale = 4;
        public float[] Rotation = Array.Empty<float>(), X = Array.Empty<float>(), Y = Array.Empty<float>();
        public float[] ScaleX = Array.Empty<float>(), ScaleY = Array.Empty<float>();
        public byte[] BoneKeys = Array.Empty<byte>();
        public Color[] Colors = Array.Empty<Color>();
        public bool[] ColorKeyed = Array.Empty<bool>();

        public Pose Fit(int bones, int slots)
        {
            if (Rotation.Length != bones)
            {
                Rotation = new float[bones]; X = new float[bones]; Y = new float[bones];
                ScaleX = new float[bones]; ScaleY = new float[bones]; BoneKeys = new byte[bones];
            }
            if (Colors.Length != slots)
            {
                Colors = new Color[slots];
                ColorKeyed = new bool[slots];
            }
            return this;
        }

        public void SetSetup(SkeletonData data)
        {
            for (int i = 0; i < Rotation.Length; i++)
            {
                var b = data.Bones[i];
                Rotation[i] = b.Rotation; X[i] = b.X; Y[i] = b.Y; ScaleX[i] = b.ScaleX; ScaleY[i] = b.ScaleY;
                BoneKeys[i] = 0;
            }
            for (int i = 0; i < Colors.Length; i++)
            {
                Colors[i] = data.Slots[i].Color;
                ColorKeyed[i] = false;
            }
        }

        public void CopyFrom(Pose p)
        {
            Array.Copy(p.Rotation, Rotation, Rotation.Length);
            Array.Copy(p.X, X, X.Length);
            Array.Copy(p.Y, Y, Y.Length);
            Array.Copy(p.ScaleX, ScaleX, ScaleX.Length);
            Array.Copy(p.ScaleY, ScaleY, ScaleY.Length);
            Array.Copy(p.BoneKeys, BoneKeys, BoneKeys.Length);
            Array.Copy(p.Colors, Colors, Colors.Length);
            Array.Copy(p.ColorKeyed, ColorKeyed, ColorKeyed.Length);
        }

        /// <summary>This pose towards <paramref name="to"/> by <paramref name="m"/>; what either keys counts as keyed.</summary>
        public void LerpTowards(Pose to, float m)
        {
            for (int i = 0; i < Rotation.Length; i++)
            {
                Rotation[i] += MathX.DeltaAngle(Rotation[i], to.Rotation[i]) * m;
                X[i] += (to.X[i] - X[i]) * m;
                Y[i] += (to.Y[i] - Y[i]) * m;
                ScaleX[i] += (to.ScaleX[i] - ScaleX[i]) * m;
                ScaleY[i] += (to.ScaleY[i] - ScaleY[i]) * m;
                BoneKeys[i] |= to.BoneKeys[i];
            }
            for (int i = 0; i < Colors.Length; i++)
            {
                Colors[i] = Lerp(Colors[i], to.Colors[i], m);
                ColorKeyed[i] |= to.ColorKeyed[i];
            }
        }

        public static Color Lerp(Color a, Color b, float t)
            => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
