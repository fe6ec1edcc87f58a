/*
 * Checks the screen, quality and input state of a host without a real window. The safe area is
 * worked out from the window size and the simulated insets, and is followed through a resize.
 * Quality starts from a setting and then changes through SetLevel, which keeps the wanted
 * multisampling apart from the applied one. Key events fed to the host show up in the input state
 * after the next step, and a consumed key is followed through its release.
 */
namespace Engine.Tests.Platform;

public class ScreenAndQualityTests
{
    /// <summary>
    /// In the second row the width is 1280 - 88 - 88 = 1104 and the height 720 - 42 = 678, with y
    /// starting at the bottom inset. Negative, NaN and infinite insets count as 0. Insets that
    /// together exceed the window leave an empty area at its middle: 200 + 200 on a width of 320
    /// gives x = 160 and width 0.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, Rect> Insets => new()
    {
        // window, insets left/right/top/bottom → safe area (origin bottom-left)
        { 1280, 720, 0, 0, 0, 0, new Rect(0, 0, 1280, 720) },
        { 1280, 720, 88, 88, 0, 42, new Rect(88, 42, 1104, 678) },
        { 1680, 720, 132, 0, 30, 0, new Rect(132, 0, 1548, 690) },
        { 1024, 768, -20, float.NaN, float.PositiveInfinity, 10, new Rect(0, 10, 1024, 758) },
        { 320, 180, 200, 200, 100, 100, new Rect(160, 90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void The_simulated_notch_keeps_its_insets_at_every_window_size(int w, int h, float left, float right, float top, float bottom, Rect expected)
    {
        using var host = new HeadlessHost(configure: s =>
        {
            s.window_width = w;
            s.window_height = h;
            s.simulated_safe_area = new SafeAreaInsets { left = left, right = right, top = top, bottom = bottom };
        });

        Assert.Equal(expected, Screen.SafeArea);
    }

    [Fact]
    public void The_safe_area_follows_a_resize_and_the_orientation_the_shape()
    {
        using var host = new HeadlessHost(configure: s => s.simulated_safe_area = new SafeAreaInsets { left = 50 });
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.False(Screen.AutorotateToPortrait || Screen.AutorotateToLandscapeLeft || Screen.AutorotateToLandscapeRight || Screen.AutorotateToPortraitUpsideDown);

        // The insets stay fixed in size while the window changes, so the width becomes 600 - 50 =
        // 550; a window taller than wide turns the orientation to Portrait.
        host.Context.Screen.SetSize(600, 900);

        Assert.Equal(new Rect(50, 0, 550, 900), Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    /// <summary>
    /// A level may be given by name in any case or by number from 0 to 2. Other values fall back to
    /// level 1 with a warning, while an absent setting gives level 1 silently.
    /// </summary>
    public static TheoryData<string?, int, string?> LevelSettings => new()
    {
        // quality_level setting → level, warning
        { null, 1, null }, { "Low", 0, null }, { "high", 2, null }, { "1", 1, null },
        { "Ultra", 1, "Unknown quality_level" }, { "-1", 1, "Unknown quality_level" }, { "3", 1, "Unknown quality_level" },
    };

    [Theory]
    [MemberData(nameof(LevelSettings))]
    public void The_starting_level_comes_from_the_settings(string? setting, int level, string? warning)
    {
        // The state is built by hand here, but a run must exist so that its capture receives the
        // warning.
        using var host = HeadlessHost.Started();
        var q = new QualityState(setting);

        Assert.Equal(level, q.Level);
        Assert.Equal(new[] { "Low", "Medium", "High" }, q.Names);
        if (warning != null) Assert.True(host.LogCapture.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void Levels_map_to_multisampling_and_vsync_and_multisampling_waits_for_an_expensive_apply()
    {
        using var host = new HeadlessHost();
        var q = host.Context.Quality;
        var changes = new List<(int, bool)>();
        q.Changed += (l, e) => changes.Add((l, e));

        Assert.Equal((1, true, 0, 0), (q.Level, q.VSync, q.Msaa, q.AppliedMsaa));

        // Without the expensive changes the wanted multisampling becomes 4 while the applied value
        // stays 0.
        q.SetLevel(2, applyExpensiveChanges: false);
        Assert.Equal((2, true, 4, 0), (q.Level, q.VSync, q.Msaa, q.AppliedMsaa));
        // Setting the same level again is not skipped: it applies the waiting multisampling and
        // raises Changed a second time.
        q.SetLevel(2);
        Assert.Equal(4, q.AppliedMsaa);
        // A level below the range is clamped to 0, and listeners are told 0, not -5.
        q.SetLevel(-5);
        Assert.Equal((0, false, 0, 0), (q.Level, q.VSync, q.Msaa, q.AppliedMsaa));

        Assert.Equal(new[] { (2, false), (2, true), (0, true) }, changes);
        // Only levels 0 to 2 have names; an index past the end gives an empty string instead of
        // throwing.
        Assert.Equal("", q.GetLevelName(3));
    }

    [Fact]
    public void A_consumed_key_stays_silent_until_it_is_released()
    {
        using var host = HeadlessHost.Started();
        var input = host.Context.Input;
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Escape));

        input.ConsumeKey(KeyCode.Escape);
        Assert.False(input.GetKeyDown(KeyCode.Escape) || input.GetKey(KeyCode.Escape));
        // The key is still held down during this frame, so consuming it must last beyond the frame
        // in which it was called.
        host.Step();
        Assert.False(input.GetKey(KeyCode.Escape));
        host.Input.KeyUp(KeyCode.Escape);
        host.Step();
        // The release is swallowed as well, so code that reacts to key-up does not act on a press
        // that was already handled.
        Assert.False(input.GetKeyUp(KeyCode.Escape));

        // The release ended the silence, so a new press must be reported normally.
        host.Input.KeyDown(KeyCode.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Escape));
    }
}
