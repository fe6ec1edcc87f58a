namespace Engine;

/// <summary>
/// A reusable record of tween settings: start, update, step-complete, waypoint, complete and kill callbacks;
/// loops and their type; ease; time base; speed base; delay. Applying it (<c>tween.SetAs(p)</c>) sets every one of
/// these items on the tween and so replaces what the tween had, unset callbacks included: a tween made with an
/// update action (<see cref="Tween.Float"/>) loses it. The pause callback, target and id are not part of it.
/// </summary>
public sealed class TweenParams
{
    private Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    private Action<int>? onWaypointChange;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease = Eases.Default;
    private bool ignoreTimeScale;
    private bool speedBased;
    private float delay;

    public TweenParams OnStart(Action? a) { onStart = a; return this; }
    public TweenParams OnUpdate(Action? a) { onUpdate = a; return this; }
    public TweenParams OnStepComplete(Action? a) { onStepComplete = a; return this; }
    public TweenParams OnWaypointChange(Action<int>? a) { onWaypointChange = a; return this; }
    public TweenParams OnComplete(Action? a) { onComplete = a; return this; }
    public TweenParams OnKill(Action? a) { onKill = a; return this; }

    public TweenParams SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public TweenParams SetEase(Ease e) { ease = e; return this; }
    public TweenParams SetUpdate(bool independentOfTimeScale) { ignoreTimeScale = independentOfTimeScale; return this; }
    public TweenParams SetSpeedBased(bool value = true) { speedBased = value; return this; }
    public TweenParams SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }

    /// <summary>Back to the defaults: no callbacks, one loop, the default ease, scaled time, duration-based, no delay.</summary>
    public TweenParams Clear()
    {
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        onWaypointChange = null;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Eases.Default;
        ignoreTimeScale = speedBased = false;
        delay = 0;
        return this;
    }

    internal void ApplyTo(Tween t)
    {
        t.onStart = onStart;
        t.onUpdate = onUpdate;
        t.onStepComplete = onStepComplete;
        t.onWaypointChange = onWaypointChange;
        t.onComplete = onComplete;
        t.onKill = onKill;
        t.SetLoops(loops, loopType);
        t.SetEase(ease);
        t.SetUpdate(ignoreTimeScale);
        t.SetSpeedBased(speedBased);
        t.SetDelay(delay);
    }
}
