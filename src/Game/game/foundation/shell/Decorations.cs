using System.Numerics;
using Engine;

/// <summary>A button that pulses twice, rests two seconds, and again, for as long as it lives.</summary>
public class PlayButtonPulsation : Behaviour
{
    public const float Grow = 1.4f;
    public const float PulseTime = 0.25f;
    public const float Rest = 2f;

    private Sequence? pulse;

    protected override void Awake()
    {
        var scale = Transform.LocalScale;
        pulse = Sequence.Create()
            .Append(Transform.DoScale(scale * Grow, PulseTime).SetLoops(4, LoopType.Yoyo))
            .AppendInterval(Rest)
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnDestroy() => pulse?.Kill();
}

/// <summary>Puts its object on the screen's left edge, or on the mirrored right edge, when it starts.</summary>
public class Autoborder : Behaviour
{
    public enum Autoborber
    {
        Left = 0,
        Right = 1,
    }

    public Autoborber me_autoborder;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        float x = camera.ScreenToWorld(new Vector3(0, 121, 0)).X;
        if (me_autoborder == Autoborber.Right) x = -x;
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>A skeleton that plays its intro once when it starts.</summary>
public class InitAnimation : Behaviour
{
    public const string clip = "AllGifts";

    public SkeletonAnimation? skeleton;

    protected override void Start()
    {
        if (skeleton.IsAlive()) skeleton!.AnimationState?.SetAnimation(0, clip, false);
    }
}
