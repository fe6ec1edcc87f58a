namespace Vumo.SceneManagement;

/// <summary>What an offer did when it was asked during a transition.</summary>
public enum OfferReply : byte
{
    /// <summary>Nothing happened; the next offer is asked.</summary>
    Skipped = 0,
    /// <summary>The offer redirected the transition to its own scene.</summary>
    ShownNoAds = 1,
    /// <summary>A full-screen advert is showing; the transition waits for it to close.</summary>
    ShowWithAds = 2,
}

/// <summary>
/// Something that may step into a scene transition once the screen is covered: a dialog in its own scene, an
/// interstitial advert, preparation the target scene needs. The offers are asked from the highest priority down
/// until one does not skip.
/// </summary>
public interface ISceneOffer
{
    /// <summary>The offer has nothing to offer in this build; an empty offer never enters the list.</summary>
    bool IsEmpty();

    /// <summary>Whether the offer may stay listed; an invalid one is removed at the next check.</summary>
    bool IsValid();

    /// <summary>Higher is asked first.</summary>
    int priority { get; }

    OfferReply TryShow(string current_scene, string target_scene);

    IEnumerable<string>? ScenesList();

    /// <summary>The offer's own scene, or null when it has none.</summary>
    string? OfferScene();
}

/// <summary>
/// Marks a class of the game's own code as a scene offer: it is made once, with its parameterless constructor,
/// when the offer list is built. Not inherited.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeSceneOfferAttribute : Attribute
{
}

/// <summary>The way back from an offer.</summary>
public static class SceneOfferExtension
{
    /// <summary>
    /// Hands a finished offer back to the loader: the current transition hears of it when one runs; otherwise the
    /// loader goes on to the target that the offer put aside.
    /// </summary>
    public static void CompleteOffer(this ISceneOffer offer)
    {
        var handler = SceneLoaderBase.GetTransitionHandler();
        if (handler != null)
        {
            handler.CompleteOffer(offer);
            return;
        }
        string? suspended = SceneLoaderBase.GetSuspendedSceneName();
        VumoDebug.SceneLoader.Log("Complete Offer and continue load: " + suspended);
        SceneLoaderBase.SwitchToScene(suspended);
    }
}
