using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>A double tap at a spot, in scaled time. The scaling flag is kept but the clip is always "Double_Tap".</summary>
public class DoubleTap : TutorialPrimitiveBase<DoubleTap>
{
    private Tween? tween;
    private readonly Vector3 tapPosition;
    private Transform? parent;
    private readonly bool scaleWhileTap;

    public DoubleTap(Vector3 tapPosition, bool scaleWhileTap = false)
    {
        this.tapPosition = tapPosition;
        this.scaleWhileTap = scaleWhileTap;
    }

    public DoubleTap(Transform tapTransform, bool scaleWhileTap = false) : this(PositionOf(tapTransform), scaleWhileTap) { }

    /// <summary>Kept as given; the double tap has one clip whatever it says.</summary>
    public bool ScaleWhileTap => scaleWhileTap;

    /// <summary>The object the finger follows, once <see cref="SetParent"/> named one.</summary>
    public Transform? Parent => parent;

    /// <summary>The finger follows the parent's position on every update (this primitive's own parent rule).</summary>
    public new DoubleTap SetParent(Transform parent)
    {
        this.parent = parent;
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

    protected override void DefineAnimation() => _finger!.SetAnimation(FingerAnimations.Double_Tap, FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(tapPosition);
        tween = Timer(FingerUtils.DOUBLE_TAP_ANIM_LENGTH).SetAs(tParams).SetUpdate(false);
    }
}
