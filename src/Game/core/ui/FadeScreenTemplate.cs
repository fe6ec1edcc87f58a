using System.Numerics;
using Engine;
using Vumo.SceneManagement;

namespace Vumo;

/// <summary>
/// The service template "FadeScreen": a full-screen black image under a canvas group, authored transparent. The
/// image is a ray-cast target, so the cover takes every touch while it is shown. Its children are the loading UI,
/// shown while a scene loads: a turning ring filled as far as the load has come, the percentage beside it and a bar
/// along the bottom edge.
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
        AddLoadingUi(root.Transform);
        root.AddComponent<ServiceFade>();
        return root;
    }

    private static readonly Color loadingInk = new(0.99f, 0.97f, 0.91f, 1f);
    private static readonly Color barBack = new(1f, 1f, 1f, 0.18f);

    private static void AddLoadingUi(Transform root)
    {
        // The ring turns and fills in the lower right corner, the percentage stands to its left.
        var spinner = ServicePanelTemplates.Child(root, "LoadingIndicator", new Vector2(-60, 70), new Vector2(72, 72));
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(1, 0);
        var ring = spinner.Object.AddComponent<Image>();
        ring.Sprite = Assets.Load<Sprite>(ServicePanelTemplates.progressRingSprite);
        ring.Color = loadingInk;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = Image.RadialTop;
        ring.RaycastTarget = false;
        spinner.Object.AddComponent<EndlessRotation>();
        spinner.Object.AddComponent<LoadingIndicator>().indicator = ring;

        var percent = ServicePanelTemplates.Child(root, "LoadingPercent", new Vector2(-200, 70), new Vector2(180, 48));
        percent.AnchorMin = percent.AnchorMax = new Vector2(1, 0);
        var label = ServicePanelTemplates.Label(percent, 32, loadingInk);
        label.Alignment = TextAnchor.MiddleRight;
        percent.Object.AddComponent<LoadingPercent>().percent_field = label;

        // The bar's track spans the bottom edge; its fill is a child whose right anchor follows the progress.
        var track = ServicePanelTemplates.Child(root, "LoadingBar", new Vector2(0, 14), new Vector2(0, 10));
        track.AnchorMin = new Vector2(0, 0);
        track.AnchorMax = new Vector2(1, 0);
        track.Pivot = new Vector2(0.5f, 0);
        track.AnchoredPosition = new Vector2(0, 14);
        track.SizeDelta = new Vector2(-40, 10);
        var trackImage = track.Object.AddComponent<Image>();
        trackImage.Color = barBack;
        trackImage.RaycastTarget = false;
        var fill = ServicePanelTemplates.Child(track.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        ServicePanelTemplates.Stretch(fill, Vector2.Zero);
        fill.Pivot = new Vector2(0, 0.5f);
        var fillImage = fill.Object.AddComponent<Image>();
        fillImage.Color = loadingInk;
        fillImage.RaycastTarget = false;
        fill.Object.AddComponent<LoadingProgressRect>().transform = fill;

        // Hidden until a scene load shows them.
        spinner.Object.SetActive(false);
        percent.Object.SetActive(false);
        track.Object.SetActive(false);
    }
}
