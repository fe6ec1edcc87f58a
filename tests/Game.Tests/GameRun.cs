using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;
using Vumo.SceneManagement;
using Vumo_Tutorials;

namespace Game.Tests;

/// <summary>
/// Headless runs of the game on the engine's test host: the framework on a small build list, the whole game, the
/// sound system, the finger hints; scene transitions stepped to their end; a product catalogue made in code; and
/// probes of the game's own state. Every run carries the game's own engine settings (its names, its first scene).
/// </summary>
public static class GameRun
{
    // ---------------- runs ----------------

    /// <summary>
    /// A started run of the framework on "InitScene" and "Other". <paramref name="settingsJson"/> replaces the
    /// settings asset (null: the repository's own assets); <paramref name="configure"/> adjusts the engine settings
    /// after the game's own; <paramref name="beforeStart"/> runs before the first scene; <paramref name="frameDt"/>
    /// sets the step.
    /// </summary>
    public static HeadlessHost Start(string? settingsJson = null, Action<EngineSettings>? configure = null,
        Action<EngineContext>? beforeStart = null, Action<SceneList>? scenes = null, MemoryAssetSource? assets = null,
        Action<SceneBuildContext>? eachScene = null, double? frameDt = null)
    {
        if (settingsJson != null)
        {
            assets ??= new MemoryAssetSource();
            assets.Add("Resources/ProjectSettings.json", settingsJson);
        }
        var host = new HeadlessHost(assets: assets, configure: GameSettings(configure));
        if (frameDt is { } dt) host.FrameDt = dt;
        beforeStart?.Invoke(host.Context);
        var list = new SceneList().Add("InitScene", eachScene ?? (_ => { })).Add("Other", eachScene ?? (_ => { }));
        scenes?.Invoke(list);
        host.Start(list);
        return host;
    }

    /// <summary>The game's engine settings, then the test's changes.</summary>
    public static Action<EngineSettings> GameSettings(Action<EngineSettings>? configure) => s =>
    {
        GameBuild.ApplyEngineDefaults(s);
        configure?.Invoke(s);
    };

    /// <summary>
    /// A run of the framework in "InitScene" with the fade screen's template, the scenes "MainMenu", "Other" and
    /// "RateMeScene" besides, and the given service UI; the loader's own start-up method does not run, so nothing
    /// switches by itself.
    /// </summary>
    public static HeadlessHost StartFlow(RecordingLoaderUi? ui = null, Action<EngineSettings>? configure = null,
        Action<SceneList>? scenes = null, string? settingsJson = null, Action<EngineContext>? beforeStart = null,
        Action<SceneBuildContext>? rateMeScene = null)
    {
        var host = Start(settingsJson, configure, ctx =>
        {
            FadeScreenTemplate.Register();
            beforeStart?.Invoke(ctx);
        }, list =>
        {
            list.Add("MainMenu", _ => { }).Add("RateMeScene", rateMeScene ?? (_ => { }));
            scenes?.Invoke(list);
        });
        if (ui != null) SceneLoaderBase.serviceUi = ui;
        ClearOffers();
        return host;
    }

    /// <summary>The whole game: its build list and every start-up method of its code.</summary>
    public static HeadlessHost StartGame(Action<EngineContext>? beforeStart = null, Action<EngineSettings>? configure = null, string? startScene = null)
    {
        var host = new HeadlessHost(configure: GameSettings(configure));
        host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
        beforeStart?.Invoke(host.Context);
        host.Start(GameBuild.CreateSceneList(), startScene);
        return host;
    }

    /// <summary>The whole game, stepped until its own start-up has taken it to the menu.</summary>
    public static HeadlessHost StartGameInMenu(Action<EngineContext>? beforeStart = null, Action<EngineSettings>? configure = null)
    {
        var host = StartGame(beforeStart, configure);
        host.FinishTransition(nameof(Vumo.Scenes.MainMenu));
        return host;
    }

    /// <summary>Seconds per frame of the sound runs: exact in binary, so 8 frames are exactly one second.</summary>
    public const double AudioStep = 0.125;

    /// <summary>
    /// A run for the sound system: steps of <see cref="AudioStep"/> (so clip ends fall on known frames), both scenes
    /// carrying a listener, one frame already run.
    /// </summary>
    public static HeadlessHost StartAudio(MemoryAssetSource? assets = null, Action<EngineSettings>? configure = null,
        Action<EngineContext>? beforeStart = null, string? settingsJson = null)
    {
        var host = Start(settingsJson, configure, beforeStart, assets: assets, frameDt: AudioStep,
            eachScene: _ => new SceneObject("Main Camera").AddComponent<AudioListener>());
        host.Step();
        return host;
    }

    /// <summary>A run on "InitScene" (plus "Other"), 100 frames a second, the finger engine set up before the first scene.</summary>
    public static HeadlessHost StartHints(Action<EngineContext>? beforeStart = null, Action<SceneList>? scenes = null)
        => Start(beforeStart: ctx =>
        {
            ctx.RegisterStartup(StartupPhase.BeforeSceneLoad, "FingerManager.Init", FingerManager.Init);
            beforeStart?.Invoke(ctx);
        }, scenes: scenes, frameDt: 0.01);

    // ---------------- scenes and transitions ----------------

    /// <summary>Steps at least one frame, then until no transition runs; fails after the frame budget.</summary>
    public static void FinishTransition(this HeadlessHost host, int maxFrames = 600)
        => host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), "the transition to end", maxFrames);

    /// <summary>
    /// Steps at least one frame, then until the transition has ended in <paramref name="scene"/>; fails naming the
    /// scene reached and the one awaited.
    /// </summary>
    public static void FinishTransition(this HeadlessHost host, string scene, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            host.Step();
            if (!SceneLoaderBase.IsLoadingLevel() && host.ActiveScene == scene) return;
        }
        Assert.Fail("Waited " + maxFrames + " frames for a transition to end in scene \"" + scene + "\"; the active scene is \"" +
                    host.ActiveScene + "\"" + (SceneLoaderBase.IsLoadingLevel() ? " and a transition still runs." : "."));
    }

    /// <summary>Switches and steps until the transition has ended in <paramref name="endsIn"/> (the target unless an offer or a fallback redirects it).</summary>
    public static void SwitchAndFinish(this HeadlessHost host, string target, string? endsIn = null)
    {
        Assert.NotNull(SceneLoaderBase.SwitchToScene(target));
        host.FinishTransition(endsIn ?? target);
    }

    /// <summary>
    /// Builds the offer list and empties it, so that offers of the game's code (adverts, rate-me) stay out of a
    /// test that adds its own.
    /// </summary>
    public static void ClearOffers()
    {
        SceneLoaderBase.FindOffer<ScriptedOffer>();
        SceneLoaderBase.offers_list!.Clear();
    }

    /// <summary>The cover's alpha, 0 when it was never made.</summary>
    public static float CoverAlpha => ServiceFade.CurrentAlpha;

    /// <summary>Whether the cover is drawn this frame.</summary>
    public static bool CoverShown => ServiceFade.Instance is { } f && f.Object.ActiveSelf;

    /// <summary>Runs whole frames for about this many seconds.</summary>
    public static void Run(this HeadlessHost host, double seconds)
        => host.StepFrames((int)Math.Round(seconds / host.FrameDt));

    // ---------------- sound ----------------

    /// <summary>Assets holding shared clips under "Sounds/NonLanguage/", each of the given length.</summary>
    public static MemoryAssetSource SharedSounds(params (string name, float seconds)[] sounds)
    {
        var assets = new MemoryAssetSource();
        foreach (var (name, seconds) in sounds) assets.Add("Resources/Sounds/NonLanguage/" + name + ".wav", WavBytes.Tone(seconds));
        return assets;
    }

    /// <summary>Installs the resource storage, as the start-up step does in the game.</summary>
    public static void InstallSounds() => LocalizationManager.Initialize(new Vumo.Localization.LocalizationResources());

    public static AudioStreamContainer Group(int index) => AudioControllerBase.GetGroup(index)!;

    public static AudioSource[] Sources(this AudioStreamContainer group) => group.src_parent.GetComponents<AudioSource>();

    /// <summary>The source a pooled sound plays on.</summary>
    public static AudioSource SourceOf(PlayingSound sound)
    {
        Assert.True(sound.TryGetSource(out var src), "the sound is not on a pooled source");
        return src!;
    }

    // ---------------- finger hints ----------------

    /// <summary>A clock on the time of tweens made just before it: their first frame advances them by nothing.</summary>
    public static HintClock Clock(this HeadlessHost host) => new(host);

    public static string? Clip(this Finger? f) => f!.skeleton?.AnimationState?.GetCurrent(0)?.Name;

    public static bool Shown(this Finger? f) => f!.Object.ActiveSelf;

    public static Vector3 At(this Finger? f) => f!.Transform.Position;

    public static float TurnZ(this Finger? f)
    {
        float z = f!.Transform.EulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    /// <summary>Positions of the hints, within two hundredths of a unit.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f, string? what = null)
        => TestScene.AssertNear(expected, actual, tolerance, (what ?? "position") + ":");

    /// <summary>The fingers of the pool that are alive.</summary>
    public static Finger[] LiveFingers() => FingerManager.fingerList.Where(f => f.IsAlive()).ToArray();

    // ---------------- the product catalogue ----------------

    /// <summary>A sprite of an exact world size with no art behind it.</summary>
    public static Sprite MakeSprite(string name, float w, float h)
        => Sprite.Create(name, new SpriteTexture("Art/test/" + name + ".svg", SpriteImageKind.Svg, w * 100, h * 100, () => null));

    /// <summary>Six main goods; two meat and two cheese products; three fruits and three vegetables.</summary>
    public sealed class CatalogueData
    {
        public readonly List<Sprite> Main = Enumerable.Range(0, 6).Select(i => MakeSprite("Good" + i, 1, 1)).ToList();
        public readonly List<Sprite> Meat = new() { MakeSprite("Ham", 1.2f, 0.8f), MakeSprite("Salami", 1.2f, 0.8f) };
        public readonly List<Sprite> Cheese = new() { MakeSprite("Gouda", 1.2f, 0.8f), MakeSprite("Brie", 1.2f, 0.8f) };
        // Weights 1, 2 and 3 before the random factor.
        public readonly List<Sprite> Fruits = new() { MakeSprite("Apple", 0.9f, 0.95f), MakeSprite("Pear", 0.85f, 1.2f), MakeSprite("Melon", 1.8f, 1.5f) };
        public readonly List<Sprite> Vegetables = new() { MakeSprite("Carrot", 1.4f, 0.45f), MakeSprite("Cabbage", 1.3f, 1.25f), MakeSprite("Pumpkin", 1.6f, 1.6f) };

        public List<ProductsController.ProductsType> Products() => new()
        {
            new() { department = EnumsOfGame.Department.Main, productsSprite = new() { Group(EnumsOfGame.TypeProduct.Other, Main) } },
            new()
            {
                department = EnumsOfGame.Department.CheeseAndMeat,
                productsSprite = new() { Group(EnumsOfGame.TypeProduct.Meat, Meat), Group(EnumsOfGame.TypeProduct.Cheese, Cheese) },
            },
            new()
            {
                department = EnumsOfGame.Department.FruitAndVegetable,
                productsSprite = new() { Group(EnumsOfGame.TypeProduct.Fruits, Fruits), Group(EnumsOfGame.TypeProduct.Vegetables, Vegetables) },
            },
        };

        private static ProductsController.ProductsSprite Group(EnumsOfGame.TypeProduct type, List<Sprite> sprites)
            => new() { type = type, sprites = sprites };
    }

    /// <summary>A live catalogue object holding the data (the first one made in the run stays in charge).</summary>
    public static ProductsController InstallCatalogue(CatalogueData data)
    {
        var c = new SceneObject("Catalogue").AddComponent<ProductsController>();
        c.products = data.Products();
        return c;
    }

    public static int WeightOf(Sprite s) => (int)MathF.Floor(s.WorldSize.X + s.WorldSize.Y + 1e-4f);
}

/// <summary>Steps a host to points in time of the tweens made just before the clock was taken.</summary>
public sealed class HintClock
{
    private readonly HeadlessHost host;
    private int frames;

    public HintClock(HeadlessHost host) { this.host = host; }

    /// <summary>Seconds of tween time reached so far.</summary>
    public double Now => Math.Max(0, frames - 1) * host.FrameDt;

    public void To(double seconds)
    {
        int target = (int)Math.Round(seconds / host.FrameDt) + 1;
        if (target > frames) host.StepFrames(target - frames);
        frames = Math.Max(frames, target);
    }
}

/// <summary>Records what the scene flow asks of the service panels.</summary>
public sealed class RecordingLoaderUi : ISceneLoaderUi
{
    public int noConnection;
    public readonly List<string> messageTexts = new();
    public int messagesOpened;
    public int messagesHidden;

    public void ShowNoConnection() => noConnection++;

    public ILoadingMessage OpenLoadingMessage(string text)
    {
        messagesOpened++;
        messageTexts.Add(text);
        return new Message(this);
    }

    private sealed class Message : ILoadingMessage
    {
        private readonly RecordingLoaderUi owner;
        public Message(RecordingLoaderUi owner) { this.owner = owner; }
        public void SetText(string text) => owner.messageTexts.Add(text);
        public void Hide() => owner.messagesHidden++;
    }
}

/// <summary>An offer that answers as told and records each question.</summary>
public sealed class ScriptedOffer : ISceneOffer
{
    private readonly List<string> asked;
    public readonly string name;
    public int priorityValue;
    public OfferReply reply;
    public string? scene;
    public bool valid = true;
    public bool empty;
    public Action? onShow;
    public Exception? throws;

    public ScriptedOffer(string name, int priority, List<string> asked, OfferReply reply = OfferReply.Skipped, string? scene = null)
    {
        this.name = name;
        priorityValue = priority;
        this.asked = asked;
        this.reply = reply;
        this.scene = scene;
    }

    public bool IsEmpty() => empty;
    public bool IsValid() => valid;
    public int priority => priorityValue;

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        asked.Add(name);
        if (throws != null) throw throws;
        onShow?.Invoke();
        // Like any offer with a scene of its own, it never fires when leaving that scene.
        if (scene != null && current_scene == scene) return OfferReply.Skipped;
        if (reply == OfferReply.ShownNoAds && scene != null) SceneLoaderBase.SetTargetScene(scene);
        return reply;
    }

    public IEnumerable<string>? ScenesList() => null;
    public string? OfferScene() => scene;
}
