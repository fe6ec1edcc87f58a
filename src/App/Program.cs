using Engine;
using Engine.Desktop;
using Vumo;

StartupSteps.Mark("runtime");
// The game's start-up methods are looked up by reflection on a worker while the settings are read and the window opens.
var startupMethods = Task.Run(() => EngineContext.FindStartupMethods(typeof(GameBuild).Assembly));
// Compiles the settings asset's reader on a worker while the window opens.
_ = GameBuild.WarmUpReaders();
Log.AddSink(new ConsoleLogSink());
var settings = EngineSettings.Load(AppContext.BaseDirectory, GameBuild.ApplyEngineDefaults);
StartupSteps.Mark("settings");

using var host = new DesktopHost(settings, new DesktopHostOptions { Title = GameBuild.Title, FitToMonitor = true });
// The first scene's catalogue sprites load on a worker while the window opens.
ProductCatalogue.Prefetch(host.Context.Assets);
// So do the voices (their start-up method finds them under way).
Vumo.Localization.InitLocalization.PrefetchClips();
StartupSteps.Mark("work started ahead");
using var file = new FileLogSink(Path.Combine(host.Context.Paths.Logs, "player.log"));
Log.AddSink(file);

try
{
    host.Open();
    StartupSteps.Mark("window ready");
}
catch (WindowUnavailableException e)
{
    Log.Error("Shopping Trip cannot start: " + e.Message);
    return 2;
}

try
{
    host.Context.RegisterStartupMethods(startupMethods.GetAwaiter().GetResult());
    StartupSteps.Mark("start-up methods found");
    // The game takes no command line; a developer starts straight in one scene through the engine settings.
    string? startScene = string.IsNullOrWhiteSpace(settings.start_scene) ? null : settings.start_scene;
    host.Start(GameBuild.CreateSceneList(), startScene);
    return host.Run();
}
catch (Exception e)
{
    Report.Caught(e, "Fatal");
    return 1;
}
