using Engine;

namespace Game.Tests;

/// <summary>Headless runs of the framework: a build list of "InitScene" and "Other", optional settings and assets.</summary>
public static class GameKit
{
    /// <summary>
    /// A started host. <paramref name="settingsJson"/> replaces the settings asset (null: the repository's own
    /// assets); <paramref name="configure"/> adjusts the engine settings before the run starts.
    /// </summary>
    public static HeadlessHost Start(string? settingsJson = null, Action<EngineSettings>? configure = null,
        Action<EngineContext>? beforeStart = null, Action<SceneList>? scenes = null, MemoryAssetSource? assets = null)
    {
        if (settingsJson != null)
        {
            assets ??= new MemoryAssetSource();
            assets.Add("Resources/ProjectSettings.json", settingsJson);
        }
        var host = new HeadlessHost(assets: assets, configure: configure);
        beforeStart?.Invoke(host.Context);
        var list = new SceneList().Add("InitScene", _ => { }).Add("Other", _ => { });
        scenes?.Invoke(list);
        host.Start(list);
        return host;
    }

    /// <summary>Loads a scene and steps until it is the active one.</summary>
    public static void SwitchScene(this HeadlessHost host, string name)
    {
        Scenes.Load(name);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == name, 100), "scene " + name + " did not load");
    }
}
