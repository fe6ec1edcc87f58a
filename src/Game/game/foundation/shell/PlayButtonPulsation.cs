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
