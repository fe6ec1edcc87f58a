using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>
/// The finger points at a spot from one side ("Point_" and the direction's name), turned by an angle about the
/// view axis, in scaled time. The turn stays on the finger after the point ends.
/// </summary>
public class Point : TutorialPrimitiveBase<Point>
{
    private Tween? tween;
    private readonly Vector3 pointPosition;
    private readonly Directions direction = Directions.Right;
    private readonly float _angle;

    public Point(Vector3 pointPosition, Directions pointDirection = Directions.Right, float angle = 0f)
    {
        this.pointPosition = pointPosition;
        direction = pointDirection;
        _angle = angle;
        _isParentAvaliable = true;
    }

    public Point(Transform pointTransform, Directions direction = Directions.Right, float angle = 0f)
        : this(PositionOf(pointTransform), direction, angle) { }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation("Point_" + direction, "", true);

    protected override void CreateTweens()
    {
        Kill();
        _finger!.SetEulerAngle(new Vector3(0, 0, _angle));
        PlaceFinger(pointPosition);
        tween = Timer(FingerUtils.POINT_ANIM_LENGTH).SetAs(tParams).SetUpdate(false);
    }
}
