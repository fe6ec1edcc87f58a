using System.Numerics;
using Engine;

namespace Vumo;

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
