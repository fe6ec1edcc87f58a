/*
 * Supplies the base class with the scenes whose exit skips the advert; on leaving others, except
 * zero_scene, TryShow asks AdsManager for one.
 */
using Vumo.ADS;
using Vumo.ADS.Core;

namespace Vumo.SceneManagement;

/// <summary>The game's interstitial offer.</summary>
[InitializeSceneOffer]
public class InterstitialAdsOffer : InterstitialAdsBaseOffer
{
    public readonly HashSet<string> not_allowed_interstitial = new()
    {
        nameof(Scenes.None), nameof(Scenes.MainMenu), nameof(Scenes.RateMeScene), nameof(Scenes.HomeADSBox),
    };

    public override ISet<string> ScenesList() => not_allowed_interstitial;
}
