using Engine;
using Engine.Testing;
using Vumo;
using Scenes = Vumo.Scenes;
using Vumo.ADS;
using Vumo.SceneManagement;

namespace Game.Tests.Services;

/// <summary>Runs of the scene flow on the Android rules with the advert simulator scripted by the test.</summary>
internal static class AdsRun
{
    public static readonly string[] GameScenes =
    {
        nameof(Scenes.RoadScene), nameof(Scenes.MainDepartmentScene), nameof(Scenes.SlicingScene),
        nameof(Scenes.HomeBackScene), nameof(Scenes.VegetablesAndFruitsScene),
    };

    /// <summary>
    /// The flow's scenes and the game's, the simulator configured by <paramref name="sdk"/> (loads answer in the
    /// next frame), the game's banner lifecycle made, and the SDK started unless <paramref name="startSdk"/> is false.
    /// </summary>
    public static HeadlessHost Start(Action<SimAdsConfig>? sdk = null, bool startSdk = true, string platform = "Android",
        Action<EngineContext>? beforeStart = null)
    {
        var host = GameRun.StartFlow(configure: s => s.platform = platform, scenes: list =>
        {
            foreach (var name in GameScenes) list.Add(name, _ => { });
        }, beforeStart: ctx =>
        {
            var config = new SimAdsConfig();
            config.interstitial.load_delay = 0;
            config.rewarded.load_delay = 0;
            config.banner.load_delay = 0;
            sdk?.Invoke(config);
            ctx.Ads.Config = config;
            beforeStart?.Invoke(ctx);
        });
        _ = new SmallBannerLifecycle();
        if (startSdk) AdsManager.CreateManager();
        host.Step();
        return host;
    }
}
