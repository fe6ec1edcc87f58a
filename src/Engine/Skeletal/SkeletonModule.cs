/*
 * Construction hooks Run into the context's animation phase, and each Run steps the skeletons
 * registered through Add and not yet taken out by Remove.
 */
using System.Numerics;

namespace Engine;

/// <summary>Advances the enabled skeletons in the animation phase, in creation order.</summary>
internal sealed class SkeletonModule
{
    private readonly EngineContext ctx;
    private readonly OrderedComponents<SkeletonAnimation> playing = new();

    private SkeletonModule(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.AddPhaseHook(FramePhase.Animation, Run, FrameOrder.Skeletons);
    }

    public static SkeletonModule For(EngineContext ctx) => ctx.GetModule(static c => new SkeletonModule(c));

    public void Add(SkeletonAnimation s) => playing.Add(s);

    public void Remove(SkeletonAnimation s) => playing.Remove(s);

    private void Run()
    {
        var t = ctx.Time;
        // Time goes in as an argument so the static lambda captures nothing, avoiding a closure
        // per run; each skeleton picks its own delta.
        playing.Step(t, static (s, t) => s.Step(s.UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime), "Skeleton");
    }
}
