/*
 * Checks when the task list gives way to play: on a tap once it is complete, or by itself two
 * seconds later. EnterFirstPass goes through the road into the shop and requires the ShowingTask
 * state, and the tests then count time from there.
 */
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>The mother's paper list at the start of the first pass.</summary>
public class TaskListTests
{
    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    private static HeadlessHost EnterFirstPass()
    {
        var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        Assert.Equal(PlaygroundController.GameStates.ShowingTask, Aisle.gameState);
        return host;
    }

    [Fact]
    public void A_tap_before_the_last_line_is_up_does_nothing_and_a_tap_after_it_starts_the_walk()
    {
        using var host = EnterFirstPass();
        // Only the first goods are up at 0.5 s, so this tap must be ignored.
        host.Run(0.5);
        host.Tap(new System.Numerics.Vector2(20, 20));
        host.Run(0.2);
        Assert.Equal(PlaygroundController.GameStates.ShowingTask, Aisle.gameState);
        // Five goods at 0.4 s each: the list is complete after about 2 s.
        host.Run(2.0);
        Assert.Equal(PlaygroundController.GameStates.ShowingTask, Aisle.gameState);
        host.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Equal(PlaygroundController.GameStates.Playing, Aisle.gameState);
        Assert.All(Aisle.taskGoodsList, g => Assert.StartsWith("TaskSlot", g.Transform.Parent!.Object.Name));
    }

    [Fact]
    public void Without_a_tap_the_list_goes_away_two_seconds_after_its_last_line_even_with_the_game_slowed()
    {
        using var host = EnterFirstPass();
        host.Run(2.2);
        Assert.Equal(PlaygroundController.GameStates.ShowingTask, Aisle.gameState);
        Time.Scale = 0.25f;
        try
        {
            // About 1.8 s remain. Measured in scaled time they would take 7.2 s at 0.25, beyond
            // the 3 s allowed, so this passes only if the wait ignores the scale.
            host.StepUntil(() => Aisle.gameState == PlaygroundController.GameStates.Playing, "the list to go away", (int)(3.0 / host.FrameDt));
        }
        finally { Time.Scale = 1f; }
        // Scale is static and is restored first; the goods then get 0.6 s to arrive in their
        // slots.
        host.Run(0.6);
        Assert.All(Aisle.taskGoodsList, g => Assert.StartsWith("TaskSlot", g.Transform.Parent!.Object.Name));
    }
}
