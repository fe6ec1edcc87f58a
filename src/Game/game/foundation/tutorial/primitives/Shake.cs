/*
 * Plays the shake clip on the tutorial finger at one fixed position. DefineAnimation picks the
 * clip, while CreateTweens places the finger and starts a timer tween of the clip's length. The
 * tween field links the steps, because Kill and Complete end the play through it.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>The finger shakes over a spot, in scaled time.</summary>
public class Shake : TutorialPrimitiveBase<Shake>
{
    private Tween? tween;
    private readonly Vector3 shakePosition;

    public Shake(Vector3 shakePosition)
    {
        this.shakePosition = shakePosition;
        _isParentAvaliable = true;
    }

    public Shake(Transform shakeTransform) : this(PositionOf(shakeTransform)) { }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation(FingerAnimations.Shake, FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        // Ends the timer of an earlier play before the field is overwritten; otherwise nothing
        // here could stop it.
        Kill();
        PlaceFinger(shakePosition);
        tween = Timer(FingerUtils.SHAKE_ANIM_LENGTH).SetAs(tParams).SetUpdate(false);
    }
}
