using System.Numerics;
using Engine;
using Vumo.ADS;
using Vumo.Linker;

namespace Vumo
{

/// <summary>A button that sets the framework pause on (or off, with <see cref="pause"/> false).</summary>
public class PauseButton : ButtonClickHandler
{
    public bool pause;

    public override void OnButtonClick() => PauseManager.SetPause(pause);
}
}
