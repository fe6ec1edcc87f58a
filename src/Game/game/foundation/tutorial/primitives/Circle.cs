/*
 * Draws the circle with a looping clip on a finger placed at a fixed spot, while a timer one clip
 * long supplies the loops, delay and callbacks that the base class collected before Play.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>The finger draws a circle at a spot, in scaled time.</summary>
public class Circle : TutorialPrimitiveBase<Circle>
{
    private Tween? _tween;
    private readonly Vector3 _position;
    private readonly RotationType _direction = RotationType.ClockWise;

    public Circle(Vector3 position, RotationType direction = RotationType.ClockWise)
    {
        _position = position;
        _direction = direction;
    }

    public Circle(Transform transform, RotationType direction = RotationType.ClockWise) : this(PositionOf(transform), direction) { }

    public override void Kill() => FingerUtils.KillAndClear(_tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        // This kill does not complete the timer, so the completion callbacks have to be run by
        // hand.
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation()
        => _finger!.SetAnimation(_direction == RotationType.CounterClockWise ? FingerAnimations.Circle_CounterClockWise : FingerAnimations.Circle_ClockWise,
            FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(_position);
        // SetUpdate comes after SetAs so that it overrides the unscaled-time setting carried in
        // tParams.
        _tween = Timer(FingerUtils.CIRCLE_ANIM_LENGTH).SetAs(tParams).SetUpdate(false);
    }
}
