using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>The main menu's music and its way into the game.</summary>
public class MainMenuController : Behaviour
{
    public const string music = "Loop 25 song";

    /// <summary>Where the play buttons lead.</summary>
    public Vumo.Scenes nextScenes = Vumo.Scenes.HomeScene;

    protected override void Start() => AudioControllerBase.PlayMusic(music, 1f, true);

    public void Go() => SceneLoader.SwitchToScene(nextScenes);
}
