using System.Numerics;
using Engine;

namespace Vumo;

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
