/*
 * Checks that the game starts cleanly and that its shared services survive scene changes. The
 * first test runs the real game start; the others use a plain host, queue work through
 * NextFrameCall and CoroutineHandler, and step frames to see it run. The services live as
 * components on one container object, which must stay the same object across loads.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class AppStartTests
{
    [Fact]
    public void The_game_starts_on_its_build_list_through_every_start_up_method_without_errors()
    {
        using var host = GameRun.StartGame();
        host.StepFrames(10);

        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.Equal(("Vumo", "ShoppingTrip", "InitScene"), (host.Context.App.CompanyName, host.Context.App.ProductName, host.Context.Settings.required_first_scene));
        Assert.True(AwakeStatic.enabled, "the shipped settings keep the start-up gate open");
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void The_service_host_and_its_services_outlive_scene_loads()
    {
        using var host = GameRun.Start();
        var ran = 0;
        NextFrameCall.Add(() => ran++);
        var container = ServiceContainer.gameObject;
        var canvas = ServiceContainer.canvas;
        host.Step();

        host.LoadScene("Other");
        // Going back to the first scene also shows that loading it a second time does not build a
        // second container.
        host.LoadScene("InitScene");
        NextFrameCall.Add(() => ran++);
        host.Step();

        Assert.Same(container, ServiceContainer.gameObject);
        Assert.Same(canvas, ServiceContainer.canvas);
        Assert.Equal("ServiceContainer", container.Name);
        Assert.Equal("ServiceCanvas", canvas.Object.Name);
        Assert.Same(container.Transform, canvas.Parent);
        Assert.Same(container, NextFrameCall.Instance!.Object);
        // One call was queued before the loads and one after, so the same instance has kept
        // working.
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Services_first_used_while_a_scene_is_built_wake_when_the_build_ends()
    {
        // The list is created before the host because the scene builder, which runs during
        // LoadScene, captures it.
        var ran = new List<string>();
        using var host = GameRun.Start(scenes: list => list.Add("Builds", _ =>
        {
            NextFrameCall.Add(() => ran.Add("queued"));
            // Both delays are 0.1 s, so the expected order rests on the order of these calls. One
            // is tied to the scene and one is not, and both must survive the end of the build.
            CoroutineHandler.Start(Wait.Seconds(0.1f), () => ran.Add("delayed"), bindOnScene: false);
            CoroutineHandler.Start(Wait.Seconds(0.1f), () => ran.Add("on scene"));
        }));
        host.LoadScene("Builds");
        host.StepSeconds(0.5);

        Assert.Equal(new[] { "queued", "delayed", "on scene" }, ran);
        // Using the service in the middle of a build must not leave a second component behind.
        Assert.Single(ServiceContainer.gameObject.GetComponents<NextFrameCall>());
        host.LogCapture.AssertNoErrors();
    }
}
