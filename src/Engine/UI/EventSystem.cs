using System.Numerics;

namespace Engine;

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
