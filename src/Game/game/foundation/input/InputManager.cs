using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// Routes the first touch of the screen to the world's touch targets. Each frame a focus pass gives the touch's
/// later phases to the handlers that took the focus (last taken first), then a point cast through the main camera
/// into the colliders of <see cref="touchInputMask"/> gives the phase to the <see cref="InputBase"/> under the
/// finger that does not hold the focus. The router stands still while the game is paused.
///
/// A touch that begins on a UI element (a button, an open panel or its blocker) belongs to the UI for its whole
/// life: the world under it is not touched, so a tap on the pause button never also takes the good behind it.
/// </summary>
public class InputManager : Behaviour, IUpdate
{
    /// <summary>How far the ray reaches into the scene.</summary>
    public const float RayDistance = 20f;

    private sealed class State
    {
        public InputManager? instance;
    }

    /// <summary>The last router made; not cleared when it goes, so after a scene change it is the new scene's once that exists.</summary>
    public static InputManager? Instance => RunState<State>.Current.instance;

    /// <summary>The layers the ray cast sees.</summary>
    public int touchInputMask = Layers.AllLayers;

    /// <summary>Handlers holding the focus, in the order they took it; one may be in it more than once.</summary>
    public List<InputBase> focused = new();

    /// <summary>World position of the first touch in the last unlocked frame that had one.</summary>
    public Vector2 touchPosition;
    public Vector2 prevTouchPosition;
    public Vector2 deltaPosition;

    /// <summary>While set, no handler is called and the positions stay.</summary>
    public bool lockTouchListener;

    private bool touchBeganOverUi;
    private long touchStartFrame = -1;
    private bool warnedNoCamera;

    protected override void Awake() => RunState<State>.Current.instance = this;

    protected override void OnEnable()
    {
        PauseManager.OnPause += OnPause;
        Gestures.TouchStart += OnGestureStart;
    }

    protected override void OnDisable()
    {
        PauseManager.OnPause -= OnPause;
        Gestures.TouchStart -= OnGestureStart;
    }

    protected override void Start() => Init();

    /// <summary>Forgets the focus and the positions and unlocks the router.</summary>
    public void Init()
    {
        focused = new List<InputBase>();
        touchPosition = prevTouchPosition = deltaPosition = Vector2.Zero;
        lockTouchListener = false;
    }

    public void Release()
    {
        focused.Clear();
        lockTouchListener = false;
    }

    public void LockListener(bool _lock) => lockTouchListener = _lock;
    public bool IsListenerLocked() => lockTouchListener;
    public Vector2 GetTouchPosition() => touchPosition;
    public Vector2 GetDeltaPosition() => deltaPosition;
    public bool HasFocusedObjects() => focused.Count > 0;

    /// <summary>Appends the handler, with no check for duplicates.</summary>
    public void SetFocus(InputBase _focus) => focused.Add(_focus);

    public void RemoveFocus(InputBase _focus) => focused.Remove(_focus);

    public void ClearFocus() => focused.Clear();

    private void OnPause(bool paused) => lockTouchListener = paused;

    // The gesture events come before the frame's updates and know whether the UI is under the finger.
    private void OnGestureStart(Gesture g)
    {
        touchBeganOverUi = g.IsOverUi;
        touchStartFrame = Engine.Time.FrameCount;
    }

    public void Update()
    {
        prevTouchPosition = touchPosition;
        if (lockTouchListener) return;
        if (Engine.Input.TouchCount == 0)
        {
            deltaPosition = touchPosition - prevTouchPosition;
            return;
        }
        var camera = Camera.Main;
        if (camera == null)
        {
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                Log.Warning("InputManager: no main camera, so touches reach no object.");
            }
            return;
        }
        var touch = Engine.Input.GetTouch(0);
        var w = camera.ScreenToWorld(new Vector3(touch.Position, 0));
        var world = new Vector2(w.X, w.Y);
        // A router that woke after this frame's gesture events has not heard of the touch: it counts as a world touch.
        if (touch.Phase == TouchPhase.Began && touchStartFrame != Engine.Time.FrameCount) touchBeganOverUi = false;

        if (touch.Phase != TouchPhase.Began)
        {
            for (int i = focused.Count - 1; i >= 0; i--)
            {
                if (i >= focused.Count) continue;
                Dispatch(focused[i], touch.Phase, world, focusPass: true);
            }
        }

        if (!touchBeganOverUi)
        {
            var hit = Physics2D.Raycast(world, Vector2.Zero, RayDistance, touchInputMask);
            if (hit && hit.Object != null && hit.Object.GetComponent<InputBase>() is { } handler)
                Dispatch(handler, touch.Phase, hit.Point, focusPass: false);
        }

        touchPosition = world;
        if (touch.Phase == TouchPhase.Began) prevTouchPosition = touchPosition;
        deltaPosition = touchPosition - prevTouchPosition;
    }

    private static void Dispatch(InputBase? handler, TouchPhase phase, Vector2 point, bool focusPass)
    {
        if (!handler.IsAlive() || handler!.focus != focusPass) return;
        switch (phase)
        {
            case TouchPhase.Began: handler.OnTouchDown(point); break;
            case TouchPhase.Moved or TouchPhase.Stationary: handler.OnTouchMove(point); break;
            case TouchPhase.Ended: handler.OnTouchUp(point); break;
            case TouchPhase.Canceled: handler.OnTouchExit(point); break;
        }
    }
}
