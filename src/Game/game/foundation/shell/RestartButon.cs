using Engine;
using Vumo;

/// <summary>Loads the current scene again.</summary>
public class RestartButon : Behaviour
{
    public void OnButtonClick() => SceneLoader.SwitchToScene(SceneLoader.GetCurrentScene());
}
