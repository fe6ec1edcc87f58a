using Engine;

namespace Vumo;

/// <summary>An obsolete update button: it hides its own object as soon as it wakes, so it is never shown.</summary>
public class UpdateAppButton : Behaviour
{
    protected override void Awake() => Object.SetActive(false);
}
