using Engine;

namespace Vumo;

/// <summary>The movie played before the first scene, when the settings name one.</summary>
public static class SplashMovie
{
    /// <summary>
    /// Runs first among the start-up methods, so the settings (and with them the start-up gate) are loaded before
    /// any gated method of the same phase asks the gate. The movie plays full screen on white, without controls,
    /// filling the screen with its aspect kept; "InitScene" loads when it ends. A tap, a click or the back key skips
    /// it; a file that is missing or cannot be played is logged and the start goes on at once.
    /// </summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -1000)]
    public static void Play()
    {
        string path = VumoSettings.settings.splash_video_path;
        if (string.IsNullOrEmpty(path)) return;
        FullScreenMovie.Play(path, Engine.Color.White, VideoAspectMode.FitOutside);
    }
}
