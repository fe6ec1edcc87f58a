using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>
/// Press, drag, release, as one sequence per cycle: the finger presses at the first point ("Tap_Down", then
/// "Tap_Down_Idle") for the press clip's length, slides along the path over the duration, lifts ("Tap_Up", then
/// "Idle") and waits the press clip's length once more. The sequence runs in scaled time; the path follows the
/// primitive's ease and speed base.
/// </summary>
public class DragNDrop : TutorialPrimitiveBase<DragNDrop>
{
    private readonly Vector3[] wayPoints;
    private PathType type = PathType.CatmullRom;
    private PathMode mode = PathMode.Full3D;
    private Sequence drag;
    // Counts the walks of the completion list made by the sequence, so that a hand-made completion whose kill
    // already brought a finite sequence to its end (and so walked the list) does not walk it a second time.
    private int completions;

    public DragNDrop(Vector3 startPpoint, Vector3 endPoint, float duration)
        : this(new[] { startPpoint, endPoint }, duration, PathType.CatmullRom, PathMode.Full3D) { }

    public DragNDrop(Transform startPoint, Transform endPoint, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.Full3D)
        : this(new[] { PositionOf(startPoint), PositionOf(endPoint) }, duration, type, mode) { }

    public DragNDrop(Transform[] transforms, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.Full3D)
        : this(transforms.Select(PositionOf).ToArray(), duration, type, mode) { }

    public DragNDrop(Vector3[] points, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.Full3D)
    {
        wayPoints = FingerUtils.Copy(points);
        _duration = duration;
        this.type = type;
        this.mode = mode;
        drag = Sequence.Create();
        _onStepCompleteCallbacks.Add(() => _finger?.SetAnimation(FingerAnimations.Tap_Down, FingerAnimations.Tap_Down_Idle, false));
    }

    public DragNDrop SetPathMode(PathMode pathMode)
    {
        mode = pathMode;
        return this;
    }

    public DragNDrop SetPathType(PathType pathType)
    {
        type = pathType;
        return this;
    }

    /// <summary>Kills the sequence with completion: a finite one first runs to its end (its completion callbacks run).</summary>
    public override void Kill() => FingerUtils.KillAndClear(drag);

    public override void Pause()
    {
        _finger?.Pause();
        if (drag.IsActive) drag.Pause();
    }

    public override void Complete()
    {
        int before = completions;
        Kill();
        if (completions == before) StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation()
        => _finger!.SetAnimation(FingerAnimations.Tap_Down, FingerAnimations.Tap_Down_Idle, false);

    protected override void CreateTweens()
    {
        if (wayPoints.Length == 0)
        {
            Log.Warning("DragNDrop hint without points; the finger stays where it is.");
            Kill();
            return;
        }
        // Killing a finite sequence runs it to its end, which moves the finger to the last point, so the finger
        // is put at the first point once that is done.
        Kill();
        PlaceFinger(wayPoints[0]);
        var finger = _finger!;

        var press = Timer(FingerUtils.TAP_DOWN_ANIM_LENGTH).SetUpdate(false)
            .OnStart(() => StartCallbacks(_onStartCallbacks))
            .OnUpdate(() => StartCallbacks(_onUpdateCallbacks));
        var path = HintPath.Build(finger, wayPoints, _duration, type, mode)
            .OnStart(() => StartCallbacks(_onStartCallbacks))
            .OnPause(() => StartCallbacks(_onPauseCallbacks))
            .OnUpdate(() => StartCallbacks(_onUpdateCallbacks))
            .OnWaypointChange(_ => StartCallbacks(_onWaypointChangeCallbacks))
            .SetSpeedBased(_speedBased)
            .SetEase(_ease)
            .SetUpdate(_unscaledTime)
            .OnComplete(() => _finger?.SetAnimation(FingerAnimations.Tap_Up, FingerAnimations.Idle, false));
        var release = Timer(FingerUtils.TAP_DOWN_ANIM_LENGTH).SetUpdate(false)
            .OnUpdate(() => StartCallbacks(_onUpdateCallbacks));

        drag = Sequence.Create().Append(press).Append(path).Append(release)
            .SetTarget(finger)
            .OnStepComplete(() => StartCallbacks(_onStepCompleteCallbacks))
            .SetLoops(_loops, _loopType)
            .SetDelay(_delay)
            .OnComplete(() =>
            {
                completions++;
                StartCallbacks(_onCompleteCallbacks);
            });
    }
}
