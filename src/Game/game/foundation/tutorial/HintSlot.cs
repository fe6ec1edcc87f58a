using Engine;
using Vumo;

namespace Vumo_Tutorials;

/// <summary>
/// One kind of finger hint of a scene: at most one pending start (a delayed call in real time, so a slowed or
/// paused game does not hold it back) and at most one finger. <see cref="Show"/> drops the pending start and
/// schedules a new one; when it fires, the hint's maker builds the finger, which then plays. <see cref="Stop"/> drops
/// the pending start and gives the finger back to the pool.
///
/// While a hint's finger plays, the slot is listed in <see cref="Playing"/> with the object the finger points at
/// (<see cref="Target"/>), so a test or a helper that plays the game can find what the hint asks for.
/// </summary>
public sealed class HintSlot
{
    private sealed class State
    {
        public readonly List<HintSlot> playing = new();
        public int requests;
    }

    /// <summary>The hints whose fingers play now, oldest first.</summary>
    public static IReadOnlyList<HintSlot> Playing => Live();

    /// <summary>The hint's name, for logs and tests.</summary>
    public readonly string Name;

    /// <summary>The pending start, or none.</summary>
    public Tween? Pending { get; private set; }

    /// <summary>The hint now shown, or none.</summary>
    public FingerTutorial? Finger { get; private set; }

    /// <summary>What the shown finger points at (for a drag, where it starts), or what pulses; none while nothing shows.</summary>
    public Transform? Target { get; private set; }

    /// <summary>The pulse shown instead of a finger (on a control drawn over the world, where no finger shows), or none.</summary>
    public Tween? Pulse { get; private set; }
    private System.Numerics.Vector3 pulseRest;

    public HintSlot(string name) => Name = name;

    public bool IsPending => Pending != null;

    /// <summary>How many hints were requested in this run, so a helper that plays the game can tell a hint is on its way.</summary>
    public static int Requests => RunState<State>.Current.requests;

    public bool IsShown => Finger != null || Pulse != null;

    /// <summary>
    /// Schedules the hint <paramref name="delay"/> seconds from now. When the call fires, <paramref name="make"/>
    /// returns the finger (not yet played) and its target, or a null finger when there is nothing to point at.
    /// A finger still shown from an earlier request is stopped when the new one comes, so no finger is left behind.
    /// </summary>
    public void Show(float delay, Func<(FingerTutorial? finger, Transform? target)> make)
    {
        KillPending();
        RunState<State>.Current.requests++;
        Pending = Tween.DelayedCall(delay, () =>
        {
            Pending = null;
            var (finger, target) = make();
            if (finger == null) return;
            StopFinger();
            Finger = finger;
            Target = target;
            Playing_.Add(this);
            finger.Play();
        }, ignoreTimeScale: true);
    }

    /// <summary>Shows a looping tap on <paramref name="target"/> after the delay; nothing when the target is gone by then.</summary>
    public void ShowTap(float delay, Func<Transform?> target)
        => Show(delay, () => target() is { } t && t.IsAlive() ? (TapOn(t), t) : (null, null));

    /// <summary>A looping tap at a transform's position of this moment, without the scaling tap.</summary>
    public static FingerTutorial TapOn(Transform t) => new(new Tap(t).SetLoops(-1, LoopType.Restart));

    /// <summary>
    /// After the delay <paramref name="target"/> swells to <paramref name="scale"/> times its size and back, every
    /// <paramref name="half"/> seconds, until the hint stops; then it is put back to its own size.
    /// </summary>
    public void ShowPulse(float delay, Func<Transform?> target, float scale = 1.2f, float half = 0.25f)
    {
        KillPending();
        RunState<State>.Current.requests++;
        Pending = Tween.DelayedCall(delay, () =>
        {
            Pending = null;
            if (target() is not { } t || !t.IsAlive()) return;
            StopFinger();
            Target = t;
            pulseRest = t.LocalScale;
            Pulse = t.DoScale(pulseRest * scale, half).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
            Playing_.Add(this);
        }, ignoreTimeScale: true);
    }

    /// <summary>Drops the pending start and the shown finger.</summary>
    public void Stop()
    {
        KillPending();
        StopFinger();
    }

    private void KillPending()
    {
        Pending?.Kill();
        Pending = null;
    }

    private void StopFinger()
    {
        Finger?.Stop();
        Finger = null;
        if (Pulse != null)
        {
            Pulse.Kill();
            Pulse = null;
            if (Target != null && Target.IsAlive()) Target.LocalScale = pulseRest;
        }
        Target = null;
        Playing_.Remove(this);
    }

    /// <summary>A game event with <paramref name="handler"/> attached (<paramref name="on"/>) or taken off.</summary>
    public static Action? Hook(Action? gameEvent, Action handler, bool on) => on ? gameEvent + handler : gameEvent - handler;

    private static List<HintSlot> Playing_ => RunState<State>.Current.playing;

    // A slot whose finger died with its scene (the scene was left without a stop) is no longer listed.
    private static List<HintSlot> Live()
    {
        var list = Playing_;
        list.RemoveAll(s => s.Pulse != null ? s.Target == null || !s.Target.IsAlive() : s.Finger?.GetFinger is not { } f || !f.IsAlive());
        return list;
    }
}
