using System.Collections;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// A transition that first leaves the current scene for an empty scene "None", so the scene being left is gone
/// before the offers are asked and before the target loads. The first half of the progress is the unload.
/// </summary>
public class TransitionViaEmpty : TransitionHandlerMain
{
    /// <summary>The scene being left.</summary>
    public string current_scene = "";

    public TransitionViaEmpty(string target_scene, float duration = -1) : base(target_scene, duration) { }

    protected internal override void PrepareTransition()
    {
        VumoDebug.SceneLoader.Log("Prepare transition via empty");
        ServiceFade.FadeScreen(1, fade_in_duration, OnScreenCovered, fade_color);
    }

    private void OnScreenCovered()
    {
        if (!IsCurrent) return;
        if (allow_screen_obscured_event) SceneLoaderBase.ScreenObscured();
        if (!IsCurrent) return;
        if (visible_loading_ui) ServiceFade.ShowLoadingUI();
        SceneLoaderBase.ChangeLoadProgress(0.01f);
        current_scene = SceneLoaderBase.GetCurrentSceneName();
        CoroutineHandler.Start(LeaveScene(), bindOnScene: false);
    }

    private IEnumerator LeaveScene()
    {
        VumoDebug.SceneLoader.Log("Load empty scene");
        Engine.Scenes.CreateScene(SceneLoaderBase.none_scene);
        var unload = Engine.Scenes.UnloadAsync(current_scene);
        while (unload != null && !unload.IsDone)
        {
            SceneLoaderBase.ChangeLoadProgress(unload.Progress * 0.5f);
            yield return null;
        }
        if (!IsCurrent) yield break;
        CheckOffersAndContinue(current_scene);
    }

    // The advert is seen over an uncovered (empty) screen.
    protected override void OnAdvertShown() => ServiceFade.SetAlpha(0);

    protected override bool StartsLoadingUi => false;

    protected override float LoadProgress(float progress) => Math.Min(0.6f + progress * 0.5f, 1f);

    protected internal override IEnumerator LoadAction()
    {
        ServiceFade.SetAlpha(1);
        return base.LoadAction();
    }
}
