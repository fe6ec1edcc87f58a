using System.Collections;
using Engine;
using Vumo.ADS;
using Vumo.AnalyticsLog;

namespace Vumo.SceneManagement;

/// <summary>
/// The common part of the transitions that darken and brighten the screen without leaving the scene: opaque
/// black, no loading UI, the loadables run while the screen is dark, and a callback once the brightening began.
/// </summary>
public abstract class SimulatedTransitionBase : TransitionHandler
{
    /// <summary>Called after <see cref="TransitionHandler.Complete"/> has started the brightening.</summary>
    public Action? screen_changed;

    private bool waitingForAdvert;

    protected SimulatedTransitionBase(string target, float override_duration) : base(target, override_duration)
    {
        visible_loading_ui = false;
        handle_loadables = true;
        fade_color = Color.Black;
    }

    protected internal override void PrepareTransition()
    {
        VumoDebug.SceneLoader.Log("Prepare simulation transition without change scene");
        ServiceFade.FadeScreen(1, fade_in_duration, OnCovered, fade_color);
    }

    private void OnCovered()
    {
        if (!IsCurrent) return;
        if (allow_screen_obscured_event) SceneLoaderBase.ScreenObscured();
        if (!IsCurrent) return;
        ScreenCovered();
    }

    /// <summary>The screen is dark and the screen-obscured event raised.</summary>
    protected abstract void ScreenCovered();

    /// <summary>
    /// Starts the load routine once the full-screen advert is gone. An advert that closed, failed or never showed
    /// within the call leaves nothing to wait for, so the routine starts at once.
    /// </summary>
    protected void ContinueAfterAdvert()
    {
        if (!IsCurrent) return;
        if (!AdsInterop.isFullscreenAdVisible)
        {
            StartLoad();
            return;
        }
        waitingForAdvert = true;
        AdsInterop.OnFullscreenAdVisibilityChanged += OnAdvertVisibility;
    }

    private void OnAdvertVisibility(bool visible)
    {
        if (visible) return;
        StopWaitingForAdvert();
        StartLoad();
    }

    private void StopWaitingForAdvert()
    {
        if (!waitingForAdvert) return;
        waitingForAdvert = false;
        AdsInterop.OnFullscreenAdVisibilityChanged -= OnAdvertVisibility;
    }

    protected void StartLoad()
    {
        if (!IsCurrent || loadAction != null) return;
        loadAction = CoroutineHandler.Start(LoadAction(), bindOnScene: false);
    }

    /// <summary>The loadables, the rest of the animation time, the activation permission, then the end.</summary>
    protected IEnumerator FinishRoutine(double start)
    {
        if (handle_loadables && SceneLoaderBase.IsResourcesAreWaiting())
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            yield return SceneLoaderBase.LoadResourcesAction();
        }
        float rest = animation_duration - (float)(Engine.Time.Realtime - start);
        if (rest > 0) yield return Engine.Wait.Realtime(rest);
        while (!allow_done_transition) yield return null;
        BeforeComplete();
        Complete();
        VumoDebug.SceneLoader.Log("Simulation call Screen Changed event");
        try { screen_changed?.Invoke(); }
        catch (Exception e) { VumoDebug.SceneLoader.Exception("On Screen Changed", e); }
    }

    protected virtual void BeforeComplete() { }

    public override void Complete()
    {
        StopWaitingForAdvert();
        base.Complete();
    }
}
