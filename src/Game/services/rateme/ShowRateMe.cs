using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>A button action: the module's own dialog over the current scene, when it may show.</summary>
public class ShowRateMe : Behaviour
{
    public void Action() => RateMeModule.ShowDialogue(true, false, false);
}
