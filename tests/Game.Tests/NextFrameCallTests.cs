/*
 * Pins the order, the count and the error handling of work queued through NextFrameCall. Each test
 * starts its own headless game with GameRun.Start, queues actions and then steps frames by hand;
 * the queued work is expected to run during those steps, so assertions before and after a step
 * show when it ran.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class NextFrameCallTests
{
    [Fact]
    public void Actions_queued_on_a_worker_thread_before_the_service_exists_run_on_the_main_thread()
    {
        using var host = GameRun.Start();
        // Needs no lock: the worker only queues, and the list is filled by the actions when they
        // run.
        var ranOnMain = new List<bool>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) NextFrameCall.Add(() => ranOnMain.Add(MainThread.IsCurrent));
        });
        worker.Start();
        worker.Join();
        // Checked after Join, so all 100 calls were accepted while no instance existed.
        Assert.Null(NextFrameCall.Instance);

        host.StepFrames(2);

        Assert.Equal(100, ranOnMain.Count);
        Assert.All(ranOnMain, Assert.True);
        Assert.NotNull(NextFrameCall.Instance);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Save_requests_of_one_frame_make_one_save_at_the_next()
    {
        using var host = GameRun.Start(configure: s => s.prefs_in_memory = false);
        var prefs = host.Context.Prefs;
        prefs.SetInt("a", 1);
        NextFrameCall.SavePrefs();
        NextFrameCall.SavePrefs();
        // Queued between the requests: a second save would run after it and write the changed value again.
        NextFrameCall.Add(() => prefs.SetInt("a", 2));
        NextFrameCall.SavePrefs();
        Assert.Equal(0, prefs.WriteCount);

        host.Step();
        Assert.Equal(1, NextFrameCall.SavesDone);
        Assert.Equal(1, prefs.WriteCount);

        // Here the request is itself a queued action: the first step runs it, which queues the
        // save, and the second step saves. SavesDone therefore stays 1 and then becomes 2.
        NextFrameCall.Add(NextFrameCall.SavePrefs);
        host.Step();
        Assert.Equal(1, NextFrameCall.SavesDone);
        host.Step();
        Assert.Equal(2, NextFrameCall.SavesDone);
        Assert.Equal(2, prefs.WriteCount);
    }

    [Fact]
    public void An_action_queued_by_a_running_action_waits_for_the_following_frame()
    {
        using var host = GameRun.Start();
        var frames = new List<long>();
        NextFrameCall.Add(() =>
        {
            frames.Add(Time.FrameCount);
            NextFrameCall.Add(() => frames.Add(Time.FrameCount));
        });
        // One step more than needed, so an action that ran too late would show as a wrong frame
        // number, not a missing entry.
        host.StepFrames(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_one_time_call_is_queued_once_and_can_be_queued_again_after_it_ran()
    {
        using var host = GameRun.Start();
        int calls = 0;
        Action once = () => calls++;
        // The same delegate object is passed each time, so the second call can be recognised as a
        // repeat.
        NextFrameCall.AddOneTimeCall(once);
        NextFrameCall.AddOneTimeCall(once);
        Assert.True(NextFrameCall.Contains(once));
        host.Step();
        Assert.Equal(1, calls);
        Assert.False(NextFrameCall.Contains(once));
        NextFrameCall.AddOneTimeCall(once);
        host.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_run_in_order()
    {
        using var host = GameRun.Start();
        var order = new List<int>();
        NextFrameCall.Add(() => throw new InvalidOperationException("first fails"));
        NextFrameCall.Add(() => order.Add(2));
        // Queued through the other entry point, and expected in the same step after the
        // NextFrameCall actions.
        MainThreadDispatcher.Enqueue(() => order.Add(3));
        host.Step();
        Assert.Equal(new[] { 2, 3 }, order);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "NextFrameCall InvalidOperationException - first fails"));
    }

    [Fact]
    public void A_missing_action_is_refused_with_an_error()
    {
        using var host = GameRun.Start();
        // Each null gives one error when passed in or stepped, hence the count of 2.
        NextFrameCall.Add(null!);
        NextFrameCall.AddOneTimeCall(null!);
        host.Step();
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Error, "NextFrameCall Please remove call to empty Action"));
    }
}
