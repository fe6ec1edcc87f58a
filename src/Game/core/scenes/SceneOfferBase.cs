using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// An offer that redirects a transition to its own scene, at most once per interval of game time, when the
/// internet is reachable and the scene being left is one of its scenes. Game time is scaled: it stands still
/// while the game is paused.
/// </summary>
public abstract class SceneOfferBase : ISceneOffer
{
    /// <summary>Seconds of game time between two shows.</summary>
    public const float default_interval = 65.0f;

    /// <summary>Game time when the offer last completed; the lowest value, so the first show is never held back.</summary>
    public float last_show_time = float.MinValue;

    /// <summary>Whether the offer may fire on a transition whose target is the scene being left.</summary>
    public bool allowOnSameScene;

    public abstract int priority { get; }

    public abstract string? OfferScene();

    /// <summary>The scenes from which the offer may fire.</summary>
    public abstract ISet<string>? ScenesList();

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    public virtual bool IsValid() => true;

    /// <summary>No scenes to fire from, or an offer scene that cannot be loaded.</summary>
    public virtual bool IsEmpty()
    {
        var scenes = ScenesList();
        if (scenes == null || scenes.Count == 0) return true;
        return IsInvalidOfferScene(OfferScene());
    }

    /// <summary>The internet is reachable and the scene being left is listed.</summary>
    public virtual bool CanBeShown(string current_scene)
        => Application.InternetReachability != NetworkReachability.NotReachable && (ScenesList()?.Contains(current_scene) ?? false);

    /// <summary>Seconds of game time between two shows.</summary>
    public virtual float Interval(string current_scene) => default_interval;

    public virtual OfferReply OnShow(string current_scene) => OfferReply.ShownNoAds;

    /// <summary>The offer has finished: the interval starts, the loader goes on, then <see cref="OnClose"/>.</summary>
    public virtual void OnComplete()
    {
        last_show_time = Engine.Time.GameTime;
        SceneOfferExtension.CompleteOffer(this);
        OnClose();
    }

    public virtual OfferReply OnClose() => OfferReply.Skipped;

    /// <summary>The running transition's target, else the active scene.</summary>
    public string target_scene => SceneLoaderBase.GetTargetSceneName();

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        string? own = OfferScene();
        if (target_scene == own)
        {
            // An offer scene is entered only through its offer.
            VumoDebug.SceneLoader.Error("You can't call transition to " + own + "! You must configure offer handler in CustomSettings scripts.");
            return OfferReply.Skipped;
        }
        if (current_scene == own || (!allowOnSameScene && current_scene == target_scene)) return OfferReply.Skipped;
        if (!IsDelayShowPassed(current_scene) || !CanBeShown(current_scene)) return OfferReply.Skipped;
        var reply = OnShow(current_scene);
        if (reply == OfferReply.Skipped) return reply;
        if (own != null) SceneLoaderBase.SetTargetScene(own);
        return reply;
    }

    public bool IsDelayShowPassed(string current_scene) => Engine.Time.GameTime > last_show_time + Interval(current_scene);

    /// <summary>Null, empty, "None", or a scene this build cannot load.</summary>
    public bool IsInvalidOfferScene(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == SceneLoaderBase.none_scene) return true;
        return !Engine.Scenes.CanLoad(name);
    }

    public bool IsInvalidScenesList(ISet<string>? list) => list == null || list.Count == 0;
}
