/*
 * Checks how InputManager passes a touch on to the handlers in the world. Scene lays out named
 * Recorder targets that write each call into one shared log, and the main test plays scripted
 * input frame by frame and compares the log after each step. Handlers that took the focus are
 * called first, then whatever the ray cast finds under the finger, so one handler can be called
 * twice in a frame. The remaining tests cover touch position, locking and which router is the
 * current instance.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Foundation;

public class TouchRoutingTests
{
    /// <summary>Logs every call; optionally takes the focus on down (once or twice) and lets it go on up or cancel.</summary>
    private sealed class Recorder : InputBase
    {
        public List<string>? Log;
        /// <summary>
        /// With 0 the handler depends on the ray cast alone, with 1 it holds the focus once, and
        /// with 2 it is entered twice and so hears each focused move twice.
        /// </summary>
        public int FocusTimes;

        private void Note(string what) => Log!.Add(Name + "." + what);

        public override bool OnTouchDown(Vector2 point)
        {
            Note("Down");
            for (int i = 0; i < FocusTimes; i++)
            {
                focus = true;
                InputManager.Instance!.SetFocus(this);
            }
            return true;
        }

        public override bool OnTouchMove(Vector2 point)
        {
            Note("Move");
            return true;
        }

        public override bool OnTouchUp(Vector2 point)
        {
            Note("Up");
            LetGo();
            return true;
        }

        public override bool OnTouchExit(Vector2 point)
        {
            Note("Exit");
            LetGo();
            return true;
        }

        private void LetGo()
        {
            // A release can reach the handler twice in one frame, once by focus and once by ray
            // cast. The flag is cleared on the first call, so the second does not remove the focus
            // again.
            if (!focus) return;
            focus = false;
            for (int i = 0; i < FocusTimes; i++) InputManager.Instance!.RemoveFocus(this);
        }
    }


    /// <summary>
    /// The collider reaches one unit each way from its centre, so a target at (-3, 0) is hit from x
    /// = -4 to -2. Layer 8 is the one the router's mask lets through.
    /// </summary>
    private static T Target<T>(string name, float x, float y, int layer = 8) where T : Component, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
        return o.AddComponent<T>();
    }

    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public readonly InputManager Router;

        public Scene()
        {
            TestScene.MainCamera();
            Router = new SceneObject("Input").AddComponent<InputManager>();
            // The mask has one bit per layer, so 1 << 8 admits layer 8 and leaves out layer 0,
            // where H sits.
            Router.touchInputMask = 1 << 8;
            // A takes the focus, B does not, D takes it twice; F sits under a blocker made after it; H is off the mask.
            Add("A", -3, 0, 1);
            Add("B", 3, 0, 0);
            Add("D", 0, -3, 2);
            Add("F", 6, 3, 0);
            Target<BlockerTouchable>("Blocker", 6, 3);
            Add("H", -6, 3, 0, layer: 0);
        }

        /// <summary>
        /// The log is handed over right after creation, before a frame runs; Note relies on it
        /// being set.
        /// </summary>
        private void Add(string name, float x, float y, int focusTimes, int layer = 8)
        {
            var r = Target<Recorder>(name, x, y, layer);
            r.Log = Log;
            r.FocusTimes = focusTimes;
        }
    }

    /// <summary>
    /// Reads "3.5,0" as (3.5, 0). The invariant culture keeps the point as the decimal sign on
    /// machines that use a comma.
    /// </summary>
    private static Vector2 V(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each frame's input in world units (";" between actions): "d x,y" press, "m x,y" move, "u" release, "-" nothing,
    /// "pause"/"resume" the framework pause, "ui" the UI is under the finger from now on, "world" it is not.
    /// Each frame's expectation: the handler calls made in that frame, in order ("" for none).
    /// </summary>
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        { "a touch over nothing reaches nobody",
            new[] { "d 0,0", "m 0,1", "u" },
            new[] { "", "", "" } },
        { "a focused handler hears the rest of its touch off its collider, never Began twice",
            new[] { "d -3,0", "-", "m 0,0", "m 0,1", "u" },
            new[] { "A.Down", "A.Move", "A.Move", "A.Move", "A.Up" } },
        { "letting go during the focus pass while still over it: the ray cast reaches it again",
            new[] { "d -3,0", "u" },
            new[] { "A.Down", "A.Up A.Up" } },
        { "a plain target hears moves and the end only while the finger is on it",
            new[] { "d 3,0", "m 3.5,0", "m 0,0", "u" },
            new[] { "B.Down", "B.Move", "", "" } },
        { "sliding onto a plain target gives it moves but no down",
            new[] { "d 0,0", "m 3,0", "u" },
            new[] { "", "B.Move", "B.Up" } },
        { "a handler in the focus list twice is called twice",
            new[] { "d 0,-3", "m 0,-2", "u" },
            new[] { "D.Down", "D.Move D.Move", "D.Up D.Up" } },
        { "a blocker over a target takes its touches",
            new[] { "d 6,3", "m 6.2,3", "u" },
            new[] { "", "", "" } },
        { "a target off the touch layers is never hit",
            new[] { "d -6,3", "u" },
            new[] { "", "" } },
        { "while paused nobody is called; on resume routing goes on",
            new[] { "d -3,0", "pause;m 0,0", "-", "resume;m 0,1", "u" },
            new[] { "A.Down", "", "", "A.Move", "A.Up" } },
        { "a touch that begins on the UI never reaches the world, even when it slides off",
            new[] { "ui;d 3,0", "world;m 3.2,0", "u", "d 3,0", "u" },
            new[] { "", "", "", "B.Down", "B.Up" } },
        { "a world touch that slides over the UI keeps its focus",
            new[] { "d -3,0", "ui;m -1,0", "u" },
            new[] { "A.Down", "A.Move", "A.Up" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Touches_are_routed_by_focus_and_by_ray_cast(string name, string[] frames, string[] expected)
    {
        using var host = GameRun.Start();
        bool overUi = false;
        // The lambda captures the variable, not its value, so "ui" and "world" take effect for
        // touches handled after them.
        Gestures.SetOverUiTest(_ => overUi);
        var scene = new Scene();
        host.Step();
        for (int i = 0; i < frames.Length; i++)
        {
            // Actions joined by ";" happen before the same step: "resume;m 0,1" unpauses and moves
            // within one frame. "-" matches no case, so the frame runs without new input, and a
            // held finger still gives a focused handler a move.
            foreach (var a in frames[i].Split(';'))
            {
                var parts = a.Split(' ');
                switch (parts[0])
                {
                    case "d": host.Input.PointerDownWorld(V(parts[1])); break;
                    case "m": host.Input.PointerMoveWorld(V(parts[1])); break;
                    case "u": host.Input.PointerUp(); break;
                    case "pause": PauseManager.SetPause(true); break;
                    case "resume": PauseManager.SetPause(false); break;
                    case "ui": overUi = true; break;
                    case "world": overUi = false; break;
                }
            }
            // Cleared after the actions and just before the step, so the log holds this frame's
            // calls alone.
            scene.Log.Clear();
            host.Step();
            // Calls are joined by a space in the order they were made. Pressing on A and releasing
            // there gives "A.Up A.Up": the focus pass calls it, it lets go, and the ray cast finds
            // it again.
            Assert.True(expected[i] == string.Join(" ", scene.Log), name + ", frame " + i + ": expected '" + expected[i] + "', got '" + string.Join(" ", scene.Log) + "'");
        }
    }

    [Fact]
    public void The_router_tracks_the_touch_and_keeps_still_while_locked()
    {
        using var host = GameRun.Start();
        var scene = new Scene();
        host.Step();
        host.Input.PointerDownWorld(new Vector2(1, 1));
        host.Step();
        // Rounded to three decimals, because the point passes through the camera's conversion and
        // may come back slightly off.
        Assert.Equal(new Vector2(1, 1), TestScene.Round(scene.Router.GetTouchPosition()));
        // A fresh touch has no earlier point to measure from, so its delta is zero and not the
        // distance from an old touch.
        Assert.Equal(Vector2.Zero, scene.Router.GetDeltaPosition());

        host.Input.PointerMoveWorld(new Vector2(2, 0.5f));
        host.Step();
        // The delta is new minus old: (2, 0.5) - (1, 1) = (1, -0.5).
        Assert.Equal(new Vector2(1, -0.5f), TestScene.Round(scene.Router.GetDeltaPosition()));

        PauseManager.SetPause(true);
        Assert.True(scene.Router.IsListenerLocked());
        host.Input.PointerMoveWorld(new Vector2(4, 4));
        host.StepFrames(2);
        // While locked, both values stay frozen at the last frame before the pause, although the
        // finger has moved on to (4, 4).
        Assert.Equal(new Vector2(2, 0.5f), TestScene.Round(scene.Router.GetTouchPosition()));
        Assert.Equal(new Vector2(1, -0.5f), TestScene.Round(scene.Router.GetDeltaPosition()));

        PauseManager.SetPause(false);
        host.Step();
        Assert.False(scene.Router.IsListenerLocked());
        // One step after the pause the router has caught up with the finger, without another move
        // being sent.
        Assert.Equal(new Vector2(4, 4), TestScene.Round(scene.Router.GetTouchPosition()));
    }

    [Fact]
    public void The_newest_router_is_the_instance_and_init_forgets_the_focus()
    {
        using var host = GameRun.Start();
        var scene = new Scene();
        host.Step();
        // Presses on A, which takes the focus, so there is something for Init to forget.
        host.Input.PointerDownWorld(new Vector2(-3, 0));
        host.Step();
        Assert.True(scene.Router.HasFocusedObjects());
        // Locks the router as well, so that Init is seen to clear both the lock and the focus
        // list.
        scene.Router.LockListener(true);
        scene.Router.Init();
        Assert.False(scene.Router.HasFocusedObjects());
        Assert.False(scene.Router.IsListenerLocked());

        host.LoadScene("Other");
        // Loading a scene does not clear the instance; it stays the old router until a new one
        // replaces it.
        Assert.Same(scene.Router, InputManager.Instance);
        var next = new SceneObject("Input").AddComponent<InputManager>();
        // No step runs in between, so the new router takes over as soon as it is added.
        Assert.Same(next, InputManager.Instance);
    }

}
