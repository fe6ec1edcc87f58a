/*
 * Plays a tap clip on the tutorial finger at one fixed position. DefineAnimation picks the clip,
 * while CreateTweens places the finger and starts a timer tween of the clip's length. Complete
 * ends that timer through Kill before it runs the completion callbacks.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>A tap: the finger taps a spot, one "Tap" clip length per cycle, always in scaled time.</summary>
public class Tap : TutorialPrimitiveBase<Tap>
{
    private Tween? _tween;
    private readonly Vector3 _tapPosition;
    private readonly bool _scaleWhileTap;

    public Tap(Vector3 tapPosition, bool scaleWhileTap = false)
    {
        _tapPosition = tapPosition;
        _scaleWhileTap = scaleWhileTap;
        _isParentAvaliable = true;
    }

    public Tap(Transform tapTransform, bool scaleWhileTap = false) : this(PositionOf(tapTransform), scaleWhileTap) { }

    public override void Kill() => FingerUtils.KillAndClear(_tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    /// <summary>
    /// Both variants share one timer length, so scaling changes the clip but not the pace.
    /// </summary>
    protected override void DefineAnimation()
        => _finger!.SetAnimation(_scaleWhileTap ? FingerAnimations.Tap_Scaling : FingerAnimations.Tap, FingerAnimations.None, true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(_tapPosition);
        _tween = Timer(FingerUtils.TAP_ANIM_LENGTH).SetAs(tParams).SetUpdate(false);
    }
}
