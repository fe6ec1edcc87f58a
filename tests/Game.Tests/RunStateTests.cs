/*
 * Checks that the static NextFrameCall keeps a separate queue for each engine run. A call lands in
 * the run that is current where it is made: MakeCurrent selects one, and a thread without the
 * inherited execution context has none and gets an exception.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class RunStateTests
{
    [Fact]
    public void Two_game_runs_side_by_side_each_list_their_own_next_frame_queue()
    {
        using var a = GameRun.Start();
        using var b = GameRun.Start();
        var ran = new List<string>();
        a.Context.MakeCurrent();
        NextFrameCall.Add(() => ran.Add("a"));
        b.Context.MakeCurrent();
        NextFrameCall.Add(() => ran.Add("b"));

        // Stepping b first must leave a's callback waiting although it was added earlier; one
        // shared queue would give "a" here.
        b.StepFrames(2);
        Assert.Equal(new[] { "b" }, ran);
        a.StepFrames(2);
        Assert.Equal(new[] { "b", "a" }, ran);

        object StateOf(HeadlessHost h) => Assert.Single(h.Context.RunStates, s => s.type == "NextFrameCall.State").value;
        Assert.NotSame(StateOf(a), StateOf(b));
    }

    [Fact]
    public void Code_that_belongs_to_no_run_is_told_so_instead_of_borrowing_one()
    {
        using var host = GameRun.Start();
        Exception? seen = null;
        // The exception is recorded on the thread itself, since one that escapes a thread ends the
        // process; Join must come before seen is read.
        var stranger = new Thread(() => seen = Record.Exception(() => NextFrameCall.Add(() => { })));
        // A thread started with the flow suppressed belongs to no run, like a native library's callback thread.
        using (ExecutionContext.SuppressFlow()) stranger.Start();
        stranger.Join();

        var e = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("belongs to no engine run", e.Message);
        Assert.Contains("NextFrameCall", e.Message);
    }
}
