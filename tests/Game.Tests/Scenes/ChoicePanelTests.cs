/*
 * Checks how the choice panel sets the shared dorlekIsBadBoy flag, either by itself after a delay
 * or by a click. Both tests get a running game from the Panel helper, then advance time through
 * the host and read the results from the PlaygroundController singleton and the panel's own
 * objects. Since the flag and gameState live on that singleton, each test sets the flag itself
 * before acting. A closed panel shows as zero scale plus the ShowingTask state.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>The child-choice panel, shown by scene data the tests add to the aisle (nothing in the trip opens it).</summary>
public class ChoicePanelTests
{
    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    private static (HeadlessHost host, SwitchPersonge panel, DorlekButton good, DorlekButton naughty) Panel(PlaygroundController.GameStates state)
    {
        var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        // ShowingTask must be over before the state is forced below, because the tests later read
        // it as the sign that the panel has closed.
        host.StepUntil(() => Aisle.gameState != PlaygroundController.GameStates.ShowingTask, "the walk to start", 60 * 10);
        Aisle.gameState = state;
        var o = new SceneObject("SwitchPersonge");
        var panel = o.AddComponent<SwitchPersonge>();
        panel.blocker = new SceneObject("Blocker");
        panel.blocker.SetActive(false);
        // Captures panel and o, so each boy is parented to the panel and registered in its list
        // before Init runs.
        DorlekButton Button(int n, bool bad, float x)
        {
            var boy = CharacterRig.Create(CharacterRig.Dorka, new Vector3(x, 0, 0), o.Transform, sortingOrder: 50);
            var b = boy.Object.AddComponent<DorlekButton>();
            b.controller = panel;
            b.numAnimation = n;
            b.badDorlek = bad;
            b.dorlek = boy.bodySkeleton;
            panel.personageButtons.Add(b);
            return b;
        }
        var good = Button(1, false, -3);
        var naughty = Button(2, true, 3);
        host.StepFrames(2);
        panel.Init();
        host.StepFrames(2);
        return (host, panel, good, naughty);
    }

    [Theory]
    [InlineData(PlaygroundController.GameStates.Idle, true)]
    [InlineData(PlaygroundController.GameStates.Playing, false)]
    public void Without_a_click_the_naughty_boy_is_chosen_after_15_s_unless_the_walk_runs(PlaygroundController.GameStates state, bool chosen)
    {
        var (host, panel, _, _) = Panel(state);
        // Panel hands the host over in a tuple, so the caller has to dispose it.
        using var _h = host;
        Aisle.dorlekIsBadBoy = false;
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "kx_add_1"));
        // Stops half a second short of the limit; the next step ends 2 s past it, leaving time for
        // the panel to close.
        host.StepSeconds(SwitchPersonge.AutoChoice - 0.5, scaled: true);
        Assert.False(Aisle.dorlekIsBadBoy);
        host.StepSeconds(2.5, scaled: true);
        Assert.Equal(chosen, Aisle.dorlekIsBadBoy);
        Assert.Equal(chosen ? Vector3.Zero : Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(chosen ? PlaygroundController.GameStates.ShowingTask : state, Aisle.gameState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_chooses_once_stops_the_automatic_choice_and_the_panel_closes_after_the_boys_clip(bool naughtyClicked)
    {
        var (host, panel, good, naughty) = Panel(PlaygroundController.GameStates.Idle);
        using var _h = host;
        var clicked = naughtyClicked ? naughty : good;
        var other = naughtyClicked ? good : naughty;
        // Starts from the opposite value, so the check passes only if the click wrote the flag:
        // with naughtyClicked true it goes from false to true.
        Aisle.dorlekIsBadBoy = !naughtyClicked;
        clicked.BtnClick();
        Assert.Equal(naughtyClicked, Aisle.dorlekIsBadBoy);
        Assert.False(other.Object.ActiveSelf);
        Assert.True(panel.blocker!.ActiveSelf);
        Assert.Equal(clicked.numAnimation + "_click", clicked.dorlek!.AnimationState!.GetCurrent(0)?.Name);
        // A second click does nothing.
        Aisle.dorlekIsBadBoy = !naughtyClicked;
        // The flag was just reversed, so a click that still worked would turn it back.
        clicked.BtnClick();
        Assert.Equal(!naughtyClicked, Aisle.dorlekIsBadBoy);
        Aisle.dorlekIsBadBoy = naughtyClicked;

        float clip = clicked.dorlek.Data!.FindAnimation(clicked.numAnimation + "_click")!.Duration;
        host.StepSeconds(clip + 1.3, scaled: true);
        Assert.Equal(clicked.numAnimation.ToString(), clicked.dorlek.AnimationState!.GetCurrent(0)?.Name);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        // The boys start at x -3 and 3, so 0 means the chosen one moved to the middle.
        Assert.Equal(0f, clicked.Transform.LocalPosition.X, 3);
        Assert.False(panel.blocker.ActiveSelf);
        Assert.Equal(PlaygroundController.GameStates.ShowingTask, Aisle.gameState);
        // The automatic choice was stopped with the click.
        Aisle.gameState = PlaygroundController.GameStates.Idle;
        // In Idle a live timer would choose the naughty boy and set ShowingTask. When he was also
        // the one clicked, only the state check can reveal that.
        host.StepSeconds(SwitchPersonge.AutoChoice, scaled: true);
        Assert.Equal(naughtyClicked, Aisle.dorlekIsBadBoy);
        Assert.Equal(PlaygroundController.GameStates.Idle, Aisle.gameState);
    }
}
