using System.Numerics;

namespace Engine;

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
