namespace Vumo;

/// <summary>Log categories. Value 5 is not assigned.</summary>
public enum VumoDebug
{
    Game = 0,
    ADS = 1,
    Audio = 2,
    Analytics = 3,
    AssetBundles = 4,
    SceneLoader = 6,
    Localization = 7,
}
