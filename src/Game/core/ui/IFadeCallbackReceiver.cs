namespace Vumo;

/// <summary>Follows the fade screen: banners hide as the screen darkens and show once it is fully visible.</summary>
public interface IFadeCallbackReceiver
{
    /// <summary>The cover starts towards opaque.</summary>
    void OnScreenBeganToGetDark();

    /// <summary>The cover has become transparent and is hidden.</summary>
    void OnScreenBecameFullyVisible();
}
