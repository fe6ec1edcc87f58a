using Vumo.ADS;
using Vumo.ADS.Core;

namespace Vumo.SceneManagement;

/// <summary>An interstitial between two scenes, except when leaving the scenes of its set.</summary>
public abstract class InterstitialAdsBaseOffer : ISceneOffer
{
    public virtual bool IsEmpty() => false;
    public virtual bool IsValid() => true;
    public virtual int priority => -300;

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        if (!CanBeShown(current_scene) || !AdsManager.ShowInternal(Engine.AdKind.Interstitial, Manager)) return OfferReply.Skipped;
        OnShow(current_scene);
        return OfferReply.ShowWithAds;
    }

    /// <summary>The manager that shows this offer's advert.</summary>
    protected virtual MediationManager? Manager => AdsManager.current;

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    public virtual string? OfferScene() => null;

    /// <summary>The scenes on leaving which no interstitial is shown.</summary>
    public abstract ISet<string>? ScenesList();

    public virtual bool CanBeShown(string current_scene)
    {
        if (current_scene == SceneLoaderBase.zero_scene) return false;
        var scenes = ScenesList();
        return scenes == null || !scenes.Contains(current_scene);
    }

    public virtual void OnShow(string current_scene) { }
}
