using Vumo.SceneManagement;

namespace Vumo;

/// <summary>
/// The game's never-sleep offer. It asks for a screen that never sleeps at all, so when the offer list is built it
/// sets that and leaves the list; its scenes take no part.
/// </summary>
[InitializeSceneOffer]
public class SleeplessSceneOffer : SleeplessSceneBaseOffer
{
    public readonly HashSet<string> slepless_scenes = new()
    {
        nameof(Scenes.MainDepartmentScene),
        nameof(Scenes.HomeBackScene),
        nameof(Scenes.HomeScene),
        nameof(Scenes.RoadScene),
    };

    public override ISet<string> ScenesList() => slepless_scenes;

    public override bool IsNeverSleepScreen() => true;
}
