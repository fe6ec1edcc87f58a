/*
 * Builds the rate-me dialog in code, either as the content of its own scene (BuildScene) or as an
 * overlay that RateMeModule.LoadPrefab requests. Create assembles the object tree from the canvas
 * down and hands sprites and settings to the dialog's components, which do their work once
 * enabled. The backdrop stays inactive during assembly and is switched on last, because enabling
 * is what starts the fade, the voice and the star subscriptions. With overScene the canvas itself
 * is also returned inactive, and the caller has to activate it.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>
/// The rate-me dialog's canvas: a dimmed backdrop, the panel with the question, five stars (the last two positive),
/// the rate button and the close button; on a 1920 × 1080 canvas scaled with the screen.
/// </summary>
public static class RateMeCanvas
{
    public const string artFolder = "Art/ui/";
    public const int starCount = 5;
    /// <summary>
    /// Zero-based index: i = 3 and 4 pass the test in Create, so Star4 and Star5 are positive and
    /// Star1 to Star3 are not.
    /// </summary>
    public const int firstPositiveStar = 3;
    public const int sortingOrder = 500;
    public const string pulseAnimator = "Animators/RateButtonPulse";
    public static readonly Color ink = new(0.36f, 0.20f, 0.10f);

    /// <summary>The sprites the dialog draws (for the scene's preload and the content check).</summary>
    public static readonly string[] Sprites = { "PanelBackground", "StarOn", "StarOff", "Rate_up", "Rate_down", "BtnClose" };

    /// <summary>The offer scene: the dialog on the scene's own background.</summary>
    public static void BuildScene(SceneBuildContext ctx)
    {
        ctx.Engine.Render.BackgroundColor = new Color(0.98f, 0.86f, 0.58f);
        new SceneObject("AudioListener").AddComponent<AudioListener>();
        Create(overScene: false);
    }

    public static IReadOnlyList<string> Preload => Sprites.Select(s => artFolder + s).ToArray();

    private static Sprite? Art(string name) => EngineContext.Current.Assets.LoadFile<Sprite>(artFolder + name);

    /// <summary>Makes the dialog (inactive over another scene, until the module shows it); null when its art is missing.</summary>
    public static SceneObject? Create(bool overScene)
    {
        // Checked before anything is created, so a missing panel sprite leaves no half-built
        // canvas behind.
        var panelArt = Art("PanelBackground");
        if (panelArt == null) return null;
        var canvas = CanvasConstructor.CreateCanvas("RateMeCanvas", RenderMode.Overlay, out var root);
        canvas.SortingOrder = sortingOrder;
        canvas.GetComponent<CanvasScaler>()?.UseScaleWithScreen(new Vector2(1920, 1080), ScreenMatchMode.Expand);
        var top = canvas.Object;
        if (overScene) top.SetActive(false);
        CanvasConstructor.CreateEventSystemIfNotExist();

        var backdrop = CanvasConstructor.AddObject("Backdrop", root.Transform, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        backdrop.SetActive(false);
        // Alpha starts at 0; PanelScript raises it to 100/255 and keeps these colour channels.
        backdrop.AddComponent<Image>().Color = new Color(0.1f, 0.05f, 0.2f, 0f);
        backdrop.AddComponent<PanelScript>().order = 100;

        var panel = CanvasConstructor.AddObject("Panel", backdrop.Transform, out var panelRect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 0, 1040, 650));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = panelArt;

        var question = CanvasConstructor.AddText(panelRect.Transform, new Vector4(0, 1, 1, 1), new Rect(0, -90, -160, 200), 0.5f, 1);
        // The text stays empty here; TextScript fills in the localised question when it is
        // enabled.
        MenuSettings.Style(question, "", 52, ink);
        question.Wrap = true;
        question.Object.Name = "Question";
        question.Object.AddComponent<TextScript>();

        var row = CanvasConstructor.AddObject("Stars", panelRect.Transform, out _, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, -20, 5 * 150, 140));
        var on = Art("StarOn");
        var off = Art("StarOff");
        for (int i = 0; i < starCount; i++)
        {
            // Offsets run -300, -150, 0, 150, 300. StarScript lights a star when the pressed x is
            // at or beyond its own, so pressing Star4 at 150 lights the first four. The 2 here and
            // the 5 in the row width both assume that starCount is 5.
            var star = CanvasConstructor.AddObject("Star" + (i + 1), row.Transform, out _, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect((i - 2) * 150, 0, 136, 136));
            // Inactive until the script has its sprites, because StarScript.OnEnable draws the
            // unlit state from them at once.
            star.SetActive(false);
            var image = star.AddComponent<Image>();
            image.Sprite = off;
            image.PreserveAspect = true;
            var script = star.AddComponent<StarScript>();
            script.positive = i >= firstPositiveStar;
            script.onSprite = on;
            script.offSprite = off;
            star.SetActive(true);
        }

        var rate = CanvasConstructor.AddObject("RateButton", panelRect.Transform, out _, new Vector4(0.5f, 0, 0.5f, 0), new Rect(0, 50, 170, 170), 0.5f, 0);
        rate.SetActive(false);
        var rateImage = rate.AddComponent<Image>();
        rateImage.Sprite = Art("Rate_up");
        rateImage.PreserveAspect = true;
        var rateButton = rate.AddComponent<Button>();
        rateButton.TargetGraphic = rateImage;
        rate.AddComponent<ButtonClickSound>();
        var pulse = rate.AddComponent<FrameAnimator>();
        pulse.Data = EngineContext.Current.Assets.LoadFile<AnimatorData>(pulseAnimator);
        if (pulse.Data == null) Engine.Log.Error("RateMeCanvas: animator '" + pulseAnimator + "' is missing.");
        rate.AddComponent<RateButtonScript>().animator = pulse;
        rate.SetActive(true);

        var close = CanvasConstructor.AddObject("CloseButton", panelRect.Transform, out _, new Vector4(1, 1, 1, 1), new Rect(-20, -20, 110, 110), 1, 1);
        close.SetActive(false);
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Art("BtnClose");
        closeImage.PreserveAspect = true;
        close.AddComponent<Button>().TargetGraphic = closeImage;
        close.AddComponent<ButtonClickSound>();
        close.AddComponent<CloseButton>();
        close.SetActive(true);

        // With overScene the parent canvas is still inactive, so this starts nothing until the
        // module activates the canvas.
        backdrop.SetActive(true);
        return top;
    }
}
