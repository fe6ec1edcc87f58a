using Vumo.ADS;
using Vumo.ADS.Core;

namespace Vumo.SceneManagement;

/// <summary>An interstitial of the second manager after the scenes of its set, only while adverts are off.</summary>
public abstract class PremiumInterAdBaseOffer : ISceneOffer
{
    public virtual bool IsEmpty() => ScenesList() is not { Count: > 0 };
    public virtual bool IsValid() => true;
    public virtual int priority => -290;

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        if (!CanBeShown(current_scene) || !AdsManager.ShowInternal(Engine.AdKind.Interstitial, AdsManager.promo)) return OfferReply.Skipped;
        OnShow(current_scene);
        return OfferReply.ShowWithAds;
    }

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    public virtual string? OfferScene() => null;

    /// <summary>The scenes after which the advert is shown.</summary>
    public abstract ISet<string>? ScenesList();

    public virtual bool CanBeShown(string current_scene)
    {
        if (current_scene == SceneLoaderBase.zero_scene || AdsInterop.AllowAdditionalAd) return false;
        return ScenesList()?.Contains(current_scene) ?? false;
    }

    public virtual void OnShow(string current_scene) { }
}
