/*
 * Runs a dark-screen pause that can host an offer's scene without leaving the open scenes. Once
 * the screen is covered, the offers' reply picks the path: wait out an advert, load an offer scene
 * additively, or go straight to the load routine. An offer scene is then uncovered and the
 * transition stays current until CompleteOffer darkens the screen again. LoadAction then unloads
 * that scene and finishes. target_scene names the scene to load and unload, while transition_name
 * stays the transition's own name.
 */
using System.Collections;
using Engine;
using Vumo.ADS;
using Vumo.AnalyticsLog;

namespace Vumo.SceneManagement;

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
        // An offer's code may have ended this transition during the check.
        if (!IsCurrent) return;
        switch (reply)
        {
            case OfferReply.ShowWithAds:
                ContinueAfterAdvert();
                break;
            case OfferReply.ShownNoAds:
                if (visible_loading_ui) ServiceFade.ShowLoadingUI();
                VumoDebug.SceneLoader.Log("Load Offer scene: " + target_scene);
                // A scene that can't be loaded gives null, and the transition then finishes as if
                // no offer had been shown.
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
        // StartLoad does nothing while loadAction is set, so it is cleared here to let
        // CompleteOffer start the closing routine.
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
        // Taken before the unload, so unloading counts towards animation_duration: with 2 seconds
        // set and 0.5 spent unloading, at most 1.5 remain to wait.
        double start = Engine.Time.Realtime;
        if (!string.Equals(target_scene, transition_name, StringComparison.Ordinal))
        {
            // The scene is not open if its load was refused, and then there is nothing to unload.
            var unload = Engine.Scenes.GetByName(target_scene) != null ? Engine.Scenes.UnloadAsync(target_scene) : null;
            while (unload != null && !unload.IsDone) yield return null;
            target_scene = transition_name;
        }
        yield return FinishRoutine(start);
    }

    /// <summary>
    /// Runs once completion is allowed, just before the brightening starts.
    /// </summary>
    protected override void BeforeComplete() => AnalyticsManager.Log(AnalyticsEvents.LogScreen, transition_name);
}
