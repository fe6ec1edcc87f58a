using System.Numerics;

namespace Engine;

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
