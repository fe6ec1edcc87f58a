/*
 * Runs the in-app update check and the in-app review against the simulated native plug-ins. Start
 * builds the host for a platform, optionally as the authoring tool and with a launcher that
 * records opened addresses; Sim then sets how the plug-in behaves, which has to happen before the
 * update or review is started. The plug-ins answer from their own threads, so StepUntilAnswered
 * steps frames in real time until the answer has come through. The update tests use a loadable
 * that the scene loader waits for, and the review tests follow the warning panel and the callback.
 */
using Engine;
using Engine.Testing;
using Vumo;
using Vumo.SceneManagement;
using Xunit;

namespace Game.Tests.Services;

public class ReviewAndUpdateTests
{
    /// <summary>
    /// Looked up afresh at each use, so it belongs to the host now running and can only be read
    /// after Start.
    /// </summary>
    private static SimPluginHost Sim => (SimPluginHost)EngineContext.Current.NativeBridge;

    /// <summary>
    /// When no list is passed the launcher is left as it was; otherwise it records the address and
    /// reports success.
    /// </summary>
    private static HeadlessHost Start(List<string>? opened = null, bool editor = false, string platform = "Android")
        => GameRun.StartFlow(configure: s => { s.platform = platform; s.editor_like = editor; }, beforeStart: ctx =>
        {
            if (opened != null) ctx.App.UrlLauncher = url => { opened.Add(url); return true; };
        });

    /// <summary>Steps until the plug-in's thread has answered, however busy the machine (a bound, not a timing check).</summary>
    private static void StepUntilAnswered(HeadlessHost host, Func<bool> answered)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!answered())
        {
            Assert.True(DateTime.UtcNow < limit, "the plug-in never answered");
            // The short sleep gives the plug-in's thread time to run; without it the loop would
            // spin through frames.
            Thread.Sleep(2);
            host.Step();
        }
    }

    [Fact]
    public void The_update_check_holds_the_first_transition_until_the_plug_in_lets_it_go()
    {
        using var host = Start();
        Sim.UpdateDownloadBytes = 1000;
        // Reports of 250 and 500 out of 1000 bytes bring the progress to 0.5 and stop there, so
        // the download stays unfinished and keeps holding the transition.
        Sim.UpdateProgress = new long[] { 250, 500 };
        var update = new InAppUpdateLoadable(new InAppUpdateAndroid());
        // The loadable is added before the switch, because the transition waits for those it
        // already knows.
        SceneLoaderBase.AddLoadable(update);
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Other"));

        StepUntilAnswered(host, () => update.progress >= 0.5f);
        // Thirty more frames at a standstill show that the transition is held, not just slow.
        host.StepFrames(30);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.NotEqual("Other", host.ActiveScene);
        Assert.False(update.isDone);
        Assert.Equal(LoadableObject.BytesToString(500, 1000), update.GetProgressBytesString());

        // Disposing the loadable is what releases the hold: the same transition then finishes
        // without a second request.
        update.Dispose();
        host.FinishTransition("Other");
    }

    [Fact]
    public void A_skipped_update_from_the_plug_ins_thread_lets_the_transition_go_on_at_once()
    {
        using var host = Start();
        // No download size is set on the simulator this time, and the loadable becomes done by the
        // plug-in's answer alone, with no Dispose.
        var update = new InAppUpdateLoadable(new InAppUpdateAndroid());
        SceneLoaderBase.AddLoadable(update);
        Assert.NotNull(SceneLoaderBase.SwitchToScene("Other"));
        StepUntilAnswered(host, () => update.isDone);
        host.FinishTransition("Other");
    }

    [Fact]
    public void A_missing_update_plug_in_is_logged_and_the_first_scene_loads()
    {
        using var host = Start();
        Sim.Missing(SimPluginHost.UpdateClass);
        // The failure has to be logged once, and the switch below must still finish, so a missing
        // plug-in cannot block the first scene.
        host.ExpectLogged(LogLevel.Exception, new System.Text.RegularExpressions.Regex("Check app version"), 1);
        SceneLoaderBase.AddLoadable(new InAppUpdateLoadable(new InAppUpdateAndroid()));
        host.SwitchAndFinish("Other");
    }

    [Fact]
    public void Progress_before_the_size_reads_as_nothing_done()
    {
        // No host and no plug-in are needed, as the test calls the plug-in's callbacks itself.
        var update = new InAppUpdateLoadable(null);
        update.OnLoadProgressChanged(300);
        Assert.Equal(0f, update.progress);
        update.OnBeginLoadUpdate(200);
        // 300 of 200 bytes would be 1.5, so the progress is held at 1. Before the size was known
        // the same 300 gave 0.
        update.OnLoadProgressChanged(300);
        Assert.Equal(1f, update.progress);
    }

    [Fact]
    public void The_review_closes_its_panel_and_calls_back_on_the_main_thread()
    {
        using var host = Start();
        Sim.ReviewDelay = TimeSpan.Zero;
        host.ExpectLogged(LogLevel.Info, "Simulated review", 1);
        int mainThread = Environment.CurrentManagedThreadId;
        // Null means not called yet; afterwards it holds the thread of the callback, which must be
        // the one that called Launch.
        int? calledOn = null;
        InAppReview.Launch(() => calledOn = Environment.CurrentManagedThreadId);
        Assert.True(WarningPanel.IsShown());
        StepUntilAnswered(host, () => calledOn != null);
        Assert.Equal(mainThread, calledOn);
        // The callback comes first and the panel is checked two frames later, which leaves it time
        // to close.
        host.StepFrames(2);
        Assert.False(WarningPanel.IsShown());
    }

    [Fact]
    public void A_missing_review_plug_in_opens_the_store_page_and_still_calls_back()
    {
        var opened = new List<string>();
        using var host = Start(opened);
        Sim.Missing(SimPluginHost.ReviewClass);
        host.ExpectLogged(LogLevel.Exception, new System.Text.RegularExpressions.Regex("Launch In-App review failed"), 1);
        bool called = false;
        InAppReview.Launch(() => called = true);
        // Even when the plug-in fails at once the callback waits for a later frame, so a caller
        // sees the same order as with a real answer.
        Assert.False(called);
        host.StepUntil(() => called, "the callback");
        // The fallback opens the store page once; the desktop has no store app, so its web page opens.
        string page = ConstSettings.GetApplicationMarketURL().Replace(ConstSettings.androidStorePagePrefix, VumoSettings.settings.store_android_url + "/store/apps/details?id=");
        // Replace returns the address unchanged when the prefix is not in it, so this shows that
        // the swap to the web page took place.
        Assert.StartsWith("https://", page);
        Assert.Equal(new[] { page }, opened);
        host.StepFrames(2);
        Assert.False(WarningPanel.IsShown());
    }

    [Fact]
    public void In_the_authoring_tool_the_review_only_logs_the_link_and_calls_back_at_once()
    {
        var opened = new List<string>();
        using var host = Start(opened, editor: true);
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("Open URL: "), 1);
        bool called = false;
        InAppReview.Launch(() => called = true);
        // No frame is stepped between Launch and this check, so the callback must have run inside
        // the call.
        Assert.True(called);
        Assert.Empty(opened);
    }
}
