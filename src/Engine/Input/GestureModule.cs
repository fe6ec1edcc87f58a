/*
 * Turns the context's touch 0 into gesture events. The constructor hooks Run into the input phase;
 * Run carries the start point and time from frame to frame, builds one Gesture with the pick and
 * the UI test, and raises the events that match the touch's phase. Gestures reaches the module
 * through Of to add listeners and set the UI test.
 */
using System.Numerics;

namespace Engine;

internal sealed class GestureModule
{
    private readonly EngineContext ctx;
    private Vector2 start;
    private double startTime;
    private bool tracking;

    public event Action<Gesture>? TouchStart, TouchDown, TouchUp;
    public Func<Vector2, bool>? OverUi;

    private GestureModule(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.AddPhaseHook(FramePhase.Input, Run, FrameOrder.Gestures);
    }

    internal static GestureModule Of(EngineContext ctx) => ctx.GetModule(static c => new GestureModule(c));

    internal static SceneObject? Pick(EngineContext ctx, Vector2 screen)
    {
        if (!PointerSpace.TryScreenToWorld(ctx, screen, out var world)) return null;
        // A zero direction and zero length make this a test at the point itself, on every layer.
        return Physics2D.WorldOf(ctx).Raycast(world, Vector2.Zero, 0, Layers.AllLayers).Object;
    }

    private void Run()
    {
        var input = ctx.Input;
        if (input.TouchCount == 0)
        {
            tracking = false;
            return;
        }
        var t = input.GetTouch(0);
        // A module made while a finger is already down starts counting from that frame.
        if (t.Phase == TouchPhase.Began || !tracking)
        {
            start = t.Position;
            startTime = ctx.Time.UnscaledTime;
        }
        tracking = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        // Leaving only after the start values are updated lets a listener added mid-touch still
        // get the true start point and time.
        if (TouchStart == null && TouchDown == null && TouchUp == null) return;
        bool overUi = false;
        if (OverUi != null)
        {
            // If the test throws, the error is reported, overUi stays false and the gesture is
            // still raised.
            try { overUi = OverUi(t.Position); }
            catch (Exception e) { Report.Caught(e, "UI hit test for gestures"); }
        }
        var g = new Gesture
        {
            Position = t.Position,
            StartPosition = start,
            DeltaPosition = t.Phase == TouchPhase.Began ? Vector2.Zero : t.DeltaPosition,
            ActionTime = (float)(ctx.Time.UnscaledTime - startTime),
            Phase = t.Phase,
            PickedObject = Pick(ctx, t.Position),
            IsOverUi = overUi,
        };
        switch (t.Phase)
        {
            case TouchPhase.Began:
                Raise(TouchStart, g, "TouchStart");
                Raise(TouchDown, g, "TouchDown");
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                Raise(TouchDown, g, "TouchDown");
                break;
            // Ended and Canceled both land here; handlers tell them apart by Phase.
            default:
                Raise(TouchUp, g, "TouchUp");
                break;
        }
    }

    private static void Raise(Action<Gesture>? handlers, Gesture g, string name) => Listeners.Raise(handlers, g, "Gestures." + name);
}
