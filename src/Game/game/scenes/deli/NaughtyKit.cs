using Engine;

/// <summary>What the naughty boy does alike in both counter scenes.</summary>
public static class NaughtyKit
{
    /// <summary>"Jump" once, "JumpEnd" from 0.2 s after it started, then "Run" looped.</summary>
    public static void Jump(SkeletonAnimation? dorlek)
    {
        var state = dorlek?.State;
        if (state == null) return;
        state.SetAnimation(0, "Jump", false);
        state.AddAnimation(0, "JumpEnd", false, 0.2f);
        state.AddAnimation(0, "Run", true, 0f);
    }

    /// <summary>Runs to <paramref name="x"/> in <paramref name="seconds"/>, then stands at <paramref name="comeBackX"/>, out of sight.</summary>
    public static void RunOff(Transform t, float x, float seconds, float comeBackX)
        => t.DoMoveX(x, seconds).SetEase(Ease.Linear).SetTarget(t).OnComplete(() =>
        {
            var p = t.Position;
            t.Position = new System.Numerics.Vector3(comeBackX, p.Y, p.Z);
        });

    /// <summary>Beyond the right edge of the widest view (12 units at 16:9, further on wider screens).</summary>
    public static float OffRight() => MathF.Max(12f, ViewHalfWidth() + 2.5f);

    public static float OffLeft() => -OffRight();

    private static float ViewHalfWidth() => Camera.Main is { } c ? c.OrthographicSize * c.Aspect : 9.6f;
}
