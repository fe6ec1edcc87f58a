using Engine;

namespace Vumo;

/// <summary>
/// Reports switches between landscape and portrait. It takes listeners only where the screen may turn both ways;
/// a desktop window never auto-rotates, so there it drops every subscription.
/// </summary>
public class OrientationMonitor : AgentObject<OrientationMonitor>, IUpdate
{
    private sealed class State
    {
        public SafeEvent<Action>? changed;
        // The platform's auto-rotation permissions: none on the desktop.
        public bool autorotateLandscape;
        public bool autorotatePortrait;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The orientation last seen.</summary>
    public bool landscape;

    internal static void SetAutoRotation(bool landscapeAllowed, bool portraitAllowed)
    {
        S.autorotateLandscape = landscapeAllowed;
        S.autorotatePortrait = portraitAllowed;
    }

    public static event Action OnOrientationChanged
    {
        add
        {
            var s = S;
            if (!s.autorotateLandscape || !s.autorotatePortrait) return;
            CheckAgent();
            Instance!.Enabled = true;
            s.changed += value;
        }
        remove
        {
            var s = S;
            if (s.changed == null) return;
            s.changed -= value;
            if (!s.changed && Instance is { } agent) agent.Enabled = false;
        }
    }

    /// <summary>The orientation last seen; stale while nobody listens.</summary>
    public static bool IsLandscape()
    {
        CheckAgent();
        return Instance!.landscape;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAgent) return;
        landscape = Screen.IsLandscape;
    }

    public void Update()
    {
        var s = S;
        if (!s.changed) return;
        bool now = Screen.IsLandscape;
        if (now == landscape) return;
        landscape = now;
        s.changed.Invoke();
    }
}
