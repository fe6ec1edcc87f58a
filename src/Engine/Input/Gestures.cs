using System.Numerics;

namespace Engine;

/// <summary>One frame of the touch as the gesture events report it. Positions are screen pixels.</summary>
public sealed class Gesture
{
    public Vector2 Position { get; init; }
    /// <summary>Where the touch began.</summary>
    public Vector2 StartPosition { get; init; }
    /// <summary>Movement since the last frame (0 in the first).</summary>
    public Vector2 DeltaPosition { get; init; }
    /// <summary>Unscaled seconds since the touch began.</summary>
    public float ActionTime { get; init; }
    public TouchPhase Phase { get; init; }
    /// <summary>The object under <see cref="Position"/> through the main camera, on every layer, by the pick rule of <see cref="Physics2D"/>.</summary>
    public SceneObject? PickedObject { get; init; }
    /// <summary>True when a UI element is hit at <see cref="Position"/> (the UI toolkit decides; false without one).</summary>
    public bool IsOverUi { get; init; }

    public override string ToString() => Phase + " at " + Position + (PickedObject != null ? " on " + PickedObject.Name : "");
}

/// <summary>
/// Touch gesture events for the whole screen, raised in the input phase after the UI dispatch:
/// <see cref="TouchStart"/> in the frame a touch begins; <see cref="TouchDown"/> in every frame it is down, the
/// first included (after TouchStart), so a one-frame tap still reports one; <see cref="TouchUp"/> in the frame it
/// ends or is cancelled, picked at the release position. The UI filters nothing: handlers may read
/// <see cref="Gesture.IsOverUi"/>. Subscriptions belong to the current context.
/// </summary>
public static class Gestures
{
    private static GestureModule M => GestureModule.Of(EngineContext.Current);

    public static event Action<Gesture>? TouchStart { add => M.TouchStart += value; remove => M.TouchStart -= value; }
    public static event Action<Gesture>? TouchDown { add => M.TouchDown += value; remove => M.TouchDown -= value; }
    public static event Action<Gesture>? TouchUp { add => M.TouchUp += value; remove => M.TouchUp -= value; }

    /// <summary>Sets the test for "a UI element is under this screen point"; null for none.</summary>
    public static void SetOverUiTest(Func<Vector2, bool>? test) => M.OverUi = test;

    /// <summary>The object a touch at a screen point would pick, or null.</summary>
    public static SceneObject? PickAt(Vector2 screen) => GestureModule.Pick(EngineContext.Current, screen);
}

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
        if (TouchStart == null && TouchDown == null && TouchUp == null) return;
        bool overUi = false;
        if (OverUi != null)
        {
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
            default:
                Raise(TouchUp, g, "TouchUp");
                break;
        }
    }

    private static void Raise(Action<Gesture>? handlers, Gesture g, string name) => Listeners.Raise(handlers, g, "Gestures." + name);
}
