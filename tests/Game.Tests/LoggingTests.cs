/*
 * Checks which log lines VumoDebug categories write and how they are formatted. Each host-based
 * test starts a headless host, sets category modes or build flags, logs, and searches the captured
 * log. Categories begin in a default mode decided by the build or by settings; SetEnabled and the
 * debug toggle override it. The last tests cover the text of caught exceptions and
 * CatchedException, the wrapper that tidies a stack trace.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class LoggingTests
{
    /// <summary>
    /// The two settings are mirror images, so a category that read the other one's switch would be
    /// caught.
    /// </summary>
    private const string AudioOn = """{ "audio_controller_debug": true, "scene_loader_debug": false }""";
    private const string LoaderOn = """{ "audio_controller_debug": false, "scene_loader_debug": true }""";

    /// <summary>
    /// Columns are debug build, settings, category and whether an info line is expected. The rows
    /// with a switch on use a non-debug build, and the Audio row with empty settings uses a debug
    /// build, so build and switch cannot be confused.
    /// </summary>
    public static TheoryData<bool, string, VumoDebug, bool> DefaultModes => new()
    {
        { false, "{}", VumoDebug.Game, false },
        { true, "{}", VumoDebug.Game, true },
        { true, "{}", VumoDebug.ADS, true },
        { true, "{}", VumoDebug.Localization, true },
        { false, "{}", VumoDebug.AssetBundles, false },
        // Analytics stays quiet outside the authoring tool, even in a debug build.
        { true, "{}", VumoDebug.Analytics, false },
        // Audio and the scene loader follow their settings switches, not the build.
        { true, "{}", VumoDebug.Audio, false },
        { false, AudioOn, VumoDebug.Audio, true },
        { false, AudioOn, VumoDebug.SceneLoader, false },
        { false, LoaderOn, VumoDebug.SceneLoader, true },
    };

    [Theory]
    [MemberData(nameof(DefaultModes))]
    public void In_default_mode_info_lines_follow_the_build_and_the_settings(bool debugBuild, string settings, VumoDebug category, bool written)
    {
        using var host = GameRun.Start(settings, s => s.debug_build = debugBuild);
        category.Log("hello");
        // IsEnabled and the actual output are both checked, so callers may rely on the query to
        // predict whether an info line is written.
        Assert.Equal(written, category.IsEnabled());
        Assert.Equal(written, host.LogCapture.Contains(LogLevel.Info, "VUMO " + category + " \u25BA hello"));
    }

    [Fact]
    public void Warnings_errors_and_exceptions_are_written_whatever_the_mode()
    {
        using var host = GameRun.Start("{}");
        // Switching a category off silences its info lines only; the warning and error that follow
        // still come through.
        VumoDebug.Game.SetEnabled(false);
        VumoDebug.Game.Log("quiet");
        VumoDebug.Game.Warning("careful");
        VumoDebug.Game.Error("broken");
        // The exception line is built from the given text, the exception's type name, a dash and
        // its message.
        VumoDebug.SceneLoader.Exception("offer", new InvalidOperationException("x"));

        Assert.False(host.LogCapture.Contains("quiet"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "] VUMO Game \u25BA careful"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "] VUMO Game \u25BA broken"));
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "] VUMO SceneLoader \u25BA offer InvalidOperationException - x"));
    }

    [Fact]
    public void Switching_a_category_on_and_off_overrides_its_default()
    {
        using var host = GameRun.Start("{}");
        // Analytics is off by default here, so the first line can appear only because of the
        // override.
        VumoDebug.Analytics.SetEnabled(true);
        VumoDebug.Analytics.Log("one");
        VumoDebug.Analytics.SetEnabled(false);
        VumoDebug.Analytics.Log("two");
        Assert.True(host.LogCapture.Contains("VUMO Analytics \u25BA one"));
        Assert.False(host.LogCapture.Contains("two"));
    }

    [Fact]
    public void The_debug_toggle_switches_every_category_on_and_clearing_it_returns_them_to_default()
    {
        using var host = GameRun.Start(AudioOn);
        // An explicit off is set first to show that the toggle overrides it and, once cleared,
        // does not bring it back.
        VumoDebug.ADS.SetEnabled(false);
        Assert.False(VumoDebugExtensions.DebugToggleInitialState());

        VumoDebugExtensions.SetDebugToggle(true);
        Assert.True(VumoDebugExtensions.DebugToggleInitialState());
        Assert.All(Enum.GetValues<VumoDebug>(), c => Assert.True(c.IsEnabled(), c.ToString()));

        VumoDebugExtensions.SetDebugToggle(false);
        // Back in default mode, Audio is on through its settings switch, the scene loader is off
        // through its own, and ADS follows the build.
        Assert.True(VumoDebug.Audio.IsEnabled());
        Assert.False(VumoDebug.SceneLoader.IsEnabled());
        Assert.False(VumoDebug.ADS.IsEnabled());
        // Looking at the modes themselves separates a real return to default from an explicit off,
        // which IsEnabled would report alike.
        Assert.All(VumoDebugExtensions.debugMode, m => Assert.Equal(VumoDebugExtensions.modeDefault, m));
    }

    [Fact]
    public void A_line_with_a_target_joins_the_tag_the_type_name_and_the_message()
    {
        using var host = GameRun.Start("{}");
        VumoDebug.Localization.SetEnabled(true);
        // The target supplies just its type name and no separator is added, so the message has to
        // bring its own colon and space.
        VumoDebug.Localization.Log(this, ": loaded");
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "VUMO Localization \u25BA LoggingTests: loaded"));
    }

    [Fact]
    public void Inside_the_authoring_tool_tags_are_coloured_and_the_game_tag_names_the_scene()
    {
        // The editor-like flag changes the tags to rich text. ADS keeps its category name, while
        // Game shows the running scene, InitScene.
        using var host = GameRun.Start("{}", s => s.editor_like = true);
        Assert.Equal("<color=#0CB307><b>VUMO ADS \u25BA </b></color>", VumoDebugExtensions.Tag(VumoDebug.ADS));
        Assert.Equal("<color=#02BD8E><b>InitScene \u25BA </b></color>", VumoDebugExtensions.Tag(VumoDebug.Game));
    }

    /// <summary>
    /// A space follows the prefix even when it is empty, hence the two spaces in the second row.
    /// </summary>
    [Theory]
    [InlineData("NextFrameCall", "] NextFrameCall InvalidOperationException - x")]
    [InlineData("", "]  InvalidOperationException - x")]
    public void A_caught_failure_is_logged_as_prefix_type_and_message(string prefix, string expected)
    {
        using var host = GameRun.Start();
        Utils.LogException(new InvalidOperationException("x"), prefix);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, expected));
    }

    private sealed class TracedException : Exception
    {
        public TracedException() : base("traced") { }
        /// <summary>
        /// An exception that has not been thrown has no stack trace, so a fixed one is supplied,
        /// with an empty location at the end of both frames for the wrapper to strip.
        /// </summary>
        public override string StackTrace => "at A.B () (at <00000000000000000000000000000000>:0)\nat C.D () (at <00000000000000000000000000000000>:0)";
    }

    [Fact]
    public void The_wrapped_stack_trace_loses_empty_locations_and_ends_with_carets()
    {
        var inner = new TracedException();
        var wrapped = new CatchedException("p", inner);
        Assert.Equal("p TracedException - traced", wrapped.Message);
        Assert.Equal("at A.B ()\nat C.D ()\n^^^", wrapped.StackTrace);
        // Source and Data pass through to the wrapped exception: a value set on the wrapper shows
        // up on the inner one, and both expose the same dictionary object.
        wrapped.Source = "here";
        Assert.Equal("here", inner.Source);
        Assert.Same(inner.Data, wrapped.Data);
        // A plain exception that was not thrown has a null stack trace; the wrapper treats it as
        // empty and still adds the line break and carets.
        Assert.Equal("\n^^^", new CatchedException("", new Exception()).StackTrace);
    }
}
