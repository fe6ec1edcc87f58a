/*
 * Names HomeBackScene as the scene the rate-me offer follows and RateMeScene as the scene it
 * opens, through overrides of its base offer.
 */
using System.Text;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace RateMePlugin;

/// <summary>The game's rate-me offer: after the ride home.</summary>
[InitializeSceneOffer]
public class RateMeOffer : RataMeBaseOffer
{
    public readonly HashSet<string> rate_me_after_end = new() { nameof(Vumo.Scenes.HomeBackScene) };

    public override ISet<string> ScenesList() => rate_me_after_end;

    public override string OfferScene() => nameof(Vumo.Scenes.RateMeScene);
}
