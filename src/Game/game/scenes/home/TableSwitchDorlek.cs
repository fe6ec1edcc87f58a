using System.Collections;
using System.Numerics;
using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>The stay-or-go table; its two buttons hand the choice to the home scene.</summary>
public class TableSwitchDorlek : Behaviour
{
    public void BtnDorlekGoToTheSupermarket() => HomePlaygroundController.Instance?.DorlekGoToTheSupermarket();

    public void BtnDorlektStaysAtHome() => HomePlaygroundController.Instance?.DorlektStaysAtHome();
}
