using System.Numerics;

namespace Engine;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f, 1f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f, 1f);
    public Color Selected = Color.White;
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float Multiplier = 1f;
}

/// <summary>
/// Base of the widgets that take input. <see cref="IsInteractable"/> is false while <see cref="Interactable"/> is off
/// or a canvas group above says so. The <see cref="TargetGraphic"/> (the graphic on the same object when none is set)
/// is tinted by state when <see cref="Tint"/> is on: normal, highlighted under the pointer, pressed, disabled.
/// The tint multiplies the drawing and leaves the graphic's own colour alone.
/// </summary>
public class Selectable : Behaviour, IPointerDown, IPointerUp, IPointerEnter, IPointerExit, ISelect, IDeselect
{
    [Serialized] private bool interactable = true;
    [Serialized] private Graphic? targetGraphic;
    [Serialized] private ColorBlock colors = new();
    [Serialized] private bool tint = true;
    private bool pointerInside, pointerDown, isSelected;
    private Graphic? tinted;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : null;
        set => targetGraphic = value;
    }

    /// <summary>The image of the target graphic, when it is one.</summary>
    public Image? Image => EffectiveTarget as Image;

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value ?? new ColorBlock();
    }

    /// <summary>Tint the target graphic by state.</summary>
    public bool Tint
    {
        get => tint;
        set => tint = value;
    }

    private Graphic? EffectiveTarget => TargetGraphic ?? Object.GetComponent<Graphic>();

    /// <summary>True while the pointer is down on it.</summary>
    public bool IsPressed => pointerDown && pointerInside && IsInteractable();

    public bool IsHighlighted => pointerInside && IsInteractable();

    /// <summary>Interactable, enabled on an active object, and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.Object.components)
            {
                if (c is not CanvasGroup g || g.dead || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    protected override void OnEnable()
    {
        UiSystem.For(Object.World.Context).AddSelectable(this);
        RefreshTint();
    }

    protected override void OnDisable()
    {
        UiSystem.For(Object.World.Context).RemoveSelectable(this);
        pointerInside = pointerDown = isSelected = false;
        if (tinted.IsAlive()) tinted!.tint = Color.White;
        tinted = null;
    }

    internal void RefreshTint()
    {
        var g = EffectiveTarget;
        if (!ReferenceEquals(g, tinted) && tinted.IsAlive()) tinted!.tint = Color.White;
        tinted = g;
        if (g == null) return;
        if (!tint)
        {
            g.tint = Color.White;
            return;
        }
        Color c;
        if (!IsInteractable()) c = colors.Disabled;
        else if (pointerDown && pointerInside) c = colors.Pressed;
        else if (pointerInside) c = colors.Highlighted;
        else if (isSelected) c = colors.Selected;
        else c = colors.Normal;
        float m = colors.Multiplier;
        g.tint = new Color(Math.Clamp(c.R * m, 0, 1), Math.Clamp(c.G * m, 0, 1), Math.Clamp(c.B * m, 0, 1), Math.Clamp(c.A * m, 0, 1));
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != 0) return;
        pointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != 0) return;
        pointerDown = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshTint();
    }

    public virtual void OnSelect()
    {
        isSelected = true;
        RefreshTint();
    }

    public virtual void OnDeselect()
    {
        isSelected = false;
        RefreshTint();
    }

    /// <summary>Makes this the event system's selection.</summary>
    public void Select() => EventSystem.Current?.SetSelected(Object);
}

/// <summary>
/// A clickable widget. <see cref="OnClick"/> runs for a release over the button that took the press, while it is
/// interactable and no drag has cancelled the press.
/// </summary>
public class Button : Selectable, IPointerClick
{
    [Serialized] private UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off widget. Setting <see cref="IsOn"/>, in code or by a tap, raises <see cref="OnValueChanged"/> only when the
/// value really changes; <see cref="SetIsOnWithoutNotify"/> raises nothing. <see cref="Graphic"/> (the check mark) is
/// shown while on. In a <see cref="ToggleGroup"/>, turning one on turns the others off: their false events come
/// first, then the new true; the group's last toggle on cannot be turned off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClick
{
    [Serialized] private bool isOn;
    [Serialized] private Graphic? graphic;
    [Serialized] private ToggleGroup? group;
    [Serialized] private UiEvent<bool> onValueChanged = new();

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => graphic.IsAlive() ? graphic : null;
        set
        {
            if (graphic.IsAlive() && !ReferenceEquals(graphic, value)) graphic!.shownAlpha = 1f;
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group.IsAlive() ? group : null;
        set
        {
            var old = Group;
            if (ReferenceEquals(old, value)) return;
            old?.Unregister(this);
            group = value;
            if (value == null) return;
            value.Register(this);
            if (isOn) value.NotifyToggleOn(this, notify: true);
        }
    }

    protected override void Awake()
    {
        // A copy (or authored data) may name its group without having joined it.
        Group?.Register(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Group?.Register(this);
        ShowState();
    }

    protected override void OnDestroy() => Group?.Unregister(this);

    internal void Set(bool value, bool notify, bool force = false)
    {
        if (isOn == value) return;
        var g = Group;
        // The group's only toggle on stays on unless the group allows none.
        if (!value && !force && g != null && !g.AllowSwitchOff && !g.AnyOtherOn(this)) return;
        isOn = value;
        if (value && g != null) g.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) onValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (graphic.IsAlive()) graphic!.shownAlpha = isOn ? 1f : 0f;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>The group's toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsAlive() && t.IsOn).ToArray();

    public bool AnyTogglesOn() => toggles.Any(t => t.IsAlive() && t.IsOn);

    internal bool AnyOtherOn(Toggle except) => toggles.Any(t => t != except && t.IsAlive() && t.IsOn);

    /// <summary>Turns every other toggle off (their events first, when notifying).</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsAlive() || !t.IsOn) continue;
            t.Set(false, notify, force: true);
        }
    }

    /// <summary>Turns every toggle off, even when the group does not allow none.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray())
            if (t.IsAlive() && t.IsOn) t.Set(false, notify, force: true);
    }
}
