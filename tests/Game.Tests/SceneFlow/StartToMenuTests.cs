/*
 * Starts the game on a headless host, steps it frame by frame and checks how a run gets from its
 * first scene to the main menu. Callbacks handed to GameRun.StartGame are in place before the
 * start-up phases run, so they can record the earliest events. Other tests hold the first
 * transition back with a queued loadable, start in a scene other than InitScene, or collect the
 * screen views logged on scene changes. CountedLoadable supplies the queued work, with a length
 * counted in frames. The scene loader, the analytics event and the time scale are reached through
 * static members, so each test reads them while its own host is alive.
 */
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

public class StartToMenuTests
{
    /// <summary>
    /// Scale 0 is the telling case: a fade driven by scaled time would never advance, and the wait
    /// for the obscured event would run out.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_run_starts_in_InitScene_and_fades_to_the_main_menu_on_real_time(float timeScale)
    {
        var order = new List<string>();
        var events = new List<(string name, string? message)>();
        // Minus one means "not happened yet"; the wait further down ends once obscuredAt is zero
        // or more.
        double obscuredAt = -1, switchedAt = -1;
        using var host = GameRun.StartGame(ctx =>
        {
            // At this phase the active scene is still "Untitled", which shows that the probe runs
            // before InitScene is made active.
            ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "probe-before", () => order.Add("before:" + Engine.Scenes.Active.Name));
            ctx.RegisterStartup(StartupPhase.AfterSceneLoad, "probe-after", () => order.Add("after:" + Engine.Scenes.Active.Name));
            ctx.Scenes.ActiveChanged += (_, s) => order.Add("active:" + s.Name);
            AnalyticsManager.OnLogEvent += (name, fields) => events.Add((name, fields?["message"] as string));
            SceneLoaderBase.OnScreenObscured += () => obscuredAt = ctx.Time.Realtime;
            Engine.Time.Scale = timeScale;
        }, settings => settings.platform = "Android");

        Assert.Equal(new[] { "before:Untitled", "active:InitScene", "after:InitScene" }, order);
        Assert.Equal(SceneLoaderBase.none_scene, SceneLoaderBase.GetPreviousSceneName());

        host.Step();
        // The switch is asked at the end of the first frame and starts at the next.
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        // One step after start-up the target is already known, though the cover appears only with
        // the second step.
        Assert.Equal("MainMenu", SceneLoaderBase.GetTargetSceneName());
        Assert.False(GameRun.CoverShown);
        host.Step();
        switchedAt = host.Context.Time.Realtime;
        Assert.True(GameRun.CoverShown);

        Assert.True(host.RunUntil(() => obscuredAt >= 0, 600));
        // The fade to dark takes half a second of real time. Both ends are seen only at frame
        // steps, so one and a half frames of slack are allowed either way.
        Assert.InRange(obscuredAt - switchedAt, 0.5 - host.FrameDt * 1.5, 0.5 + host.FrameDt * 1.5);
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);

        // The transition counts as finished before the cover has gone, so the brightening needs
        // its own wait below.
        host.FinishTransition();
        Assert.Equal("MainMenu", Engine.Scenes.Active.Name);
        Assert.Equal("InitScene", SceneLoaderBase.GetPreviousSceneName());
        Assert.True(GameRun.CoverShown, "the screen still brightens after the transition ended");
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 120));
        Assert.Equal(0f, GameRun.CoverAlpha);

        // One view is logged for each scene that became active, the first one included, and none
        // for "Untitled".
        Assert.Equal(new[] { ("LogScreen", (string?)"InitScene"), ("LogScreen", "MainMenu") }, events);
        Assert.Equal(timeScale, Engine.Time.Scale);
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void The_first_transition_waits_for_the_loadables_queued_at_start_up()
    {
        var update = new CountedLoadable("update", frames: 20);
        using var host = GameRun.StartGame(ctx =>
            ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "queue", () => SceneLoaderBase.AddLoadable(update)));

        // The loadable has begun to work while InitScene is still active, so the menu can't have
        // been entered ahead of it.
        Assert.True(host.RunUntil(() => update.steps > 0, 600));
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.True(host.RunUntil(() => Engine.Scenes.Active.Name == "MainMenu", 600));
        Assert.True(update.isDone);
        // Exactly 20 steps show that the routine ran to its end and was neither cut short nor
        // started again.
        Assert.Equal(20, update.steps);
        Assert.Empty(SceneLoaderBase.loaddable_list);
    }

    [Theory]
    // The choice label is laid out with its one-letter preposition bound to the next word; the road's skip button
    // is a picture without words.
    [InlineData("HomeScene", "BtnGo", "Поехать с\u00A0нами")]
    [InlineData("RoadScene", null, null)]
    [InlineData("HomeBackScene", null, null)]
    public void A_run_started_in_another_scene_switches_nowhere_by_itself_and_shows_its_texts(string scene, string? button, string? label)
    {
        using var host = GameRun.StartGame(startScene: scene, configure: s => s.system_language = "ru-RU");
        host.StepFrames(120);

        Assert.Equal(scene, Engine.Scenes.Active.Name);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        // Rows with a null button check only that the scene stays put for 120 frames.
        if (button != null) Assert.Equal(label, SceneObject.Find(button)!.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData(0, "MainDepartmentScene")]
    [InlineData(2, "MainDepartmentScene_2")]
    [InlineData(5, "MainDepartmentScene_5")]
    public void Every_scene_change_logs_a_screen_view_with_the_game_mode_when_one_is_set(int mode, string expected)
    {
        var messages = new List<string?>();
        using var host = GameRun.StartFlow(configure: s => s.platform = "Android",
            scenes: list => list.Add("MainDepartmentScene", _ => { }).Add("None", _ => { }));
        // Subscribing after the flow has started keeps the start-up view out of the list.
        AnalyticsManager.OnLogEvent += (name, fields) => messages.Add(name + "=" + fields?["message"]);
        AnalyticsManager.game_mode = mode;

        host.SwitchAndFinish("MainDepartmentScene");
        // Entering "None" must add no view, so the list still holds the single department entry:
        // plain for mode 0, with "_2" appended for mode 2.
        host.LoadScene("None");

        Assert.Equal(new[] { "LogScreen=" + expected }, messages);
    }
}

/// <summary>A loadable whose routine takes a given number of frames.</summary>
public sealed class CountedLoadable : LoadableObject
{
    private readonly int frames;
    public int steps;

    public CountedLoadable(string id, int frames) : base(id)
    {
        this.frames = frames;
    }

    /// <summary>
    /// With zero frames the answer is 1, which avoids dividing zero by zero. Otherwise 5 steps of
    /// 20 give 0.25; the cast keeps the division from being cut to a whole number.
    /// </summary>
    public override float progress => frames == 0 ? 1 : (float)steps / frames;

    public override System.Collections.IEnumerator GetInstruction()
    {
        // Disposing it (taking it out of the queue) ends the work too.
        while (steps < frames && !isDone)
        {
            // The count rises before the yield, so steps already includes the frame in progress;
            // after the last one the routine needs one more resume to end.
            steps++;
            yield return null;
        }
    }
}
