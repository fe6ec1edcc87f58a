using Engine;

namespace Vumo;

/// <summary>The service template "FadeScreen": a full-screen black cover, authored transparent.</summary>
public static class FadeScreenTemplate
{
    /// <summary>Registered before the first scene, so the very first fade finds it.</summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -900)]
    public static void Register()
    {
        var assets = EngineContext.Current.Assets;
        if (!assets.HasTemplate(ServiceFade.prefabPath)) assets.RegisterTemplate(ServiceFade.prefabPath, Build);
    }

    private static SceneObject Build()
    {
        var root = new SceneObject(ServiceFade.prefabPath);
        var fade = root.AddComponent<ServiceFade>();
        fade.color = Color.Black;
        fade.alpha = 0;
        return root;
    }
}
