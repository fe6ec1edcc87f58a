using Engine;

namespace Vumo;

/// <summary>
/// Passes the application's pause, focus and quit callbacks on as safe events, and saves the stored preferences
/// at once when the application quits.
/// </summary>
public class ApplicationEventAgent : AgentObject<ApplicationEventAgent>, IAppEvents
{
    private sealed class State
    {
        public SafeEvent<Action<bool>>? applicationPause;
        public SafeEvent<Action<bool>>? applicationFocus;
        public SafeEvent<Action>? applicationQuit;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Raised with true when the application goes to the background, false when it comes back.</summary>
    public static event Action<bool> OnPause
    {
        add
        {
            CheckAgentIfPlaying();
            S.applicationPause += value;
        }
        remove => S.applicationPause -= value;
    }

    /// <summary>Raised with whether the application has the focus.</summary>
    public static event Action<bool> OnFocus
    {
        add
        {
            CheckAgentIfPlaying();
            S.applicationFocus += value;
        }
        remove => S.applicationFocus -= value;
    }

    public static event Action OnQuit
    {
        add
        {
            CheckAgentIfPlaying();
            S.applicationQuit += value;
        }
        remove => S.applicationQuit -= value;
    }

    private static void CheckAgentIfPlaying()
    {
        if (EditorBridge.isPlaying) CheckAgent();
    }

    public void OnAppPause(bool paused) => S.applicationPause.Invoke(paused);

    public void OnAppFocus(bool focused) => S.applicationFocus.Invoke(focused);

    public void OnAppQuit()
    {
        S.applicationQuit.Invoke();
        // At once: there is no next frame to save in.
        Prefs.Save();
    }
}
