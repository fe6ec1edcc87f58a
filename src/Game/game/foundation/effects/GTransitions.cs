/*
 * Keeps the running transitions in a list inside a state object taken from RunState. To records
 * the object's present values and appends a GThread; Update adds the frame's time, applies the
 * blended value, removes finished threads and only then runs their onEnd callbacks. The cancel,
 * complete and pause methods work on that same list, and those given an object affect all of its
 * transitions. Several can run on one object at once, since To replaces none.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Moves, turns, scales and fades sprite objects over time. It works only after <see cref="Init"/> and with
/// <see cref="Update"/> called once per frame.
/// </summary>
public static class GTransitions
{
    public delegate void Callback();

    private sealed class State
    {
        /// <summary>
        /// Null until Init, which is how To and Update tell that nothing is set up yet.
        /// </summary>
        public List<GThread>? threads;
        public List<Callback>? callbacks;
        public int id;
    }

    private static State S => Vumo.RunState<State>.Current;

    public static List<GThread>? threads => S.threads;

    public static void Init()
    {
        var s = S;
        s.threads = new List<GThread>();
        s.callbacks = new List<Callback>();
        s.id = 0;
    }

    /// <summary>
    /// Drops running transitions without their onEnd. Lists made by Init stay usable, so To still
    /// works afterwards; ids restart at 1, so an id kept from before may match a newer transition.
    /// </summary>
    public static void Release()
    {
        var s = S;
        s.threads?.Clear();
        s.callbacks?.Clear();
        s.id = 0;
    }

    /// <summary>Starts a transition of the object's present value toward <paramref name="target"/>; returns its id.</summary>
    public static int To(SceneObject obj, float duration, float delay, GThreadParams target, TRANSITION_TYPE type,
        Callback? onStart = null, Callback? onEnd = null)
    {
        var s = S;
        if (s.threads == null) throw new InvalidOperationException("GTransitions.Init has not been called.");
        // The target is kept by reference, so a caller that changes it later also changes the
        // running transition.
        var t = new GThread
        {
            obj = obj,
            transform = obj.Transform,
            renderer = obj.GetComponent<SpriteRenderer>(),
            to = target,
            id = ++s.id,
            duration = duration,
            delay = delay,
            type = type,
            onStart = onStart,
            onEnd = onEnd,
        };
        // Taken now, not after the delay: an object at x 0 that other code moves to 5 during the
        // delay jumps back to near 0 when its move begins.
        t.from = Present(t);
        s.threads.Add(t);
        return t.id;
    }

    private static GThreadParams Present(GThread t)
    {
        var tr = t.transform!;
        return new GThreadParams
        {
            position = new Vector2(tr.Position.X, tr.Position.Y),
            rotation = tr.EulerAngles.Z,
            color = t.renderer?.Color ?? Color.White,
            scale = new Vector2(tr.LocalScale.X, tr.LocalScale.Y),
        };
    }

    public static void Update()
    {
        var s = S;
        if (s.threads == null || s.callbacks == null) return;
        var list = s.threads;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // An onStart callback may cancel transitions and shrink the list, so the index is
            // checked again before use.
            if (i >= list.Count) continue;
            var t = list[i];
            if (t.pause) continue;
            // A transition whose object is gone is dropped without its onEnd.
            if (!t.obj.IsAlive())
            {
                Log.Warning("GTransitions: the transition object of transition " + t.id + " does not exist; the transition is cancelled.");
                list.RemoveAt(i);
                continue;
            }
            t.time += Time.DeltaTime;
            if (t.time <= t.delay) continue;
            var start = t.onStart;
            // Cleared before the call so that onStart runs only once, in the first frame past the
            // delay.
            t.onStart = null;
            start?.Invoke();
            // Progress counts from the end of the delay: delay 1, duration 2 and time 2 give 0.5.
            // A zero duration cannot be divided by, so it goes straight to the end value.
            float k = t.duration > 0 ? (t.time - t.delay) / t.duration : 1f;
            Apply(t, t.Finished ? 1f : k);
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            if (!t.Finished) continue;
            list.RemoveAt(i);
            if (t.onEnd != null) s.callbacks.Add(t.onEnd);
        }
        // This loop and the one that fills the list both run backwards, so transitions ending in
        // the same frame report in the order they were started. The pass over the threads is over
        // by now, so a callback can start or cancel transitions without disturbing it.
        for (int i = s.callbacks.Count - 1; i >= 0; i--) s.callbacks[i]();
        s.callbacks.Clear();
    }

    private static void Apply(GThread t, float k)
    {
        var tr = t.transform!;
        float c = Math.Clamp(k, 0f, 1f);
        switch (t.type)
        {
            case TRANSITION_TYPE.TRANSITION_TYPE_POSITION:
                var p = Vector2.Lerp(t.from.position, t.to.position, c);
                tr.Position = new Vector3(p.X, p.Y, tr.Position.Z);
                break;
            // Angles are blended as plain numbers, not by the shorter way round: from 350 to 10
            // turns back through 340 degrees. The x and y angles are set to 0.
            case TRANSITION_TYPE.TRANSITION_TYPE_ROTATION:
                // The angle is not clamped.
                tr.EulerAngles = new Vector3(0, 0, t.from.rotation + (t.to.rotation - t.from.rotation) * k);
                break;
            case TRANSITION_TYPE.TRANSITION_TYPE_COLOR:
                if (t.renderer != null) t.renderer.Color = Color.Lerp(t.from.color, t.to.color, c);
                break;
            case TRANSITION_TYPE.TRANSITION_TYPE_SCALE:
                var sc = Vector2.Lerp(t.from.scale, t.to.scale, c);
                tr.LocalScale = new Vector3(sc.X, sc.Y, tr.LocalScale.Z);
                break;
        }
    }

    private static bool ForEach(Predicate<GThread> match, Action<GThread> action)
    {
        var list = S.threads;
        if (list == null) return false;
        bool any = false;
        // Copies the matches first, so the action does not run while the live list is being
        // enumerated.
        foreach (var t in list.Where(t => match(t)).ToList())
        {
            action(t);
            any = true;
        }
        return any;
    }

    public static bool CancelThread(SceneObject obj) => (S.threads?.RemoveAll(t => ReferenceEquals(t.obj, obj)) ?? 0) > 0;

    public static bool Cancel(int id) => (S.threads?.RemoveAll(t => t.id == id) ?? 0) > 0;

    /// <summary>
    /// Sets the clock to the value Finished tests for, which also skips what is left of the delay.
    /// </summary>
    public static bool CompleteThread(SceneObject obj) => ForEach(t => ReferenceEquals(t.obj, obj), t => t.time = t.delay + t.duration);

    public static bool PauseThread(SceneObject obj, bool pause) => ForEach(t => ReferenceEquals(t.obj, obj), t => t.pause = pause);
}
