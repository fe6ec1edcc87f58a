/*
 * Checks the parrot's flights and the pupils and lids of a pair of eyes in a headless scene. Most
 * parrot tests build a Room, start a flight by a tap, GoTo or FlyToRandomPoint, and step time to
 * look at position, animator flags and playback speed at chosen moments. Another test loads the
 * animator data from the game's assets, and the eye test sets up its own transforms and lids. The
 * host must run before scene objects are made.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Foundation;

public class ActorTests
{
    /// <summary>
    /// Holds three flags and a single state without transitions, enough for tests to read back the
    /// flags that the parrot sets.
    /// </summary>
    private const string ParrotStates = """
        { "parameters": [ { "name": "JumpFromTable", "type": "bool" }, { "name": "Jump", "type": "bool" }, { "name": "ToIdle", "type": "bool" } ],
          "states": [ { "name": "Idle" } ] }
        """;

    /// <summary>
    /// A parrot at the origin with a 1 x 1 collider and a perch on either side. The perches are not
    /// put in the parrot's points, so a test that wants a random flight adds them itself.
    /// </summary>
    private sealed class Room
    {
        public readonly Animal Parrot;
        public readonly FrameAnimator Animator;
        public readonly Transform Left, Right;

        public Room()
        {
            TestScene.MainCamera();
            var o = new SceneObject("Parrot");
            o.Transform.Position = new Vector3(0, 0, 0);
            o.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
            // The animator and its data are in place before Animal is added, so the parrot finds
            // them from its first frame.
            Animator = o.AddComponent<FrameAnimator>();
            Animator.Data = AnimatorData.Parse(ParrotStates);
            Parrot = o.AddComponent<Animal>();
            Left = Perch("Lamp", -4, 2);
            Right = Perch("Shelf", 4, 2);
        }

        private static Transform Perch(string name, float x, float y)
        {
            var p = new SceneObject(name);
            p.Transform.Position = new Vector3(x, y, 0);
            return p.Transform;
        }
    }

    [Fact]
    public void A_tap_on_the_parrot_sends_it_to_a_perch_and_taps_while_it_flies_or_elsewhere_do_nothing()
    {
        using var host = GameRun.Start();
        var room = new Room();
        // With a single perch in the list the random choice can fall on the left one alone, which
        // makes the mirrored scale and the landing place predictable.
        room.Parrot.points.Add(room.Left);
        int glides = 0;
        Animal.On_EndFly += () => glides++;
        host.Step();

        // World (3, -3) lies outside the collider, which reaches 0.5 from the origin, so this tap
        // must leave the parrot sitting.
        host.Input.Tap(new Vector2(0, 0) + ScreenOf(new Vector2(3, -3)));
        host.StepFrames(3);
        Assert.False(room.Parrot.isFly);

        host.Input.Tap(room.Parrot.Object);
        host.StepFrames(2);
        Assert.True(room.Parrot.isFly);
        Assert.Equal(new Vector3(-1, 1, 0), room.Parrot.Transform.LocalScale);
        host.StepSeconds(0.5, scaled: true);
        // This tap lands while the parrot is in the air. A second flight would raise On_EndFly
        // again, so the count must still be 1 after the further 3 s.
        host.Input.Tap(room.Parrot.Object);
        host.StepFrames(2);
        host.StepSeconds(0.5, scaled: true);
        Assert.Equal(1, glides);
        host.StepSeconds(3, scaled: true);
        Assert.False(room.Parrot.isFly);
        Assert.Equal(1, glides);
        // A flight to a perch ends 0.52 above the perch's own position: the perch is at y = 2 and
        // the parrot rests at 2.52. GoTo, by contrast, ends on the exact point it was given.
        Assert.Equal(new Vector2(-4, 2.52f), TestScene.Round(room.Parrot.Transform.Position));
        Assert.True(room.Animator.GetBool("ToIdle"));
        Assert.Equal(1f, room.Animator.Speed);
    }

    [Fact]
    public void Going_to_a_point_waits_out_its_delay_then_moves_and_slows_the_flapping()
    {
        using var host = GameRun.Start();
        var room = new Room();
        host.Step();
        room.Parrot.GoTo(new Vector2(2, 1), 1f);
        Assert.True(room.Animator.GetBool("JumpFromTable"));
        // The checks fall at 0.9 s, before the 1 s delay ends, at 1.5 s, during the move, and at
        // 2.7 s, after landing. JumpFromTable is set at once, without waiting for the delay.
        host.StepSeconds(0.9, scaled: true);
        Assert.Equal(Vector3.Zero, room.Parrot.Transform.Position);
        host.StepSeconds(0.6, scaled: true);
        Assert.NotEqual(Vector3.Zero, room.Parrot.Transform.Position);
        Assert.InRange(room.Animator.Speed, 0.2f, 1.5f);
        host.StepSeconds(1.2, scaled: true);
        Assert.Equal(new Vector2(2, 1), TestScene.Round(room.Parrot.Transform.Position));
        Assert.Equal(1f, room.Animator.Speed);
        Assert.True(room.Animator.GetBool("ToIdle"));
    }

    [Fact]
    public void The_shipped_parrot_flaps_while_it_flies_and_sits_again_at_its_perch()
    {
        using var host = GameRun.Start();
        TestScene.MainCamera();
        var o = new SceneObject("Parrot");
        var renderer = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<FrameAnimator>();
        // Uses the real state data, so the flags set by the parrot must actually carry the
        // animator from Idle to Fly and back. The log check catches a state or sprite that loads
        // with a warning.
        animator.Data = host.Context.Assets.LoadFile<AnimatorData>("Animators/parrot");
        var parrot = o.AddComponent<Animal>();
        host.StepFrames(2);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal("idle_0", renderer.Sprite?.Name);
        parrot.GoTo(new Vector2(2, 1), 0);
        host.StepFrames(2);
        Assert.Equal("Fly", animator.CurrentState.Name);
        host.StepSeconds(2, scaled: true);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void Flying_with_no_perches_is_reported_and_does_nothing()
    {
        using var host = GameRun.Start();
        var room = new Room();
        room.Parrot.FlyToRandomPoint();
        Assert.False(room.Parrot.isFly);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "FlyToRandomPoint can't proceed, points list is empty"));
    }

    [Fact]
    public void Pupils_follow_the_target_within_their_eye_and_the_lids_blink()
    {
        using var host = GameRun.Start();
        Transform At(string name, float x, float y)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, y, 0);
            return o.Transform;
        }
        SpriteRenderer Lid(string name)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            // Lids start hidden, so one that is found enabled later was shown by the blink.
            r.Enabled = false;
            return r;
        }
        var eyes = new SceneObject("Eyes").AddComponent<EyesAdjuster>();
        eyes.rightEye = At("RightEye", 0.2f, 0);
        eyes.rightPupil = At("RightPupil", 0.2f, 0);
        eyes.leftEye = At("LeftEye", -0.2f, 0);
        eyes.leftPupil = At("LeftPupil", -0.2f, 0);
        eyes.adjustmentPoint = At("Gaze", 0, 0);
        eyes.target = At("Finger", 3, 4);
        eyes.eyesHalfClosed = Lid("Half");
        eyes.eyesClosed = Lid("Closed");
        host.StepFrames(3);
        // The target at (3, 4) is 5 away from the gaze point, in direction (0.6, 0.8). Both pupils
        // shift by 0.08 that way, (0.048, 0.064), from their own eye: 0.2 + 0.048 = 0.248 and -0.2
        // + 0.048 = -0.152.
        Assert.Equal(new Vector2(0.248f, 0.064f), TestScene.Round(eyes.rightPupil.Position));
        Assert.Equal(new Vector2(-0.152f, 0.064f), TestScene.Round(eyes.leftPupil.Position));

        eyes.target.Position = new Vector3(0.01f, 0, 0);
        host.StepSeconds(0.05);
        // A target nearer than the 0.08 limit is followed by its true offset, so 0.01 moves the
        // pupil from 0.2 to 0.21.
        Assert.Equal(new Vector2(0.21f, 0), TestScene.Round(eyes.rightPupil.Position));

        // Stops shortly before the first blink is due. From there the blink must go through half
        // closed, closed and open, with one lid sprite shown at a time.
        host.StepSeconds(4.95 - 0.1, scaled: true);
        Assert.False(eyes.eyesHalfClosed.Enabled || eyes.eyesClosed.Enabled);
        host.RunUntil(() => eyes.eyesHalfClosed.Enabled, 30);
        Assert.False(eyes.eyesClosed.Enabled);
        host.RunUntil(() => eyes.eyesClosed.Enabled, 10);
        Assert.False(eyes.eyesHalfClosed.Enabled);
        host.RunUntil(() => !eyes.eyesClosed.Enabled, 10);

        eyes.LookAtStop();
        Assert.Equal(eyes.rightEye.Position, eyes.rightPupil.Position);
    }

    /// <summary>
    /// Turns a world point into the screen position that Tap takes, dropping the depth. A main
    /// camera must exist first, which Room sets up.
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreen(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

}
