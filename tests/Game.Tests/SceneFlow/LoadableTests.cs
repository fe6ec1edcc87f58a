/*
 * Checks how loadables are queued, run, waited for and removed around scene transitions.
 * LoadForNextScene puts a loadable into the static queue of SceneLoaderBase, and the next
 * transition runs its routine before loading the target scene, while LoadOnZeroScene queues or
 * starts it depending on the active scene. Tests start a flow run, queue loadables, switch scenes,
 * and then compare step counts, isDone and the queue. The two private loadables at the end provide
 * a routine that fails and one that nests others. Byte counts and address checks are tested
 * without a run.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class LoadableTests
{
    [Fact]
    public void Queued_loadables_hold_the_scene_load_until_each_is_done_and_the_queue_empties()
    {
        using var host = GameRun.StartFlow();
        var first = new CountedLoadable("first", 10);
        var second = new CountedLoadable("second", 5);
        first.LoadForNextScene();
        second.LoadForNextScene();
        // Queuing the same loadable again must not run it twice: its step count ends at 10, not
        // 20.
        first.LoadForNextScene();
        string? sceneWhenSecondEnded = null;
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;

        SceneLoaderBase.SwitchToScene("MainMenu");
        // The condition is checked again as the run is stepped, so it catches the active scene
        // when the second loadable is first seen done. That it is still "InitScene" proves the
        // scene load waited for the whole queue.
        Assert.True(host.RunUntil(() =>
        {
            if (second.isDone && sceneWhenSecondEnded == null) sceneWhenSecondEnded = Engine.Scenes.Active.Name;
            return !SceneLoaderBase.IsLoadingLevel();
        }, 600));

        Assert.Equal("InitScene", sceneWhenSecondEnded);
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.Equal(10, first.steps);
        Assert.Empty(SceneLoaderBase.loaddable_list);
        // The smoothed queue progress climbs from the start value and never passes the share of finished work.
        var queueProgress = progress.SkipWhile(p => p == 0.01f).TakeWhile(p => p < 0.9f).ToArray();
        // The slice leaves out the starting 0.01 and everything from 0.9 on. It must not be empty,
        // because All on an empty sequence is true and the next check would prove nothing.
        Assert.NotEmpty(queueProgress);
        Assert.True(queueProgress.Zip(queueProgress.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void A_loadable_that_never_finishes_keeps_the_screen_covered_with_its_byte_count_shown()
    {
        var ui = new RecordingLoaderUi();
        using var host = GameRun.StartFlow(ui, configure: s => s.system_language = "ru-RU");
        // With this many steps the loadable cannot finish in the test. Its 2048 bytes give the "2
        // Kb" of the message, and the finished share is so small that it is written as 0.
        var endless = new CountedLoadable("endless", int.MaxValue) { content_length = 2048 };
        endless.LoadForNextScene();
        SceneLoaderBase.SwitchToScene("MainMenu");
        host.StepSeconds(5);

        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.Equal(1f, GameRun.CoverAlpha);
        Assert.Equal(1, ui.messagesOpened);
        // The first text is opened before any count is known, so it starts with the blank that
        // otherwise separates the count from the sentence.
        Assert.Equal(" Пожалуйста, подождите, скачивается обновление.", ui.messageTexts[0]);
        Assert.Equal("0/2 Kb Пожалуйста, подождите, скачивается обновление.", ui.messageTexts[^1]);

        // Taking the loadable out of the queue is enough to release the waiting transition, which
        // then loads the scene and hides the message once.
        SceneLoaderBase.RemoveLoadable("endless");
        host.FinishTransition();
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.Equal(1, ui.messagesHidden);
    }

    [Fact]
    public void A_loadable_whose_routine_throws_is_logged_the_transition_goes_on_and_it_does_not_count_as_done()
    {
        using var host = GameRun.StartFlow();
        var broken = new FailingLoadable();
        var after = new CountedLoadable("after", 2);
        broken.LoadForNextScene();
        after.LoadForNextScene();

        host.SwitchAndFinish("MainMenu");

        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        // A failure is not retried within the same transition, and the loadable queued after it
        // still runs.
        Assert.Equal(1, broken.tries);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "VUMO SceneLoader \u25BA Loadable IOException - download broke"));
        Assert.False(broken.isDone, "a failed load is not reported as finished");
        Assert.True(after.isDone);
        Assert.Empty(SceneLoaderBase.loaddable_list);

        // Not done, so it can be queued again, and the next transition tries it again.
        broken.fail = false;
        broken.LoadForNextScene();
        host.SwitchAndFinish("Other");
        Assert.Equal(2, broken.tries);
        Assert.True(broken.isDone);
    }

    [Fact]
    public void A_background_load_that_throws_ends_the_wait_of_the_transition()
    {
        using var host = GameRun.StartFlow();
        host.LoadScene("Other");
        // Thirty frames keep the routine running when the switch begins. The transition therefore
        // waits for a background load that will never be done, and the failure itself has to end
        // that wait.
        var broken = new FailingLoadable { framesBeforeFailing = 30 };
        broken.LoadOnZeroScene();
        Assert.Equal(LoadableObject.modeLoadAsync, broken.loadMode);
        host.SwitchAndFinish("MainMenu");

        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.False(broken.isDone);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Exception, "download broke"));
    }

    [Fact]
    public void Nested_routines_run_within_one_frame_until_something_else_is_yielded()
    {
        using var host = GameRun.StartFlow();
        var nested = new NestedLoadable();
        nested.LoadForNextScene();
        SceneLoaderBase.SwitchToScene("MainMenu");
        Assert.True(host.RunUntil(() => nested.frames.Count > 0, 600));
        host.FinishTransition();

        // The first three stamps come from entering GetInstruction, entering Level, and returning
        // from the empty Inner, all in one frame. Level then yields null, so the fourth stamp is
        // one frame later.
        Assert.Equal(new long[] { nested.frames[0], nested.frames[0], nested.frames[0], nested.frames[0] + 1 }, nested.frames);
    }

    [Fact]
    public void In_the_start_scene_a_loadable_waits_for_the_first_transition_and_elsewhere_it_starts_at_once()
    {
        using var host = GameRun.StartFlow();
        var atStart = new CountedLoadable("start", 3);
        // In the start scene this call only queues: five frames bring no step, and the mode
        // changes once the transition takes the loadable up.
        atStart.LoadOnZeroScene();
        host.StepFrames(5);
        Assert.Equal(0, atStart.steps);
        Assert.Equal(LoadableObject.modeNotLoad, atStart.loadMode);

        host.SwitchAndFinish("Other");
        Assert.True(atStart.isDone);
        Assert.Equal(LoadableObject.modeLoadForNextScene, atStart.loadMode);

        var elsewhere = new CountedLoadable("elsewhere", 3);
        elsewhere.LoadOnZeroScene();
        // Outside the start scene the routine's first step runs inside the call, before any frame
        // is stepped.
        Assert.Equal(1, elsewhere.steps);
        host.StepFrames(5);
        Assert.True(elsewhere.isDone);
        Assert.False(SceneLoaderBase.IsResourcesAreWaiting());
        Assert.Empty(SceneLoaderBase.loaddable_list);
        // With nothing left to load there is no action to run, and the result is null.
        Assert.Null(SceneLoaderBase.LoadResourcesAction());

        // A loadable that is done cannot be queued again; both calls log an error instead of
        // throwing.
        elsewhere.LoadOnZeroScene();
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "LoadableObject already loaded, but you try call LoadOnZeroScene()."));
        elsewhere.LoadForNextScene();
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "LoadableObject already loaded, but you try call LoadForNextScene()."));
    }

    [Fact]
    public void A_transition_told_to_leave_the_loadables_keeps_them_for_the_next_one()
    {
        using var host = GameRun.StartFlow();
        var waiting = new CountedLoadable("waiting", 2);
        waiting.LoadForNextScene();
        // The choice is made on the returned transition before the first frame is stepped. The
        // loadable is neither run nor dropped, so the next switch finds it in the queue.
        SceneLoaderBase.SwitchToScene("Other")!.HandleILoadable(false);
        host.FinishTransition();
        Assert.Equal(0, waiting.steps);
        Assert.Single(SceneLoaderBase.loaddable_list);

        host.SwitchAndFinish("MainMenu");
        Assert.True(waiting.isDone);
    }

    [Fact]
    public void Removing_by_identifier_disposes_every_queued_loadable_that_shares_it()
    {
        using var host = GameRun.StartFlow();
        var a = new CountedLoadable("same", 1);
        var b = new CountedLoadable("same", 1);
        var c = new CountedLoadable("other", 1);
        SceneLoaderBase.AddLoadable(a);
        SceneLoaderBase.AddLoadable(b);
        SceneLoaderBase.AddLoadable(c);
        SceneLoaderBase.AddLoadable(null);
        // The argument is a new object that was never queued, so the match is by identifier and
        // not by reference. Removal marks a and b as done although neither has run, and the null
        // added before leaves no entry.
        SceneLoaderBase.RemoveLoadable(new CountedLoadable("same", 1));

        Assert.True(a.isDone && b.isDone);
        // Loadables are enumerable (their routine), so they are compared by reference, never enumerated.
        Assert.Same(c, Assert.Single(SceneLoaderBase.loaddable_list));
        Assert.Same(c, SceneLoaderBase.FindLoadable<CountedLoadable>());
    }

    [Fact]
    public void A_loadable_registered_for_scenes_queues_itself_only_for_those_targets()
    {
        using var host = GameRun.StartFlow();
        GameRun.ClearOffers();
        var forMenu = new CountedLoadable("menu only", 2);
        // The loadable joins the offers, not the queue. Each transition asks the offers, and this
        // one queues itself only when the target is "MainMenu", so the switch to "Other" leaves it
        // at 0 steps.
        forMenu.SetNecessaryFor(new[] { "MainMenu" });
        Assert.Contains(SceneLoaderBase.offers_list!, o => ReferenceEquals(o, forMenu));

        host.SwitchAndFinish("Other");
        Assert.Equal(0, forMenu.steps);
        host.SwitchAndFinish("MainMenu");
        Assert.True(forMenu.isDone);

        // Done: at the next check it is invalid and leaves the offers.
        host.SwitchAndFinish("Other");
        Assert.DoesNotContain(SceneLoaderBase.offers_list!, o => ReferenceEquals(o, forMenu));
    }

    [Fact]
    public void An_engine_operation_can_be_waited_for_and_calls_back_once_it_completes()
    {
        using var host = GameRun.StartFlow();
        var op = Engine.Scenes.LoadAsync("Other", LoadSceneMode.Additive)!;
        AsyncOp? completed = null;
        var loadable = op.OnComplete(o => completed = o).LoadForNextScene();
        // The identifier is the operation's hash code written as text, so it differs from run to
        // run and is compared with a computed value.
        Assert.Equal(op.GetHashCode().ToString(CultureInfo.InvariantCulture), loadable.identifier);
        Assert.Throws<ArgumentNullException>(() => loadable.OnComplete(null!));

        host.SwitchAndFinish("MainMenu");
        Assert.Same(op, completed);
        Assert.True(loadable.isDone);

        // Wrapping no operation gives a loadable that is done from the start and has an empty
        // identifier.
        var none = new LoadableAsyncOperation(null);
        Assert.True(none.isDone);
        Assert.Equal("", none.identifier);
    }

    /// <summary>
    /// The total alone picks the unit for both numbers: 1536 of 1048576 bytes is about 0.0015 Mb
    /// and is written as 0, while 512 of 2048 gives 512 / 1024 = 0.5 Kb. Gb is the largest unit, so
    /// 3 * 1024 Gb stays 3072 Gb. A negative total reaches no larger unit and stays in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, "0/0 b")]
    [InlineData(1023L, 1023L, "1023/1023 b")]
    [InlineData(1024L, 1024L, "1/1 Kb")]
    [InlineData(1536L, 1048576L, "0/1 Mb")]
    [InlineData(512L, 2048L, "0.5/2 Kb")]
    [InlineData(10L, 100L, "10/100 b")]
    [InlineData(1073741824L, 1073741824L, "1/1 Gb")]
    [InlineData(0L, 5L * 1024 * 1024 * 1024, "0/5 Gb")]
    [InlineData(0L, 3L * 1024 * 1024 * 1024 * 1024, "0/3072 Gb")]
    [InlineData(5L, -10L, "5/-10 b")]
    public void Byte_counts_are_written_in_the_largest_unit_the_total_reaches(long current, long total, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, LoadableObject.BytesToString(current, total));
            // Byte counts are meant for display and follow the current culture: "0.5/2 Kb" becomes
            // "0,5/2 Kb" in Russian.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            Assert.Equal(expected.Replace('.', ','), LoadableObject.BytesToString(current, total));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The rows fail for different reasons: the wrong scheme, a relative path, a blank inside the
    /// host name, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/text.json", true)]
    [InlineData("http://example.org/text.json", false)]
    [InlineData("LanguageText/Text", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("", false)]
    public void Only_absolute_https_addresses_are_valid_urls(string identifier, bool expected)
        => Assert.Equal(expected, new CountedLoadable(identifier, 0).IsValidURL());

    /// <summary>
    /// Fails after a chosen number of frames, or ends normally when fail is false. Its progress
    /// stays 0 even then, so isDone comes from the routine ending and not from the progress value.
    /// </summary>
    private sealed class FailingLoadable : LoadableObject
    {
        public bool fail = true;
        public int tries;
        public int framesBeforeFailing;

        public FailingLoadable() : base("broken") { }

        public override float progress => 0;

        public override IEnumerator GetInstruction()
        {
            // An iterator body runs only when it is first advanced, so this counts routines
            // actually started, not calls of GetInstruction.
            tries++;
            for (int i = 0; i < framesBeforeFailing; i++) yield return null;
            // At least one frame passes before the throw, so the exception comes from a resumed
            // routine and not from its first step.
            yield return null;
            if (fail) throw new IOException("download broke");
        }
    }

    /// <summary>
    /// Records the frame number around each nesting level, which shows whether entering or leaving
    /// a nested routine costs a frame.
    /// </summary>
    private sealed class NestedLoadable : LoadableObject
    {
        public readonly List<long> frames = new();

        public NestedLoadable() : base("nested") { }

        public override float progress => 0;

        public override IEnumerator GetInstruction()
        {
            frames.Add(Engine.Time.FrameCount);
            yield return Level();
            frames.Add(Engine.Time.FrameCount);
        }

        private IEnumerator Level()
        {
            frames.Add(Engine.Time.FrameCount);
            yield return Inner();
            frames.Add(Engine.Time.FrameCount);
            // This is the only yield in the three routines that hands control back for a frame;
            // the others yield a nested routine.
            yield return null;
        }

        private IEnumerator Inner()
        {
            // Ends without yielding anything, yet makes the method an iterator, so Level can wait
            // for a routine that takes no frame.
            yield break;
        }
    }
}
