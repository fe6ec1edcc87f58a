using System.Numerics;

namespace Engine;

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
