using Engine;

namespace Vumo;

/// <summary>The movie played before the first scene, when the settings name one.</summary>
public static class SplashMovie
{
    /// <summary>
    /// Runs first among the start-up methods, so the settings (and with them the start-up gate) are loaded before
    /// any gated method of the same phase asks the gate.
    /// </summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -1000)]
    public static void Play()
    {
        string path = VumoSettings.settings.splash_video_path;
        if (string.IsNullOrEmpty(path)) return;
        // Video playback: the full-screen player goes here (white background, no controls, aspect fill) once the
        // engine has one.
        Engine.Log.Warning("SplashMovie: this build has no full-screen movie player; '" + path + "' was not played.");
    }
}
