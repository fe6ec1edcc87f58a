using System.Numerics;
using Engine;
using Vumo_Tutorials;

/// <summary>A pinch at a spot: "Zoom_In" or "Zoom_Out". Each play adds one more "Step Complete" log line per cycle.</summary>
public class Zoom : TutorialPrimitiveBase<Zoom>
{
    private Tween? tween;
    private readonly Vector3 tapPosition;
    private readonly ZoomType type;

    public Zoom(Vector3 tapPosition, ZoomType zoomType)
    {
        this.tapPosition = tapPosition;
        type = zoomType;
    }

    public Zoom(Transform tapTransform, ZoomType zoomType) : this(PositionOf(tapTransform), zoomType) { }

    /// <summary>Makes the finger a child of <paramref name="parent"/> (no following); waits for the finger when it has none yet.</summary>
    public new Zoom SetParent(Transform parent)
    {
        ParentFinger(parent);
        return this;
    }

    public override void Kill() => FingerUtils.KillAndClear(tween);

    public override void Pause() => _finger?.Pause();

    public override void Complete()
    {
        Kill();
        StartCallbacks(_onCompleteCallbacks);
    }

    protected override void DefineAnimation() => _finger!.SetAnimation("Zoom_" + type, "", true);

    protected override void CreateTweens()
    {
        Kill();
        PlaceFinger(tapPosition);
        _onStepCompleteCallbacks.Add(() => Log.Info("Step Complete"));
        tween = Timer(FingerUtils.ZOOM_ANIM_LENGTH).SetUpdate(false).SetAs(tParams);
    }
}
