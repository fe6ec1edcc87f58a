using System.Collections;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// The scene loader. Every change of scene is a transition (<see cref="TransitionHandler"/>): the screen darkens,
/// the screen-obscured event is raised, the scene offers are asked, the queued loadables run, the target scene
/// loads asynchronously and the screen brightens again. Only one transition exists at a time. The class holds
/// static state only; the game's scene list <see cref="SceneLoader"/> derives from it.
/// </summary>
public partial class SceneLoaderBase
{
    /// <summary>The start scene, first in the build.</summary>
    public const string zero_scene = "InitScene";
    /// <summary>No scene.</summary>
    public const string none_scene = "None";
    /// <summary>The target name of simulated transitions.</summary>
    public const string transition_simulation = "Simulation-Scene";

    private sealed class State
    {
        public readonly List<ILoadable> loaddable_list = new();
        public List<ISceneOffer>? offers_list;
        public SafeEvent<Action>? screenObscured;
        public Action<float>? onLoadProgressChange;
        public string? suspended_scene;
        public string previous_scene = none_scene;
        public TransitionHandler? transition_handler;
        public ISceneLoaderUi serviceUi = new LoggingSceneLoaderUi();
    }

    private static State S => RunState<State>.Current;

    protected SceneLoaderBase() { }

    // ---------------- switching ----------------

    /// <summary>The standard transition to a scene name; a duration below 0 takes the settings' duration.</summary>
    public static TransitionHandler? SwitchToScene(string? target_scene, float fade_duration = -1)
        => ApplyTransition(new TransitionHandlerMain(target_scene ?? "", fade_duration));

    /// <summary>As <see cref="SwitchToScene(string?, float)"/>; scenes always replace the open ones.</summary>
    public static TransitionHandler? SwitchToScene(string? target_scene, float fade_duration, LoadSceneMode mode)
        => SwitchToScene(target_scene, fade_duration);

    /// <summary>
    /// The standard transition with a fade method: <see cref="TransitionMethod.Default"/> takes the settings'
    /// method, <see cref="TransitionMethod.None"/> uses no fade.
    /// </summary>
    public static TransitionHandler? SwitchToScene(string? target_scene, TransitionMethod transition_type, float fade_duration = -1,
        LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (transition_type == TransitionMethod.Default) transition_type = VumoSettings.settings.transition_method;
        if (transition_type == TransitionMethod.None) fade_duration = 0;
        return SwitchToScene(target_scene, fade_duration);
    }

    /// <summary>
    /// Makes a prepared handler the current transition; it starts at the next frame, so setters chained on the
    /// result in the same frame apply to the whole transition. While a transition runs the request is dropped and
    /// the running one is returned; a refused request while idle gives null.
    /// </summary>
    public static TransitionHandler? ApplyTransition(TransitionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var s = S;
        InstallKeyListenerHook();
        if (s.transition_handler != null)
        {
            VumoDebug.SceneLoader.Error("There is still a transition to the scene, so the next transition is impossible!");
            return s.transition_handler;
        }
        if (string.IsNullOrEmpty(handler.target_scene) || handler.target_scene == none_scene)
        {
            VumoDebug.SceneLoader.Error("Switch to Null scene is impossible!");
            return null;
        }
        if (handler.loadAction != null)
        {
            VumoDebug.SceneLoader.Error("The current transition is considered completed and cannot be reused.");
            return null;
        }
        // A handler stopped before its load began has done nothing yet and runs again from its start.
        handler.completed = false;
        handler.loadState = TransitionHandler.loadStateWaitOfPrepare;
        NextFrameCall.Add(handler.StartTransition);
        s.transition_handler = handler;
        VumoDebug.SceneLoader.Log("Apply " + handler.GetType().Name + ": " + handler.target_scene);
        return s.transition_handler;
    }

    /// <summary>A transition that leaves the current scene for an empty one before the target loads.</summary>
    public static TransitionHandler? SwitchViaEmpty(string target_scene)
        => ApplyTransition(new TransitionViaEmpty(target_scene, transition_duration));

    /// <summary>Darkens and brightens in place, showing an advert (when given) while the screen is dark.</summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, Action? show_ads, float override_duration = -1)
        => ApplyTransition(new SimulationTransitionHandler(on_screen_obscured, show_ads, override_duration));

    /// <summary>Darkens and brightens in place, asking the offers as if leaving a scene called <paramref name="name"/>.</summary>
    public static TransitionHandler? SimulateTransition(string name, Action? on_screen_obscured, float override_duration = -1)
        => ApplyTransition(new SimulationTransitionOffersHandler(name, on_screen_obscured, override_duration));

    /// <summary>The settings' first scene with the default fade.</summary>
    public static TransitionHandler? SwithToFirstScene() => SwitchToScene(first_scene);

    // ---------------- queries ----------------

    /// <summary>The settings' <c>first_scene_name</c>.</summary>
    public static string first_scene => VumoSettings.settings.first_scene_name;

    /// <summary>The settings' <c>transition_duration</c>, in seconds.</summary>
    public static float transition_duration => VumoSettings.settings.transition_duration;

    public static string GetCurrentSceneName() => Engine.Scenes.Active.Name;

    public static string GetStringCurrentScene() => GetCurrentSceneName();

    /// <summary>The running transition's target, else the active scene.</summary>
    public static string GetTargetSceneName() => S.transition_handler?.target_scene ?? GetCurrentSceneName();

    /// <summary>Replaces the running transition's target (scene offers redirect this way).</summary>
    public static void SetTargetScene(string scene)
    {
        var handler = S.transition_handler;
        if (handler == null)
        {
            VumoDebug.SceneLoader.Error("You can set the target scene only when switching the scene transition.");
            return;
        }
        handler.target_scene = scene;
    }

    /// <summary>The scene the last transition left; "None" at start. An offer's own scene is never recorded.</summary>
    public static string GetPreviousSceneName() => S.previous_scene;

    /// <summary>The target a redirecting offer put aside, or null.</summary>
    public static string? GetSuspendedSceneName() => S.suspended_scene;

    /// <summary>Whether a transition is current.</summary>
    public static bool IsLoadingLevel() => S.transition_handler != null;

    public static TransitionHandler? GetTransitionHandler() => S.transition_handler;

    /// <summary>
    /// Whether the active scene has this name, ignoring case; "None" also counts as active while the build's
    /// first scene is.
    /// </summary>
    public static bool IsSceneActive(string? name)
    {
        var active = Engine.Scenes.Active;
        if (string.Equals(active.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return string.Equals(name, none_scene, StringComparison.OrdinalIgnoreCase) && active.BuildIndex == 0;
    }

    /// <summary>Additive scenes are never tracked.</summary>
    public static bool IsSceneLoaded(string name) => false;

    // ---------------- carried state, for the offer check and the tests ----------------

    internal static string previous_scene
    {
        get => S.previous_scene;
        set => S.previous_scene = value;
    }

    internal static string? suspended_scene
    {
        get => S.suspended_scene;
        set => S.suspended_scene = value;
    }

    internal static TransitionHandler? transition_handler => S.transition_handler;

    /// <summary>
    /// The service panels the scene flow opens (the no-connection panel and the loading message). The service UI
    /// installs its own; until then the loader only logs what it would show.
    /// </summary>
    public static ISceneLoaderUi serviceUi
    {
        get => S.serviceUi;
        set => S.serviceUi = value ?? new LoggingSceneLoaderUi();
    }

    // ---------------- events ----------------

    /// <summary>Raised once per transition when the screen is fully covered, before the offers are asked.</summary>
    public static event Action OnScreenObscured
    {
        add => S.screenObscured += value;
        remove => S.screenObscured -= value;
    }

    /// <summary>The load progress, 0 to 1.</summary>
    public static event Action<float> OnLoadProgressChange
    {
        add => S.onLoadProgressChange += value;
        remove => S.onLoadProgressChange -= value;
    }

    internal static void ScreenObscured()
    {
        VumoDebug.SceneLoader.Log("Call Screen Obscured event");
        S.screenObscured.Invoke();
    }

    internal static void CompleteTransition(TransitionHandler handler)
    {
        var s = S;
        VumoDebug.SceneLoader.Log("Complete " + handler.GetType().Name + ": " + handler.target_scene);
        if (ReferenceEquals(s.transition_handler, handler)) s.transition_handler = null;
    }

    internal static void ChangeLoadProgress(float value)
    {
        var listeners = S.onLoadProgressChange;
        if (listeners == null) return;
        try { listeners(value); }
        catch (Exception e) { VumoDebug.SceneLoader.Exception("OnLoadProgressChange", e); }
    }

    // ---------------- start-up ----------------

    /// <summary>
    /// In the start scene, switches to the settings' first scene at the end of the first frame; elsewhere (a run
    /// started in another scene) it switches nowhere by itself.
    /// </summary>
    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(SceneLoaderBase));
        InstallKeyListenerHook();
        if (Engine.Scenes.Active.Name == zero_scene)
            CoroutineHandler.Start(SwitchAtEndOfFrame());
        else if (Utils.isEditor)
            CanvasConstructor.CreateEventSystemIfNotExist();
    }

    private static IEnumerator SwitchAtEndOfFrame()
    {
        yield return Engine.Wait.EndOfFrame;
        SwithToFirstScene();
    }

    private static void InstallKeyListenerHook() => KeyListener.TransitionRunning ??= IsLoadingLevel;
}
