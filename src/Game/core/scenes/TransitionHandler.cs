using System.Collections;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// One scene transition. Every switch request returns it, so callers chain setters on it in the same frame; it
/// starts at the next frame. A handler is used once: it passes through <see cref="loadStateAwake"/> (made),
/// <see cref="loadStateWaitOfPrepare"/> (accepted, start queued) and <see cref="loadStatePrepare"/> (started),
/// then the darkening, the offers, the load routine and <see cref="Complete"/>.
/// </summary>
public abstract class TransitionHandler
{
    public const byte loadStateAwake = 0;
    public const byte loadStateWaitOfPrepare = 1;
    public const byte loadStatePrepare = 2;

    /// <summary>Seconds of the brightening at the end.</summary>
    public float fade_out_duration;
    /// <summary>Seconds of the darkening at the start.</summary>
    public float fade_in_duration;
    /// <summary>
    /// The shortest time, in real seconds from the start of the load routine, before the loaded scene may be
    /// taken; 0 for no minimum.
    /// </summary>
    public float animation_duration;
    public bool visible_loading_ui = true;
    public bool handle_loadables = true;
    public bool allow_screen_obscured_event = true;
    /// <summary>Fully transparent black stands for the fade screen's own colour.</summary>
    public Color fade_color = new(0, 0, 0, 0);
    public string target_scene;
    public byte loadState = loadStateAwake;
    public bool allow_done_transition = true;
    /// <summary>The running load routine; set once the load has started.</summary>
    public Coroutine? loadAction;

    // Set when the transition ends (completed or stopped). Fade and advert callbacks that arrive afterwards,
    // such as the darkening's callback run by the brightening that interrupts it, must not go on loading.
    internal bool completed;

    /// <summary>Both fades take <paramref name="duration"/>; below 0 the settings' <c>transition_duration</c>.</summary>
    protected TransitionHandler(string target_scene, float duration)
    {
        this.target_scene = target_scene;
        if (duration < 0) duration = SceneLoaderBase.transition_duration;
        fade_in_duration = duration;
        fade_out_duration = duration;
    }

    /// <summary>Whether this handler is still the loader's current transition.</summary>
    protected bool IsCurrent => !completed && ReferenceEquals(SceneLoaderBase.transition_handler, this);

    /// <summary>The first step, at the frame after the request was accepted.</summary>
    protected internal abstract void PrepareTransition();

    /// <summary>Called by an offer that finished while this transition is current; the standard one ignores it.</summary>
    public virtual void CompleteOffer(ISceneOffer offer) { }

    /// <summary>The load routine, run on the persistent routine host.</summary>
    protected internal abstract IEnumerator LoadAction();

    /// <summary>
    /// Ends the transition: makes sure a UI event system exists, hides the loading UI, starts the brightening
    /// and clears the current transition, so a new one may be requested while the screen still brightens.
    /// </summary>
    public virtual void Complete()
    {
        if (completed) return;
        completed = true;
        try { CanvasConstructor.CreateEventSystemIfNotExist(); }
        catch (Exception e) { VumoDebug.SceneLoader.Exception("Complete", e); }
        if (visible_loading_ui) ServiceFade.HideLoadingUI();
        ServiceFade.FadeScreen(0, fade_out_duration, null, fade_color);
        SceneLoaderBase.CompleteTransition(this);
    }

    /// <summary>Whether the loaded scene may be activated and the transition completed.</summary>
    public virtual TransitionHandler AllowSceneActivation(bool allow)
    {
        VumoDebug.SceneLoader.Log("Allow scene activation state changed to " + (allow ? "True" : "False"));
        allow_done_transition = allow;
        return this;
    }

    public TransitionHandler AllowSceneActivation() => AllowSceneActivation(true);

    public bool IsSceneActivationAllowed() => allow_done_transition;

    /// <summary>Below 0: the settings' <c>transition_duration</c>.</summary>
    public TransitionHandler FadeInDuration(float seconds)
    {
        fade_in_duration = seconds < 0 ? SceneLoaderBase.transition_duration : seconds;
        return this;
    }

    /// <summary>Below 0: the settings' <c>transition_duration</c>.</summary>
    public TransitionHandler FadeOutDuration(float seconds)
    {
        fade_out_duration = seconds < 0 ? SceneLoaderBase.transition_duration : seconds;
        return this;
    }

    public TransitionHandler FadeColor(Color color)
    {
        fade_color = color;
        return this;
    }

    public TransitionHandler VisibleLoading(bool visible)
    {
        visible_loading_ui = visible;
        return this;
    }

    public TransitionHandler HandleILoadable(bool handle)
    {
        handle_loadables = handle;
        return this;
    }

    public TransitionHandler AnimationDuration(float seconds)
    {
        animation_duration = seconds;
        return this;
    }

    public TransitionHandler AllowScreenObscuredEvent(bool allow)
    {
        VumoDebug.SceneLoader.Log("Set Wait of allowance to complete transition");
        allow_screen_obscured_event = allow;
        return this;
    }

    /// <summary>Ends the current transition at once: its load routine stops and the screen is uncovered at once.</summary>
    public static void Stop()
    {
        var handler = SceneLoaderBase.transition_handler;
        if (handler == null) return;
        VumoDebug.SceneLoader.Log("Stop transition action");
        CoroutineHandler.Stop(handler.loadAction);
        handler.fade_out_duration = 0;
        handler.Complete();
    }

    /// <summary>The start, queued for the next frame when the request was accepted.</summary>
    internal void StartTransition()
    {
        if (loadState != loadStateWaitOfPrepare)
        {
            VumoDebug.SceneLoader.Log("The call init the scene transition, was ignored since init already started.");
            return;
        }
        // Stopped before it could start.
        if (!IsCurrent) return;
        loadState = loadStatePrepare;
        PrepareTransition();
    }
}
