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
