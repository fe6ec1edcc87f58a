/*
 * Tests services that exist once and are made on demand under a shared container object. Two small
 * subclasses open up the base class's checks through static Ask methods, which create the instance
 * if there is none. The tests then add copies, destroy instances or ask by template path, and step
 * the host before checking what was destroyed. Each subclass has its own Instance, since static
 * state of a generic class is separate for each type argument.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests;

public class AgentObjectTests
{
    public class Service : AgentObject<Service>
    {
        public static Service Ask()
        {
            CheckAgent();
            return Instance!;
        }
    }

    /// <summary>
    /// Made from a template path rather than directly; the result tells whether an instance exists
    /// after the call.
    /// </summary>
    public class TemplatedService : AgentObject<TemplatedService>
    {
        public static bool Ask(string path) => CheckAgent(path);
        public static bool AskUI(string path, bool first) => CheckUIAgent(path, first);
    }

    [Fact]
    public void Asking_twice_gives_one_instance_and_a_hand_added_copy_destroys_itself()
    {
        using var host = GameRun.Start();
        Assert.Null(Service.Instance);

        var first = Service.Ask();
        Assert.Same(first, Service.Ask());
        Assert.Same(ServiceContainer.gameObject, first.Object);

        // A copy added by hand bypasses CheckAgent; it has to give way and leave the first
        // instance in place.
        var copy = new SceneObject("Copy").AddComponent<Service>();
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Same(first, Service.Instance);
    }

    [Fact]
    public void The_host_cannot_be_destroyed_but_a_destroyed_service_is_made_again()
    {
        using var host = GameRun.Start();
        var first = Service.Ask();

        // Tried through the object and through its transform, as either would take the container
        // away; each attempt logs one error.
        AgentObject<Service>.Destroy(ServiceContainer.gameObject);
        AgentObject<Service>.Destroy(ServiceContainer.gameObject.Transform);
        host.Step();
        Assert.True(ServiceContainer.gameObject.IsAlive());
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Error, "It is impossible to destroy a service container!"));

        // Uses the service's conversion to bool, which is true only while the instance is alive.
        Assert.True(first);
        AgentObject<Service>.Destroy(first);
        host.Step();
        Assert.Null(Service.Instance);
        Assert.False(first, "a destroyed instance reads as false");
        // The cast selects that same conversion for a plain null.
        Assert.False((Service?)null);
        var second = Service.Ask();
        Assert.NotSame(first, second);
        Assert.Same(second, Service.Instance);
    }

    [Fact]
    public void A_service_made_from_a_template_keeps_its_placement_and_a_missing_template_is_reported()
    {
        using var host = GameRun.Start(beforeStart: ctx =>
        {
            ctx.Assets.RegisterTemplate("Panels/Templated", () =>
            {
                var o = new SceneObject("Templated");
                // A position other than zero, so that a reset on parenting to the container would
                // show.
                o.Transform.LocalPosition = new Vector3(3, 4, 0);
                o.AddComponent<TemplatedService>();
                return o;
            });
        });

        Assert.False(TemplatedService.Ask("Panels/Missing"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "TemplatedService: no template was found at the resource path Panels/Missing"));
        Assert.Null(TemplatedService.Instance);

        Assert.True(TemplatedService.Ask("Panels/Templated"));
        var made = TemplatedService.Instance!;
        Assert.Same(ServiceContainer.gameObject.Transform, made.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 0), made.Transform.LocalPosition);
        // The path has no template, so true here proves that an existing instance is found before
        // the path is looked up.
        Assert.True(TemplatedService.Ask("Panels/Missing"), "an existing instance answers at once");
    }

    [Fact]
    public void A_UI_copy_asked_to_come_first_is_drawn_beneath_the_other_service_UI()
    {
        using var host = GameRun.Start(beforeStart: ctx =>
            ctx.Assets.RegisterTemplate("Panels/UI", () => new SceneObject("UI", typeof(TemplatedService))));
        // Takes the first place on the canvas, so the service must be moved ahead of it to pass.
        ServiceContainer.InstantiateUI(new SceneObject("Earlier"));

        Assert.True(TemplatedService.AskUI("Panels/UI", first: true));

        var canvas = ServiceContainer.canvas;
        Assert.Equal(2, canvas.ChildCount);
        // Child 0 is drawn first and therefore lies beneath its siblings.
        Assert.Same(TemplatedService.Instance!.Transform, canvas.GetChild(0));
    }
}
