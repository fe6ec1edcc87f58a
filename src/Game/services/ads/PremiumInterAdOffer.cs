using Vumo.ADS;
using Vumo.ADS.Core;

namespace Vumo.SceneManagement;

/// <summary>The game's premium offer: its set is empty, so it never enters the offer list.</summary>
[InitializeSceneOffer]
public class PremiumInterAdOffer : PremiumInterAdBaseOffer
{
    public readonly HashSet<string> showInterAfterScenes = new();

    public override ISet<string> ScenesList() => showInterAfterScenes;
}
