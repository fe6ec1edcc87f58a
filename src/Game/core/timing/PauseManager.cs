using System.Collections;
using Engine;
using Vumo.ADS;

namespace Vumo;

/// <summary>
/// The framework's pause: scaled time stands still (and is held at 0 while paused), the audio listener is paused
/// and the listeners hear of it (tweens pause, touch input locks). It follows the application going to the
/// background and back, except while a full-screen advert is visible or a pause was set explicitly, which holds
/// until it is released.
/// </summary>
public static class PauseManager
{
    private sealed class State
    {
        public SafeEvent<Action<bool>>? pauseEvent;
        public bool pauseState;
        public bool allowAppPause = true;
        // What the pause found, put back on resume: the game's own pause panel freezes time and sound without this
        // class, and a trip to the background must not start them again behind the panel.
        public float timeScaleBeforePause = 1f;
        public bool listenerPausedBeforePause;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Whether the framework pause is on.</summary>
    public static bool pauseState => S.pauseState;

    /// <summary>Whether the application's pause and resume are followed; false while an explicit pause holds.</summary>
    public static bool allowAppPause => S.allowAppPause;

    /// <summary>Hears true on pause and false on resume.</summary>
    public static event Action<bool> OnPause
    {
        add => S.pauseEvent += value;
        remove => S.pauseEvent -= value;
    }

    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(PauseManager));
        ApplicationEventAgent.OnPause += OnApplicationPause;
    }

    public static bool IsPaused() => S.pauseState;

    /// <summary>An explicit pause (true) or resume (false); an explicit pause holds through the application's pauses.</summary>
    public static void SetPause(bool pause)
    {
        var s = S;
        if (pause == s.allowAppPause)
        {
            s.allowAppPause = !pause;
            VumoDebug.SceneLoader.Log("App pause " + (pause ? "locked" : "unlocked"));
        }
        Apply(pause);
    }

    public static void TogglePause() => SetPause(!S.pauseState);

    private static void OnApplicationPause(bool paused)
    {
        if (!S.allowAppPause || AdsInterop.isFullscreenAdVisible) return;
        VumoDebug.SceneLoader.Log("Application pause state changed to " + (paused ? "True" : "False") + " by engine event");
        Apply(paused);
    }

    private static void Apply(bool pause)
    {
        var s = S;
        if (pause == s.pauseState) return;
        s.pauseState = pause;
        if (pause)
        {
            s.timeScaleBeforePause = Engine.Time.Scale;
            s.listenerPausedBeforePause = AudioListener.Paused;
            Engine.Time.Scale = 0;
            AudioListener.Paused = true;
            CoroutineHandler.Start(new UpdateTimeScale(), bindOnScene: false);
        }
        else
        {
            Engine.Time.Scale = s.timeScaleBeforePause;
            AudioListener.Paused = s.listenerPausedBeforePause;
        }
        s.pauseEvent.Invoke(pause);
    }

    /// <summary>
    /// Puts the time scale back to 0 after others changed it, for as long as the pause lasts. The engine makes no
    /// physics steps at scale 0, so it checks once per frame, after the frame's updates.
    /// </summary>
    public sealed class UpdateTimeScale : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (!S.pauseState) return false;
            Engine.Time.Scale = 0;
            return true;
        }

        public void Reset() { }
    }
}
