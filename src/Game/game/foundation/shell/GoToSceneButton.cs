using Engine;

namespace Vumo.SceneManagement;

/// <summary>A UI button that switches to a scene: <see cref="safeTarget"/> by name when set, else <see cref="target"/>.</summary>
public class GoToSceneButton : PointerClickBase
{
    public string safeTarget = "";
    /// <summary>Forget the trip's difficulty in analytics before leaving.</summary>
    public bool resetGameMode;
    public Vumo.Scenes target;

    public override void Click(PointerEventData? eventData = null)
    {
        if (resetGameMode) AnalyticsLog.AnalyticsManager.game_mode = 0;
        SceneLoaderBase.SwitchToScene(!string.IsNullOrEmpty(safeTarget) && safeTarget != SceneLoaderBase.none_scene ? safeTarget : target.ToString());
    }
}
