using Engine;
using Vumo;

/// <summary>The restart and home buttons of the game scenes.</summary>
public class ButtonController_new : Behaviour
{
    public enum ButtonType
    {
        restart = 0,
        home = 1,
    }

    public ButtonType type;

    public void OnButtonPress()
        => SceneLoader.SwitchToScene(type == ButtonType.restart ? Vumo.Scenes.MainDepartmentScene : Vumo.Scenes.MainMenu);
}
