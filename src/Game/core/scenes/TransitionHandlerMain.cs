using System.Collections;
using Engine;
using Vumo.ADS;

namespace Vumo.SceneManagement;

/// <summary>
/// The standard transition, used by every scene switch: darken, screen-obscured event, offer check (waiting for a
/// full-screen advert when one is shown), loadables, the asynchronous load of the target, brighten.
/// </summary>
public class TransitionHandlerMain : TransitionHandler
{
    /// <summary>The engine's scene load, once started.</summary>
    public SceneLoadOp? operation;

    private bool waitingForAdvert;

    public TransitionHandlerMain(string target_scene, float duration = -1) : base(target_scene, duration) { }

    protected internal override void PrepareTransition()
    {
        VumoDebug.SceneLoader.Log("Prepare default transition");
        ServiceFade.FadeScreen(1, fade_in_duration, OnScreenCovered, fade_color);
    }

    private void OnScreenCovered()
    {
        if (!IsCurrent) return;
        if (allow_screen_obscured_event) SceneLoaderBase.ScreenObscured();
        if (!IsCurrent) return;
        CheckOffersAndContinue(SceneLoaderBase.GetCurrentSceneName());
    }

    /// <summary>
    /// Asks the offers about leaving <paramref name="current_scene"/> for the target, then starts the load routine,
    /// after the full-screen advert an offer showed has closed.
    /// </summary>
    protected void CheckOffersAndContinue(string current_scene)
    {
        OfferReply reply = SceneLoaderBase.CheckAllOffers(current_scene, target_scene);
        if (!IsCurrent) return;
        if (reply == OfferReply.ShowWithAds) OnAdvertShown();
        // The wait lasts only while a full-screen advert covers the screen. An offer whose advert already closed,
        // failed inside the check or never showed leaves nothing to wait for, so the load goes on at once.
        if (reply == OfferReply.ShowWithAds && AdsInterop.isFullscreenAdVisible)
        {
            waitingForAdvert = true;
            AdsInterop.OnFullscreenAdVisibilityChanged += OnFullscreenAdVisibilityChanged;
            return;
        }
        if (reply == OfferReply.ShowWithAds) VumoDebug.SceneLoader.Log("Continue transition after all offers done");
        ContinueLoad();
    }

    /// <summary>Called when an offer has shown a full-screen advert, before the wait for its close.</summary>
    protected virtual void OnAdvertShown() { }

    private void OnFullscreenAdVisibilityChanged(bool visible)
    {
        if (visible) return;
        AdsInterop.OnFullscreenAdVisibilityChanged -= OnFullscreenAdVisibilityChanged;
        if (!waitingForAdvert) return;
        waitingForAdvert = false;
        if (!IsCurrent) return;
        VumoDebug.SceneLoader.Log("Continue transition after all offers done");
        ContinueLoad();
    }

    private void ContinueLoad()
    {
        if (loadAction != null)
        {
            VumoDebug.SceneLoader.Log("The call to continue loading the scene, after processing the Scene Offers, was ignored since the load already started.");
            return;
        }
        VumoDebug.SceneLoader.Log("Start load scene routine: " + target_scene);
        loadAction = CoroutineHandler.Start(LoadAction(), bindOnScene: false);
    }

    /// <summary>The progress reported for a target load at <paramref name="progress"/>.</summary>
    protected virtual float LoadProgress(float progress) => Math.Min(progress + 0.05f, 1f);

    /// <summary>Whether the load routine shows the loading UI and reports its first progress (else that was done before).</summary>
    protected virtual bool StartsLoadingUi => true;

    protected internal override IEnumerator LoadAction()
    {
        if (StartsLoadingUi)
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            SceneLoaderBase.ChangeLoadProgress(0.01f);
        }
        double start = Engine.Time.Realtime;

        if (handle_loadables)
        {
            var run = SceneLoaderBase.LoadResourcesAction();
            // With nothing queued the routine still gives the loadables' frame.
            yield return run;
        }

        VumoDebug.SceneLoader.Log("Load target scene: " + target_scene);
        operation = StartLoad(target_scene);
        if (operation == null && !string.Equals(target_scene, SceneLoaderBase.first_scene, StringComparison.Ordinal))
        {
            VumoDebug.SceneLoader.Warning("Scene " + target_scene + " is not in the build; loading the first scene instead.");
            target_scene = SceneLoaderBase.first_scene;
            operation = StartLoad(target_scene);
        }
        if (operation == null)
        {
            VumoDebug.SceneLoader.Error("First scene " + target_scene + " are not found.");
            try { SceneLoaderBase.serviceUi.ShowNoConnection(); }
            catch (Exception e) { VumoDebug.SceneLoader.Exception("ShowNoConnection", e); }
            // The scene being left is still open and whole, so the child goes on there instead of facing a covered
            // screen for good, and later requests are accepted again.
            Complete();
            yield break;
        }
        operation.AllowActivation = allow_done_transition;

        if (animation_duration > 0)
        {
            float rest = animation_duration - (float)(Engine.Time.Realtime - start);
            if (rest > 0) yield return Engine.Wait.Realtime(rest);
        }

        while (!operation.IsDone)
        {
            SceneLoaderBase.ChangeLoadProgress(LoadProgress(operation.Progress));
            yield return null;
        }
        SceneLoaderBase.ChangeLoadProgress(1f);

        while (!allow_done_transition || !string.Equals(SceneLoaderBase.GetCurrentSceneName(), target_scene, StringComparison.OrdinalIgnoreCase))
            yield return null;
        Complete();
    }

    private static SceneLoadOp? StartLoad(string name)
        => Engine.Scenes.CanLoad(name) ? Engine.Scenes.LoadAsync(name, LoadSceneMode.Single) : null;

    public override TransitionHandler AllowSceneActivation(bool allow)
    {
        base.AllowSceneActivation(allow);
        if (operation != null && !operation.IsDone) operation.AllowActivation = allow;
        return this;
    }

    public override void Complete()
    {
        if (waitingForAdvert)
        {
            waitingForAdvert = false;
            AdsInterop.OnFullscreenAdVisibilityChanged -= OnFullscreenAdVisibilityChanged;
        }
        // Only a stopped transition ends before its load has finished. A load that is still allowed goes on and
        // activates its scene; one held back would hold every later scene load behind it for good.
        if (operation is { IsDone: false, AllowActivation: false }) operation.Cancel();
        base.Complete();
    }
}
