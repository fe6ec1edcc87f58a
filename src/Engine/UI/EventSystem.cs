using System.Numerics;

namespace Engine;

/// <summary>What a pointer ray cast found: the object, where on the screen and where in its world.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Vector2 ScreenPoint, Vector3 WorldPoint)
{
    /// <summary>The graphic hit, when it was one.</summary>
    public Graphic? Graphic { get; init; }
    /// <summary>The collider hit, when it was one (through a <see cref="WorldRaycaster"/>).</summary>
    public Collider? Collider { get; init; }
    /// <summary>The canvas of the graphic hit.</summary>
    public Canvas? Canvas { get; init; }
    /// <summary>The camera that sees the hit (null for overlay canvases).</summary>
    public Camera? Camera { get; init; }

    public bool IsValid => Object != null;

    public override string ToString() => Object == null ? "nothing" : Object.Name + " at " + ScreenPoint;
}

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels (origin bottom-left).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>0 for the left button (the touch).</summary>
    public int Button { get; internal set; }
    /// <summary>1 for a single click, 2 for a double click (within 0.3 s of real time on the same object) …</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Unscaled time of the last click.</summary>
    public double ClickTime { get; internal set; }
    /// <summary>The object that took the press (its pointer-down or click handler); null once a drag elsewhere took over.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The object that takes the drag, once past the threshold (or the candidate until then).</summary>
    public SceneObject? DragTarget { get; internal set; }
    /// <summary>The object the pointer is over (its enter handler).</summary>
    public SceneObject? Entered { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once a drag elsewhere cancelled the press's click.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>What the pointer is over this frame.</summary>
    public RaycastResult CurrentHit { get; internal set; }
    /// <summary>What was hit at the press.</summary>
    public RaycastResult PressHit { get; internal set; }
    /// <summary>Wheel movement this frame (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The camera to convert screen points with for what was pressed (null for overlay canvases).</summary>
    public Camera? PressEventCamera => PressHit.Camera;
    public Camera? EventCamera => CurrentHit.Camera;

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => "pointer at " + Position + " over " + CurrentHit;
}

public interface IPointerDown { void OnPointerDown(PointerEventData e); }
public interface IPointerUp { void OnPointerUp(PointerEventData e); }
public interface IPointerClick { void OnPointerClick(PointerEventData e); }
public interface IPointerEnter { void OnPointerEnter(PointerEventData e); }
public interface IPointerExit { void OnPointerExit(PointerEventData e); }
public interface IBeginDrag { void OnBeginDrag(PointerEventData e); }
public interface IDrag { void OnDrag(PointerEventData e); }
public interface IEndDrag { void OnEndDrag(PointerEventData e); }
public interface IScroll { void OnScroll(PointerEventData e); }
/// <summary>Told when the event system selects the object.</summary>
public interface ISelect { void OnSelect(); }
/// <summary>Told when the object stops being selected.</summary>
public interface IDeselect { void OnDeselect(); }

/// <summary>Called each frame, in the input phase, on the selected object's components (text entry).</summary>
internal interface IUpdateSelected { void OnUpdateSelected(); }

/// <summary>
/// Routes the pointer to the UI. <see cref="Current"/> is the most recently enabled instance; while it is disabled
/// (or there is none) no UI event goes out. When a scene with a canvas has none at all, one is made for it.
///
/// <para>Routing, each frame in the input phase before the gestures: the object under the pointer is found by
/// <see cref="Raycast"/>; a handler is that object or its nearest ancestor with a component implementing the
/// interface, and every such component on it is called. The press target gets <see cref="IPointerDown"/> and later
/// <see cref="IPointerUp"/>; a click goes out when the click handler under the release is the one found at the press.
/// A drag starts once the pointer is more than <see cref="DragThreshold"/> pixels from the press: the nearest drag
/// handler takes it, and when that is not the press target the press gets its pointer-up at once and loses its
/// click.</para>
///
/// <para>Ray casts, first hit wins: overlay canvases by sorting order, highest first, the later-created first on
/// ties; inside a canvas, graphics in reverse draw order; then, when the main camera has an enabled
/// <see cref="WorldRaycaster"/>, world canvases and colliders by the draw order of what is seen on top.</para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    private SceneObject? selected;
    private bool selecting;

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The most recently enabled event system of the current run, or null.</summary>
    public static EventSystem? Current => EngineContext.TryCurrent?.TryGetModule<UiSystem>()?.CurrentEventSystem;

    /// <summary>The selected object (a focused text field, the last pressed selectable), or null.</summary>
    public SceneObject? Selected => selected.IsAlive() ? selected : null;

    /// <summary>Selects an object (null clears the selection): the old one is told it is deselected, the new one selected.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (selecting) return;
        if (ReferenceEquals(Selected, obj)) return;
        selecting = true;
        try
        {
            var old = Selected;
            selected = obj;
            if (old != null) UiSystem.ExecuteOn<IDeselect>(old, h => h.OnDeselect());
            if (obj != null && ReferenceEquals(selected, obj)) UiSystem.ExecuteOn<ISelect>(obj, h => h.OnSelect());
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the pointer is over a UI graphic now (whatever blocks it: overlay or world canvases).</summary>
    public bool IsPointerOverUi
    {
        get
        {
            var ui = UiSystem.For(Object.World.Context);
            return ui.IsOverUi(ui.PointerPosition);
        }
    }

    /// <summary>What a pointer at a screen point would hit.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => UiSystem.For(Object.World.Context).Raycast(screenPoint, includeWorld: true);

    /// <summary>The pointer's state as handlers see it.</summary>
    public PointerEventData Pointer => UiSystem.For(Object.World.Context).PointerData;

    protected override void Awake() => UiSystem.For(Object.World.Context).AddEventSystem(this);
    protected override void OnEnable() => UiSystem.For(Object.World.Context).EnableEventSystem(this);
    protected override void OnDisable() => UiSystem.For(Object.World.Context).DisableEventSystem(this);
    protected override void OnDestroy() => UiSystem.For(Object.World.Context).RemoveEventSystem(this);
}

/// <summary>
/// On the main camera, lets pointers reach world canvases and the colliders on <see cref="EventMask"/>; what is seen on
/// top wins, by the sprites' draw order.
/// </summary>
public sealed class WorldRaycaster : Behaviour
{
    public int EventMask { get; set; } = Physics2D.DefaultRaycastLayers;
}
