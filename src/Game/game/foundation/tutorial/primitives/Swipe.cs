using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>
/// A swipe. The <see cref="SwipeType.Position"/> kind plays a swipe clip in place ("Swipe_" and the direction's
/// name), turned by an angle about the view axis, in scaled time. The <see cref="SwipeType.Interval"/> kind moves the
/// pressed finger from a start to an end point, with the stationary clip of the main direction of the move.
/// Killing a swipe turns the finger back to no rotation.
/// </summary>
public class Swipe : TutorialPrimitiveBase<Swipe>
{
    public enum SwipeType
    {
        Position = 0,
        Interval = 1,
    }

    private readonly float _angle;
    private Tween? _tween;
    private readonly Vector3 _position;
    private readonly Vector3 _startPosition;
    private readonly Vector3 _endPosition;
    private readonly Directions _direction;
    private readonly SwipeType _swipeType;
    private FingerAnimations _swipeAnimation = FingerAnimations.Swipe_Right_Stationary;

    public Swipe(Vector3 swipePosition, Directions swipeDirection, float angle = 0f)
    {
        _swipeType = SwipeType.Position;
        _position = swipePosition;
        _direction = swipeDirection;
        _angle = angle;
        _isParentAvaliable = true;
    }

    public Swipe(Transform swipeTransform, Directions swipeDirection, float angle = 0f)
        : this(PositionOf(swipeTransform), swipeDirection, angle) { }

    public Swipe(Vector3 start, Vector3 end)
    {
        _swipeType = SwipeType.Interval;
        _startPosition = start;
        _endPosition = end;
    }

    public Swipe(Transform start, Transform end) : this(PositionOf(start), PositionOf(end)) { }

    public override void Play() => base.Play();

    public override void Kill()
    {
        _finger?.SetEulerAngle(Vector3.Zero);
        FingerUtils.KillAndClear(_tween);
    }

    public override void Pause()
    {
        _finger?.Pause();
        if (_tween != null && _tween.IsActive) _tween.Pause();
    }

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation()
    {
        if (_swipeType == SwipeType.Position)
        {
            _finger!.SetAnimation("Swipe_" + _direction, "", true);
            return;
        }
        float dx = Math.Abs(_startPosition.X - _endPosition.X), dy = Math.Abs(_startPosition.Y - _endPosition.Y);
        if (dy > dx)
            _swipeAnimation = _startPosition.Y > _endPosition.Y ? FingerAnimations.Swipe_Down_Stationary : FingerAnimations.Swipe_Up_Stationary;
        else
            _swipeAnimation = _startPosition.X > _endPosition.X ? FingerAnimations.Swipe_Left_Stationary : FingerAnimations.Swipe_Right_Stationary;
    }

    protected override void CreateTweens()
    {
        Kill();
        var finger = _finger!;
        if (_swipeType == SwipeType.Position)
        {
            PlaceFinger(_position);
            finger.SetEulerAngle(new Vector3(0, 0, _angle));
            _tween = Timer(FingerUtils.SWIPE_ANIM_LEENGTH).SetAs(tParams).SetUpdate(false);
            return;
        }
        finger.SetEulerAngle(new Vector3(0, 0, _angle));
        DefineAnimation();
        finger.SetAnimation(_swipeAnimation, FingerAnimations.None, true);
        PlaceFinger(_startPosition);
        _tween = finger.SelfTransform.DoMove(_endPosition, FingerUtils.SWIPE_ANIM_LEENGTH, snapping: false).SetTarget(finger).SetAs(tParams);
    }
}
