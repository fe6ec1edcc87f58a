using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>The finger presses and twists at a spot; the clip is "Twist_" and the turn direction's name.</summary>
public class Twist : TutorialPrimitiveBase<Twist>
{
    private Tween? tween;
    private readonly Vector3 twistPosition;
    private readonly RotationType rotationType;

    public Twist(Vector3 twistPosition, RotationType rotationType)
    {
        this.twistPosition = twistPosition;
        this.rotationType = rotationType;
    }

    public Twist(Transform twistTransform, RotationType rotationType) : this(PositionOf(twistTransform), rotationType) { }

    /// <summary>
    /// Makes the finger a child of <paramref name="parent"/> (world position unchanged) and lets it follow the
    /// parent's position on every update. Called before the primitive has a finger, the parenting waits for it.
    /// </summary>
    public new Twist SetParent(Transform parent)
    {
        ParentFinger(parent);
        _onUpdateCallbacks.Add(FollowCallback(parent));
        return this;
    }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation("Twist_" + rotationType, "", true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(twistPosition);
        tween = Timer(FingerUtils.TWIST_ANIM_LENGTH).SetUpdate(false).SetAs(tParams);
    }
}
