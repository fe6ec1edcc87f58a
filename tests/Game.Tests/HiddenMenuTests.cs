/*
 * Runs the hidden developer menu headless, from taps on a corner target through the access code to
 * the menu window, its test overlay and its ads page. StartMenu builds the "Menu" scene and fixes
 * which types are searched for extensions; OpenMenu then taps six times, enters the code and waits
 * for the window to build. Tests look objects up by name or label after each step, because scene
 * switches replace them. The counters and the search list are static, so they are set again at the
 * start of a run or just before use.
 */
using System.Numerics;
using System.Text;
using Engine;
using Vumo;
using Vumo.ADS;
using Xunit;
using static Vumo.HiddenInformation;

namespace Game.Tests;

/// <summary>
/// The hidden developer menu: the tap series and the access code, the menu window with its contributed
/// extensions, the test overlay, and the ads page against the advert simulator.
/// </summary>
public class HiddenMenuTests
{
    /// <summary>Extensions of this test only, searched together with the game's own.</summary>
    public static class Contributed
    {
        /// <summary>
        /// The low priority places this line after the ads line. The window test expects the
        /// information text to end without this line's newline, so the text is trimmed before it is
        /// shown.
        /// </summary>
        [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = -5)]
        private static void Info(StringBuilder info) => info.Append("contributed info line\n");

        /// <summary>
        /// Stores the scene active while the closing extensions run, which lets the closing test
        /// show that they ran before the left scene was loaded again.
        /// </summary>
        [HiddenMenuExtension(HiddenMenuExtension.OnClosed)]
        private static void Closed() => closedInScene = Engine.Scenes.Active.Name;

        /// <summary>
        /// One copy per thread, so tests on parallel threads do not overwrite each other's value.
        /// It outlasts a test on the same thread, so a test clears it before closing the menu.
        /// </summary>
        [ThreadStatic] internal static string? closedInScene;
    }

    /// <summary>An extension that fails.</summary>
    public static class Broken
    {
        /// <summary>
        /// Priority 3 sorts it ahead of the fillers at -1, so if a failed extension still took a
        /// place, the labels and row lengths checked by the window test would shift.
        /// </summary>
        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 3)]
        private static void Breaks(Transform row) => throw new InvalidOperationException("broken extension");
    }

    /// <summary>Three more buttons, to fill rows.</summary>
    public static class Fillers
    {
        /// <summary>
        /// With the game's own four contributions the three fillers make seven: one full row on a
        /// wide screen, or rows of four and three on a portrait one. Their priorities are equal, so
        /// tests sort the labels instead of relying on their order.
        /// </summary>
        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = -1)] private static void A(Transform row) => CanvasConstructor.AddButton(row, "Filler A", null);
        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = -1)] private static void B(Transform row) => CanvasConstructor.AddButton(row, "Filler B", null);
        [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = -1)] private static void C(Transform row) => CanvasConstructor.AddButton(row, "Filler C", null);
    }

    // The bundle catalogue's button shows only with bundle storage on; off, as shipped, it would leave an empty place
    // in a row, so the rows are counted without it.
    private static readonly Type[] GameAndContributed = typeof(HiddenInformation).Assembly.GetTypes()
        .Where(t => t != typeof(Vumo.AssetBundles.BundlesManager)).Append(typeof(Contributed)).Append(typeof(Fillers)).ToArray();

    /// <summary>
    /// Must stay below GameAndContributed: static initialisers run in the order they are written,
    /// and Append on a null array would throw.
    /// </summary>
    private static readonly Type[] WithBroken = GameAndContributed.Append(typeof(Broken)).ToArray();

    /// <summary>
    /// Has to equal the access code in the repository's own settings, which a run uses when no
    /// settingsJson is given. It is a constant because the theory below needs it in an attribute.
    /// </summary>
    private const string Code = "5839";

    /// <summary>A run in the scene "Menu": a canvas with the tap target in its top left corner and a game button.</summary>
    private static HeadlessHost StartMenu(bool editor = false, bool active = true, int width = 1280, int height = 720,
        string? settingsJson = null, Action<EngineSettings>? configure = null)
    {
        // GameRun.Start applies the game's defaults first, then this lambda, and the caller's
        // configure comes last, so each later step can override the earlier ones.
        var host = GameRun.Start(settingsJson, s =>
        {
            // An editor-like run needs four taps instead of six and goes straight to the window,
            // so OpenMenu, which expects the gate, does not suit it.
            s.editor_like = editor;
            s.window_width = width;
            s.window_height = height;
            configure?.Invoke(s);
        }, scenes: l => l.Add("Menu", build =>
        {
            CanvasConstructor.CreateCanvas("MenuCanvas", RenderMode.Overlay, out var canvas);
            // Anchors and pivot at the top left keep the 160 by 160 target in that corner whatever
            // window size a test asks for.
            var o = CanvasConstructor.AddObject("HiddenInformation", canvas.Transform, out _, new Vector4(0, 1, 0, 1), new Rect(0, 0, 160, 160), 0, 1);
            o.AddComponent<Image>().Color = Color.Clear;
            o.AddComponent<HiddenInformation>().active = active;
            // The press count shows whether a tap reached the game or was stopped by something
            // lying over it.
            var game = CanvasConstructor.AddButton(canvas.Transform, "Game button", () => gamePresses++);
            game.Object.Name = "Game button";
            var r = game.Object.GetComponent<UiRect>()!;
            // With both anchors on one point, SizeDelta is the button's full size and not an
            // addition to the parent's.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(300, 100);
        }));
        // Set on every run, so that no run depends on the list another test left. A test that
        // needs other types replaces it after StartMenu returns and before the window is built.
        HiddenWindow.searchTypes = GameAndContributed;
        host.LoadScene("Menu");
        // The counter is static and may still hold presses from an earlier test on this thread.
        gamePresses = 0;
        return host;
    }

    /// <summary>
    /// Kept per thread, like closedInScene; the button's handler counts correctly because the host
    /// is stepped on the test's own thread.
    /// </summary>
    [ThreadStatic] private static int gamePresses;

    /// <summary>
    /// Looks the target up for each tap and fails if it is gone. Once a tap has opened the menu the
    /// target's scene is left, so the opening tap must be the last one.
    /// </summary>
    private static void TapTarget(HeadlessHost host) => host.Tap(SceneObject.Find("HiddenInformation")!);

    /// <summary>
    /// Looked up anew on each read and null while no gate is open, so a test must step the host
    /// first and then read it.
    /// </summary>
    private static SceneObject? Gate => SceneObject.Find(AccessGateWindow.rootName);

    private static SceneObject? Window => SceneObject.Find(HiddenWindow.rootName);

    /// <summary>
    /// Single makes the lookup strict: no match or two buttons with the same label both throw.
    /// Buttons without a text are passed over.
    /// </summary>
    private static Button ButtonLabelled(string label)
        => SceneObject.FindAll<Button>().Single(b => b.Object.GetComponentInChildren<Text>()?.Value == label);

    private static Toggle ToggleLabelled(string label)
        => SceneObject.FindAll<Toggle>().Single(b => b.Object.GetComponentInChildren<Text>()?.Value == label);

    private static IEnumerable<string> Texts(SceneObject root) => root.GetComponentsInChildren<Text>().Select(t => t.Value);

    /// <summary>Taps through to the menu window and lets it build.</summary>
    private static void OpenMenu(HeadlessHost host)
    {
        // Six taps without waits stay well inside the eight seconds. The gate must already exist
        // when the last tap returns, because EnterCode uses it at once.
        for (int i = 0; i < 6; i++) TapTarget(host);
        EnterCode(host, Code);
        // The window's root appears before its content does. Waiting for the "Loading" object to
        // go keeps tests from reading half-built rows.
        host.StepUntil(() => Window != null && SceneObject.Find("Loading") == null, "the menu window built");
    }

    private static void EnterCode(HeadlessHost host, string code)
    {
        // The field is tapped first to give it the focus, so that the typed characters go into it.
        host.Tap(Gate!.GetComponentInChildren<InputField>()!);
        host.Input.Type(code);
        // One frame lets the field take in the typed text before "Enter" reads it.
        host.StepFrames(1);
        host.Tap(ButtonLabelled("Enter"));
    }

    // ---------------- taps and the code ----------------

    [Theory]
    // Seconds of game time waited before each tap; whether the gate (or, in the authoring tool, the window) opens.
    [InlineData(false, true, new double[] { 0, 0, 0, 0, 0 }, false, 5)]
    [InlineData(false, true, new double[] { 0, 0, 0, 0, 0, 0 }, true, 0)]
    [InlineData(false, true, new double[] { 0, 7.5, 0, 0, 0, 0 }, true, 0)]
    [InlineData(false, true, new double[] { 0, 0, 0, 0, 0, 8.1 }, false, 1)]
    [InlineData(false, true, new double[] { 0, 0, 0, 0, 0, 8.1, 0, 0, 0, 0, 0 }, true, 0)]
    [InlineData(false, false, new double[] { 0, 0, 0, 0, 0, 0, 0 }, false, 0)]
    [InlineData(true, true, new double[] { 0, 0, 0 }, false, 3)]
    [InlineData(true, true, new double[] { 0, 0, 0, 0 }, true, 0)]
    public void Six_taps_within_eight_seconds_of_the_first_open_the_gate(bool editor, bool active, double[] waits, bool opens, int countAfter)
    {
        // When a sixth tap comes 8.1 seconds after the others, the old series has lapsed and this
        // tap starts a new one, so the count is 1; five more taps then open the gate. The 7.5
        // second case stays inside the limit with room for the frames the taps take. countAfter is
        // read only where nothing opens.
        using var host = StartMenu(editor, active);
        // Fetched before the taps so that its count can be read afterwards; that works only in the
        // cases that stay in this scene.
        var target = SceneObject.Find("HiddenInformation")!.GetComponent<HiddenInformation>()!;
        foreach (var wait in waits)
        {
            if (wait > 0) host.StepSeconds(wait, scaled: true);
            TapTarget(host);
        }
        // Gives the scene switch time to finish, and in the refusing cases gives a wrong opening
        // time to show.
        host.StepFrames(3);
        if (!opens)
        {
            Assert.Equal("Menu", host.ActiveScene);
            Assert.Equal(countAfter, target.clicksInRow);
            Assert.Null(Gate);
            return;
        }
        Assert.Equal(menuSceneName, host.ActiveScene);
        // The left scene must be unloaded, not merely covered by the menu.
        Assert.Null(SceneObject.Find("Game button"));
        Assert.Equal(cameraColor.ToColor(), SceneObject.Find(cameraName)!.GetComponent<Camera>()!.ClearColor);
        // The authoring tool skips the gate.
        if (editor)
        {
            Assert.Null(Gate);
            Assert.NotNull(Window);
        }
        else
        {
            Assert.NotNull(Gate);
            Assert.Null(Window);
            Assert.Equal(ContentType.Pin, Gate!.GetComponentInChildren<InputField>()!.ContentType);
        }
    }

    /// <summary>
    /// The refused entries are a wrong code of full length, the right code without its last digit,
    /// and no entry at all. The last column selects the branch of the switch that checks the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(Code, "Enter", "window")]
    [InlineData("1234", "Enter", "gate")]
    [InlineData("583", "Enter", "gate")]
    [InlineData("", "Enter", "gate")]
    [InlineData("1234", "Cancel", "left scene")]
    public void The_configured_code_opens_the_menu_another_does_nothing_and_cancel_goes_back(string typed, string button, string outcome)
    {
        using var host = StartMenu();
        for (int i = 0; i < 6; i++) TapTarget(host);
        host.Tap(Gate!.GetComponentInChildren<InputField>()!);
        host.Input.Type(typed);
        host.StepFrames(1);
        host.Tap(ButtonLabelled(button));
        // Enough frames for the window to open or the left scene to return; the refused codes wait
        // as long, so a late opening would be seen.
        host.StepFrames(8);
        switch (outcome)
        {
            case "window":
                Assert.Null(Gate);
                Assert.NotNull(Window);
                Assert.True(isOpened);
                break;
            case "gate":
                Assert.NotNull(Gate);
                Assert.Null(Window);
                // A refused entry stays in the field.
                Assert.Equal(typed, Gate!.GetComponentInChildren<InputField>()!.Text);
                Assert.Equal(menuSceneName, host.ActiveScene);
                break;
            default:
                Assert.Equal("Menu", host.ActiveScene);
                Assert.NotNull(SceneObject.Find("Game button"));
                break;
        }
        // The code is never written to the log.
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.line.Contains(Code));
    }

    [Fact]
    public void Without_a_configured_code_the_gate_stays_shut()
    {
        // The empty settings object replaces the repository's settings, so the run has no code to
        // compare with, and the entry that works in other runs must fail here.
        using var host = StartMenu(settingsJson: "{}");
        for (int i = 0; i < 6; i++) TapTarget(host);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "no access code is configured"));
        EnterCode(host, Code);
        host.StepFrames(8);
        Assert.NotNull(Gate);
        Assert.Null(Window);
    }

    [Fact]
    public void The_main_menu_corner_opens_the_gate()
    {
        using var host = GameRun.StartGameInMenu();
        // Past the menu's opening, which takes no taps.
        host.Run(5);
        var target = SceneObject.Find("HiddenInformation")!;
        var at = HeadlessHost.ScreenPointOf(target);
        // Screen points count y upwards from the bottom, so the top edge lies near the screen's
        // height.
        Assert.True(at.X < 100 && at.Y > host.Context.Screen.Height - 100, "the target sits in the top left corner, at " + at);
        for (int i = 0; i < 3; i++) host.Tap(at);
        // The fallback of -1 turns a missing component into a failed comparison. Stopping halfway
        // shows that the real menu passes each tap to the target exactly once.
        Assert.Equal(3, target.GetComponent<HiddenInformation>()?.clicksInRow ?? -1);
        for (int i = 0; i < 3; i++) host.Tap(at);
        host.StepFrames(2);
        Assert.Equal(menuSceneName, host.ActiveScene);
        Assert.NotNull(Gate);
    }

    // ---------------- the window ----------------

    [Fact]
    public void The_window_shows_the_build_information_the_standard_row_and_the_contributions_in_priority_order()
    {
        using var host = StartMenu();
        // Replaced after StartMenu, which sets its own list, and before OpenMenu, which makes the
        // window search it.
        HiddenWindow.searchTypes = WithBroken;
        // Announced before the menu opens, because the entry is written while the window attaches
        // its extensions. The plus sign is how reflection writes a nested type's name.
        host.ExpectLogged(LogLevel.Exception,
            "Hidden menu attach Utility extension failed. Target: Game.Tests.HiddenMenuTests+Broken.Breaks InvalidOperationException - broken extension");
        // The listener receives the whole group and not a row, so its button becomes a line of its
        // own.
        HiddenInformation.onCreateGUI += group => CanvasConstructor.AddButton(group, "Listener line", null);
        OpenMenu(host);
        var window = Window!;

        // Relies on the build information being the first text under the window's root.
        string info = Texts(window).First();
        Assert.StartsWith(Application.Identifier + ": <b>" + Application.Version + "</b>\n", info);
        Assert.Contains("<b>Vumo 7.9.6</b>", info);
        Assert.Contains("\nCore: " + Environment.ProcessorCount + "x", info);
        Assert.Contains("SimAds: <b>", info);
        Assert.EndsWith("contributed info line", info);
        // The ads line (priority 100) comes before the contributed one (-5).
        Assert.True(info.IndexOf("SimAds", StringComparison.Ordinal) < info.IndexOf("contributed", StringComparison.Ordinal));

        var rows = window.GetComponentsInChildren<VerticalLayout>().Single().Transform.Children.ToArray();
        // Reads every Selectable because the rows mix buttons with toggles, such as "Test Helper".
        string[] Labels(Transform row) => row.Object.GetComponentsInChildren<Selectable>()
            .Select(s => s.Object.GetComponentInChildren<Text>()!.Value).ToArray();
        Assert.Equal(new[] { "Rate app", "Test Helper", "Clear data", "Close" }, Labels(rows[0]));
        // Priority 100 first; the broken extension takes no place; seven a row on a wide screen.
        var contributed = rows.Skip(1).SelectMany(Labels).ToArray();
        Assert.Equal("Debug VUMO", contributed[0]);
        Assert.DoesNotContain(contributed, l => l.Contains("broken"));
        // Both sides are sorted because the order among these three is not part of the rule; only
        // their place after the first entry and before the fillers is.
        Assert.Equal(new[] { "Debug Ads", "Enable Music", "Test Push" }.OrderBy(x => x), contributed.Skip(1).Take(3).OrderBy(x => x));
        Assert.Equal(new[] { "Filler A", "Filler B", "Filler C" }, contributed.Skip(4).Take(3).OrderBy(x => x));
        // The listener's line comes after the rows; every line is one row high.
        Assert.Equal(new[] { 4, 7, 1 }, rows.Select(r => Labels(r).Length));
        Assert.Equal("Listener line", Labels(rows[2]).Single());
        var group = window.GetComponentsInChildren<VerticalLayout>().Single().GetComponent<UiRect>()!;
        // The height counts the listener's line as well as the standard row and the row of
        // contributions.
        Assert.Equal(3 * HiddenWindow.singleControllLineHeight, group.SizeDelta.Y);

        var content = window.GetComponentsInChildren<ScrollView>().Single().Content!;
        // On stretched anchors a negative SizeDelta makes the content that much narrower than its
        // view.
        Assert.Equal(-HiddenWindow.rightScrollOffset, content.SizeDelta.X);
        Assert.Contains("- - - ADS - - -", Texts(window));
    }

    [Fact]
    public void A_portrait_screen_starts_a_new_row_after_four_contributions()
    {
        using var host = StartMenu(width: 720, height: 1280);
        OpenMenu(host);
        var rows = Window!.GetComponentsInChildren<VerticalLayout>().Single().Transform.Children.ToArray();
        // The first four are the standard row; the seven contributions then split into four and
        // three.
        Assert.Equal(new[] { 4, 4, 3 }, rows.Select(r => r.Object.GetComponentsInChildren<Selectable>().Length));
        Assert.All(rows, r => Assert.Equal(HiddenWindow.singleControllLineHeight, r.Object.GetComponent<UiRect>()!.Rect.Height, 1));
    }

    [Fact]
    public void Close_runs_the_closing_extensions_before_the_left_scene_loads_afresh()
    {
        using var host = StartMenu();
        OpenMenu(host);
        // Clears what an earlier close on this thread may have stored, so the next check can pass
        // only through this close.
        Contributed.closedInScene = null;
        host.Tap(ButtonLabelled("Close"));
        // Read straight after the tap, before any wait for the scene: the menu scene must still be
        // active when the extension runs.
        Assert.Equal(menuSceneName, Contributed.closedInScene);
        host.WaitForScene("Menu");
        Assert.NotNull(SceneObject.Find("Game button"));
        // A count of zero shows that the scene was built again, since the old target had taken six
        // taps.
        Assert.Equal(0, SceneObject.Find("HiddenInformation")!.GetComponent<HiddenInformation>()!.clicksInRow);
        Assert.NotNull(EventSystem.Current);
    }

    [Fact]
    public void Clear_data_deletes_every_preference()
    {
        using var host = StartMenu();
        Prefs.SetInt("rate_me_count", 2);
        // An arbitrary key of another type shows that clearing does not work from a list of known
        // names.
        Prefs.SetString("anything", "x");
        OpenMenu(host);
        host.Tap(ButtonLabelled("Clear data"));
        Assert.False(Prefs.HasKey("rate_me_count"));
        Assert.False(Prefs.HasKey("anything"));
    }

    // ---------------- the test overlay ----------------

    [Theory]
    [InlineData(1920, 1080, 19.2f, 540f, 124.8f, 64.8f, 32)]
    [InlineData(1280, 720, 12.8f, 360f, 83.2f, 43.2f, 21)]
    [InlineData(1080, 1920, 10.8f, 960f, 124.8f, 64.8f, 32)]
    public void The_overlay_button_takes_its_place_and_size_from_the_screen(int w, int h, float x, float y, float bw, float bh, int font)
    {
        // The expected numbers follow the screen's sides: x is 1 % of the width, y half the
        // height, the button 6.5 % of the longer side by 6 % of the shorter one. The font is half
        // the button's height cut to a whole number: 64.8 gives 32 and 43.2 gives 21. Portrait
        // therefore keeps the landscape button size but not its place.
        using var host = StartMenu(width: w, height: h);
        var helper = ServiceContainer.AddComponent<TestHelper>();
        host.StepFrames(2);
        Near(new Rect(x, y, bw, bh), helper.mainBtnRect);
        Assert.Equal(font, helper.btnStyle!.FontSize);
        Assert.Equal(font, helper.labelStyle!.FontSize);
        Near(new Rect(5, 0, w * 0.5f, h * 0.5f), helper.systemInfoRect);
        // The slider starts a tenth of a button's width past the button and is three widths long;
        // the errors button lies 3 pixels below and is two widths long.
        Near(new Rect(x + 1.1f * bw, y, 3 * bw, bh), TestHelper.SliderRect(helper.mainBtnRect));
        Near(new Rect(x, y + bh + 3, 2 * bw, bh), TestHelper.ErrorsButtonRect(helper.mainBtnRect));
    }

    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(14, "<color=red> FPS: 14</color>")]
    [InlineData(15, "<color=orange> FPS: 15</color>")]
    [InlineData(40, "<color=orange> FPS: 40</color>")]
    [InlineData(50, " FPS: 50")]
    [InlineData(60, " FPS: 60")]
    public void The_frame_rate_is_red_below_15_and_orange_below_50(int fps, string text)
    {
        // The cases 15 and 50 sit on the limits themselves: 15 is already orange and 50 already
        // plain.
        var sb = new StringBuilder();
        TestHelper.AppendFps(sb, fps);
        Assert.Equal(text, sb.ToString());
    }

    [Fact]
    public void The_panel_shows_the_scene_its_time_the_adverts_shown_and_the_time_since_start()
    {
        using var host = StartMenu();
        var helper = ServiceContainer.AddComponent<TestHelper>();
        host.StepFrames(1);
        // Turning the flag on and off plays one whole advert, which must raise the count by
        // exactly one.
        AdsInterop.isFullscreenAdVisible = true;
        AdsInterop.isFullscreenAdVisible = false;
        host.StepSeconds(62);
        // 62 seconds appear as 01:02. The pattern allows a second either way between the two
        // clocks because the run was already going before the scene loaded and both show whole
        // seconds.
        Assert.Matches(@"^Scene: <b>Menu</b> : 6[12] sec\nInter count 1\nTime: 01:0[23](<color=orange>)? FPS: (59|60)(</color>)?$", helper.totalSystemInfo);
        AdsInterop.isFullscreenAdVisible = false;
    }

    [Fact]
    public void Errors_of_every_thread_reach_the_overlay_with_three_stack_lines_and_warnings_do_not()
    {
        using var host = StartMenu();
        var helper = ServiceContainer.AddComponent<TestHelper>();
        host.StepFrames(1);
        string longMessage = new('e', 120);
        host.ExpectLogged(LogLevel.Error, "failed on a worker").ExpectLogged(LogLevel.Error, longMessage).ExpectLogged(LogLevel.Exception, "thrown");
        var worker = new Thread(() =>
        {
            Log.Error("failed on a worker");
            Log.Warning("only a warning on a worker");
        });
        worker.Start();
        // Joining fixes the order: the worker's error is logged before those of the main thread,
        // yet it must come last in the list below.
        worker.Join();
        Log.Warning("only a warning");
        Log.Error(longMessage);
        Log.ExceptionEntry("thrown", "at A\nat B\n\nat C\nat D\nat E");
        // Only the main thread's two errors are in so far. The worker's waits until the next
        // frame, when the overlay takes it over on its own thread.
        Assert.Equal(2, helper.errorsCount);
        host.StepFrames(1);

        Assert.Equal(3, helper.errorsCount);
        // Whole-number division: 120 characters at 55 a line add 2 extra lines, while the two
        // short messages add none.
        Assert.Equal(120 / 55, helper.additionalLine);
        // Of the five stack lines the first three that are not blank are kept, so the empty line
        // between B and C uses up no place.
        Assert.Equal("-- " + longMessage + "\n\n-- thrown\n > at A\n > at B\n > at C\n\n-- failed on a worker\n\n", helper.errorsList.ToString());
        Assert.DoesNotContain("warning", helper.errorsList.ToString());
    }

    [Fact]
    public void The_errors_log_covers_the_game_until_a_tap_on_it()
    {
        using var host = StartMenu();
        var helper = ServiceContainer.AddComponent<TestHelper>();
        host.StepFrames(2);
        host.ExpectLogged(LogLevel.Error, "something broke");
        Log.Error("something broke");
        host.StepFrames(1);
        var errors = TestHelper.ErrorsButtonRect(helper.mainBtnRect);
        int h = host.Context.Screen.Height;
        // The overlay's rectangles count y down from the top while taps count it up from the
        // bottom. At 1280 by 720 the errors button's centre lies at 427.8 from the top, so the tap
        // goes to (96, 292.2).
        host.Tap(new Vector2(errors.X + errors.Width / 2, h - (errors.Y + errors.Height / 2)));
        Assert.True(helper.openErrorsLog);
        Assert.Contains("-- something broke", helper.errorContent);

        var game = SceneObject.Find("Game button")!;
        // The open log swallows this tap: it neither presses the game's button nor closes the log.
        host.Tap(game);
        Assert.Equal(0, gamePresses);
        Assert.True(helper.openErrorsLog);
        // A tap on the log's lines closes it.
        host.Tap(new Vector2(40, h - 10));
        Assert.False(helper.openErrorsLog);
        // The same tap gets through once the log is closed, which proves that the log, not the
        // button's place, had stopped it.
        host.Tap(game);
        Assert.Equal(1, gamePresses);
    }

    [Fact]
    public void The_slider_sets_the_time_scale_in_half_steps_and_the_sounds_follow_it()
    {
        using var host = StartMenu(width: 1920, height: 1080);
        GameRun.InstallSounds();
        var helper = ServiceContainer.AddComponent<TestHelper>();
        host.StepFrames(2);
        Assert.Equal(1f, Time.Scale);
        var slider = TestHelper.SliderRect(helper.mainBtnRect);
        // The middle of the slider, again with y turned over for the tap, must give 1.5.
        host.Tap(new Vector2(slider.X + slider.Width / 2, 1080 - (slider.Y + slider.Height / 2)));
        Assert.Equal(1.5f, Time.Scale);
        Assert.True(helper.firstChange);
        Assert.All(Vumo.Audio.AudioControllerBase.GetGroups(), g => Assert.True(g.HandleTimeScale));
        // The slider's value is cut to a whole number and then halved: 1.9 becomes 1 and gives
        // 0.5, 6 gives 3. Rounding would have turned 1.9 into 1.
        Assert.Equal(0.5f, TestHelper.TimeScaleFor(1.9f));
        Assert.Equal(3f, TestHelper.TimeScaleFor(6f));
        // Puts the static time scale back so the changed speed does not outlast the test.
        Time.Scale = 1;
    }

    [Fact]
    public void The_test_helper_toggle_adds_and_removes_the_overlay()
    {
        using var host = StartMenu();
        OpenMenu(host);
        var toggle = ToggleLabelled("Test Helper");
        Assert.False(toggle.IsOn);
        host.Tap(toggle);
        Assert.NotNull(TestHelper.Instance);
        Assert.Same(ServiceContainer.gameObject, TestHelper.Instance!.Object);
        host.Tap(toggle);
        // The overlay is there right after the tap that adds it, but its removal is checked a
        // frame later.
        host.StepFrames(1);
        Assert.Null(TestHelper.Instance);
    }

    // ---------------- the ads page ----------------

    // Tall enough for the whole page to show without scrolling.
    private static HeadlessHost StartWithAds(int width = 1000, int height = 2000)
    {
        var host = StartMenu(width: width, height: height, configure: s => s.platform = "Android");
        var sdk = host.Context.Ads;
        // The delays are set before CreateManager so that the first loads already use them and
        // adverts are ready within the three frames stepped below.
        sdk.Config.interstitial.load_delay = 0;
        sdk.Config.rewarded.load_delay = 0;
        sdk.Config.banner.load_delay = 0;
        sdk.Config.interstitial.duration = 0;
        AdsManager.CreateManager();
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// Works only while the ads page is open, since the page's instance is null after the menu
    /// closes. The advert kind serves as the index into the page's formats.
    /// </summary>
    private static Text StatusOf(AdKind kind) => HiddenMenuAdsExtension.instance!.adFormats[(int)kind]!.adStatus!;

    [Fact]
    public void The_ads_page_shows_adverts_through_the_simulator_and_follows_their_events()
    {
        using var host = StartWithAds();
        var sdk = host.Context.Ads;
        // Kept from before the menu opens, because the page sets the interval to 0 while it is
        // open and must restore this value on closing.
        int interval = sdk.Config.interstitial_interval;
        OpenMenu(host);
        var page = HiddenMenuAdsExtension.instance!;
        Assert.Equal("Ready", page.adFormats[(int)AdKind.Interstitial]!.adReadyInfo!.Value);
        Assert.Equal("Last Interstitial information not found", page.adFormats[(int)AdKind.Interstitial]!.lastAdNetwork!.Text);
        Assert.Equal(0, sdk.Config.interstitial_interval);

        host.Tap(ButtonLabelled("Interstitial"));
        Assert.True(sdk.IsShowing);
        Assert.Equal("Visible", StatusOf(AdKind.Interstitial).Value);
        sdk.ClickAdvert();
        // The page learns of the click through the simulator's event, so frames must run before
        // its status is read.
        host.StepFrames(2);
        Assert.Equal("Clicked", StatusOf(AdKind.Interstitial).Value);
        sdk.CloseAdvert();
        host.StepFrames(3);
        Assert.Equal("Completed", StatusOf(AdKind.Interstitial).Value);
        Assert.StartsWith("Last Interstitial: SimNetwork", page.adFormats[(int)AdKind.Interstitial]!.lastAdNetwork!.Text);

        host.Tap(ButtonLabelled("Rewarded"));
        Assert.True(sdk.IsShowing);
        // Closed straight away, without the reward having been earned, so the page must report a
        // failure and not a completion.
        sdk.CloseAdvert();
        host.StepFrames(3);
        Assert.Equal("Reward failed", StatusOf(AdKind.Rewarded).Value);

        host.Tap(ButtonLabelled("Open Debugger 0"));
        Assert.Equal("SimAds Mediation Debugger", sdk.AdvertOverlay?.Name);
        sdk.CloseAdvert();
        host.StepFrames(1);
        host.Tap(ButtonLabelled("ValidateAd"));
        Assert.Equal("SimAds Integration check", sdk.AdvertOverlay?.Name);
        sdk.CloseAdvert();
        host.StepFrames(1);

        host.Tap(ButtonLabelled("Close"));
        Assert.Equal(interval, sdk.Config.interstitial_interval);
        Assert.Null(HiddenMenuAdsExtension.instance);
    }

    [Fact]
    public void The_ads_page_moves_the_banner_by_hand()
    {
        using var host = StartWithAds();
        var sdk = host.Context.Ads;
        OpenMenu(host);
        var banner = ToggleLabelled("Banner");
        // The banner may already be showing, and a tap would then hide it, so it is tapped only
        // when off.
        if (!banner.IsOn) host.Tap(banner);
        host.StepFrames(2);
        Assert.True(AdsManager.GetBannerVisible());
        // The game's positions and the simulator's share the same numbers, which is what lets
        // these casts compare them.
        Assert.Equal((int)AdsManager.GetAdPos(), sdk.BannerPosition);
        Assert.True(ToggleLabelled("Ad Bot|Top").IsOn);

        // The side buttons keep the edge and the edge toggle keeps the side: bottom right becomes
        // top right, then top left, then top centre.
        host.Tap(ButtonLabelled("Ad Right"));
        Assert.Equal((int)AdPosition.BottomRight, sdk.BannerPosition);
        host.Tap(ToggleLabelled("Ad Bot|Top"));
        Assert.Equal((int)AdPosition.TopRight, sdk.BannerPosition);
        // The content keeps the top 17 % free for a top banner.
        var view = HiddenMenuAdsExtension.instance!.contentRect!.ParentRect!;
        // The view's anchors run from 0 to 0.83 of the height, so its content ends below the
        // banner.
        Assert.Equal(new Vector2(0, 1 - HiddenMenuAdsExtension.bannerRoom), new Vector2(view.AnchorMin.Y, view.AnchorMax.Y));
        host.Tap(ButtonLabelled("Ad Left"));
        Assert.Equal((int)AdPosition.TopLeft, sdk.BannerPosition);
        host.Tap(ButtonLabelled("Ad Center"));
        Assert.Equal((int)AdPosition.TopCenter, sdk.BannerPosition);

        host.Tap(banner);
        host.StepFrames(2);
        Assert.False(AdsManager.GetBannerVisible());
        Assert.Equal(7, sdk.BannerPosition);
    }

    [Fact]
    public void The_banner_edge_switch_treats_no_position_as_bottom_centre()
    {
        using var host = StartWithAds();
        OpenMenu(host);
        var page = HiddenMenuAdsExtension.instance!;
        AdsManager.SetBannerPosition(AdPosition.Undefined);
        // Called directly with null for the first argument, so this path must not read it. An
        // undefined position has neither edge nor side; taken as bottom centre, it moves to top
        // centre.
        page.ChangeBannerSide(null!, bottom: false);
        Assert.Equal(AdPosition.TopCenter, AdsManager.GetAdPos());
    }

    [Fact]
    public void The_debug_ads_toggle_switches_the_log_category_and_the_sdk_together()
    {
        using var host = StartWithAds();
        OpenMenu(host);
        var toggle = ToggleLabelled("Debug Ads");
        Assert.Equal(host.Context.Ads.Config.debug_mode, toggle.IsOn);
        // Compared with the state found at the start, so the test holds whether debug mode is on
        // or off by default.
        bool before = toggle.IsOn;
        host.Tap(toggle);
        Assert.Equal(!before, host.Context.Ads.Config.debug_mode);
        Assert.Equal(!before, VumoDebug.ADS.IsEnabled());
    }
}
