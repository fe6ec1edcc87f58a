using Engine;

namespace Vumo;

/// <summary>Configures the tween engine once the first scene has loaded, and pauses all tweens with the framework.</summary>
public static class TweenSetup
{
    public const int tweensCapacity = 200;
    public const int sequencesCapacity = 10;

    private sealed class State
    {
        public List<Tween>? paused_tweens;
    }

    private static State S => RunState<State>.Current;

    internal static List<Tween>? paused_tweens => S.paused_tweens;

    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void InitDefault()
    {
        AwakeStatic.Done(typeof(TweenSetup));
        // Our tween engine never recycles tweens and has no log levels of its own; safe mode (tweens of destroyed
        // targets die quietly) is on, and the authoring tool keeps the engine's default.
        if (!Utils.isEditor) Tween.SafeMode = true;
        Tween.SetCapacity(tweensCapacity, sequencesCapacity);
        PauseManager.OnPause += OnPause;
    }

    internal static void OnPause(bool paused)
    {
        var s = S;
        if (paused)
        {
            Tween.PauseAll();
            // Every paused tween, including those their owners had paused before: all of them play on resume.
            s.paused_tweens = Tween.PausedTweens();
            return;
        }
        var list = s.paused_tweens;
        s.paused_tweens = null;
        if (list == null) return;
        foreach (var t in list) t.Play();
    }
}
