namespace Engine;

/// <summary>
/// The tweens of one engine context, advanced in the <see cref="FramePhase.Tweens"/> phase in the order they were
/// made. Reached through the static members of <see cref="Tween"/>.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineContext ctx;
    private readonly List<Tween> tweens = new();
    private float timeScale = 1f;

    public static TweenManager Current => Of(EngineContext.Current);

    public static TweenManager Of(EngineContext ctx) => ctx.GetModule(static c => new TweenManager(c));

    private TweenManager(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.AddPhaseHook(FramePhase.Tweens, Update, FrameOrder.Tweens);
    }

    /// <summary>Whether tweens of destroyed targets die silently (on by default).</summary>
    public bool SafeMode { get; set; } = true;

    /// <summary>Multiplies every tween's time, unscaled ones included; must be finite and at least 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
            {
                Log.Error("The tween time scale must be a finite value of 0 or more; refused " + value);
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Active tweens that are not inside a sequence.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive && t.parent == null) n++;
            return n;
        }
    }

    internal RandomSource Random => ctx.Random.Stream("tweens");

    internal void Add(Tween t)
    {
        ctx.CheckMainThread();
        tweens.Add(t);
    }

    public void SetCapacity(int tweenCount, int sequenceCount)
    {
        int want = Math.Max(0, tweenCount) + Math.Max(0, sequenceCount);
        if (tweens.Capacity < want) tweens.Capacity = want;
    }

    private void Update()
    {
        var time = ctx.Time;
        double scaled = time.DeltaTime * (double)timeScale;
        double unscaled = time.UnscaledDeltaTime * (double)timeScale;
        // Tweens made during this pass (in a callback) wait for the next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.parent != null || !t.playing || t.completed) continue;
            double dt = t.firstAdvancePending ? 0 : (t.ignoreTimeScale ? unscaled : scaled) * t.TimeScale;
            t.firstAdvancePending = false;
            try { t.Advance(dt); }
            catch (DestroyedObjectException) when (SafeMode) { t.KillSilently(); }
            catch (Exception e)
            {
                Report.Caught(e, "Tween " + t.Describe());
                t.KillSilently();
            }
        }
        tweens.RemoveAll(static t => !t.IsActive || t.parent != null);
    }

    private IEnumerable<Tween> Live()
    {
        foreach (var t in tweens.ToArray())
            if (t.IsActive && t.parent == null) yield return t;
    }

    private static bool Matches(Tween t, object key) => Equals(t.target, key) || Equals(t.id, key);

    public List<Tween> PauseAll()
    {
        var paused = new List<Tween>();
        foreach (var t in Live())
            if (t.IsPlaying) { t.Pause(); paused.Add(t); }
        return paused;
    }

    public List<Tween> PlayAll()
    {
        var played = new List<Tween>();
        foreach (var t in Live())
            if (!t.playing && !t.completed) { t.Play(); played.Add(t); }
        return played;
    }

    public List<Tween> PausedTweens() => Live().Where(t => !t.playing && !t.completed).ToList();

    public List<Tween> PlayingTweens() => Live().Where(t => t.IsPlaying).ToList();

    public List<Tween> TweensOf(object targetOrId) => Live().Where(t => Matches(t, targetOrId)).ToList();

    public bool IsTweening(object targetOrId) => Live().Any(t => Matches(t, targetOrId) && t.IsPlaying);

    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    public int KillOf(object targetOrId, bool complete = false) => KillWhere(t => Matches(t, targetOrId), complete);

    public int PauseOf(object targetOrId)
    {
        int n = 0;
        foreach (var t in Live())
            if (Matches(t, targetOrId) && t.IsPlaying) { t.Pause(); n++; }
        return n;
    }

    public int PlayOf(object targetOrId)
    {
        int n = 0;
        foreach (var t in Live())
            if (Matches(t, targetOrId) && !t.playing && !t.completed) { t.Play(); n++; }
        return n;
    }

    // Every matching tween is killed even when one's completion callback throws; the first failure then reaches
    // the caller, as it would from a single Kill(true).
    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        Exception? first = null;
        foreach (var t in Live())
        {
            if (!match(t)) continue;
            n++;
            try { t.Kill(complete); }
            catch (Exception e) { first ??= e; }
        }
        if (first != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
        return n;
    }
}
