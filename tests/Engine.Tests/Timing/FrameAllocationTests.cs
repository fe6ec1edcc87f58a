/*
 * Guards what a settled frame costs on the heap. Started builds a one-scene host, replaces the
 * render backend with Sink and runs 200 frames to spend one-time costs; AllocatedOver then takes
 * the difference of the thread's allocation counter across a run of frames. A theory demands zero
 * bytes for several kinds of scene, and a second test checks that spawning and destroying costs
 * about the same among many objects as among few. Allocations on other threads do not show in the
 * counter.
 */
using System.Collections;
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Timing;

/// <summary>What frames allocate on the managed heap, counted on the main thread (the count is exact, not timed).</summary>
public class FrameAllocationTests
{
    private sealed class Drift : Behaviour, IUpdate, IPostUpdate
    {
        public void Update() => Transform.LocalPosition += new Vector3(0.01f, 0, 0);
        /// <summary>
        /// Empty, yet it puts the object into the post-update pass, so the cost of that pass is
        /// measured too.
        /// </summary>
        public void PostUpdate() { }
    }

    private sealed class Ticking : Behaviour
    {
        public int Ticks;
        protected override void Start() => StartCoroutine(Loop());
        /// <summary>
        /// The endless loop keeps one enumerator alive, so resuming it each frame creates no new
        /// one.
        /// </summary>
        private IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    /// <summary>Jumps in and out of the camera's view every frame and hears about it.</summary>
    private sealed class InAndOut : Behaviour, IUpdate, IVisibilityListener
    {
        public int Changes;
        /// <summary>
        /// The exact comparison with 0 works because the position is assigned, not accumulated: it
        /// flips between 0 and 100, and 100 is out of view.
        /// </summary>
        public void Update() => Transform.LocalPosition = Transform.LocalPosition.X == 0 ? new Vector3(100, 0, 0) : Vector3.Zero;
        public void OnBecameVisible() => Changes++;
        public void OnBecameInvisible() => Changes++;
    }

    /// <summary>Takes each frame's draw list as a device does, without keeping a copy (the recording renderer does).</summary>
    private sealed class Sink : IRenderBackend
    {
        public int Commands;
        public void Render(DrawList list, ScreenState screen) => Commands = list.Commands.Count;
    }

    private static long AllocatedOver(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static HeadlessHost Started(Action<SceneBuildContext> build)
    {
        var host = new HeadlessHost();
        host.Start(new SceneList().Add("InitScene", build));
        // Set before the warm-up, so those frames go through the same render path as the measured
        // ones.
        host.Context.Render.Backend = new Sink();
        // Start calls, first uses, JIT tiering.
        host.StepFrames(200);
        return host;
    }

    /// <summary>
    /// Each text selects a case in the switch below. The first has none and measures only the
    /// camera and the moving objects; a misspelt text would do the same without notice.
    /// </summary>
    [Theory]
    [InlineData("updating objects and a camera")]
    [InlineData("routines and a looping tween")]
    [InlineData("a canvas with a button, an image and a screen label")]
    [InlineData("a screen label")]
    [InlineData("a canvas with an image")]
    [InlineData("a world text")]
    [InlineData("a sprite going in and out of view")]
    public void A_steady_frame_allocates_nothing(string scene)
    {
        float tweened = 0;
        using var host = Started(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            for (int i = 0; i < 100; i++) new SceneObject("o" + i).AddComponent<Drift>();
            switch (scene)
            {
                case "routines and a looping tween":
                    for (int i = 0; i < 10; i++) new SceneObject("r" + i).AddComponent<Ticking>();
                    break;
                case "a screen label":
                    new SceneObject("Label").AddComponent<ScreenLabel>().Text = "label";
                    break;
                case "a world text":
                    new SceneObject("Text").AddComponent<TextRenderer>().Text = "two words";
                    break;
                case "a sprite going in and out of view":
                    var texture = new SpriteTexture("Art/box.svg", SpriteImageKind.Placeholder, 100, 100, () => null);
                    TestScene.SpriteAt("Box", Sprite.Create("Box", texture), Vector3.Zero).Object.AddComponent<InAndOut>();
                    break;
                case "a canvas with an image":
                    TestScene.Image("Back", TestScene.Canvas().Transform, 0, 0, 50, 50);
                    break;
                case "a canvas with a button, an image and a screen label":
                {
                    var canvas = TestScene.Canvas();
                    var img = TestScene.Image("Button", canvas.Transform, 100, 100, 200, 80);
                    img.Object.AddComponent<Button>();
                    TestScene.Image("Back", canvas.Transform, 0, 0, 50, 50);
                    new SceneObject("Label").AddComponent<ScreenLabel>().Text = "label";
                    break;
                }
            }
        });
        if (scene == "routines and a looping tween")
        {
            // Made after the warm-up in Started, so it gets 100 frames of its own: 1.67 s at 60
            // fps, enough for three half-second legs with their turns. The -1 repeats it without
            // end, so it still runs through the measured frames.
            Tween.To(() => tweened, v => tweened = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            host.StepFrames(100);
        }
        Assert.Equal(0, AllocatedOver(host, 120));
    }

    [Fact]
    public void Spawning_and_destroying_among_many_objects_costs_the_same_with_more_of_them()
    {
        // What one spawn and one destroy allocate must not grow with the number of objects around them.
        long PerFrame(int objects)
        {
            var spawned = new Queue<SceneObject>();
            using var host = Started(_ =>
            {
                for (int i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Drift>();
            });
            var template = new SceneObject("template");
            template.AddComponent<Drift>();
            // Runs once a frame. The sixth spawn is the first to trigger a destroy, and from then
            // on each frame spawns one object and destroys the oldest, leaving the number alive
            // steady.
            host.Context.AddPhaseHook(FramePhase.Layout, () =>
            {
                spawned.Enqueue(SceneObject.Instantiate(template));
                if (spawned.Count > 5) SceneObject.Destroy(spawned.Dequeue());
            });
            // Lets the spawning settle before anything is counted.
            host.StepFrames(100);
            return AllocatedOver(host, 100) / 100;
        }

        long few = PerFrame(200), many = PerFrame(5_000);
        // The 256 B of slack is small against growth per object: a single byte for each of the
        // 4,800 extra objects would already exceed it.
        Assert.True(many <= few + 256, "per frame: " + few + " B among 200 objects, " + many + " B among 5,000");
    }
}
