using Engine;
using Vumo;
using Vumo.AnalyticsLog;

/// <summary>A difficulty button of the menu: it records the choice for the trip and switches no scene.</summary>
public class PlayButton : Behaviour
{
    public EnumsOfGame.GameMode gameMode = EnumsOfGame.GameMode.Easy;

    public void PressButton()
    {
        BufferManager.SetVar(BufferManagerVars.GameMode, gameMode);
        AnalyticsManager.game_mode = gameMode == EnumsOfGame.GameMode.Easy ? 2 : 5;
    }
}
