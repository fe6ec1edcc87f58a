/*
 * Measures how much managed memory a running scene allocates per frame and which types show up in
 * the runtime's allocation samples. Probe starts the game, lets the chosen scene settle on an
 * empty render backend, counts bytes over 300 frames, then records sampled types over 6000 more
 * with Ticks. The figures leave through the final assertion's message, so a completed run ends as
 * a failed test.
 */
using System.Diagnostics.Tracing;
using Game.Tests.SceneFlow;

namespace Game.Tests;

public class AllocProbeGame
{
    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, long> Types = new();
        public bool On;
        /// <summary>
        /// The base constructor already calls this for existing sources; field initializers run
        /// before it, so Types is set by then.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var n = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Events arrive on whichever thread allocated, hence the lock.
            lock (Types) Types[n] = Types.GetValueOrDefault(n) + 1;
        }
    }

    private sealed class Sink : Engine.IRenderBackend { public void Render(Engine.DrawList l, Engine.ScreenState s) { } }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("HomeScene")]
    public void Probe(string scene)
    {
        using var host = FlowKit.StartGame();
        Assert.True(host.RunUntil(() => Engine.Scenes.Active.Name == "MainMenu" && !Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel(), 600));
        if (scene != "MainMenu") { Engine.Scenes.Load(scene); host.StepFrames(5); }
        host.Context.Render.Backend = new Sink();
        host.StepFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(300);
        // Whole-number division: 299 bytes over the 300 frames reports 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        using var l = new Ticks();
        l.On = true;
        host.StepFrames(6000);
        l.On = false;
        Assert.Fail(scene + ": " + perFrame + " B/frame; ticks: " + string.Join(", ", l.Types.OrderByDescending(k => k.Value).Take(15).Select(k => k.Key + "=" + k.Value)));
    }
}
