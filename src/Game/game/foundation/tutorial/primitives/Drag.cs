using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>
/// The finger, pressed ("Tap_Down_Idle"), slides along a path through the points over the duration. The points are
/// a copy taken when the primitive is built.
/// </summary>
public class Drag : TutorialPrimitiveBase<Drag>
{
    private Tween? tween;
    private readonly Vector3[] dragPositions;
    private readonly PathType type = PathType.Linear;
    private readonly PathMode mode = PathMode.Full3D;

    public Drag(Vector3[] positions, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D)
    {
        dragPositions = FingerUtils.Copy(positions);
        _duration = duration;
        type = pathType;
        mode = pathMode;
    }

    public Drag(Transform startTransform, Transform endTransform, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D)
        : this(new[] { PositionOf(startTransform), PositionOf(endTransform) }, duration, pathType, pathMode) { }

    public Drag(Vector3 startPosition, Vector3 endPosition, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D)
        : this(new[] { startPosition, endPosition }, duration, pathType, pathMode) { }

    public Drag(Transform[] positions, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D)
        : this(positions.Select(PositionOf).ToArray(), duration, pathType, pathMode) { }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation(FingerAnimations.Tap_Down_Idle, FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        if (dragPositions.Length == 0)
        {
            Log.Warning("Drag hint without points; the finger stays where it is.");
            Kill();
            return;
        }
        PlaceFinger(dragPositions[0]);
        Kill();
        tween = HintPath.Build(_finger!, dragPositions, _duration, type, mode).SetAs(tParams);
    }
}

/// <summary>The path tween of the drag hints.</summary>
internal static class HintPath
{
    /// <summary>
    /// A path of the finger through <paramref name="points"/>. The path starts where the finger stands, which is
    /// always the first point, so that point is not repeated: a repeated start would count as a second waypoint
    /// and bend a smooth path back on itself before it sets off.
    /// </summary>
    public static PathTween Build(Finger finger, Vector3[] points, float duration, PathType type, PathMode mode)
    {
        var rest = points.Length > 1 ? points[1..] : points;
        return finger.SelfTransform.DoPath(rest, duration, type, mode, resolution: 10).SetTarget(finger);
    }
}
