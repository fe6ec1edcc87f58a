/*
 * Feeds scripted pointer and key input to a headless host and checks the touches, gesture events,
 * key repeats and typed text that come out. Input is queued on host.Input and takes effect in the
 * next Step; the tests then read the static Input class or the lists filled by their Gestures
 * handlers. Picking tests need the camera from MainCamera, whose size fixes the scale between
 * pixels and world units.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Pointer;

public class TouchAndGestureTests
{
    private static Camera MainCamera()
    {
        // The tag is what makes Camera.Main find this camera, and picking goes through that one.
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        // Half the height of the view: 10 units over 720 pixels give 72 pixels a unit.
        c.OrthographicSize = 5;
        return c;
    }

    /// <summary>
    /// Parses "x,y". The comma separates the two numbers, so the invariant culture is needed to
    /// keep a decimal comma out of it.
    /// </summary>
    private static Vector2 V(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each frame's raw input (";" between actions): "d x,y" left press, "m x,y" move, "u" release, "r x,y" right
    /// press, "ru" right release, "blur"/"focus" window focus, "-" nothing new. Each frame's expectation: the phase
    /// ("none" without a touch), the touch count, the delta, and the gesture events raised.
    /// </summary>
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        { "hold still",
            new[] { "d 100,100", "-", "-", "u", "-" },
            new[] { "Began 1 0,0 start+down", "Stationary 1 0,0 down", "Stationary 1 0,0 down", "Ended 1 0,0 up", "none 0" } },
        { "hold and move, release after moving in the same frame",
            new[] { "d 100,100", "m 110,95", "-", "m 130,95", "m 140,90;u", "-" },
            new[] { "Began 1 0,0 start+down", "Moved 1 10,-5 down", "Stationary 1 0,0 down", "Moved 1 20,0 down", "Ended 1 10,-5 up", "none 0" } },
        { "a one-frame tap",
            new[] { "d 50,50", "u", "-" },
            new[] { "Began 1 0,0 start+down", "Ended 1 0,0 up", "none 0" } },
        { "a tap right after a tap begins a new touch",
            new[] { "d 50,50", "u", "d 60,50", "u" },
            new[] { "Began 1 0,0 start+down", "Ended 1 0,0 up", "Began 1 0,0 start+down", "Ended 1 0,0 up" } },
        { "focus lost while held cancels; the button must be let go first",
            new[] { "d 10,10", "blur", "focus", "m 20,20", "u", "d 30,30" },
            new[] { "Began 1 0,0 start+down", "Canceled 1 0,0 up", "none 0", "none 0", "none 0", "Began 1 0,0 start+down" } },
        { "a press made without focus is no touch",
            new[] { "blur", "d 5,5", "focus", "-", "u", "d 5,5" },
            new[] { "none 0", "none 0", "none 0", "none 0", "none 0", "Began 1 0,0 start+down" } },
        { "the right button is never a touch",
            new[] { "r 10,10", "-", "ru" },
            new[] { "none 0", "none 0", "none 0" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Touch_phases_counts_deltas_and_gesture_events_from_raw_sequences(string why, string[] frames, string[] expected)
    {
        using var host = HeadlessHost.Started();
        MainCamera();
        var events = new List<string>();
        var gestureDeltas = new List<Vector2>();
        Gestures.TouchStart += g => events.Add("start");
        Gestures.TouchDown += g => { events.Add("down"); gestureDeltas.Add(g.DeltaPosition); };
        Gestures.TouchUp += g => events.Add("up");

        // One pass per frame. In the second sequence the pointer rests at 130,95 when "m 140,90;u"
        // arrives; both actions fall into one frame, so the touch reports Ended and still carries
        // the delta 10,-5.
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var action in frames[f].Split(';'))
            {
                var parts = action.Split(' ');
                // "-" matches no case and so leaves the frame without new input.
                switch (parts[0])
                {
                    case "d": host.Input.PointerDown(V(parts[1])); break;
                    case "m": host.Input.PointerMove(V(parts[1])); break;
                    case "u": host.Input.PointerUp(); break;
                    case "r": host.Input.PointerDown(V(parts[1]), 1); break;
                    case "ru": host.Input.PointerUp(1); break;
                    case "blur": host.Context.RaiseAppFocus(false); break;
                    case "focus": host.Context.RaiseAppFocus(true); break;
                }
            }
            // Cleared after the input is queued and before the step, so only events raised by this
            // frame's step are compared.
            events.Clear();
            gestureDeltas.Clear();
            host.Step();

            string got;
            if (Input.TouchCount == 0) got = "none 0";
            else
            {
                var t = Input.GetTouch(0);
                // The id is 0 for a second touch as well, once the first has ended.
                Assert.Equal(0, t.Id);
                got = t.Phase + " 1 " + t.DeltaPosition.X.ToString(CultureInfo.InvariantCulture) + "," + t.DeltaPosition.Y.ToString(CultureInfo.InvariantCulture)
                    + " " + string.Join("+", events);
                // The gesture must report the same movement as the touch it is built from.
                foreach (var d in gestureDeltas) Assert.Equal(t.DeltaPosition, d);
            }
            Assert.True(expected[f] == got, why + ", frame " + f + ": expected '" + expected[f] + "', got '" + got + "'");
        }
        // One pointer makes at most one touch, so index 1 is out of range however the sequence
        // ended.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void Gestures_pick_through_the_main_camera_on_every_layer_and_touch_up_picks_at_the_release_point()
    {
        using var host = HeadlessHost.Started();
        // An eighth of a second is exact in binary, and three such frames between press and
        // release give the 0.375 s checked below.
        host.FrameDt = 0.125;
        MainCamera();
        // Makes a box 2 units wide, so the one at x -3 covers -4 to -2 and the one at 3 covers 2
        // to 4, with nothing at the origin.
        SceneObject Box(string name, float x, int layer)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            return o;
        }
        var left = Box("left", -3, Layers.Default);
        // Sits on the IgnoreRaycast layer to show that gesture picking does not leave that layer
        // out.
        var right = Box("right", 3, Layers.IgnoreRaycast);

        var log = new List<string>();
        Gesture? first = null, last = null;
        Gestures.TouchStart += g => { first = g; log.Add("start:" + g.PickedObject?.Name); };
        Gestures.TouchDown += g => log.Add("down:" + (g.PickedObject?.Name ?? "-") + (g.IsOverUi ? "/ui" : ""));
        Gestures.TouchUp += g => { last = g; log.Add("up:" + g.PickedObject?.Name); };
        // The UI's hook is added after the gestures' and still runs first.
        host.Context.AddPhaseHook(FramePhase.Input, () => { if (Input.TouchCount > 0) log.Add("ui"); }, FrameOrder.UiDispatch);
        // The test works on screen pixels: both boxes lie left of 1000, so only the later press
        // near the right edge counts as over the UI.
        Gestures.SetOverUiTest(p => p.X > 1000);

        // 72 px a unit, the world origin at the screen centre: left's centre is at x 424, right's at 856.
        host.Input.Drag(new[] { new Vector2(424, 360), new Vector2(856, 360) }, 2);
        // The drag takes four frames: press on left at x 424, halfway at 640 over nothing, at 856
        // over right, then the release, which picks right although the touch began on left.
        host.StepFrames(4);
        Assert.Equal(new[] { "ui", "start:left", "down:left", "ui", "down:-", "ui", "down:right", "ui", "up:right" }, log);
        Assert.Equal(new Vector2(424, 360), first!.StartPosition);
        // Read after the whole drag: the gesture kept from the first event still holds that
        // frame's values, so later events do not write into it.
        Assert.Equal(Vector2.Zero, first.DeltaPosition);
        Assert.Equal(0f, first.ActionTime);
        Assert.Equal(new Vector2(856, 360), last!.Position);
        Assert.Equal(new Vector2(424, 360), last.StartPosition);
        Assert.Equal(0.375f, last.ActionTime, 4);
        Assert.Equal(TouchPhase.Ended, last.Phase);

        // Injected presses on objects and world points go through the same camera; the UI test is consulted.
        log.Clear();
        host.Input.Tap(right);
        host.StepFrames(2);
        Assert.Equal(new[] { "ui", "start:right", "down:right", "ui", "up:right" }, log);
        log.Clear();
        // World x 8.5 is 640 + 8.5 × 72 = pixel 1252, beyond the 1000 of the UI test and away from
        // both boxes.
        host.Input.PointerDownWorld(new Vector2(8.5f, 0));
        host.Step();
        Assert.Equal(new[] { "ui", "start:", "down:-/ui" }, log);
        // Ends the held touch; otherwise the next tap would not begin a new one.
        host.Input.PointerUp();
        host.Step();

        // Without a main camera nothing is picked, but the events still come.
        Camera.Main!.Object.SetActive(false);
        log.Clear();
        host.Input.Tap(new Vector2(424, 360));
        host.StepFrames(2);
        Assert.Equal(new[] { "ui", "start:", "down:-", "ui", "up:" }, log);
        _ = left;
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_touch()
    {
        using var host = HeadlessHost.Started();
        int heard = 0;
        // Added first on purpose: a plain multicast call would stop at this exception and the
        // counter after it would stay 0.
        Gestures.TouchStart += _ => throw new InvalidOperationException("boom");
        Gestures.TouchStart += _ => heard++;
        host.Input.Tap(new Vector2(10, 10));
        host.StepFrames(2);
        Assert.Equal(1, heard);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "boom"));
    }

    /// <summary>
    /// One digit per frame, the first being the press. At 60 fps the key has been held 0.5 s at
    /// index 30, and repeats 1/30 s apart then fall on every second frame. At 30 fps that is index
    /// 15 and each frame after it. At 4 fps a frame of 0.25 s has room for 7 repeats, but the count
    /// stops at 4.
    /// </summary>
    public static TheoryData<string, KeyCode, int, int, string> Repeats => new()
    {
        // key, frames per second, frames held → presses in each frame
        { "Backspace at 60 fps: the press, then after 0.5 s every other frame", KeyCode.Backspace, 60, 36,
            "1" + new string('0', 29) + "101010" },
        { "an arrow at 30 fps: a repeat every frame after 0.5 s", KeyCode.LeftArrow, 30, 18, "1" + new string('0', 14) + "111" },
        { "Delete does not repeat", KeyCode.Delete, 60, 40, "1" + new string('0', 39) },
        { "a stall repeats a few times, not without end", KeyCode.Backspace, 4, 5, "10144" },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void Editing_keys_repeat_after_half_a_second_then_thirty_times_a_second(string why, KeyCode key, int fps, int frames, string expected)
    {
        using var host = HeadlessHost.Started();
        host.FrameDt = 1.0 / fps;
        host.Input.KeyDown(key);
        var got = "";
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            got += Input.KeyPresses.Count(k => k == key).ToString(CultureInfo.InvariantCulture);
            // GetKeyPress must agree with the list in every frame. Comparing the last character
            // works because each count is a single digit.
            Assert.Equal(got[^1] != '0', Input.GetKeyPress(key));
        }
        Assert.True(expected == got, why + ": got " + got);
        // Letting go and pressing again must start afresh with one press and no repeats left over.
        host.Input.KeyUp(key);
        host.Step();
        host.Input.KeyDown(key);
        host.Step();
        Assert.Equal(new[] { key }, Input.KeyPresses);
    }

    [Fact]
    public void Scripted_keys_and_typed_text_last_one_frame_and_repeat_on_the_unscaled_clock()
    {
        using var host = HeadlessHost.Started();
        // Key presses and releases by itself, so the key is down in the first frame and up in the
        // second.
        host.Input.Key(KeyCode.Return);
        host.Input.Type("añ");
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        Assert.Equal(new[] { KeyCode.Return }, Input.KeyPresses);
        Assert.Equal("añ", Input.TypedText);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.Return));
        Assert.Empty(Input.KeyPresses);
        Assert.Equal("", Input.TypedText);

        // Paused: text entry still repeats.
        Time.Scale = 0;
        host.Input.KeyDown(KeyCode.RightArrow);
        // The press is the first of these frames, and 30 more at 1/60 s make the 0.5 s after which
        // the first repeat comes, so it falls on the last step.
        host.StepFrames(31);
        Assert.True(Input.GetKeyPress(KeyCode.RightArrow));
    }
}
