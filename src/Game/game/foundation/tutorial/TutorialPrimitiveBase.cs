using System.Numerics;
using Engine;

namespace Vumo_Tutorials;

/// <summary>
/// The common base of the gesture primitives (<typeparamref name="T"/> is the primitive itself, so the fluent
/// setters return it): the callback lists, the tween settings and the finger. A primitive builds its tween in
/// <see cref="Play"/> from the settings as they are then, so setters called later wait for the next play.
/// Callback lists only grow, and the tween's callbacks walk them as they are when the event happens.
/// </summary>
public abstract class TutorialPrimitiveBase<T> : ITutorialPrimitive where T : TutorialPrimitiveBase<T>
{
    protected readonly List<Action> _onStartCallbacks;
    protected readonly List<Action> _onCompleteCallbacks;
    /// <summary>The end of each loop cycle.</summary>
    protected readonly List<Action> _onStepCompleteCallbacks;
    protected readonly List<Action> _onPauseCallbacks;
    protected readonly List<Action> _onUpdateCallbacks;
    /// <summary>A point of a path reached.</summary>
    protected readonly List<Action> _onWaypointChangeCallbacks;

    /// <summary>Cycles of the tween; −1 is endless.</summary>
    protected int _loops;
    protected LoopType _loopType;
    /// <summary>Seconds; only the primitives that take a duration read it.</summary>
    protected float _duration;
    protected float _delay;
    protected Ease _ease;
    protected bool _speedBased;
    protected bool _unscaledTime;
    protected Finger? _finger;
    /// <summary>Whether <see cref="SetParent"/> may bind a parent; set by the primitives that allow it.</summary>
    protected bool _isParentAvaliable;
    protected Transform? _parent;

    protected TutorialPrimitiveBase()
    {
        _onStartCallbacks = new List<Action>();
        _onCompleteCallbacks = new List<Action>();
        _onStepCompleteCallbacks = new List<Action>();
        _onPauseCallbacks = new List<Action>();
        _onUpdateCallbacks = new List<Action>();
        _onWaypointChangeCallbacks = new List<Action>();
        _loops = 1;
        _loopType = LoopType.Restart;
        _duration = 1f;
        _delay = 0f;
        _ease = Ease.Linear;
    }

    private T Self => (T)this;

    /// <summary>The finger this primitive plays on.</summary>
    public Finger? finger => _finger;

    public abstract void Kill();
    public abstract void Pause();
    public abstract void Complete();

    public virtual void SetFinger(Finger finger)
    {
        _finger = finger;
        if (pendingParent != null && finger.IsAlive())
        {
            finger.SetParent(pendingParent);
            pendingParent = null;
        }
    }

    private Transform? pendingParent;

    /// <summary>Parents the finger now, or as soon as the primitive is given one (a hint may be set up before it has a finger).</summary>
    protected void ParentFinger(Transform parent)
    {
        if (_finger.IsAlive()) _finger!.SetParent(parent);
        else pendingParent = parent;
    }

    /// <summary>Sets the finger's clip.</summary>
    protected virtual void DefineAnimation() { }

    /// <summary>Builds the tween, killing the one before.</summary>
    protected virtual void CreateTweens() { }

    /// <summary>Shows the finger when the tween starts, sets the clip and builds the tween.</summary>
    public virtual void Play()
    {
        if (!_finger.IsAlive())
        {
            Log.Warning(GetType().Name + " hint played without a live finger; nothing is shown.");
            return;
        }
        // The finger is read when the callback runs: a replayed tutorial may have been handed another one.
        _onStartCallbacks.Add(() => _finger?.Show());
        DefineAnimation();
        CreateTweens();
    }

    // ---------------- fluent setters ----------------

    public T OnStart(Action callback) { _OnStart(callback); return Self; }
    public T OnComplete(Action callback) { _OnComplete(callback); return Self; }
    public T OnPause(Action callback) { _OnPause(callback); return Self; }
    public T OnStepComplete(Action callback) { _OnStepComplete(callback); return Self; }
    public T OnUpdate(Action callback) { _OnUpdate(callback); return Self; }
    public T OnWayPointChange(Action callback) { _OnWayPointChange(callback); return Self; }
    public T SetDelay(float delay) { _SetDelay(delay); return Self; }
    public T SetLoops(int cycles, LoopType loopType = LoopType.Restart) { _SetLoops(cycles, loopType); return Self; }
    public T SetSpeedBase(bool speedBased = true) { _SetSpeedBase(speedBased); return Self; }
    public virtual T SetEase(Ease ease) { _SetEase(ease); return Self; }
    public T SetUpdate(bool unscaledTime) { _SetUpdate(unscaledTime); return Self; }
    public T SetParent(Transform parent) { _SetParent(parent); return Self; }

    public virtual void _OnStart(Action callback) => _onStartCallbacks.Add(callback);
    public virtual void _OnComplete(Action callback) => _onCompleteCallbacks.Add(callback);
    public void _OnPause(Action callback) => _onPauseCallbacks.Add(callback);
    public void _OnStepComplete(Action callback) => _onStepCompleteCallbacks.Add(callback);
    public virtual void _OnUpdate(Action callback) => _onUpdateCallbacks.Add(callback);
    public void _OnWayPointChange(Action callback) => _onWaypointChangeCallbacks.Add(callback);
    public virtual void _SetDelay(float delay) => _delay = delay;
    public virtual void _SetLoops(int cycles, LoopType loopType = LoopType.Restart)
    {
        _loops = cycles;
        _loopType = loopType;
    }
    public virtual void _SetSpeedBase(bool speedBased = true) => _speedBased = speedBased;
    public virtual void _SetEase(Ease ease) => _ease = ease;
    public virtual void _SetUpdate(bool unscaledTime) => _unscaledTime = unscaledTime;

    /// <summary>When the primitive allows a parent, the finger follows its position on every tween update.</summary>
    public void _SetParent(Transform parent)
    {
        if (!_isParentAvaliable) return;
        _parent = parent;
        _onUpdateCallbacks.Add(FollowCallback(parent));
    }

    /// <summary>A callback that puts the finger at the parent's world position (while both exist).</summary>
    protected Action FollowCallback(Transform parent) => () =>
    {
        if (parent.IsAlive() && _finger.IsAlive()) _finger!.SelfTransform.Position = parent.Position;
    };

    // ---------------- helpers for the primitives ----------------

    /// <summary>A new tween-parameter record from the current settings and lists.</summary>
    protected TweenParams tParams => new TweenParams()
        .OnStart(() => StartCallbacks(_onStartCallbacks))
        .OnUpdate(() => StartCallbacks(_onUpdateCallbacks))
        .OnStepComplete(() => StartCallbacks(_onStepCompleteCallbacks))
        .OnWaypointChange(_ => StartCallbacks(_onWaypointChangeCallbacks))
        .OnComplete(() => StartCallbacks(_onCompleteCallbacks))
        .SetLoops(_loops, _loopType)
        .SetEase(_ease)
        .SetUpdate(_unscaledTime)
        .SetSpeedBased(_speedBased)
        .SetDelay(_delay);

    /// <summary>
    /// Invokes every callback of the list in order. The list is walked by index, so a callback appended during the
    /// walk runs too; one that throws ends the walk and the exception goes to whoever raised the event.
    /// </summary>
    protected static void StartCallbacks(List<Action> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++) callbacks[i]();
    }

    /// <summary>The world position of a transform, read once when a primitive is built.</summary>
    protected static Vector3 PositionOf(Transform transform) => transform.Position;

    /// <summary>Puts the finger at a world position.</summary>
    protected void PlaceFinger(Vector3 position)
    {
        if (_finger.IsAlive()) _finger!.SelfTransform.Position = position;
    }

    /// <summary>
    /// A timer: a tween whose value nothing reads, for its timing and callbacks. It belongs to the finger, so it
    /// dies quietly when the finger dies with its scene.
    /// </summary>
    protected Tween Timer(float length) => Tween.Timer(length).SetTarget(_finger);
}
