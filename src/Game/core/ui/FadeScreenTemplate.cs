using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The service template "FadeScreen": a full-screen black image under a canvas group, authored transparent. The
/// image is a ray-cast target, so the cover takes every touch while it is shown.
/// </summary>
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
        var rect = root.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<CanvasGroup>().Alpha = 0;
        var image = root.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = true;
        root.AddComponent<ServiceFade>();
        return root;
    }
}
