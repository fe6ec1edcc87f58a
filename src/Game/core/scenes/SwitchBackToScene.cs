using Engine;
using Vumo.SceneManagement;

namespace Vumo;

/// <summary>Goes back to a given scene with the device's back key (or a button calling <see cref="Action"/>).</summary>
public class SwitchBackToScene : Behaviour
{
    /// <summary>A scene given by name; it takes precedence when not empty.</summary>
    public string sceneName = "";
    /// <summary>The scene to go back to otherwise.</summary>
    public Scenes target_scene;

    private Action<KeyCode>? handler;

    protected override void OnEnable()
    {
        handler ??= OnKey;
        KeyListener.AddKey(KeyCode.Escape, handler);
    }

    protected override void OnDisable()
    {
        // The key stays watched; only this handler leaves.
        if (handler != null) KeyListener.OnKeyPressed -= handler;
    }

    private void OnKey(KeyCode key)
    {
        if (key == KeyCode.Escape) Action();
    }

    public void Action()
    {
        if (!string.IsNullOrEmpty(sceneName)) SceneLoaderBase.SwitchToScene(sceneName);
        else SceneLoader.SwitchToScene(target_scene);
    }
}
