using System.Numerics;
using Engine;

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
