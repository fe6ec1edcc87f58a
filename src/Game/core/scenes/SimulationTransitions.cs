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

/// <summary>A simulated transition that may show a full-screen advert while the screen is dark.</summary>
public class SimulationTransitionHandler : SimulatedTransitionBase
{
    /// <summary>Shows an advert; none for no advert.</summary>
    public Action? show_ads;

    public SimulationTransitionHandler(Action? on_screen_obscured, Action? show_ads, float override_duration = -1)
        : base(SceneLoaderBase.transition_simulation, override_duration)
    {
        screen_changed = on_screen_obscured;
        this.show_ads = show_ads;
    }

    protected override void ScreenCovered()
    {
        if (show_ads == null || AdsInterop.isFullscreenAdVisible)
        {
            StartLoad();
            return;
        }
        try { show_ads(); }
        catch (Exception e) { VumoDebug.SceneLoader.Exception("Show ads", e); }
        ContinueAfterAdvert();
    }

    protected internal override IEnumerator LoadAction() => FinishRoutine(Engine.Time.Realtime);
}

/// <summary>
/// A simulated transition known by a name, which asks the scene offers as if leaving a scene of that name. An
/// offer's scene loads on top of the open scenes and is removed again once the offer is done.
/// </summary>
public class SimulationTransitionOffersHandler : SimulatedTransitionBase
{
    public string transition_name;

    private SceneLoadOp? offerLoad;

    public SimulationTransitionOffersHandler(string transition_name, Action? on_screen_obscured, float override_duration = -1)
        : base(transition_name, override_duration)
    {
        this.transition_name = transition_name;
        screen_changed = on_screen_obscured;
    }

    protected override void ScreenCovered()
    {
        var reply = SceneLoaderBase.CheckAllOffers(transition_name, SceneLoaderBase.transition_simulation);
        if (!IsCurrent) return;
        switch (reply)
        {
            case OfferReply.ShowWithAds:
                ContinueAfterAdvert();
                break;
            case OfferReply.ShownNoAds:
                if (visible_loading_ui) ServiceFade.ShowLoadingUI();
                VumoDebug.SceneLoader.Log("Load Offer scene: " + target_scene);
                offerLoad = Engine.Scenes.CanLoad(target_scene) ? Engine.Scenes.LoadAsync(target_scene, LoadSceneMode.Additive) : null;
                if (offerLoad == null) StartLoad();
                else loadAction = CoroutineHandler.Start(ShowOfferScene(offerLoad), bindOnScene: false);
                break;
            default:
                StartLoad();
                break;
        }
    }

    private IEnumerator ShowOfferScene(SceneLoadOp load)
    {
        if (animation_duration > 0) yield return Engine.Wait.Realtime(animation_duration);
        while (!load.IsDone) yield return null;
        if (Engine.Scenes.GetByName(target_scene) is { } scene)
        {
            // Only one listener may stay active: the offer's scene gives its own up.
            foreach (var root in scene.RootObjects)
            {
                var listener = root.GetComponentInChildren<AudioListener>();
                if (listener == null) continue;
                listener.Enabled = false;
                break;
            }
            Engine.Scenes.SetActive(scene);
        }
        if (visible_loading_ui) ServiceFade.HideLoadingUI();
        loadAction = null;
        ServiceFade.FadeScreen(0, fade_out_duration, null, fade_color);
        CanvasConstructor.CreateEventSystemIfNotExist();
    }

    public override void CompleteOffer(ISceneOffer offer)
    {
        if (!IsCurrent) return;
        VumoDebug.SceneLoader.Log("Complete offer");
        ServiceFade.FadeScreen(1, fade_in_duration, StartLoad, fade_color);
    }

    protected internal override IEnumerator LoadAction()
    {
        double start = Engine.Time.Realtime;
        if (!string.Equals(target_scene, transition_name, StringComparison.Ordinal))
        {
            var unload = Engine.Scenes.GetByName(target_scene) != null ? Engine.Scenes.UnloadAsync(target_scene) : null;
            while (unload != null && !unload.IsDone) yield return null;
            target_scene = transition_name;
        }
        yield return FinishRoutine(start);
    }

    protected override void BeforeComplete() => AnalyticsManager.Log(AnalyticsEvents.LogScreen, transition_name);
}
