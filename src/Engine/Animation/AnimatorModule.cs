/*
 * Hooks a step into the animation phase that advances the registered animators; FrameAnimator adds
 * itself in OnEnable and removes itself in OnDisable.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Advances the context's enabled animators, in creation order, in the animation phase.</summary>
internal sealed class AnimatorModule
{
    private readonly EngineContext ctx;
    private readonly OrderedComponents<FrameAnimator> animators = new();

    private AnimatorModule(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.AddPhaseHook(FramePhase.Animation, Run, FrameOrder.FrameAnimators);
    }

    internal static AnimatorModule Of(EngineContext ctx) => ctx.GetModule(static c => new AnimatorModule(c));

    internal void Add(FrameAnimator a) => animators.Add(a);

    internal void Remove(FrameAnimator a) => animators.Remove(a);

    private void Run()
    {
        var t = ctx.Time;
        // The clock is read per animator at each step, so a changed UpdateMode counts from its
        // next advance. Time comes in as an argument because a static lambda can't capture locals.
        animators.Step(t, static (a, t) => a.Advance(a.UpdateMode == AnimatorUpdateMode.Unscaled ? t.UnscaledDeltaTime : t.DeltaTime), "FrameAnimator");
    }
}
