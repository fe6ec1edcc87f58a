using Engine;

namespace Vumo;

/// <summary>
/// A queue of actions run once at the next frame, on the main thread, by a service object on "ServiceContainer".
/// It is the framework's only entry that other threads may call. It also owns the rule that stored preferences are
/// saved at most once per frame (<see cref="SavePrefs"/>).
/// </summary>
[ExecutionOrder(-10000)]
public class NextFrameCall : AgentObject<NextFrameCall>, IUpdate
{
    /// <summary>Inside the authoring tool: the editor preference that logs every queued action.</summary>
    public const string debugModePref = "NextFrameCallDebugMode";

    internal sealed class State
    {
        // The queue is also the lock; Monitor is re-entrant, which AddOneTimeCall relies on.
        public readonly List<Action> queue = new(8);
        public readonly List<Action> buffer = new(8);
        public volatile bool pending;
        // Set while a main-thread creation of the service object is already asked for.
        public volatile bool creationPosted;
        public bool debugMode;
        public int saves;
    }

    private static State S => RunState<State>.Current;

    // Cached when the object wakes, so the per-frame check is one flag read.
    private State? state;

    // Every save request is this one delegate, so queued saves are equal and coalesce.
    private static readonly Action savePrefsAction = SaveStoredPrefs;

    protected NextFrameCall() { }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAgent) return;
        state = S;
        state.debugMode = Utils.isEditor && EditorBridge.GetBoolEditorPrefs(debugModePref, false);
    }

    /// <summary>Queues the action to run once at the next frame. Any thread.</summary>
    public static void Add(Action action)
    {
        if (!Validate(action)) return;
        var s = S;
        lock (s.queue)
        {
            s.queue.Add(action);
            s.pending = true;
        }
        EnsureService(s);
    }

    /// <summary>As <see cref="Add"/>, unless an equal action is already queued. Any thread.</summary>
    public static void AddOneTimeCall(Action action)
    {
        if (!Validate(action)) return;
        var s = S;
        lock (s.queue)
        {
            if (!Contains(action))
            {
                s.queue.Add(action);
                s.pending = true;
            }
            EnsureService(s);
        }
    }

    /// <summary>Whether an equal action (same method on the same target) is queued. Any thread.</summary>
    public static bool Contains(Action action)
    {
        if (!EditorBridge.isPlaying) return false;
        var s = S;
        lock (s.queue) return s.queue.Contains(action);
    }

    /// <summary>Schedules one save of the stored preferences for the next frame, however often it is asked. Any thread.</summary>
    public static void SavePrefs() => AddOneTimeCall(savePrefsAction);

    private static void SaveStoredPrefs()
    {
        S.saves++;
        Prefs.Save();
    }

    /// <summary>How many queued saves have run in this run.</summary>
    internal static int SavesDone => S.saves;

    private static bool Validate(Action? action)
    {
        if (action == null)
        {
            Engine.Log.Error("NextFrameCall Please remove call to empty Action");
            return false;
        }
        var s = S;
        if (s.debugMode) Engine.Log.Info("NextFrameCall " + action.Method.DeclaringType?.Name + "." + action.Method.Name);
        return true;
    }

    private static void EnsureService(State s)
    {
        if (Instance != null) return;
        var ctx = EngineContext.TryCurrent;
        if (ctx != null && !ctx.IsMainThread)
        {
            // The engine makes objects only on its own thread: ask it to make the service there, so the action
            // does not wait for some later main-thread call to do it.
            if (!s.creationPosted)
            {
                s.creationPosted = true;
                ctx.MainThreadQueue.Post(() =>
                {
                    s.creationPosted = false;
                    EnsureService(s);
                });
            }
            return;
        }
        try { CheckAgent(); }
        catch (Exception e) { Utils.LogException(e, "NextFrameCall"); }
    }

    public void Update()
    {
        var s = state;
        if (s == null || !s.pending) return;
        lock (s.queue)
        {
            if (s.queue.Count == 0) return;
            s.buffer.AddRange(s.queue);
            s.queue.Clear();
            s.pending = false;
        }
        try
        {
            foreach (var action in s.buffer)
            {
                try { action(); }
                catch (Exception e) { Utils.LogException(e, "NextFrameCall"); }
            }
        }
        finally
        {
            s.buffer.Clear();
        }
    }
}
