using System.Collections;
using Engine;
using Vumo.ADS;
using Vumo.AnalyticsLog;

namespace Vumo.SceneManagement;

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
