/*
 * Checks the per-frame counters and the slow-callback trace that a host's Timings keeps. The first
 * test lowers the threshold, loads a scene holding a Probe and gathers the trace after every step;
 * the second leaves the threshold alone and expects an empty trace.
 */
using System.Collections;

namespace Engine.Tests.Hosting;

/// <summary>What the frame timings say about a frame; the counts and names, never the durations.</summary>
public class FrameTimingsTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Starting the routine here puts its first step inside Start, which fixes the order the
        /// first test expects.
        /// </summary>
        protected override void Start() => StartCoroutine(Walk());

        private static IEnumerator Walk()
        {
            yield return null;
        }
    }

    [Fact]
    public void The_activation_frame_times_the_build_and_awake_once_and_traces_each_callback_and_routine_step_in_order()
    {
        using var host = HeadlessHost.Started(more: list => list.Add("Next", _ => new SceneObject("probe").AddComponent<Probe>(), new[] { "Art/Test/red-square" }));
        var t = host.Context.Timings;
        t.SlowCallbackMs = 1e-9; // everything counts as slow
        host.Step();
        Assert.Equal(0, t.Count(FrameSpan.SceneBuild));
        Engine.Scenes.LoadAsync("Next");
        var seen = new List<(string, string)>();
        // The trace is collected after each step because it is read per frame; ten frames bound
        // the wait for the activation.
        for (int i = 0; i < 10 && Engine.Scenes.Active.Name != "Next"; i++)
        {
            host.Step();
            seen.AddRange(t.SlowCallbacks.Select(c => (c.component, c.callback)));
        }
        Assert.Equal("Next", Engine.Scenes.Active.Name);
        Assert.Equal(1, t.Count(FrameSpan.SceneBuild));
        Assert.Equal(1, t.Count(FrameSpan.SceneAwake));
        Assert.Equal(1, t.Count(FrameSpan.Start));
        // Walk yields once, so its second step comes in the frame after the activation.
        host.Step();
        seen.AddRange(t.SlowCallbacks.Select(c => (c.component, c.callback)));
        Assert.Equal(0, t.Count(FrameSpan.SceneBuild)); // cleared each frame
        var probe = seen.Where(s => s.Item1 == nameof(Probe) || s.Item1.Contains("Walk", StringComparison.Ordinal) || s.Item2 == "preload").ToArray();
        // The routine's traced name is taken from the trace itself, so the test relies only on its
        // containing "Walk".
        string walk = probe.First(s => s.Item2 == "step").Item1;
        // A callback is noted when it ends: the routine's first step runs inside the Start that starts it.
        Assert.Equal(new[]
        {
            ("Art/Test/red-square", "preload"), (nameof(Probe), "Awake"), (nameof(Probe), "OnEnable"),
            (walk, "step"), (nameof(Probe), "Start"), (walk, "step"),
        }, probe);
    }

    [Fact]
    public void Nothing_is_traced_unless_asked()
    {
        using var host = HeadlessHost.Started(init: _ => new SceneObject("probe").AddComponent<Probe>());
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Assert.Empty(host.Context.Timings.SlowCallbacks);
        }
    }
}
