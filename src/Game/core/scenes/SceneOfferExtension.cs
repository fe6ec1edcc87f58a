namespace Vumo.SceneManagement;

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
