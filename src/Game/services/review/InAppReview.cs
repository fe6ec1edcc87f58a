using Engine;

namespace Vumo;

/// <summary>
/// The platform's in-app review flow, with the store page in the browser as the fallback. The plug-in answers on
/// its own thread; everything it causes runs on the main thread in the next frame.
/// </summary>
public static class InAppReview
{
    public static void Launch(Action? callback)
    {
        if (Utils.isEditor)
        {
            OpenBrowser();
            callback?.Invoke();
            return;
        }
        new InAppReviewAndroid(callback).Launch();
    }

    public static void OpenBrowser()
    {
        string link = ConstSettings.GetApplicationMarketURL();
        if (Utils.isEditor)
        {
            VumoDebug.SceneLoader.Warning("Open URL: " + link);
            return;
        }
        if (link.Length > 1) ConstSettings.OpenStoreLink(link);
    }
}
