/*
 * Plays the wipe clip on the tutorial finger at one fixed position. DefineAnimation picks the
 * clip, while CreateTweens places the finger and starts a timer tween that spans one clip. The
 * back-and-forth motion comes from the clip, since no tween here moves the finger.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>The finger wipes back and forth over a spot.</summary>
public class Wipe : TutorialPrimitiveBase<Wipe>
{
    private Tween? tween;
    private readonly Vector3 cleanPosition;

    public Wipe(Vector3 cleanPosition)
    {
        this.cleanPosition = cleanPosition;
        _isParentAvaliable = true;
    }

    public Wipe(Transform cleanTransform) : this(PositionOf(cleanTransform)) { }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation(FingerAnimations.Wipe, FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        // Stops the previous timer while the field still refers to it.
        Kill();
        PlaceFinger(cleanPosition);
        tween = Timer(FingerUtils.WIPE_ANIM_LENGTH).SetUpdate(false).SetAs(tParams);
    }
}
