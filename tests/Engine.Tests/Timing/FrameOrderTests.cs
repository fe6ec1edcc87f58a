/*
 * Checks that hooks within a frame phase keep a fixed order, however the engine modules were
 * created. Modules lists the calls that make each module for a context, and Expected the hook
 * names a phase must then show. The theory makes the modules forwards and backwards and compares
 * both results with the same table.
 */
namespace Engine.Tests.Timing;

public class FrameOrderTests
{
    private static readonly (string name, Action<EngineContext> make)[] Modules =
    {
        ("skeletons", c => SkeletonModule.For(c)),
        ("frame animators", c => AnimatorModule.Of(c)),
        ("2D world", c => World2D.For(c)),
        ("UI", c => UiSystem.For(c)),
        ("gestures", c => GestureModule.Of(c)),
        ("tweens", c => TweenManager.Of(c)),
        ("audio", c => AudioSystem.Of(c)),
        ("video", c => VideoSystem.Of(c)),
    };

    /// <summary>
    /// The names are the hook's class and method, so renaming either changes what must stand here.
    /// </summary>
    private static readonly Dictionary<FramePhase, string[]> Expected = new()
    {
        [FramePhase.Input] = new[] { "UiSystem.Dispatch", "GestureModule.Run" },
        [FramePhase.Tweens] = new[] { "TweenManager.Update" },
        [FramePhase.Animation] = new[] { "AnimatorModule.Run", "SkeletonModule.Run", "VideoSystem.Step" },
        [FramePhase.Layout] = new[] { "UiSystem.LayoutPass", "World2D.EvaluateVisibility" },
        [FramePhase.EndOfFrame] = new[] { "AudioSystem.EndOfFrame" },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_phase_runs_the_engine_modules_in_the_table_order_whichever_was_made_first(bool reversed)
    {
        using var host = HeadlessHost.Started();
        var order = reversed ? Modules.Reverse().ToArray() : Modules;
        foreach (var (_, make) in order) make(host.Context);
        foreach (var (phase, names) in Expected)
        {
            // Order 0 is what a hook added without an order gets; leaving those out keeps the
            // engine's own.
            var hooks = host.Context.PhaseHooks(phase).Where(h => h.order != 0).Select(h => h.name).ToArray();
            Assert.True(names.SequenceEqual(hooks), phase + ": " + string.Join(", ", hooks));
        }
    }

    [Fact]
    public void A_hook_added_without_an_order_runs_before_the_engine_modules_of_its_phase()
    {
        using var host = HeadlessHost.Started();
        TweenManager.Of(host.Context);
        // Added after the tween module yet expected first, because its order of 0 sorts ahead of
        // FrameOrder.Tweens.
        host.Context.AddPhaseHook(FramePhase.Tweens, Mine);
        Assert.Equal(new[] { (0, "FrameOrderTests.Mine"), (FrameOrder.Tweens, "TweenManager.Update") }, host.Context.PhaseHooks(FramePhase.Tweens));
    }

    private static void Mine() { }
}
