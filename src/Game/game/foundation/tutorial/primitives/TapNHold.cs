using System.Globalization;
using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>Press and hold: the finger presses and stays down for the duration; a negative duration holds for good.</summary>
public class TapNHold : TutorialPrimitiveBase<TapNHold>
{
    private Tween? tween;
    private readonly Vector3 tapPosition;

    public TapNHold(Vector3 tapPosition, float duration = -1f)
    {
        this.tapPosition = tapPosition;
        _duration = duration;
        _isParentAvaliable = true;
    }

    public TapNHold(Transform tapTransform, float duration = -1f) : this(PositionOf(tapTransform), duration) { }

    /// <summary>Seconds per cycle; <see cref="FingerUtils.INFINITY"/> once a negative duration has been played.</summary>
    public float duration => _duration;

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation()
        => _finger!.SetAnimation(FingerAnimations.Tap_Down, FingerAnimations.Tap_Down_Idle, true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(tapPosition);
        if (_duration < 0) _duration = FingerUtils.INFINITY;
        Log.Info(_duration.ToString(CultureInfo.InvariantCulture));
        tween = Timer(_duration).SetUpdate(false).SetAs(tParams);
    }
}
