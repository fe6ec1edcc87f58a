using Engine;
using Vumo.ADS.Core;

namespace Vumo.ADS;

/// <summary>The game's banner rules: no banner on the counter scenes, rate-me and the ad box; bottom right in the shop.</summary>
public class SmallBannerLifecycle : SmallBannerAdLifecycle
{
    /// <summary>The main menu shows the banner only on screens at least this wide for their height.</summary>
    public const float main_menu_min_aspect = 1.3f;

    public readonly HashSet<string> not_allowed_scenes = new()
    {
        nameof(Scenes.RateMeScene), nameof(Scenes.HomeADSBox), nameof(Scenes.SlicingScene), nameof(Scenes.VegetablesAndFruitsScene),
    };

    public readonly Dictionary<string, AdPosition> position_override_scenes = new()
    {
        [nameof(Scenes.VegetablesAndFruitsScene)] = AdPosition.BottomRight,
        [nameof(Scenes.MeatAndCheeseDepartmentScene)] = AdPosition.BottomRight,
        [nameof(Scenes.MainDepartmentScene)] = AdPosition.BottomRight,
        [nameof(Scenes.MainMenu)] = AdPosition.BottomLeft,
    };

    public SmallBannerLifecycle() { }

    [StartupMethod(StartupPhase.AfterSceneLoad, Order = -10)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(SmallBannerLifecycle));
        ServiceFade.AddReceiver(new SmallBannerLifecycle());
    }

    public override bool IsVisibleOnScene(string scene)
    {
        if (not_allowed_scenes.Contains(scene)) return false;
        if (scene == nameof(Scenes.MainMenu) && (float)Screen.Width / Screen.Height < main_menu_min_aspect) return false;
        return true;
    }

    public override AdPosition GetPositionOnScene(string scene)
        => position_override_scenes.TryGetValue(scene, out var p) ? p : AdPosition.BottomCenter;
}
