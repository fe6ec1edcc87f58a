/*
 * Measures how many bytes each stage of an engine frame allocates and prints the averages. Probe
 * warms up a host with a hundred moving objects, runs the stages by hand for 100 frames while
 * adding each stage's bytes to its slot in acc, then steps 100 whole frames for comparison. The
 * figures leave through the message of Assert.Fail, so a run that gets that far ends as failed.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Timing;

public class AllocProbe
{
    private sealed class Drift : Behaviour, IUpdate
    {
        public void Update() { Transform.LocalPosition += new Vector3(0.01f, 0, 0); }
    }
    private sealed class Sink : IRenderBackend { public int N; public void Render(DrawList l, ScreenState s) { N += l.Commands.Count; } }

    [Fact]
    public void Probe()
    {
        using var host = new HeadlessHost();
        host.Start(new SceneList().Add("InitScene", _ =>
        {
            var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            for (int i = 0; i < 100; i++) new SceneObject("o" + i).AddComponent<Drift>();
        }));
        host.Context.Render.Backend = new Sink();
        host.StepFrames(200);
        var ctx = host.Context;
        // One name for each M() call below, in the same order. A stage added without a name would
        // push k past the end of acc.
        var names = new[] { "time", "drain", "queue", "scenes", "input", "hooksInput", "starts", "updates", "coroutines", "tweens", "anim", "post", "destroys", "layout", "render", "eof", "prefs", "hooksEnd" };
        var acc = new long[names.Length];
        for (int f = 0; f < 100; f++)
        {
            int k = 0;
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            // Charges the bytes allocated since the last mark to the current stage, then moves the
            // mark and the slot on.
            void M() { long t = GC.GetAllocatedBytesForCurrentThread(); acc[k++] += t - t0; t0 = t; }
            ctx.MakeCurrent(); var fs = ctx.Time.Advance(1.0 / 60); M();
            Log.DrainOffThread(); M();
            ctx.MainThreadQueue.Drain(); M();
            ctx.Scenes.Step(); M();
            ctx.Input.Poll(ctx); M();
            ctx.RunHooks(FramePhase.Input); M();
            ctx.Objects.RunStarts(); M();
            ctx.Objects.RunUpdates(); M();
            ctx.Coroutines.ResumePhase(); M();
            ctx.RunHooks(FramePhase.Tweens); M();
            ctx.RunHooks(FramePhase.Animation); M();
            ctx.Objects.RunPostUpdates(); M();
            ctx.Objects.RunDestroys(); M();
            ctx.RunHooks(FramePhase.Layout); M();
            ctx.Render.RenderFrame(ctx.Screen); M();
            ctx.Coroutines.EndOfFramePhase(); M();
            ctx.Prefs.EndOfFrame(); M();
            ctx.RunHooks(FramePhase.EndOfFrame); M();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        long whole = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        // The sums cover 100 frames, so the integer division gives whole bytes per frame.
        Assert.Fail("whole frame " + whole + " B; " + string.Join(", ", names.Select((n, i) => n + "=" + acc[i] / 100)));
    }
}
