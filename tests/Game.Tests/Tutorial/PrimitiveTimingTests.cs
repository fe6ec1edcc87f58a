/*
 * Plays tutorial gestures on a finger in a headless game run and compares what the finger shows
 * with expected values at chosen moments. Two tables feed two theories: one probes position, clip,
 * visibility and turn during a gesture, the other checks when a gesture with a limited number of
 * cycles ends and hands its finger back. The tables hold factories instead of built gestures, so a
 * primitive is made only after the test has started its host. Both theories take the finger before
 * Play and the clock after it, so the listed seconds count from the start of play.
 */
using System.Numerics;
using Engine;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

/// <summary>
/// Each gesture on the finger at fixed points of its time, with the finger's own clip lengths (tap 1 s, press and
/// release 0.3 s, swipe 0.8 s, the rest 1 s).
/// </summary>
public class PrimitiveTimingTests
{
    /// <summary>What the finger shows at one moment: where it stands (when given), its clip, whether it is seen, its turn.</summary>
    public sealed record Probe(double At, float? X, float? Y, string Clip, bool Shown, float? Turn = null);

    /// <summary>
    /// Make runs inside the test, once the host exists. Probes must be listed by rising time, since
    /// the test walks them in order on one clock.
    /// </summary>
    public sealed record Case(string Name, Func<ITutorialPrimitive> Make, Probe[] Probes)
    {
        /// <summary>
        /// Gives the test runner a short display name in place of the record's generated text,
        /// which would print the delegate and the array too.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Expected points follow from the cycle lengths. Drag and drop at 0.5 s is 0.2 s into its 0.4
    /// s drag, so x is half of 4. Along three points the path is 4 long, and at 0.6 s three
    /// quarters of it, 3 units, ends at (2, 1). The yoyo drag at 0.5 s is 0.1 s into its way back,
    /// giving 1.5. The swipe at 1.0 s is 0.2 s into its second 0.8 s cycle, a quarter of the way.
    /// The equal rise and run of (2, 2) settles on the right clip.
    /// </summary>
    public static TheoryData<Case> Gestures => new()
    {
        new Case("tap after a delay of 0.5 s", () => new Tap(V(1, 2)).SetLoops(-1).SetDelay(0.5f), new[]
        {
            new Probe(0.25, 1, 2, "Tap", Shown: false),
            new Probe(0.6, 1, 2, "Tap", Shown: true),
            new Probe(3.7, 1, 2, "Tap", Shown: true),
        }),
        new Case("tap with the scaling clip", () => new Tap(V(-3, 1), scaleWhileTap: true).SetLoops(-1), new[]
        {
            new Probe(0.1, -3, 1, "Tap_Scaling", Shown: true),
        }),
        // Press 0.3 s, drag 0.4 s, lift and wait 0.3 s: one cycle a second.
        new Case("drag and drop as the scenes build it", () => new DragNDrop(V(0, 0), V(4, 0), 0.4f).SetLoops(-1), new[]
        {
            new Probe(0.1, 0, 0, "Tap_Down", Shown: true),
            new Probe(0.5, 2, 0, "Tap_Down_Idle", Shown: true),
            new Probe(0.85, 4, 0, "Tap_Up", Shown: true),
            new Probe(0.97, 4, 0, "Idle", Shown: true),
            new Probe(1.15, 0, 0, "Tap_Down", Shown: true),
            new Probe(1.5, 2, 0, "Tap_Down_Idle", Shown: true),
        }),
        new Case("drag along three points", () => new DragNDrop(new[] { V(0, 0), V(2, 0), V(2, 2) }, 0.4f, PathType.Linear).SetLoops(-1), new[]
        {
            new Probe(0.5, 2, 0, "Tap_Down_Idle", Shown: true),
            new Probe(0.6, 2, 1, "Tap_Down_Idle", Shown: true),
        }),
        new Case("drag back and forth", () => new Drag(V(0, 0), V(2, 0), 0.4f).SetLoops(-1, LoopType.Yoyo), new[]
        {
            new Probe(0.2, 1, 0, "Tap_Down_Idle", Shown: true),
            new Probe(0.5, 1.5f, 0, "Tap_Down_Idle", Shown: true),
            new Probe(0.9, 0.5f, 0, "Tap_Down_Idle", Shown: true),
        }),
        new Case("swipe from a start to an end point", () => new Swipe(V(0, 0), V(1, -2)).SetLoops(-1), new[]
        {
            new Probe(0.4, 0.5f, -1, "Swipe_Down_Stationary", Shown: true, Turn: 0),
            new Probe(1.0, 0.25f, -0.5f, "Swipe_Down_Stationary", Shown: true),
        }),
        new Case("swipe up and right picks the right clip", () => new Swipe(V(0, 0), V(2, 2)).SetLoops(-1), new[]
        {
            new Probe(0.4, 1, 1, "Swipe_Right_Stationary", Shown: true),
        }),
        new Case("swipe left", () => new Swipe(V(3, 0), V(1, 1)).SetLoops(-1), new[]
        {
            new Probe(0.4, 2, 0.5f, "Swipe_Left_Stationary", Shown: true),
        }),
        new Case("swipe in place, turned", () => new Swipe(V(3, 3), Directions.Left, 30).SetLoops(-1), new[]
        {
            new Probe(0.1, 3, 3, "Swipe_Left", Shown: true, Turn: 30),
            new Probe(1.7, 3, 3, "Swipe_Left", Shown: true, Turn: 30),
        }),
        new Case("point, turned", () => new Point(V(1, 1), Directions.Up, 45).SetLoops(-1), new[]
        {
            new Probe(0.5, 1, 1, "Point_Up", Shown: true, Turn: 45),
        }),
        new Case("press and hold for 2 s", () => new TapNHold(V(0, 1), 2), new[]
        {
            new Probe(0.1, 0, 1, "Tap_Down", Shown: true),
            new Probe(1.9, 0, 1, "Tap_Down_Idle", Shown: true),
            new Probe(2.1, 0, 1, "Tap_Down_Idle", Shown: false),
        }),
        new Case("circle counter-clockwise", () => new Circle(V(2, 0), RotationType.CounterClockWise).SetLoops(-1), new[]
        {
            new Probe(0.5, 2, 0, "Circle_CounterClockWise", Shown: true),
        }),
        new Case("twist counter-clockwise uses the clip named by the turn", () => new Twist(V(0, 0), RotationType.CounterClockWise).SetLoops(-1), new[]
        {
            new Probe(0.5, 0, 0, "Twist_CounterClockWise", Shown: true),
        }),
        new Case("double tap, scaling or not", () => new DoubleTap(V(1, 0), scaleWhileTap: true).SetLoops(-1), new[]
        {
            new Probe(0.5, 1, 0, "Double_Tap", Shown: true),
        }),
        new Case("zoom out", () => new Zoom(V(0, 0), ZoomType.Out).SetLoops(-1), new[] { new Probe(0.5, 0, 0, "Zoom_Out", Shown: true) }),
        new Case("wipe", () => new Wipe(V(0, 0)).SetLoops(-1), new[] { new Probe(0.5, 0, 0, "Wipe", Shown: true) }),
        new Case("shake", () => new Shake(V(0, 0)).SetLoops(-1), new[] { new Probe(0.5, 0, 0, "Shake", Shown: true) }),
    };

    /// <summary>
    /// A single clock runs through a case's probes, so later ones also show that looping gestures
    /// repeat without drifting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_finger_follows_each_gesture(Case c)
    {
        using var host = GameRun.StartHints();
        var tutorial = new FingerTutorial(c.Make());
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        var clock = host.Clock();
        foreach (var p in c.Probes)
        {
            // Times are absolute on this clock, not steps from the previous probe.
            clock.To(p.At);
            string at = c.Name + " at " + p.At + " s";
            // A probe without both coordinates skips the position check. The fastest drags here
            // cover 4 units in 0.4 s, so a tolerance of 0.03 units allows about 3 ms of error.
            if (p.X is { } x && p.Y is { } y) GameRun.Near(V(x, y), finger.At(), 0.03f, at);
            // Assert.True is used because it takes a message, which names the gesture, the moment
            // and the clip found.
            Assert.True(p.Clip == finger.Clip(), at + ": clip " + finger.Clip());
            Assert.True(p.Shown == finger.Shown(), at + ": shown " + finger.Shown());
            // Compares plain degrees without wrapping, so 359.995 would not match an expected 0.
            if (p.Turn is { } turn) Assert.True(Math.Abs(turn - finger.TurnZ()) < 0.01f, at + ": turn " + finger.TurnZ());
        }
        // Checked after the last probe, so a warning raised at any point of the run fails the
        // case.
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// The seconds are delay plus cycles times cycle length. Drag and drop takes 0.3 + 0.4 + 0.3 =
    /// 1 s, so two cycles last 2 s, as does one cycle after a 1 s delay. A yoyo counts each
    /// direction as a cycle: 3 × 0.4 = 1.2 s. The press is part of the hold time, so 1.5 s twice
    /// gives 3 s. Without SetLoops a gesture runs once.
    /// </summary>
    public static TheoryData<string, Func<ITutorialPrimitive>, double> FiniteGestures => new()
    {
        { "tap, 3 cycles", () => new Tap(Vector3.Zero).SetLoops(3), 3.0 },
        { "double tap, 2 cycles", () => new DoubleTap(Vector3.Zero).SetLoops(2), 2.0 },
        { "press and hold 1.5 s, 2 cycles", () => new TapNHold(Vector3.Zero, 1.5f).SetLoops(2), 3.0 },
        { "drag and drop 0.4 s, 2 cycles", () => new DragNDrop(Vector3.Zero, Vector3.UnitX, 0.4f).SetLoops(2), 2.0 },
        { "drag and drop after a delay of 1 s", () => new DragNDrop(Vector3.Zero, Vector3.UnitX, 0.4f).SetDelay(1), 2.0 },
        { "drag 0.4 s, 3 cycles back and forth", () => new Drag(Vector3.Zero, Vector3.UnitX, 0.4f).SetLoops(3, LoopType.Yoyo), 1.2 },
        { "swipe between points, 2 cycles", () => new Swipe(Vector3.Zero, Vector3.UnitX).SetLoops(2), 1.6 },
        { "swipe in place", () => new Swipe(Vector3.Zero, Directions.Up), 0.8 },
        { "point", () => new Point(Vector3.Zero), 1.0 },
        { "circle", () => new Circle(Vector3.Zero), 1.0 },
        { "twist", () => new Twist(Vector3.Zero, RotationType.ClockWise), 1.0 },
        { "wipe, 2 cycles", () => new Wipe(Vector3.Zero).SetLoops(2), 2.0 },
        { "zoom in", () => new Zoom(Vector3.Zero, ZoomType.In), 1.0 },
        { "shake after a delay of 0.5 s", () => new Shake(Vector3.Zero).SetDelay(0.5f), 1.5 },
    };

    /// <summary>
    /// Brackets the end between 0.05 s before and 0.05 s after the expected time, then watches for
    /// a second completion.
    /// </summary>
    [Theory]
    [MemberData(nameof(FiniteGestures))]
    public void A_finite_gesture_ends_its_tutorial_after_its_cycles(string name, Func<ITutorialPrimitive> make, double seconds)
    {
        using var host = GameRun.StartHints();
        int completed = 0;
        var tutorial = new FingerTutorial(make()).OnComplete(() => completed++);
        // Held from before Play, so the same finger can still be examined once the tutorial has
        // ended.
        var finger = tutorial.GetFinger!;
        tutorial.Play();
        var clock = host.Clock();
        clock.To(seconds - 0.05);
        // While the gesture runs the finger must be visible and marked as taken; both flip at the
        // end.
        Assert.True(completed == 0 && finger.Shown() && !finger.isAvaliable, name + ": ended early");
        clock.To(seconds + 0.05);
        Assert.True(completed == 1, name + ": completions " + completed);
        Assert.False(finger.Shown(), name + ": the finger is still shown");
        Assert.True(finger.isAvaliable, name + ": the finger was not given back");
        // Two more seconds cover a full further cycle of any entry, delay included, so an unwanted
        // repeat would show up here.
        clock.To(seconds + 2);
        Assert.Equal(1, completed);
        Assert.False(finger.Shown());
    }
}
