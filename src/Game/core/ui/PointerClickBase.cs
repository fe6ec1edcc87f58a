using System.Numerics;
using Engine;

namespace Vumo;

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
