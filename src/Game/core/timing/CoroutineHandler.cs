using System.Collections;
using Engine;

namespace Vumo;

/// <summary>
/// Hosts timed routines, either on the persistent host (this service object on "ServiceContainer", which survives
/// scene loads) or on a host bound to the current scene ("CoroutineOnScene", which dies with it together with its
/// routines). A routine starts on the persistent host unless asked otherwise; an instruction-and-callback pair
/// starts on the scene-bound host unless asked otherwise.
/// </summary>
public class CoroutineHandler : AgentObject<CoroutineHandler>
{
    public const string sceneHostName = "CoroutineOnScene";

    private sealed class State
    {
        public ForThisScene? coroutinesOnScene;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The scene-bound host, when one exists.</summary>
    internal static ForThisScene? coroutinesOnScene => S.coroutinesOnScene.IsAlive() ? S.coroutinesOnScene : null;

    /// <summary>Starts a routine on the scene-bound host when <paramref name="bindOnScene"/>, else on the persistent one.</summary>
    public static Coroutine? Start(IEnumerator routine, bool bindOnScene = false)
    {
        if (bindOnScene)
        {
            var s = S;
            if (!s.coroutinesOnScene.IsAlive())
            {
                var host = new SceneObject(sceneHostName);
                s.coroutinesOnScene = host.AddComponent<ForThisScene>();
            }
            return s.coroutinesOnScene!.StartCoroutine(routine);
        }
        CheckAgent();
        return Instance!.StartCoroutine(routine);
    }

    /// <summary>Starts a <see cref="Wait"/> that calls <paramref name="callback"/> when the instruction has passed.</summary>
    public static Coroutine? Start(object? instruction, Action? callback, bool bindOnScene = true, bool repeating = false)
        => Start(new Wait(instruction, callback, repeating), bindOnScene);

    public static Coroutine? StartOnScene(IEnumerator routine) => Start(routine, bindOnScene: true);

    /// <summary>Stops the routine on whichever host runs it; none is ignored.</summary>
    public static void Stop(Coroutine? routine)
    {
        if (routine == null) return;
        Instance?.StopCoroutine(routine);
        coroutinesOnScene?.StopCoroutine(routine);
    }

    /// <summary>Stops the routine by its enumerator on whichever host runs it.</summary>
    public static void Stop(IEnumerator? routine)
    {
        if (routine == null) return;
        Instance?.StopCoroutine(routine);
        coroutinesOnScene?.StopCoroutine(routine);
    }

    public static void StopAllOnScene() => coroutinesOnScene?.StopAllCoroutines();

    /// <summary>A <see cref="Wait"/> over the instruction and callback, not started.</summary>
    public static IEnumerator InstructionCallback(object? instruction, Action? callback, bool repeating)
        => new Wait(instruction, callback, repeating);

    /// <summary>The scene-bound host. It lives in the scene that was active when it was made.</summary>
    public class ForThisScene : Behaviour
    {
        protected override void OnDestroy()
        {
            var s = S;
            if (ReferenceEquals(s.coroutinesOnScene, this)) s.coroutinesOnScene = null;
        }
    }

    /// <summary>
    /// Waits for an instruction (anything a routine may yield), then calls the callback; when repeating, waits
    /// again. A failing callback is logged with the prefix "CoroutineHandler"; a repeating wait goes on.
    /// </summary>
    public class Wait : IEnumerator
    {
        public object? instruction;
        public Action? callback;
        public bool repeating;
        public bool callAction;
        private long lastCallFrame = -1;

        public Wait(object? instruction, Action? callback, bool repeating = false)
        {
            this.instruction = instruction;
            this.callback = callback;
            this.repeating = repeating;
        }

        public Wait(float delay, Action? callback, bool repeating = false, bool realtime = false)
            : this(realtime ? new WaitRealtime(delay) : Engine.Wait.Seconds(delay), callback, repeating)
        {
        }

        // Set while the wait sits out the rest of a frame in which it has already called back.
        private bool deferred;

        public object? Current => deferred ? null : instruction;

        public bool MoveNext()
        {
            if (!callAction)
            {
                callAction = true;
                return true;
            }
            if (repeating)
            {
                // An instruction that is over at once when waited on again (an iterator that cannot reset, a
                // finished routine) would call back over and over within one frame; such a wait calls back once a
                // frame instead.
                long frame = EngineContext.TryCurrent?.Time.FrameCount ?? -1;
                if (frame >= 0 && frame == lastCallFrame)
                {
                    deferred = true;
                    return true;
                }
                deferred = false;
                lastCallFrame = frame;
            }
            try { callback?.Invoke(); }
            catch (Exception e) { Utils.LogException(e, "CoroutineHandler"); }
            if (!repeating) return false;
            ResetInstruction();
            return true;
        }

        private void ResetInstruction()
        {
            if (instruction is not IEnumerator en) return;
            try { en.Reset(); }
            catch (Exception) { /* an instruction that cannot reset simply waits as it is */ }
        }

        public void Reset()
        {
            ResetInstruction();
            callAction = false;
            deferred = false;
        }
    }

    /// <summary>Waits a number of seconds of unscaled time, one frame per step; resetting starts the wait again.</summary>
    public class WaitRealtime : IEnumerator
    {
        public float waitTime;
        public float delay;

        public WaitRealtime(float time)
        {
            delay = time;
            waitTime = Now + delay;
        }

        private static float Now => Engine.Time.UnscaledTime;

        public object? Current => null;

        public bool MoveNext() => Now < waitTime;

        public void Reset() => waitTime = Now + delay;
    }
}
