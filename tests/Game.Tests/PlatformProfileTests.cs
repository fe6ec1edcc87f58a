/*
 * Checks that the platform and editor-like settings given to a run decide the mobile rules,
 * analytics delivery, editor branches and bundle folder name. Tests pass the settings through the
 * configure callback and then read static members such as Application and PathInfo, so a host has
 * to be started before those reads. One test takes its values from the shipped JSON file, a theory
 * goes through fixed profiles, and the last follows a vibration call into the simulated plugin
 * host.
 */
using System.Text.Json;
using Engine;
using Vumo;

namespace Game.Tests;

public class PlatformProfileTests
{
    [Fact]
    public void The_shipped_settings_follow_the_android_rules_and_a_run_under_them_reaches_the_menu_cleanly()
    {
        string root = Path.GetDirectoryName(HeadlessHost.FindRepositoryAssets())!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "App", "engine-settings.json")));
        string platform = doc.RootElement.GetProperty("platform").GetString()!;
        // A missing "editor_like" counts as false, because && skips GetBoolean when TryGetProperty
        // fails; a missing "platform" makes GetProperty throw instead.
        bool editorLike = doc.RootElement.TryGetProperty("editor_like", out var e) && e.GetBoolean();
        Assert.Equal("Android", platform);
        Assert.False(editorLike);

        using var host = GameRun.StartGameInMenu(configure: s => { s.platform = platform; s.editor_like = editorLike; });

        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.True(Application.Profile.IsMobile && Application.Profile.DeliversAnalytics);
        Assert.Equal("AndroidBundles", PathInfo.GetPlatformFolderName());
    }

    /// <summary>
    /// The rows are built outside the test body, before its host starts, so the desktop rows use
    /// the overload that takes the platform as an argument.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Profiles => new()
    {
        // platform, editor-like → mobile, bundle folder (the desktop's is named after the OS)
        { "Android", false, true, "AndroidBundles" }, { "Android", true, true, "AndroidBundles" },
        { "iOS", false, true, "iOSBundles" }, { "iOS", true, true, "iOSBundles" },
        { "Desktop", false, false, PathInfo.GetPlatformFolderName(AppInfo.HostDesktop) },
        { "Desktop", true, false, PathInfo.GetPlatformFolderName(AppInfo.HostDesktop) },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Each_profile_sets_the_mobile_rules_the_editor_branches_and_the_bundle_folder(string platform, bool editorLike, bool mobile, string folder)
    {
        using var host = GameRun.Start(configure: s => { s.platform = platform; s.editor_like = editorLike; });

        Assert.Equal(mobile, Application.IsMobile);
        Assert.Equal(mobile, Application.Profile.DeliversAnalytics);
        Assert.Equal(editorLike, Application.IsEditor);
        Assert.Equal(editorLike, Vumo.Utils.isEditor);
        Assert.Equal(folder, PathInfo.GetPlatformFolderName());
    }

    [Fact]
    public void Vibration_reaches_the_simulated_plugin_on_android_and_a_missing_plugin_turns_it_off()
    {
        using var host = GameRun.Start(configure: s => s.platform = "Android");
        var sim = (SimPluginHost)host.Context.NativeBridge;

        Vumo.Vibration.Vibrate(40);
        Assert.Contains(sim.Calls, c => c.ClassName == SimPluginHost.VibrationClass && c.Method == "Vibrate");

        // The class disappears only after one successful call, and the expected log entry is
        // registered before the call that causes it.
        sim.Missing(SimPluginHost.VibrationClass);
        host.ExpectLogged(LogLevel.Exception, "Vibration: " + SimPluginHost.VibrationClass + " class not found!", times: 1);
        Vumo.Vibration.Vibrate(40);
        Assert.Equal(Vumo.Vibration.code_invalid, Vumo.Vibration.valid_state);
    }
}
