using System.Numerics;

namespace Engine;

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
