using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The "MainMenu" scene: the shop on its green hill, the title logo dropping in, the family standing about on
/// either side, a row of presents popping up at the shop door, flower vines at the screen's edges, and two pulsing
/// buttons, Easy and Hard. A press records the difficulty and fades to the scene the menu leads to, the home scene.
/// Positions are world units of a 19.2 × 10.8 view around the origin; the canvas is laid out for 1920 × 1080.
/// </summary>
public static class MainMenuScene
{
    public const string ArtFolder = "Art/scenes/MainMenu/";
    public const string easyKey = "menu_easy", hardKey = "menu_hard";
    public const float OrthographicSize = 5.4f;
    public const float GroundY = -4.55f;
    public static readonly Vector2 CanvasResolution = new(1920, 1080);

    /// <summary>Each family member: asset, where it stands, whether it faces left, what it does while waiting.</summary>
    public static readonly (string asset, float x, bool faceLeft, string idle)[] Family =
    {
        (CharacterRig.Dad, -7.1f, false, "Idle1"),
        (CharacterRig.Mam, -5.35f, false, "Idle"),
        (CharacterRig.Dorka, 5.3f, true, "Idle4"),
        (CharacterRig.Wembo, 7.0f, true, "Idle5"),
    };

    public static readonly Vector3 GiftsAt = new(0, -1.55f, 0);
    public const float GiftsScale = 0.75f;
    /// <summary>
    /// The play buttons' centres and size on the 1920 × 1080 canvas. At the top of their pulse they grow by
    /// <see cref="PlayButtonPulsation.Grow"/> and still keep clear of each other and of the family on either side.
    /// </summary>
    public static readonly Vector2 EasyAt = new(-225, 150), HardAt = new(225, 150), ButtonSize = new(300, 133);

    /// <summary>The art the menu's load makes ready: its own folder, the logo, the family and the presents.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder, "Art/ui/Logo" }.Concat(MenuSettings.Preload)
        .Concat(CharacterRig.PreloadPaths(CharacterRig.Family.Append(CharacterRig.Gifts).ToArray())).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.ClearColor = new Color(0.55f, 0.80f, 0.95f);
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();

        // The logo is moved from above the screen when the menu starts; MenuController goes first so that its
        // music gives way to the main menu's own loop in the solo music group.
        var logo = Sprite("Logo", "Art/ui/Logo", MenuController.LogoStart, order: 50);
        var controllers = new SceneObject("Menu");
        var menu = controllers.AddComponent<MenuController>();
        menu.bimsaLogo = logo.Object;
        var main = controllers.AddComponent<MainMenuController>();
        main.nextScenes = Vumo.Scenes.HomeScene;
        new SceneObject("InputManager").AddComponent<InputManager>();

        Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), order: -100);
        Border(Autoborder.Autoborber.Left, "BorderLeft");
        Border(Autoborder.Autoborber.Right, "BorderRight");

        foreach (var (asset, x, faceLeft, idle) in Family)
        {
            var c = CharacterRig.Create(asset, new Vector3(x, GroundY, 0), sortingOrder: 10);
            if (faceLeft) c.Transform.LocalScale = new Vector3(-1, 1, 1);
            c.bodySkeleton?.AnimationState?.SetAnimation(0, idle, true);
        }

        var gifts = new SceneObject("Gifts");
        gifts.Transform.Position = GiftsAt;
        gifts.Transform.LocalScale = new Vector3(GiftsScale, GiftsScale, 1);
        var giftSkeleton = gifts.AddComponent<SkeletonAnimation>();
        giftSkeleton.Data = CharacterRig.Load(CharacterRig.Gifts);
        giftSkeleton.SortingOrder = 5;
        gifts.AddComponent<InitAnimation>().skeleton = giftSkeleton;

        var canvas = CanvasConstructor.CreateCanvas("MenuCanvas", RenderMode.Overlay, out var canvasRect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(CanvasResolution, ScreenMatchMode.Expand);
        PlayButtonFor(canvasRect, "Easy", EnumsOfGame.GameMode.Easy, "PlayEasy", easyKey, LocalizationManager.GetString(easyKey, "Easy"), "Easy", EasyAt, main);
        PlayButtonFor(canvasRect, "Hard", EnumsOfGame.GameMode.Hard, "PlayHard", hardKey, LocalizationManager.GetString(hardKey, "Hard"), "Hard", HardAt, main);
        HiddenTarget(canvasRect);
        MenuSettings.Build(canvasRect);
    }

    /// <summary>The hidden developer menu's tap target: an invisible square in the top left corner of the canvas.</summary>
    public static readonly Vector2 HiddenTargetSize = new(160, 160);

    private static void HiddenTarget(UiRect canvas)
    {
        var o = CanvasConstructor.AddObject("HiddenInformation", canvas.Transform, out _, new Vector4(0, 1, 0, 1),
            new Rect(0, 0, HiddenTargetSize.X, HiddenTargetSize.Y), 0, 1);
        o.AddComponent<Image>().Color = Color.Clear;
        o.AddComponent<HiddenInformation>();
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 position, int order, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>(path);
        if (r.Sprite == null) Log.Error("Main menu: sprite '" + path + "' is missing.");
        r.SortingOrder = order;
        return r;
    }

    private static void Border(Autoborder.Autoborber side, string art)
    {
        var o = new SceneObject("Autoborder" + side);
        o.AddComponent<Autoborder>().me_autoborder = side;
        var vine = Sprite(art, ArtFolder + art, Vector3.Zero, order: 8, parent: o.Transform);
        // The object sits on the screen's edge; the vine hangs inside it.
        float half = (vine.Sprite?.WorldSize.X ?? 0) / 2;
        vine.Transform.LocalPosition = new Vector3(side == Autoborder.Autoborber.Left ? half : -half, 0, 0);
    }

    private static void PlayButtonFor(UiRect canvas, string name, EnumsOfGame.GameMode mode, string art, string key, string label, string fallback,
        Vector2 at, MainMenuController main)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + art);
        if (sprite == null) Log.Error("Main menu: sprite '" + ArtFolder + art + "' is missing.");
        var o = CanvasConstructor.AddObject(name, canvas.Transform, out var rect, new Vector4(0.5f, 0, 0.5f, 0),
            new Rect(at.X, at.Y, ButtonSize.X, ButtonSize.Y));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var play = o.AddComponent<PlayButton>();
        play.gameMode = mode;
        o.AddComponent<ButtonClickSound>();
        // In this order: the choice is recorded before the menu leaves.
        button.OnClick.AddListener(play.PressButton);
        button.OnClick.AddListener(main.Go);
        o.AddComponent<PlayButtonPulsation>();

        // The label takes the part of the button right of its stars and shrinks to fit there.
        var text = CanvasConstructor.AddText(rect.Transform, new Vector4(0.38f, 0.14f, 0.95f, 0.86f), new Rect(0, 0, 0, 0));
        text.Value = label;
        MenuSettings.Localize(text, key, fallback);
        text.Wrap = false;
        text.SetBestFit(24, 54);
        text.Color = Color.White;
        text.RaycastTarget = false;
        var outline = text.Object.AddComponent<Outline>();
        outline.EffectColor = new Color(0.25f, 0.18f, 0.12f, 0.9f);
    }
}
