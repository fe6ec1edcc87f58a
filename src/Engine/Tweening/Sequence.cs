namespace Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and driven together.
///
/// Rules:
/// <list type="bullet">
/// <item>Children are placed when added, by their delay, duration and loops at that moment, so set a child up
/// before adding it. A child with endless loops plays one cycle. A speed-based child resolves its duration from
/// its values at the moment it is added.</item>
/// <item>The children's own time bases are ignored: the sequence's time drives them. Their eases and loops hold.</item>
/// <item>A child's <c>OnStart</c> fires each time the sequence reaches the child's start, and its
/// <c>OnComplete</c> each time the sequence passes the child's end: once per forward pass of the sequence.
/// Callbacks (<see cref="AppendCallback"/> …) fire once per forward pass. Going backwards (a yoyo sequence's
/// odd cycles) only moves values.</item>
/// <item>Each restarted cycle puts the children back to their start values, latest child first.</item>
/// <item>A sequence runs linearly in time unless given an ease of its own (the default ease is for tweens).</item>
/// <item>Killing the sequence kills its children; a child whose target dies takes the whole sequence with it.
/// Pausing the sequence raises <c>OnPause</c> on the children it is in the middle of.</item>
/// </list>
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public Tween? Child;
        public Action? Callback;
        public double Start;
        public double Span;
        public bool Fired;
        public long Order;
    }

    private readonly List<Item> items = new();
    private long nextOrder;
    private double lastAppendStart;
    private double seqTime;

    public Sequence()
    {
        ease = Ease.Linear;
    }

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Create() => new();

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        double at = duration;
        if (Adopt(tween, at)) lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween at the start of the one appended last, so they run together.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween, lastAppendStart);
        return this;
    }

    /// <summary>Adds a tween at a time, in seconds from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Adopt(tween, Math.Max(0, atSeconds));
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdopt(tween)) return this;
        PrepareChild(tween);
        Shift(tween.Span);
        Adopt(tween, 0);
        lastAppendStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0) duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (seconds > 0) Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        double at = Math.Max(0, atSeconds);
        AddItem(new Item { Callback = callback, Start = at, Span = 0 });
        duration = Math.Max(duration, at);
        return this;
    }

    private bool CanChange()
    {
        if (!IsActive) { Log.Warning("A killed sequence cannot take more tweens."); return false; }
        if (everAdvanced) { Log.Warning("A sequence that has started cannot take more tweens."); return false; }
        return true;
    }

    private bool CanAdopt(Tween t)
    {
        if (!CanChange()) return false;
        string? why = null;
        if (t == this) why = "itself";
        else if (!t.IsActive) why = "a killed tween";
        else if (t.parent != null) why = "a tween that is already in a sequence";
        else if (t.everAdvanced) why = "a tween that has already started";
        else
            for (var p = parent; p != null; p = p.parent)
                if (p == t) { why = "a sequence it belongs to"; break; }
        if (why == null) return true;
        Log.Warning("A sequence cannot take " + why + ".");
        return false;
    }

    private static void PrepareChild(Tween t)
    {
        if (t.loops < 0)
        {
            Log.Warning("A tween with endless loops inside a sequence plays one cycle.");
            t.loops = 1;
        }
        t.ResolveSpeedNow();
    }

    private bool Adopt(Tween t, double at)
    {
        if (t.parent == this) return true;
        if (!CanAdopt(t)) return false;
        PrepareChild(t);
        t.parent = this;
        t.local = -1;
        AddItem(new Item { Child = t, Start = at, Span = t.Span });
        duration = Math.Max(duration, at + t.Span);
        return true;
    }

    private void AddItem(Item item)
    {
        item.Order = nextOrder++;
        items.Add(item);
        // Time order, insertion order among equals: events within one pass come out in that order.
        items.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
    }

    private void Shift(double by)
    {
        foreach (var it in items) it.Start += by;
        duration += by;
        lastAppendStart += by;
    }

    // ---------------- driving the children ----------------

    protected override void Apply(int cycle, float raw)
    {
        double to = EasedProgress(cycle, raw) * duration;
        Drive(to);
    }

    private void Drive(double to)
    {
        if (to >= seqTime)
        {
            seqTime = to;
            foreach (var it in items)
            {
                if (!IsActive) return;
                if (it.Start > to) break;
                if (it.Callback != null)
                {
                    if (it.Fired) continue;
                    it.Fired = true;
                    it.Callback();
                    continue;
                }
                var c = it.Child!;
                if (!c.IsActive) continue;
                double childTo = Math.Min(to - it.Start, it.Span);
                if (c.local < childTo || c.local < 0) c.GotoLocal(childTo);
            }
        }
        else
        {
            seqTime = to;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (!IsActive) return;
                var it = items[i];
                var c = it.Child;
                if (c == null || !c.IsActive || c.local < 0) continue;
                double childTo = Math.Clamp(to - it.Start, 0, it.Span);
                if (childTo < c.local) c.GotoLocal(childTo);
            }
        }
    }

    internal override void BeginCycle(int cycle, bool forward)
    {
        if (!forward)
        {
            seqTime = duration;
            return;
        }
        bool backwardPass = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        if (backwardPass) return;
        ResetChildren();
    }

    private void ResetChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            it.Fired = false;
            if (it.Child is { IsActive: true } c && c.local >= 0) c.ResetForReplay();
            else if (it.Child != null) it.Child.local = -1;
        }
        seqTime = 0;
    }

    internal override void ResetForReplay()
    {
        ResetChildren();
        local = -1;
        startFired = false;
        completed = false;
    }

    internal override void RewindValue() => ResetChildren();

    internal override void AfterPaused()
    {
        foreach (var it in items)
        {
            var c = it.Child;
            if (c == null || !c.IsActive || c.local < 0 || c.completed) continue;
            c.onPause?.Invoke();
            if (!IsActive) return;
            c.AfterPaused();
        }
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        foreach (var it in items)
            if (it.Child is { IsActive: true } c) c.KillSilently();
    }
}
