using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace Game.Tests.SceneFlow;

/// <summary>Headless runs of the scene flow, and stand-ins for the service panels it opens.</summary>
public static class FlowKit
{
    /// <summary>
    /// A run of the framework in "InitScene" with the fade screen's template, the scenes "MainMenu", "Other" and
    /// "RateMeScene" besides, and the given service UI; the loader's own start-up method does not run, so nothing
    /// switches by itself.
    /// </summary>
    public static HeadlessHost Start(RecordingLoaderUi? ui = null, Action<EngineSettings>? configure = null,
        Action<SceneList>? scenes = null, string? settingsJson = null, Action<EngineContext>? beforeStart = null)
    {
        var host = GameKit.Start(settingsJson, configure, ctx =>
        {
            FadeScreenTemplate.Register();
            beforeStart?.Invoke(ctx);
        }, list =>
        {
            list.Add("MainMenu", _ => { }).Add("RateMeScene", _ => { });
            scenes?.Invoke(list);
        });
        if (ui != null) SceneLoaderBase.serviceUi = ui;
        ClearOffers();
        return host;
    }

    /// <summary>The whole game: its build list and every start-up method of its code.</summary>
    public static HeadlessHost StartGame(Action<EngineContext>? beforeStart = null, Action<EngineSettings>? configure = null)
    {
        var host = new HeadlessHost(configure: s =>
        {
            GameBuild.ApplyEngineDefaults(s);
            configure?.Invoke(s);
        });
        host.Context.RegisterStartupMethods(typeof(GameBuild).Assembly);
        beforeStart?.Invoke(host.Context);
        host.Start(GameBuild.CreateSceneList());
        return host;
    }

    /// <summary>The whole game, stepped until its own start-up has taken it to the menu.</summary>
    public static HeadlessHost StartGameInMenu(Action<EngineContext>? beforeStart = null, Action<EngineSettings>? configure = null)
    {
        var host = StartGame(beforeStart, configure);
        host.FinishTransition(nameof(Vumo.Scenes.MainMenu));
        return host;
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

    /// <summary>Switches and steps until the transition has ended.</summary>
    /// <summary>Switches and steps until the transition has ended in <paramref name="endsIn"/> (the target unless an offer or a fallback redirects it).</summary>
    public static void SwitchAndFinish(this HeadlessHost host, string target, string? endsIn = null)
    {
        Assert.NotNull(SceneLoaderBase.SwitchToScene(target));
        host.FinishTransition(endsIn ?? target);
    }

    /// <summary>The cover's alpha, 0 when it was never made.</summary>
    public static float CoverAlpha => ServiceFade.CurrentAlpha;

    /// <summary>Whether the cover is drawn this frame.</summary>
    public static bool CoverShown => ServiceFade.Instance is { } f && f.Object.ActiveSelf;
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
