using Engine;

namespace Vumo;

/// <summary>
/// Watches a list of keys (by default the back key, Escape) and reports each press to every listener, except while
/// a scene transition runs. Its per-frame work runs only while something listens.
/// </summary>
public class KeyListener : AgentObject<KeyListener>, IUpdate
{
    private sealed class State
    {
        public SafeEvent<Action<KeyCode>>? on_key_pressed;
        public readonly LinkedList<KeyCode> keys_to_check = new(new[] { KeyCode.Escape });
        public Func<bool>? transitionRunning;
    }

    private static State S => RunState<State>.Current;

    internal static LinkedList<KeyCode> keys_to_check => S.keys_to_check;

    /// <summary>
    /// Whether a scene transition runs; the scene loader installs its <c>IsLoadingLevel</c> here. Until it does,
    /// no transition ever runs.
    /// </summary>
    internal static Func<bool>? TransitionRunning
    {
        get => S.transitionRunning;
        set => S.transitionRunning = value;
    }

    /// <summary>Raised with every watched key that went down this frame; listeners filter for themselves.</summary>
    public static event Action<KeyCode> OnKeyPressed
    {
        add
        {
            CheckAgent();
            S.on_key_pressed += value;
            Instance!.Enabled = true;
        }
        remove
        {
            var s = S;
            s.on_key_pressed -= value;
            if (!s.on_key_pressed && Instance is { } agent) agent.Enabled = false;
        }
    }

    /// <summary>Watches the key (once) and, when given, subscribes the callback.</summary>
    public static void AddKey(KeyCode key, Action<KeyCode>? on_pressed = null)
    {
        var s = S;
        if (s.keys_to_check.Count == 0 && Instance is { } agent && (on_pressed != null || s.on_key_pressed))
            agent.Enabled = true;
        if (!s.keys_to_check.Contains(key)) s.keys_to_check.AddLast(key);
        if (on_pressed != null) OnKeyPressed += on_pressed;
    }

    /// <summary>Stops watching the key; with no key left the per-frame work stops.</summary>
    public static void RemoveKey(KeyCode key)
    {
        var s = S;
        s.keys_to_check.Remove(key);
        if (s.keys_to_check.Count == 0 && Instance is { } agent) agent.Enabled = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAgent) return;
        if (!S.on_key_pressed) Enabled = false;
    }

    public void Update()
    {
        var s = S;
        if (s.transitionRunning?.Invoke() == true) return;
        foreach (var key in s.keys_to_check)
        {
            if (Input.GetKeyDown(key)) s.on_key_pressed.Invoke(key);
        }
    }
}
