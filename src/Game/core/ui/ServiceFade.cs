using System.Collections;
using Engine;

namespace Vumo;

/// <summary>
/// The full-screen cover that darkens the screen before a scene changes and brightens it afterwards, on real time,
/// so it runs while the game is paused. It is made on first use from the template "FadeScreen", as the first child
/// of the service canvas so that every later service panel draws above it. Its direct children are the loading UI.
/// Receivers (<see cref="IFadeCallbackReceiver"/>) hear when the screen begins to darken and when it is fully
/// visible again. While shown, its image takes every touch, so nothing beneath reacts during a scene change.
/// </summary>
public class ServiceFade : AgentObject<ServiceFade>
{
    /// <summary>The template's resource path.</summary>
    public const string prefabPath = "FadeScreen";

    private sealed class State
    {
        public readonly LinkedList<IFadeCallbackReceiver> fade_receivers = new();
        public FadeJob? fadeJob;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Its alpha is the cover's opacity, 0 transparent to 1 opaque.</summary>
    public CanvasGroup? fade_group;

    /// <summary>The direct children, captured when the cover is made: the loading UI.</summary>
    public SceneObject[] children = Array.Empty<SceneObject>();

    /// <summary>The full-screen image whose colour is the cover's colour.</summary>
    public Graphic? background;

    /// <summary>The background's colour as authored in the template.</summary>
    public Color default_color = Color.Black;

    /// <summary>The receivers in registration order; they may register before any fade.</summary>
    internal static LinkedList<IFadeCallbackReceiver> fade_receivers => S.fade_receivers;

    /// <summary>The fade in progress, or null.</summary>
    internal static FadeJob? fadeJob => S.fadeJob;

    /// <summary>The cover's alpha now; 0 before the cover is made.</summary>
    internal static float CurrentAlpha => Instance?.fade_group?.Alpha ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        if (!IsAgent) return;
        var kids = new List<SceneObject>();
        for (int i = 0; i < Transform.ChildCount; i++) kids.Add(Transform.GetChild(i).Object);
        children = kids.ToArray();
        fade_group = GetComponent<CanvasGroup>();
        if (fade_group == null)
        {
            Engine.Log.Warning("ServiceFade: the template \"" + prefabPath + "\" has no canvas group; one is added.");
            fade_group = Object.AddComponent<CanvasGroup>();
        }
        background = GetComponent<Graphic>();
        default_color = background?.Color ?? Color.Black;
        // The cover starts hidden.
        Object.SetActive(false);
    }

    // ---------------- fades ----------------

    /// <summary>As the form with a colour, in the template's colour.</summary>
    public static Coroutine? FadeScreen(float target_alpha, float duration, Action? callback)
        => FadeScreen(target_alpha, duration, callback, new Color(0, 0, 0, 0));

    /// <summary>
    /// Fades the cover from its alpha to <paramref name="target_alpha"/> over <paramref name="duration"/> real
    /// seconds in <paramref name="background_color"/> (fully transparent black: the template's colour), then calls
    /// <paramref name="callback"/>. Returns the running fade, or null when it ended within the call. A fade started
    /// while another runs interrupts it: the alpha stays where it is and the old fade's callback runs at once.
    /// </summary>
    public static Coroutine? FadeScreen(float target_alpha, float duration, Action? callback, Color background_color)
    {
        var fade = Obtain();
        if (fade == null)
        {
            // No template: the scene flow goes on, with the receivers told as if the fade had run.
            if (target_alpha > 0.99f) CallEventBeganToGetDark();
            else if (target_alpha < 0.1f) CallEventBecameFullyVisible();
            callback?.Invoke();
            return null;
        }
        Interrupt();
        if (fade.background != null)
            fade.background.Color = background_color == new Color(0, 0, 0, 0) ? fade.default_color : background_color;
        if (target_alpha > 0.9f)
        {
            CallEventBeganToGetDark();
            if (fade.IsAlive()) fade.Object.SetActive(true);
        }
        if (duration > 0)
        {
            var job = new FadeJob
            {
                alpha = Math.Clamp(target_alpha, 0f, 1f),
                target = fade.fade_group,
                callback = callback,
            };
            job.multiplier = Math.Abs(job.alpha - fade.fade_group!.Alpha) / duration;
            S.fadeJob = job;
            var handle = CoroutineHandler.Start(job, bindOnScene: false);
            if (handle == null || !handle.IsRunning) return null;
            job.job = handle;
            return handle;
        }
        fade.fade_group!.Alpha = target_alpha;
        if (target_alpha < 0.01f)
        {
            fade.Object.SetActive(false);
            CallEventBecameFullyVisible();
        }
        callback?.Invoke();
        return null;
    }

    /// <summary>Sets the alpha at once, stopping a running fade; neither shows nor hides the cover.</summary>
    public static void SetAlpha(float target_alpha)
    {
        var fade = Obtain();
        if (fade == null) return;
        Interrupt();
        fade.fade_group!.Alpha = target_alpha;
    }

    /// <summary>Brightens (<paramref name="open"/>) or darkens over <paramref name="fade_time"/>.</summary>
    public static Coroutine? SceneTransition(bool open, Action? callback, float fade_time)
        => FadeScreen(open ? 0 : 1, fade_time, callback);

    /// <summary>Shows the loading UI; nothing when the cover was never made.</summary>
    public static void ShowLoadingUI() => SetLoadingUI(true);

    public static void HideLoadingUI() => SetLoadingUI(false);

    private static void SetLoadingUI(bool visible)
    {
        var fade = Instance;
        if (fade == null) return;
        foreach (var child in fade.children)
            if (child.IsAlive()) child.SetActive(visible);
    }

    private static ServiceFade? Obtain()
    {
        if (Instance != null) return Instance;
        if (!CheckUIAgent(prefabPath, add_beginning: true)) return null;
        return Instance;
    }

    private static void Interrupt()
    {
        var s = S;
        var job = s.fadeJob;
        if (job == null) return;
        VumoDebug.SceneLoader.Warning("ServieFade \u25BA The current dimming operation is interrupted to start a new one.");
        job.multiplier = 0;
        CoroutineHandler.Stop(job.job);
        job.job = null;
        // Cleared before the callback runs, so a callback that starts a fade of its own does not interrupt (and
        // call back) this job again.
        s.fadeJob = null;
        var callback = job.callback;
        job.callback = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Utils.LogException(e, "Service Fade Callback"); }
    }

    // ---------------- receivers ----------------

    /// <summary>Appends the receiver unless an equal one is listed.</summary>
    public static void AddReceiver(IFadeCallbackReceiver receiver)
    {
        if (receiver == null) return;
        var list = S.fade_receivers;
        for (var node = list.First; node != null; node = node.Next)
        {
            try
            {
                if (node.Value.Equals(receiver)) return;
            }
            catch (Exception e) { Utils.LogException(e, "ServiceFade"); }
        }
        list.AddLast(receiver);
    }

    public static void RemoveReceiver(IFadeCallbackReceiver receiver)
    {
        if (receiver != null) S.fade_receivers.Remove(receiver);
    }

    /// <summary>Removes every receiver of type T or derived from it.</summary>
    public static void RemoveReceiver<T>() where T : IFadeCallbackReceiver
    {
        var list = S.fade_receivers;
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value is T) list.Remove(node);
            node = next;
        }
    }

    public static T? FindReceiver<T>() where T : class, IFadeCallbackReceiver
    {
        foreach (var r in S.fade_receivers)
            if (r is T t) return t;
        return null;
    }

    public static void CallEventBeganToGetDark() => Raise(static r => r.OnScreenBeganToGetDark());

    public static void CallEventBecameFullyVisible() => Raise(static r => r.OnScreenBecameFullyVisible());

    private static void Raise(Action<IFadeCallbackReceiver> call)
    {
        var node = S.fade_receivers.First;
        while (node != null)
        {
            // Taken first, so a receiver may remove itself.
            var next = node.Next;
            try { call(node.Value); }
            catch (Exception e) { Utils.LogException(e, "ServiceFade"); }
            node = next;
        }
    }

    /// <summary>
    /// One fade, stepped once per frame on the persistent routine host: the alpha moves towards its target by at
    /// most <see cref="multiplier"/> per real second, then the job ends and calls back once.
    /// </summary>
    public sealed class FadeJob : IEnumerator
    {
        /// <summary>Change of alpha per real second.</summary>
        public float multiplier;
        /// <summary>The target alpha, 0..1.</summary>
        public float alpha;
        public CanvasGroup? target;
        public Action? callback;
        public Coroutine? job;

        public object? Current => null;

        public bool MoveNext()
        {
            var group = target;
            if (multiplier > 0 && group.IsAlive() && group!.Alpha != alpha)
            {
                float step = multiplier * Engine.Time.UnscaledDeltaTime;
                float d = alpha - group.Alpha;
                group.Alpha = Math.Abs(d) <= step ? alpha : group.Alpha + Math.Sign(d) * step;
                return true;
            }
            End();
            return false;
        }

        private void End()
        {
            var s = S;
            if (ReferenceEquals(s.fadeJob, this)) s.fadeJob = null;
            job = null;
            if (alpha < 0.01f)
            {
                if (target.IsAlive()) target!.Object.SetActive(false);
                CallEventBecameFullyVisible();
            }
            var cb = callback;
            callback = null;
            cb?.Invoke();
        }

        public void Reset() { }
    }
}
