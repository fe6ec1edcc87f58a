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
