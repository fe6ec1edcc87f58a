using Engine;
using Vumo.SceneManagement;

namespace Vumo;

/// <summary>The game's scene list over the framework's loader: scenes named by <see cref="Scenes"/>.</summary>
public class SceneLoader : SceneLoaderBase
{
    public delegate void OnSceneLoadedDelegate(Scenes from, Scenes to);

    private sealed class State
    {
        public OnSceneLoadedDelegate? onSceneLoaded;
        public Action<Scene?, Scene>? hook;
    }

    private static State S => RunState<State>.Current;

    protected SceneLoader() { }

    /// <summary>The active scene as a <see cref="Scenes"/> value, ignoring case; None for a scene outside the list.</summary>
    public static Scenes GetCurrentScene() => ToScenes(GetCurrentSceneName());

    /// <summary>The standard transition to a scene of the list; None is refused.</summary>
    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration = -1)
        => SwitchToScene(target_scene.ToString(), fade_duration);

    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration, LoadSceneMode mode)
        => SwitchToScene(target_scene.ToString(), fade_duration, mode);

    public static TransitionHandler? SwitchToScene(Scenes target_scene, TransitionMethod transition_type, float fade_duration = -1,
        LoadSceneMode mode = LoadSceneMode.Single)
        => SwitchToScene(target_scene.ToString(), transition_type, fade_duration, mode);

    /// <summary>Darkens and brightens in place, with an interstitial in between unless <paramref name="show_ads"/> is false.</summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, bool show_ads = true, float override_duration = -1)
        => SimulateTransition(on_screen_obscured, show_ads ? ADS.AdsManager.ShowInterstitial : null, override_duration);

    /// <summary>
    /// Forces the small banner's position, and its visibility when <paramref name="visible"/> is given, until the
    /// end of the scene.
    /// </summary>
    public static void OverrideBannerSettings(bool? visible = null, ADS.AdPosition pos = ADS.AdPosition.Undefined)
    {
        ADS.AdsManager.SetBannerPosition(pos);
        if (visible == true) ADS.AdsManager.ShowSmallBanner();
        else if (visible == false) ADS.AdsManager.HideSmallBanner();
    }

    /// <summary>
    /// Raised with the old and the new active scene at each change of the active scene. The class listens to the
    /// engine only while someone listens to it.
    /// </summary>
    public static event OnSceneLoadedDelegate OnSceneLoaded
    {
        add
        {
            var s = S;
            s.onSceneLoaded += value;
            if (s.onSceneLoaded != null && s.hook == null)
            {
                s.hook = ActiveSceneChanged;
                Engine.Scenes.ActiveChanged += s.hook;
            }
        }
        remove
        {
            var s = S;
            s.onSceneLoaded -= value;
            if (s.onSceneLoaded == null && s.hook != null)
            {
                Engine.Scenes.ActiveChanged -= s.hook;
                s.hook = null;
            }
        }
    }

    private static void ActiveSceneChanged(Scene? from, Scene to)
        => S.onSceneLoaded?.Invoke(ToScenes(from?.Name), ToScenes(to.Name));

    private static Scenes ToScenes(string? name) => Utils.ToEnum(name, Scenes.None);
}
