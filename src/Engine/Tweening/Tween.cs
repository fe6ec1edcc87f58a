using System.Numerics;

namespace Engine;

/// <summary>
/// A running animation of one value over time (a <see cref="Tweener{T}"/>, a path, a punch or shake, a timer) or of
/// other tweens (<see cref="Sequence"/>). The static members are the library's front door: <c>Tween.To</c>,
/// <c>Tween.Float</c>, <c>Tween.DelayedCall</c>, the global pause and time scale, and killing by target or id.
/// Settings are chained with the extension methods of <see cref="TweenSettings"/>; target shortcuts such as
/// <c>transform.DoMove</c> live in <see cref="TweenShortcuts"/>.
///
/// Timing rules, decided once here:
/// <list type="bullet">
/// <item>A new tween is first advanced by 0 s in the tween phase of the frame it was made in (or of the next
/// frame when made after that phase), then by each frame's delta.</item>
/// <item>After the delay it reads its start value, resolves a relative end or a speed-based duration, and raises
/// <c>OnStart</c> once. The delay applies before the first cycle only.</item>
/// <item>A duration of 0 applies the end value and completes at the first advance, whatever the loop count.</item>
/// <item>Per advance: the value is applied, <c>OnStepComplete</c> fires for each cycle boundary crossed,
/// <c>OnUpdate</c> once, then on the last cycle's end <c>OnStepComplete</c> and <c>OnComplete</c>, then
/// <c>OnKill</c> when it is killed automatically.</item>
/// <item>Time base: scaled game time by default; <c>SetUpdate(true)</c> ignores the engine's time scale. The
/// library's own <see cref="GlobalTimeScale"/> and <see cref="PauseAll"/> apply to every tween.</item>
/// <item>Safe mode (on by default): a tween whose target is destroyed, or whose setter or callback meets a
/// destroyed object, is killed silently, with no callbacks and nothing logged. Any other exception thrown by a
/// callback in the tween phase is logged and kills the tween; thrown inside a caller's <see cref="Kill"/>,
/// <see cref="Complete"/>, <see cref="Pause"/> or <see cref="Play"/>, it reaches that caller.</item>
/// </list>
/// </summary>
public abstract class Tween
{
    internal readonly TweenManager manager;
    internal Sequence? parent;

    // ---- settings ----
    internal double duration;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Eases.Default;
    internal Func<float, float>? customEase;
    internal bool ignoreTimeScale;
    internal bool speedBased;
    internal bool relative;
    internal bool autoKill = true;
    internal object? target;
    internal object? id;

    // ---- callbacks (one each; setting one replaces the previous) ----
    internal Action? onStart, onPlay, onUpdate, onStepComplete, onComplete, onKill, onPause;
    internal Action<int>? onWaypointChange;

    // ---- state ----
    private bool active = true;
    internal bool playing = true;
    internal bool captured;
    internal bool speedResolved;
    internal bool startFired;
    internal bool completed;
    internal bool firstAdvancePending = true;
    internal bool everAdvanced;
    /// <summary>Position on this tween's own timeline, delay included; −1 while a sequence has not reached it.</summary>
    internal double local;

    protected Tween()
    {
        manager = TweenManager.Current;
        manager.Add(this);
    }

    /// <summary>False once killed (by a call, by completing with auto-kill, or by its target dying).</summary>
    public bool IsActive => active;
    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => active && playing && !completed;
    /// <summary>True once every loop has run (a kept tween, <c>SetAutoKill(false)</c>, stays active).</summary>
    public bool IsComplete => completed;
    /// <summary>Seconds per cycle (for a speed-based tween, known once it has started).</summary>
    public float Duration => (float)duration;
    /// <summary>Seconds of all cycles without the delay; infinite for endless loops.</summary>
    public float TotalDuration => (float)TotalSpan;
    /// <summary>Seconds played since the delay ended, all cycles together.</summary>
    public float Elapsed => (float)Math.Max(0, local - delay);
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public float Delay => (float)delay;
    public Ease Ease => ease;
    public bool IgnoresTimeScale => ignoreTimeScale;
    public bool IsSpeedBased => speedBased;
    public object? Target => target;
    public object? Id => id;
    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (duration <= 0) return completed ? Math.Max(loops, 1) : 0;
            int c = (int)Math.Floor(Math.Max(0, local - delay) / duration + 1e-9);
            return loops < 0 ? c : Math.Min(c, loops);
        }
    }

    /// <summary>This tween's own speed factor, on top of the time base and the library's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    internal double TotalSpan => duration <= 0 ? 0 : loops < 0 ? double.PositiveInfinity : duration * loops;
    internal double Span => delay + TotalSpan;

    // ================= control =================

    /// <summary>Pauses a playing tween and raises <c>OnPause</c>.</summary>
    public void Pause()
    {
        if (!active || !playing) return;
        if (parent != null) { Log.Warning("A tween inside a sequence is paused through its sequence."); return; }
        playing = false;
        onPause?.Invoke();
        if (active) AfterPaused();
    }

    /// <summary>Resumes a paused tween and raises <c>OnPlay</c>; a complete tween stays complete.</summary>
    public void Play()
    {
        if (!active || playing || completed) return;
        if (parent != null) { Log.Warning("A tween inside a sequence is played through its sequence."); return; }
        playing = true;
        onPlay?.Invoke();
    }

    public void TogglePause()
    {
        if (playing) Pause(); else Play();
    }

    /// <summary>Back to the start value and playing again (also after completing, when kept). <c>OnStart</c> does not fire again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active) return;
        if (parent != null) { Log.Warning("A tween inside a sequence is restarted through its sequence."); return; }
        if (IsTargetGone()) { KillSilently(); return; }
        if (captured) RewindValue();
        local = includeDelay ? 0 : delay;
        completed = false;
        bool wasPaused = !playing;
        playing = true;
        if (wasPaused) onPlay?.Invoke();
    }

    /// <summary>Jumps to a point in time (seconds since the delay, all cycles) and applies the value there.</summary>
    public void Goto(float elapsed, bool andPlay = false)
    {
        if (!active) return;
        if (parent != null) { Log.Warning("A tween inside a sequence moves with its sequence."); return; }
        double to = delay + Math.Clamp(elapsed, 0, TotalSpan);
        if (to < local) completed = false;
        everAdvanced = true;
        GotoLocal(to);
        if (andPlay) Play();
    }

    /// <summary>
    /// Finite loops: jumps to the final value of the last cycle, raising what that passes (<c>OnStart</c> if the
    /// tween had not started, <c>OnStepComplete</c> for each remaining cycle, <c>OnUpdate</c>, <c>OnComplete</c>),
    /// then <c>OnKill</c> when auto-killed. Endless loops: killed only. Callback exceptions reach the caller.
    /// </summary>
    public void Complete()
    {
        if (!active) return;
        if (parent != null) { Log.Warning("A tween inside a sequence completes with its sequence."); return; }
        if (loops < 0) { KillInternal(fireOnKill: true); return; }
        if (completed) return;
        RunToEnd();
    }

    /// <summary>
    /// Stops the tween for good. Without <paramref name="complete"/> it stays where it is and raises <c>OnKill</c>
    /// only. With it, a finite tween first jumps to its end as <see cref="Complete"/> does (<c>OnComplete</c>, then
    /// <c>OnKill</c>); an endless one is only killed.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (parent != null) { Log.Warning("A tween inside a sequence is killed with its sequence."); return; }
        if (complete && loops >= 0 && !completed)
        {
            RunToEnd();
            if (!active) return;
        }
        KillInternal(fireOnKill: true);
    }

    /// <summary>A wait for routines: resumes once the tween has completed or been killed.</summary>
    public IYieldInstruction WaitForCompletion() => new CompletionWait(this);

    private sealed class CompletionWait : IYieldInstruction
    {
        private readonly Tween tween;
        public CompletionWait(Tween t) { tween = t; }
        public bool KeepWaiting => tween.active && !tween.completed;
    }

    private void RunToEnd()
    {
        if (IsTargetGone()) { KillSilently(); return; }
        bool done = false;
        try
        {
            everAdvanced = true;
            GotoLocal(Span);
            done = true;
        }
        finally
        {
            // A throwing callback must not leave a half-finished tween running.
            if (!done && active) KillSilently();
        }
    }

    // ================= the timeline =================

    /// <summary>Called by the manager once per frame with this tween's share of the frame's time.</summary>
    internal void Advance(double dt)
    {
        if (!active || !playing || completed) return;
        everAdvanced = true;
        GotoLocal(Math.Max(local, 0) + dt);
    }

    /// <summary>
    /// Moves to a point on this tween's own timeline (delay included) and applies the value there. Moving forward
    /// raises the callbacks it passes; moving back (a yoyo sequence rewinding its children) only applies values
    /// and raises <c>OnUpdate</c>.
    /// </summary>
    internal void GotoLocal(double to)
    {
        if (!active) return;
        if (IsTargetGone()) { Root.KillSilently(); return; }
        double end = Span;
        if (to > end) to = end;
        bool forward = to >= local;
        if (to < delay)
        {
            // Still in the delay, or sent back before the start by a sequence going backwards.
            if (captured && !forward && local >= delay) RewindValue();
            local = to;
            return;
        }
        if (!captured)
        {
            captured = true;
            Capture();
            if (!active) return;
        }
        if (speedBased && !speedResolved) ResolveSpeed();
        if (!startFired && forward)
        {
            startFired = true;
            onStart?.Invoke();
            if (!active) return;
        }
        double oldE = Math.Max(0, local - delay);
        double newE = Math.Max(0, to - delay);
        local = to;

        if (duration <= 0)
        {
            Apply(loops < 0 ? 0 : Math.Max(loops, 1) - 1, 1f);
            if (!active) return;
            onUpdate?.Invoke();
            if (!active || !forward || completed) return;
            onStepComplete?.Invoke();
            if (!active) return;
            Finish();
            return;
        }

        int oldCycle = CycleAt(oldE, out _, out _);
        int newCycle = CycleAt(newE, out double pos, out bool atEnd);
        if (forward)
        {
            for (int c = oldCycle; c < newCycle; c++)
            {
                Apply(c, 1f);
                if (!active) return;
                onStepComplete?.Invoke();
                if (!active) return;
                BeginCycle(c + 1, forward: true);
                if (!active) return;
            }
        }
        else
        {
            for (int c = oldCycle; c > newCycle; c--)
            {
                Apply(c, 0f);
                if (!active) return;
                BeginCycle(c - 1, forward: false);
            }
            if (completed && !atEnd) completed = false;
        }
        Apply(newCycle, (float)(pos / duration));
        if (!active) return;
        onUpdate?.Invoke();
        if (!active || !atEnd || !forward || completed) return;
        onStepComplete?.Invoke();
        if (!active) return;
        Finish();
    }

    private int CycleAt(double elapsed, out double pos, out bool atEnd)
    {
        if (loops >= 0 && elapsed >= duration * loops - 1e-9)
        {
            pos = duration;
            atEnd = true;
            return Math.Max(loops, 1) - 1;
        }
        atEnd = false;
        int c = (int)Math.Floor(elapsed / duration + 1e-9);
        pos = Math.Clamp(elapsed - c * duration, 0, duration);
        return c;
    }

    private void Finish()
    {
        completed = true;
        OnFinished();
        if (!active) return;
        onComplete?.Invoke();
        if (!active) return;
        if (parent == null)
        {
            if (autoKill) KillInternal(fireOnKill: true);
            else playing = false;
        }
    }

    private void ResolveSpeed()
    {
        speedResolved = true;
        double speed = duration;
        double distance = captured ? SpeedDistance() : PeekSpeedDistance();
        if (speed <= 0 || double.IsNaN(speed))
        {
            Log.Warning("A speed-based tween needs a speed above 0; it completes at once.");
            duration = 0;
            return;
        }
        duration = distance / speed;
    }

    /// <summary>Resolves a speed-based duration before the start, for a sequence that must place the tween.</summary>
    internal void ResolveSpeedNow()
    {
        if (speedBased && !speedResolved) ResolveSpeed();
    }

    /// <summary>The progress 0..1 (before easing) turned into eased progress, with yoyo cycles running backwards.</summary>
    protected float EasedProgress(int cycle, float raw)
    {
        float t = loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - raw : raw;
        return customEase != null ? customEase(t) : Eases.Evaluate(ease, t);
    }

    /// <summary>Reads start values (and computes a relative end) when the tween first starts.</summary>
    protected virtual void Capture() { }
    /// <summary>Sets the value for progress <paramref name="raw"/> (0..1, before easing) of cycle <paramref name="cycle"/>.</summary>
    protected abstract void Apply(int cycle, float raw);
    /// <summary>Called when a new cycle begins, after the previous one's end value was applied.</summary>
    internal virtual void BeginCycle(int cycle, bool forward) { }
    /// <summary>Puts the value back to where the first cycle starts.</summary>
    internal virtual void RewindValue() => Apply(0, 0f);
    /// <summary>The distance a speed-based tween covers, once its values are captured.</summary>
    protected virtual double SpeedDistance() => 0;
    /// <summary>The same, read from the current values before the tween has started.</summary>
    protected virtual double PeekSpeedDistance() => 0;
    /// <summary>Runs before <c>OnComplete</c> (a delayed call's action).</summary>
    protected virtual void OnFinished() { }
    internal virtual void AfterPaused() { }

    /// <summary>A sequence resets its children for another pass.</summary>
    internal virtual void ResetForReplay()
    {
        if (captured) RewindValue();
        local = -1;
        startFired = false;
        completed = false;
    }

    // ================= ending =================

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    internal bool IsTargetGone() => manager.SafeMode && IsDead(target);

    // A dying object (destroyed this frame, gone at the frame's end) already counts as gone: it gets no more
    // updates, and so no more setter calls either.
    internal static bool IsDead(object? o) => o switch
    {
        Component c => !c.Alive || c.destroying || c.owner!.destroying,
        SceneObject so => so.dead || so.destroying,
        _ => false,
    };

    internal void KillInternal(bool fireOnKill)
    {
        if (!active) return;
        MarkDead();
        if (fireOnKill) onKill?.Invoke();
    }

    /// <summary>Ends the tween with no callback at all (a dead target, a failed callback).</summary>
    internal void KillSilently()
    {
        if (active) MarkDead();
    }

    internal virtual void MarkDead()
    {
        active = false;
        playing = false;
    }

    internal string Describe()
    {
        string kind = GetType().Name;
        if (kind.Contains('`')) kind = kind[..kind.IndexOf('`')];
        return kind + (id != null ? " '" + id + "'" : "") + (target != null ? " on " + target : "");
    }

    public override string ToString() => Describe();

    // ================= the front door =================

    private static TweenManager M => TweenManager.Current;

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new(getter, setter, endValue, duration, ValueMath.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new(getter, setter, endValue, duration, ValueMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new(getter, setter, endValue, duration, ValueMath.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new(getter, setter, endValue, duration, ValueMath.Color);

    /// <summary>Rotations go the shortest way between the two orientations.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new(getter, setter, endValue, duration, ValueMath.Quaternion);

    /// <summary>Tweens only the alpha of a colour, leaving the other channels as they are each frame.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
        => To(() => getter().A, a => { var c = getter(); c.A = a; setter(c); }, alpha, duration);

    /// <summary>
    /// A float from <paramref name="from"/> to <paramref name="to"/> that only reports its value. The report rides
    /// on the tween's update callback, so applying a <see cref="TweenParams"/> (or <c>OnUpdate</c>) replaces it.
    /// </summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var t = new Tweener<float>(() => from, static _ => { }, to, duration, ValueMath.Float);
        t.onUpdate = () => onValue(t.Value);
        return t;
    }

    /// <summary>A tween with no value: only timing and callbacks.</summary>
    public static Tween Timer(float duration) => new TimerTween(duration, null);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds: scaled game time unless
    /// <paramref name="ignoreTimeScale"/>. The library's pause and time scale apply either way. A delayed call
    /// has no target, so it survives scene changes; kill it to cancel it.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var t = new TimerTween(delay, callback) { ease = Ease.Linear, ignoreTimeScale = ignoreTimeScale };
        return t;
    }

    /// <summary>Types <paramref name="text"/> out: at progress t the first ⌊t·n⌋ characters are shown.</summary>
    public static Tween Typewriter(Action<string> setter, string text, float duration) => new TypewriterTween(setter, text, duration);

    /// <summary>
    /// Punches a vector away from its start and lets it spring back: <paramref name="vibrato"/> swings each way,
    /// shrinking to nothing; <paramref name="elasticity"/> (0..1) is how far the swings go past the start.
    /// </summary>
    public static VibrationTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => VibrationTween.CreatePunch(getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes a vector around its start: about <paramref name="vibrato"/> random offsets a second within
    /// <paramref name="strength"/>, <paramref name="randomness"/> (0..180) how far each swing turns from the last,
    /// shrinking to nothing when <paramref name="fadeOut"/>. It always ends at the start. Draws from the
    /// <c>"tweens"</c> random stream.
    /// </summary>
    public static VibrationTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => VibrationTween.CreateShake(getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Moves a vector from where it is through <paramref name="points"/> at constant speed.</summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10)
        => new(getter, setter, points, duration, type, mode, resolution);

    // ---- global control ----

    /// <summary>The library's own time scale, on top of the engine's; 0 freezes every tween, unscaled ones too.</summary>
    public static float GlobalTimeScale { get => M.TimeScale; set => M.TimeScale = value; }

    /// <summary>Whether tweens of destroyed targets die silently (on by default).</summary>
    public static bool SafeMode { get => M.SafeMode; set => M.SafeMode = value; }

    /// <summary>Pauses every playing tween; returns exactly the tweens it paused.</summary>
    public static List<Tween> PauseAll() => M.PauseAll();
    /// <summary>Plays every paused tween; returns the tweens it played.</summary>
    public static List<Tween> PlayAll() => M.PlayAll();
    /// <summary>Every active, paused, unfinished tween, whoever paused it.</summary>
    public static List<Tween> PausedTweens() => M.PausedTweens();
    public static List<Tween> PlayingTweens() => M.PlayingTweens();
    public static int KillAll(bool complete = false) => M.KillAll(complete);
    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int KillOf(object targetOrId, bool complete = false) => M.KillOf(targetOrId, complete);
    public static int PauseOf(object targetOrId) => M.PauseOf(targetOrId);
    public static int PlayOf(object targetOrId) => M.PlayOf(targetOrId);
    public static bool IsTweening(object targetOrId) => M.IsTweening(targetOrId);
    public static List<Tween> TweensOf(object targetOrId) => M.TweensOf(targetOrId);
    /// <summary>Preallocates room; never a limit.</summary>
    public static void SetCapacity(int tweens, int sequences) => M.SetCapacity(tweens, sequences);
}

/// <summary>A tween with no value of its own: timers and delayed calls.</summary>
internal sealed class TimerTween : Tween
{
    private readonly Action? action;

    internal TimerTween(float duration, Action? action)
    {
        this.duration = Math.Max(0, duration);
        this.action = action;
    }

    protected override void Apply(int cycle, float raw) { }
    internal override void RewindValue() { }
    protected override void OnFinished() => action?.Invoke();
}
