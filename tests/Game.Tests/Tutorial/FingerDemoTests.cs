/*
 * Drives the tutorial finger on a headless host and checks what a player would see, frame by
 * frame. Each test starts a host first, builds its scene objects by hand, then steps frames and
 * reads positions, scales or step numbers back. The swipe tests share one builder and switch the
 * finger on themselves; the two demo components get their points as arrays, are woken by
 * activation and are then driven by simulated clicks.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

public class FingerDemoTests
{
    private static Transform Point(string name, float x, float y)
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, y, 0);
        return t;
    }

    /// <summary>
    /// The root stays inactive until state, points and speed are set, so the component wakes with
    /// its fields filled. The finger child and its renderer come first; nothing here assigns the
    /// swipe's own finger and image, which the tests read afterwards.
    /// </summary>
    private static FingerSwipe MakeSwipe(FingerSwipe.State state, Vector3 from, Vector3 to, float speed)
    {
        var root = new SceneObject("Swipe");
        root.SetActive(false);
        var finger = new SceneObject("Finger");
        finger.Transform.SetParent(root.Transform, false);
        finger.AddComponent<SpriteRenderer>();
        var swipe = root.AddComponent<FingerSwipe>();
        swipe.state = state;
        swipe.startPosition = Point("Start", from.X, from.Y);
        swipe.targetPositionSwipe = Point("Target", to.X, to.Y);
        swipe.speed = speed;
        root.SetActive(true);
        swipe.SetStartPosition(swipe.startPosition);
        return swipe;
    }

    /// <summary>
    /// Takes three frames: one with the button held, then two after the release.
    /// </summary>
    private static void Click(HeadlessHost host, int button)
    {
        host.Input.PointerDown(new Vector2(10, 10), button);
        host.Step();
        host.Input.PointerUp(button);
        host.StepFrames(2);
    }

    [Fact]
    public void The_sprite_finger_slides_to_its_target_in_the_time_its_speed_gives_and_jumps_back_the_frame_after()
    {
        using var host = GameRun.StartHints();
        // At speed 4 a frame moves the finger 4 * 0.125 = 0.5, so 2 units take four frames and the
        // fifth shows the jump back. These values are exact in binary, which lets the positions be
        // compared without a tolerance.
        host.FrameDt = 0.125;
        var swipe = MakeSwipe(FingerSwipe.State.swipe, new Vector3(0, 0, 0), new Vector3(2, 0, 0), 4f);
        Assert.False(swipe.image!.Enabled);
        swipe.On();
        Assert.True(swipe.image.Enabled);
        host.StepFrames(4);
        Assert.Equal(new Vector3(2, 0, 0), swipe.finger!.Position);
        host.Step();
        Assert.Equal(Vector3.Zero, swipe.finger.Position);
    }

    [Fact]
    public void Back_and_forth_the_finger_turns_at_each_end_and_off_hides_it_where_it_is()
    {
        using var host = GameRun.StartHints();
        host.FrameDt = 0.125;
        // One unit at 0.5 a frame: the target is reached on frame two, where the direction flips,
        // and frame three is already half-way back.
        var swipe = MakeSwipe(FingerSwipe.State.swipe_2, Vector3.Zero, new Vector3(1, 0, 0), 4f);
        swipe.On();
        host.StepFrames(2);
        Assert.Equal(new Vector3(1, 0, 0), swipe.finger!.Position);
        Assert.False(swipe.moveToTarget);
        host.Step();
        Assert.Equal(new Vector3(0.5f, 0, 0), swipe.finger.Position);
        swipe.Off();
        Assert.False(swipe.image!.Enabled);
        Assert.Equal(new Vector3(0.5f, 0, 0), swipe.finger.Position);
    }

    [Fact]
    public void In_place_the_finger_pulses_its_scale()
    {
        using var host = GameRun.StartHints();
        var swipe = MakeSwipe(FingerSwipe.State.touch, Vector3.Zero, Vector3.Zero, 0);
        // Must be set before On, which places the finger there at once, before any frame runs.
        swipe.targetPositionTouch = Point("Touch", 3, 1);
        swipe.On();
        Assert.Equal(new Vector3(3, 1, 0), swipe.finger!.Position);
        var scales = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            scales.Add(swipe.finger.LocalScale.X);
        }
        // Both ends of the pulse are bounded, so a scale that stands still fails one of the two
        // checks.
        Assert.InRange(scales.Max(), 1.15f, 1.2f);
        Assert.InRange(scales.Min(), 1f, 1.05f);
    }

    [Fact]
    public void The_showcase_steps_on_with_each_click_and_starts_again_after_its_last_step()
    {
        using var host = GameRun.StartHints();
        var o = new SceneObject("Demo");
        o.SetActive(false);
        var demo = o.AddComponent<Test>();
        demo.array = new[] { Point("A", 0, 0), Point("B", 1, 0), Point("C", 2, 1) };
        demo.array2 = new[] { Point("S", -2, 0) };
        o.SetActive(true);
        var tutorial = demo.finger!;
        host.Step();
        var steps = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            // The step is noted before its click, so each neighbouring pair shows what one click
            // did.
            steps.Add(tutorial.CurrentStep);
            Click(host, 0);
        }
        // The check runs on more than one update in a frame, so a click may move on by more than one step; past the
        // last of the 22 steps the list starts again.
        var pairs = steps.Zip(steps.Skip(1)).ToList();
        // The first drop marks the restart. With steps 0, 2, ... 20, 0 the wrap is 10: steps[10]
        // is 20 and steps[11] is 0. An unchanged step is no drop and fails the rising check below.
        int wrap = pairs.FindIndex(p => p.Second < p.First);
        Assert.True(wrap >= 0, "no new start in " + string.Join(",", steps));
        Assert.All(pairs.Take(wrap), p => Assert.True(p.Second > p.First));
        Assert.InRange(steps[wrap], 20, 21);
        Assert.InRange(steps[wrap + 1], 0, 1);
    }

    [Fact]
    public void The_example_hides_and_shows_on_a_right_click_and_steps_on_with_a_left_one()
    {
        using var host = GameRun.StartHints();
        var o = new SceneObject("Example");
        o.SetActive(false);
        var demo = o.AddComponent<EXAMPLE>();
        demo.array = new[] { Point("A", 0, 0), Point("B", 1, 0) };
        demo.array2 = new[] { Point("S", -2, 0) };
        o.SetActive(true);
        var tutorial = demo.finger!;
        host.StepFrames(3);
        Click(host, 1);
        Assert.False(tutorial.IsPlaying);
        Click(host, 1);
        Assert.True(tutorial.IsPlaying);
        // Showing the finger again leaves it at the first step; the right clicks have not moved it
        // on.
        Assert.Equal(0, tutorial.CurrentStep);
        Click(host, 0);
        Assert.True(tutorial.CurrentStep > 0);
    }
}
