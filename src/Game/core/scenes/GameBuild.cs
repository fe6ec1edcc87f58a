using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The game's build list: "InitScene" first, where every run begins, then the scenes of <see cref="Scenes"/> in
/// their order and the video scene. A scene whose content does not exist yet is a plain placeholder (a background
/// colour and its name), so that every scene name the game switches to can be loaded.
/// </summary>
public static class GameBuild
{
    public static readonly Color StartBackground = new(0.96f, 0.85f, 0.55f);
    private static readonly Color LabelColor = new(0.42f, 0.22f, 0.10f);

    /// <summary>The scene of the video player (the settings' <c>video_player_scene_name</c>).</summary>
    public const string videoPlayerScene = "VideoPlayer";

    /// <summary>Every scene name of the build, in build order.</summary>
    public static IReadOnlyList<string> SceneNames => Builders().Select(b => b.name).ToArray();

    /// <summary>The window's title.</summary>
    public const string Title = "Shopping Trip";

    /// <summary>
    /// What the game tells the engine about itself: its maker's and its own name (which name the user's folders),
    /// its store identifier, and that every run begins in "InitScene".
    /// </summary>
    public static void ApplyEngineDefaults(EngineSettings s)
    {
        s.company_name = "Vumo";
        s.product_name = "ShoppingTrip";
        s.application_identifier = "com.vumo.shoppingtrip";
        s.required_first_scene = SceneManagement.SceneLoaderBase.zero_scene;
    }

    /// <summary>
    /// Runs the settings asset's generated reader once on a worker, over the shipped asset itself (or, without it, the
    /// defaults written out), so the code it needs (converters for every record, enum and value type the asset
    /// holds) is compiled while the window opens rather than when the first start-up method reads the asset.
    /// Touches no run's state; a failure only loses the head start.
    /// </summary>
    public static Task WarmUpReaders() => Task.Run(() =>
    {
        try
        {
            var info = VumoSettingsJson.Default.ProjectSettingsContainer;
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", VumoSettings.resourcePath + ".json");
            byte[] json = File.Exists(shipped) ? File.ReadAllBytes(shipped) : System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Linker.ProjectSettingsContainer(), info);
            System.Text.Json.JsonSerializer.Deserialize(new TextAsset(VumoSettings.resourcePath, json).Text, info);
        }
        catch (Exception) { /* the real read reports what is wrong with it */ }
    });

    public static SceneList CreateSceneList()
    {
        var list = new SceneList();
        foreach (var (name, build) in Builders())
            list.Add(name, build, Enum.TryParse<Scenes>(name, out var scene) ? Preload(scene) : null);
        return list;
    }

    /// <summary>
    /// The art a scene's load makes ready before the scene shows (folders end in '/'; a skeleton brings its parts),
    /// so its first frames draw without stopping to rasterise.
    /// </summary>
    public static IReadOnlyList<string>? Preload(Scenes scene) => scene switch
    {
        Scenes.MainMenu => MainMenuScene.Preload,
        Scenes.HomeScene => HomeScene.Preload,
        Scenes.RoadScene => RoadScene.Preload,
        Scenes.HomeBackScene => HomeBackScene.Preload,
        Scenes.RateMeScene => RateMePlugin.RateMeCanvas.Preload,
        Scenes.MeatAndCheeseDepartmentScene => MeatAndCheeseDepartmentScene.Preload,
        Scenes.SlicingScene => SlicingScene.Preload,
        Scenes.VegetablesAndFruitsScene => VegetablesAndFruitsScene.Preload,
        _ => null,
    };

    private static IEnumerable<(string name, Action<SceneBuildContext> build)> Builders()
    {
        yield return (SceneManagement.SceneLoaderBase.zero_scene, BuildInitScene);
        foreach (var scene in Enum.GetValues<Scenes>())
        {
            if (scene == Scenes.None) continue;
            yield return (scene.ToString(), OnItsOwn(SceneContent(scene) ?? Placeholder(scene.ToString(), PlaceholderColour(scene))));
        }
        yield return (videoPlayerScene, Vumo.Video.VideoPlayerScene.Build);
        // Developer scenes, reached only by name.
        yield return (Vumo_Tutorials.FingerHintGallery.sceneName, Vumo_Tutorials.FingerHintGallery.Build);
    }

    /// <summary>
    /// A game scene also starts a run on its own (a developer's <c>start_scene</c>), so it brings its own copy of
    /// what the start scene sets up: the catalogue (a copy gives way to the one that lives already) and, when no
    /// language storage is installed yet, the texts and voices, before the scene reads them.
    /// </summary>
    private static Action<SceneBuildContext> OnItsOwn(Action<SceneBuildContext> build) => ctx =>
    {
        ProductCatalogue.CreateObject();
        if (LocalizationManager.storage == null)
        {
            try { Localization.InitLocalization.Init(); }
            catch (AwakeStatic.SkipAwakeStatic) { }
        }
        build(ctx);
    };

    /// <summary>The builders of the scenes whose content exists.</summary>
    private static Action<SceneBuildContext>? SceneContent(Scenes scene) => scene switch
    {
        Scenes.MainMenu => MainMenuScene.Build,
        Scenes.HomeScene => HomeScene.Build,
        Scenes.RoadScene => RoadScene.Build,
        Scenes.MainDepartmentScene => MainDepartmentScene.Build,
        Scenes.MeatAndCheeseDepartmentScene => MeatAndCheeseDepartmentScene.Build,
        Scenes.SlicingScene => SlicingScene.Build,
        Scenes.VegetablesAndFruitsScene => VegetablesAndFruitsScene.Build,
        Scenes.HomeBackScene => HomeBackScene.Build,
        Scenes.RateMeScene => RateMePlugin.RateMeCanvas.BuildScene,
        _ => null,
    };

    private static void BuildInitScene(SceneBuildContext ctx)
    {
        ctx.Engine.Render.BackgroundColor = StartBackground;
        AddLabel("Title", Title, 72, new Vector2(64, 64), LabelColor);
        AddListener();
        // The shopping list is built from the catalogue, so the catalogue is made first and kept for the run.
        ProductCatalogue.CreateObject();
        Notifications.GameNotifications.CreateReminder();
    }

    private static Action<SceneBuildContext> Placeholder(string name, Color background) => ctx =>
    {
        ctx.Engine.Render.BackgroundColor = background;
        AddCamera(background);
        AddLabel("SceneName", name, 56, new Vector2(64, 64), Color.White);
        AddListener();
        if (name == nameof(Scenes.MainMenu)) AddMenuSound();
        else if (Enum.TryParse<Scenes>(name, out var scene) && NextOnTheTrip(scene) != null) AddGoOn(scene);
    };

    /// <summary>
    /// Where a placeholder leads, in the order of the trip, so a child who reaches one is never stuck and the whole
    /// chain of scenes can be walked until the real scenes replace them.
    /// </summary>
    public static Scenes? NextOnTheTrip(Scenes scene) => scene switch
    {
        Scenes.HomeScene => Scenes.RoadScene,
        Scenes.RoadScene => SceneManagement.SceneLoaderBase.previous_scene == nameof(Scenes.HomeScene) ? Scenes.MainDepartmentScene : Scenes.HomeBackScene,
        Scenes.MainDepartmentScene => Scenes.MeatAndCheeseDepartmentScene,
        Scenes.MeatAndCheeseDepartmentScene => Scenes.SlicingScene,
        Scenes.SlicingScene => Scenes.MainDepartmentScene,
        Scenes.VegetablesAndFruitsScene => Scenes.MainDepartmentScene,
        Scenes.HomeBackScene or Scenes.HomeADSBox or Scenes.RateMeScene => Scenes.MainMenu,
        _ => null,
    };

    /// <summary>A screen-wide button: a tap anywhere goes on to the next scene (decided at the tap, when the previous scene is known).</summary>
    private static void AddGoOn(Scenes here)
    {
        var canvas = ScaledCanvas("GoOnCanvas", labelCanvasSortingOrder + 1);
        var button = CanvasConstructor.AddButton(canvas.Transform, Languages.GetLanguage() == Languages.Language.Russian ? "Нажми, чтобы идти дальше" : "Tap to go on", () =>
        {
            if (NextOnTheTrip(here) is { } next) SceneLoader.SwitchToScene(next);
        });
        var rect = button.Object.GetComponent<UiRect>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        button.TargetGraphic!.Color = new Color(1, 1, 1, 0.12f);
        button.Object.AddComponent<ButtonClickSound>();
    }

    /// <summary>
    /// The same camera as the game's scenes, a 16:9 view of 19.2 × 10.8 units adapted to the screen's shape, so that a
    /// placeholder is laid out the way the scene that replaces it will be.
    /// </summary>
    private static void AddCamera(Color background)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = background;
        cam.AddComponent<SmartAspectRatio>();
    }

    /// <summary>Canvases of the placeholders scale with the screen as those of the game's scenes do.</summary>
    private static UiRect ScaledCanvas(string name, int sortingOrder)
    {
        var canvas = CanvasConstructor.CreateCanvas(name, RenderMode.Overlay, sortingOrder);
        canvas.Object.GetComponent<CanvasScaler>()?.UseScaleWithScreen(new Vector2(1920, 1080), ScreenMatchMode.Expand);
        return canvas;
    }

    /// <summary>Every scene hears through its own listener; without one, even music carried over is silent.</summary>
    private static void AddListener() => new SceneObject("AudioListener").AddComponent<AudioListener>();

    /// <summary>The menu's music, and a button that clicks as every button of the game does.</summary>
    private static void AddMenuSound()
    {
        new SceneObject("Music").AddComponent<SceneMusic>().music = menuMusic;
        var canvas = CanvasConstructor.CreateSimpleCanvas();
        var button = CanvasConstructor.AddButton(canvas.Transform, "Play", null);
        button.Object.AddComponent<ButtonClickSound>();
    }

    /// <summary>The main menu's music.</summary>
    public const string menuMusic = "GameBackground";

    private static Color PlaceholderColour(Scenes scene) => scene switch
    {
        Scenes.MainMenu => new Color(0.20f, 0.55f, 0.80f),
        Scenes.RateMeScene => new Color(0.55f, 0.35f, 0.70f),
        Scenes.HomeScene or Scenes.HomeBackScene or Scenes.HomeADSBox => new Color(0.80f, 0.50f, 0.35f),
        Scenes.RoadScene => new Color(0.35f, 0.60f, 0.35f),
        _ => new Color(0.45f, 0.50f, 0.55f),
    };

    /// <summary>The placeholder's name, on a canvas of the scene beneath every other, so the fade screen covers it.</summary>
    private static void AddLabel(string objectName, string text, float size, Vector2 topLeft, Color colour)
    {
        var canvas = ScaledCanvas(objectName + "Canvas", labelCanvasSortingOrder);
        var label = CanvasConstructor.AddText(canvas.Transform, new Vector4(0, 1, 0, 1), new Rect(topLeft.X, -topLeft.Y, 900, size * 1.4f), 0, 1);
        label.Object.Name = objectName;
        label.BestFit = false;
        label.FontSize = size;
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = colour;
        label.Value = text;
    }

    private const int labelCanvasSortingOrder = -1000;
}
