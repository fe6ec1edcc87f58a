using System.Numerics;
using Engine;
using Vumo.ADS;
using Vumo.Linker;

namespace Vumo
{

/// <summary>A dialogue panel whose visibility event is offered as <see cref="OnSettingsShown"/>.</summary>
public class SettingsPanel : DialoguePanel
{
    public LinkerWarning lw;

    public event Action<bool>? OnSettingsShown
    {
        add => OnVisibleChanged += value;
        remove => OnVisibleChanged -= value;
    }
}
}
