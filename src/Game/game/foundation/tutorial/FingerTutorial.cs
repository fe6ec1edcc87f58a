using Engine;

namespace Vumo_Tutorials;

/// <summary>
/// A finger hint: a list of gesture primitives played one after another on one finger from the pool, the whole
/// list repeated <see cref="SetLoops"/> times. The scenes build one per showing of a hint, call <see cref="Play"/>
/// and later <see cref="Stop"/>.
///
/// Between two steps the finger is hidden (and <see cref="IsPlaying"/> reads false) until the next step's tween
/// starts. Stopping or completing gives the finger back to the pool; a later <see cref="Play"/> takes a finger
/// from the pool again (its own when it is still free), so a replayed hint never drives a finger that a newer
/// hint was handed meanwhile. The other operations leave a stopped or completed tutorial alone.
///
/// The tutorial's own kills (in <see cref="Play"/>, <see cref="Stop"/>, <see cref="Hide"/> and when a step is
/// replayed) never move it on: killing a finite drag-and-drop brings it to its end and raises its completion,
/// which would otherwise start the next step of a tutorial that is being stopped.
/// </summary>
public class FingerTutorial
{
    private readonly List<Action> _OnCompleteCallbacks;
    private int _loops;
    private Finger? _finger;
    private ITutorialPrimitive? _activePrimitive;
    private readonly ITutorialPrimitive? _firstPrimitive;
    private readonly ITutorialPrimitive? _lastPrimitive;
    private bool _isPlaying;
    private Tween? _hideFingerTween;
    private Action? _onUpdateCallback;
    private readonly List<ITutorialPrimitive> _primitiveList;
    // True from Stop or completion until a Play takes a finger again: the finger is the pool's meanwhile.
    private bool _released;
    // Above 0 while the tutorial itself kills or replays a primitive; completions raised then are ignored.
    private int _ownKills;

    /// <summary>The game's hint: one primitive.</summary>
    public FingerTutorial(ITutorialPrimitive primitive) : this(new[] { primitive }) { }

    /// <summary>A tutorial of several steps. An empty array is a caller error and throws before a finger is taken.</summary>
    public FingerTutorial(ITutorialPrimitive[] array)
    {
        _loops = 1;
        _primitiveList = new List<ITutorialPrimitive>(array);
        _OnCompleteCallbacks = new List<Action>();
        _firstPrimitive = array[0];
        _finger = FingerManager.GetAvaliableFinger();
        foreach (var p in _primitiveList) p.SetFinger(_finger);
        for (int i = 0; i < _primitiveList.Count - 1; i++)
        {
            var next = _primitiveList[i + 1];
            _primitiveList[i]._OnComplete(() =>
            {
                if (_ownKills > 0) return;
                Hide();
                PlayStep(next);
            });
        }
        _primitiveList[^1]._OnComplete(() =>
        {
            if (_ownKills > 0) return;
            EndPass();
        });
        if (_primitiveList.Count >= 2) _lastPrimitive = _primitiveList[^1];
    }

    /// <summary>A tutorial with nothing to play and no finger; every operation does nothing.</summary>
    public FingerTutorial()
    {
        _loops = 1;
        _primitiveList = new List<ITutorialPrimitive>();
        _OnCompleteCallbacks = new List<Action>();
    }

    public Finger? GetFinger => _finger;

    /// <summary>True after <see cref="Play"/> or <see cref="Show"/>; false after a pause, a hide, a step change, a stop or the end.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The index of the step being shown; -1 before the first.</summary>
    public int CurrentStep => _activePrimitive == null ? -1 : _primitiveList.IndexOf(_activePrimitive);

    /// <summary>Starts the list from its first primitive, whatever the state, with the clip running.</summary>
    public void Play()
    {
        if (_firstPrimitive == null) return;
        if (_released) TakeFingerAgain();
        KillHideTimer();
        if (_activePrimitive != null) Quietly(_activePrimitive.Kill);
        PlayStep(_firstPrimitive);
        _finger?.Resume();
        _isPlaying = true;
    }

    /// <summary>Kills every step and gives the finger back to the pool (hidden).</summary>
    public void Stop()
    {
        KillHideTimer();
        foreach (var p in _primitiveList) Quietly(p.Kill);
        if (!_released && _finger != null)
        {
            _finger.Release();
            _released = true;
        }
        _isPlaying = false;
    }

    /// <summary>Freezes the clip and pauses the step (only some steps stop their tween; see the primitives).</summary>
    public void Pause()
    {
        if (_released || _finger == null) return;
        KillHideTimer();
        _activePrimitive?.Pause();
        _finger.Pause();
        _isPlaying = false;
    }

    /// <summary>Hides the finger without giving it back; the owner's update callback keeps running meanwhile.</summary>
    public void Hide()
    {
        if (_released || _finger == null) return;
        // The step is killed before the finger is hidden: a finite drag and drop killed runs to its end, and
        // the starts it passes on the way show the finger.
        if (_activePrimitive != null) Quietly(_activePrimitive.Kill);
        _finger.Hide();
        KillHideTimer();
        var timer = Tween.Timer(FingerUtils.INFINITY).SetLoops(-1, LoopType.Restart).SetUpdate(false).SetTarget(_finger);
        var update = _onUpdateCallback;
        if (update != null) timer.OnUpdate(update);
        _hideFingerTween = timer;
        _isPlaying = false;
    }

    /// <summary>Shows the finger at once and plays the current step again from its start.</summary>
    public void Show()
    {
        if (_released || _finger == null) return;
        KillHideTimer();
        if (_activePrimitive == null) return;
        _finger.Show();
        Quietly(_activePrimitive.Play);
        _isPlaying = true;
    }

    /// <summary>Completes the current step, which moves on to the next step, or the next pass, or the end.</summary>
    public void NextStep()
    {
        if (_released) return;
        KillHideTimer();
        _activePrimitive?.Complete();
    }

    /// <summary>How many times the list plays; 0 or less plays it once.</summary>
    public FingerTutorial SetLoops(int loops)
    {
        _loops = loops;
        return this;
    }

    /// <summary>Runs on every update of the playing step's tween, and of the hide timer while the finger is hidden.</summary>
    public FingerTutorial OnUpdate(Action callback)
    {
        foreach (var p in _primitiveList) p._OnUpdate(callback);
        _onUpdateCallback = callback;
        return this;
    }

    public FingerTutorial OnComplete(Action callback)
    {
        _OnCompleteCallbacks.Add(callback);
        return this;
    }

    /// <summary>Accepted for symmetry with the primitives; a tutorial has no step-complete event of its own.</summary>
    public FingerTutorial OnStepComplete(Action callback)
    {
        _ = callback;
        return this;
    }

    // ---------------- inside ----------------

    private void PlayStep(ITutorialPrimitive primitive)
    {
        _activePrimitive = primitive;
        Quietly(primitive.Play);
    }

    private void EndPass()
    {
        _loops--;
        if (_loops > 0)
        {
            PlayStep(_firstPrimitive!);
            return;
        }
        if (_activePrimitive != null) Quietly(_activePrimitive.Kill);
        KillHideTimer();
        _finger?.Release();
        _released = true;
        _isPlaying = false;
        for (int i = 0; i < _OnCompleteCallbacks.Count; i++) _OnCompleteCallbacks[i]();
    }

    /// <summary>
    /// After a stop or the end, the finger belongs to the pool: take it back while it is still free, else get
    /// another and hand it to every step.
    /// </summary>
    private void TakeFingerAgain()
    {
        if (_finger.IsAlive() && _finger!.isAvaliable) _finger.Occupy();
        else
        {
            _finger = FingerManager.GetAvaliableFinger();
            foreach (var p in _primitiveList) p.SetFinger(_finger);
        }
        _released = false;
    }

    private void KillHideTimer()
    {
        FingerUtils.KillAndClear(_hideFingerTween);
        _hideFingerTween = null;
    }

    private void Quietly(Action action)
    {
        _ownKills++;
        try { action(); }
        finally { _ownKills--; }
    }
}
