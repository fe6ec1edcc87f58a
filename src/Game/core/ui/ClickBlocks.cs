using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// Base of the components that turn their object's button into one operation: each click the button reports
/// (none while it is not interactable) calls <see cref="OnButtonClick"/>. A subclass that overrides the creation
/// step calls this one to keep the wiring.
/// </summary>
public abstract class ButtonClickHandler : Behaviour
{
    /// <summary>Centre the pivot when the object is created, keeping the rectangle in place.</summary>
    public bool center_pivot = true;
    public Button? button;
    public UiRect? rectangle;

    protected override void Awake()
    {
        rectangle = GetComponent<UiRect>();
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnButtonClick);
        // The button animates while the game is paused.
        var animator = GetComponent<FrameAnimator>();
        if (animator != null) animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        if (center_pivot && rectangle != null) RectUtils.CenterPivot(rectangle);
    }

    public abstract void OnButtonClick();
}

/// <summary>Base of the components that turn their object's toggle into one operation, <see cref="OnValueChanged"/>.</summary>
public abstract class ToggleButton : Behaviour
{
    public Toggle? toggle;
    public UiRect? rectangle;
    public bool center_pivot = true;

    protected override void Awake()
    {
        rectangle = GetComponent<UiRect>();
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnValueChanged);
        var animator = GetComponent<FrameAnimator>();
        if (animator != null) animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        if (center_pivot && rectangle != null) RectUtils.CenterPivot(rectangle);
    }

    public abstract void OnValueChanged(bool val);

    /// <summary>Sets the toggle; a real change reaches <see cref="OnValueChanged"/> as a tap would.</summary>
    protected void SetToggle(bool param)
    {
        if (toggle.IsAlive()) toggle!.IsOn = param;
    }
}

/// <summary>
/// Base of the components that turn a pointer click on their UI object into <see cref="Click"/>. With a selectable
/// on the same object, clicks count only while it is interactable.
/// </summary>
public abstract class PointerClickBase : Behaviour, IPointerClick
{
    public Selectable? selectable;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!selectable.IsAlive() || selectable!.IsInteractable()) Click(e);
    }

    /// <summary>One click; code may call it without an event.</summary>
    public abstract void Click(PointerEventData? eventData = null);
}

/// <summary>Passes each click on to the listeners added in code.</summary>
public class PointerClickHandler : PointerClickBase
{
    public event Action<PointerEventData?>? click;

    /// <summary>Adds a listener and returns the handler, so calls chain.</summary>
    public PointerClickHandler OnClick(Action<PointerEventData?> callback)
    {
        click += callback;
        return this;
    }

    public override void Click(PointerEventData? eventData = null) => click?.Invoke(eventData);
}

/// <summary>
/// The full-screen click catcher behind a panel. Every enabling and disabling of any blocker is announced, without a
/// count of how many are up; a click on any blocker is announced too. Listeners hear every blocker.
/// </summary>
public class CanvasBlocker : Behaviour, IPointerClick
{
    public delegate void Callback(bool locked);

    public delegate void ActionCallback();

    private sealed class State
    {
        public Callback? locked;
        public ActionCallback? clicked;
    }

    private static State S => RunState<State>.Current;

    public static event Callback OnCanvasLocked
    {
        add => S.locked += value;
        remove => S.locked -= value;
    }

    public static event ActionCallback OnClick
    {
        add => S.clicked += value;
        remove => S.clicked -= value;
    }

    protected override void OnEnable() => S.locked?.Invoke(true);

    protected override void OnDisable() => S.locked?.Invoke(false);

    public virtual void OnPointerClick(PointerEventData e) => S.clicked?.Invoke();
}

/// <summary>
/// Spins its object by a fixed step every frame (progress indicators). The step does not follow the frame time or
/// the time scale, so it keeps turning while the game is paused.
/// </summary>
public class EndlessRotation : Behaviour, IUpdate
{
    /// <summary>Euler angles in degrees per frame.</summary>
    public Vector3 current_speed = new(0, 0, 1);
    public Quaternion rotate_per_frame = Quaternion.Identity;

    public Vector3 speed
    {
        get => current_speed;
        set
        {
            current_speed = value;
            rotate_per_frame = Transform.FromEuler(value);
        }
    }

    protected override void Awake() => speed = current_speed;

    public void Update() => Transform.LocalRotation *= rotate_per_frame;
}

/// <summary>Rectangle helpers of the click blocks.</summary>
public static class RectUtils
{
    /// <summary>Moves the pivot to the centre and shifts the anchored position so the rectangle stays where it was.</summary>
    public static void CenterPivot(UiRect rect)
    {
        var center = new Vector2(0.5f, 0.5f);
        var old = rect.Pivot;
        var scale = rect.LocalScale;
        var shift = MultiplyV2(center - old, rect.SizeDelta, new Vector2(scale.X, scale.Y));
        rect.Pivot = center;
        rect.AnchoredPosition += shift;
    }

    /// <summary>The component-wise product, from (1, 1).</summary>
    public static Vector2 MultiplyV2(params Vector2[] vectors)
    {
        var result = Vector2.One;
        foreach (var v in vectors ?? Array.Empty<Vector2>()) result *= v;
        return result;
    }
}
