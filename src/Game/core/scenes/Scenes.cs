namespace Vumo;

/// <summary>
/// The game's scenes. Each value's name is its scene's name in the build list, so names are looked up by
/// <see cref="SceneLoader"/> and must never be renamed.
/// </summary>
public enum Scenes
{
    None = 0,
    MainMenu = 1,
    RateMeScene = 2,
    HomeScene = 3,
    RoadScene = 4,
    MainDepartmentScene = 5,
    MeatAndCheeseDepartmentScene = 6,
    SlicingScene = 7,
    VegetablesAndFruitsScene = 8,
    HomeBackScene = 9,
    HomeADSBox = 10,
}
