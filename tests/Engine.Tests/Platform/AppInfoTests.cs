/*
 * Checks what an application learns from and asks of its platform: opening web addresses, the
 * runtime profile, network reachability, the system language and quitting. Tests that need a run
 * build their own HeadlessHost; settings go in through its configure callback during construction,
 * while launchers are swapped on the host's App afterwards. Results are read from the host's
 * context or through the static Application class, which answers for the host just built.
 * Interface and language rules are instead called on AppInfo with their inputs passed in, so the
 * test machine's own network and environment do not decide the outcome.
 */
using System.Net.NetworkInformation;
using System.Globalization;

namespace Engine.Tests.Platform;

public class AppInfoTests
{
    private static HeadlessHost Host(Action<EngineSettings>? configure = null) => new(configure: configure);

    public static TheoryData<string?, string?> Urls => new()
    {
        // the address asked for → what reaches the launcher (null: refused)
        { "https://example.com/shop?id=5&lang=ru#top", "https://example.com/shop?id=5&lang=ru#top" },
        { "http://example.com", "http://example.com" },
        { "HTTPS://Example.COM/Path/%7Euser", "HTTPS://Example.COM/Path/%7Euser" },
        { "https://example.com/a b", "https://example.com/a b" },
        { "https://example.com/игрушки", "https://example.com/игрушки" },
        { "  https://example.com/  ", "https://example.com/" },
        { "market://details?id=com.vumo.shoppingtrip", null },
        { "file:///etc/passwd", null },
        { "/etc/passwd", null },
        { "javascript:alert(1)", null },
        { "JavaScript:alert(1)//http://example.com", null },
        { "mailto:parents@example.com", null },
        { "ftp://example.com/file", null },
        { "intent://scan/#Intent;scheme=zxing;end", null },
        { "", null },
        { "   ", null },
        { null, null },
        { "not a url", null },
        { "http:example.com", null },
        { "https://", null },
        { "https:///path", null },
        { "//example.com", null },
        { "https://example.com/\nrm -rf", null },
        { "https://exa\tmple.com", null },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void OpenUrl_hands_only_http_and_https_to_the_launcher_as_one_exact_argument(string? url, string? launched)
    {
        using var host = Host();
        var app = host.Context.App;
        var calls = new List<string>();
        // Returning true reports a successful launch, which OpenUrl passes on as its own result in
        // the accepted rows.
        app.UrlLauncher = u => { calls.Add(u); return true; };

        // The null-forgiving mark only quiets the compiler: the null row does pass null, and
        // expects a refusal rather than an exception.
        bool opened = app.OpenUrl(url!);

        if (launched == null)
        {
            // A refusal has three signs that must appear together: a false result, no launcher
            // call and a warning in the run's log.
            Assert.False(opened);
            Assert.Empty(calls);
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "OpenUrl refused"));
        }
        else
        {
            Assert.True(opened);
            // Comparing the whole list checks the number of launches as well as the text, so a
            // second call with the same address would fail here.
            Assert.Equal(new[] { launched }, calls);
            host.LogCapture.AssertNoErrors();
        }
    }

    [Theory]
    [MemberData(nameof(Urls))]
    public void The_browser_gets_the_address_as_its_one_argument_with_no_shell_between(string? url, string? launched)
    {
        // The command checked below is the Linux one, so on other systems the test returns early
        // and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var host = Host();
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // This seam lies below UrlLauncher: with that one left alone, OpenUrl builds a
        // ProcessStartInfo and hands it over here, so the test opens no browser.
        host.Context.App.ProcessLauncher = psi => { started.Add(psi); return true; };

        host.Context.App.OpenUrl(url!);

        if (launched == null) { Assert.Empty(started); return; }
        var p = Assert.Single(started);
        Assert.Equal("xdg-open", p.FileName);
        Assert.False(p.UseShellExecute);
        // An ArgumentList entry reaches the program as one argument, so the "&" in
        // "shop?id=5&lang=ru" or the space in "a b" cannot split the address. Arguments must stay
        // empty because .NET refuses to start a process that has both filled.
        Assert.Equal(new[] { launched }, p.ArgumentList);
        Assert.Equal("", p.Arguments);
    }

    [Fact]
    public void A_failing_launcher_is_logged_and_never_thrown_into_the_caller()
    {
        using var host = Host();
        host.Context.App.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");

        // Goes through the static entry point, which must find the launcher set on this host's
        // App; the exception has to come back as a plain false.
        bool opened = Application.OpenUrl("https://example.com");

        Assert.False(opened);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "xdg-open not found"));
    }

    /// <summary>
    /// Crosses 14 settings with both editor flags, giving 28 rows. Names match whatever their case
    /// and surrounding blanks, and anything else means Desktop. The rows "1", "2" and "Android,iOS"
    /// matter because Enum.TryParse accepts numbers and comma-separated names, so a bare call to it
    /// would not give the expected Desktop.
    /// </summary>
    public static IEnumerable<object[]> Profiles()
    {
        var names = new (string setting, RuntimePlatform platform)[]
        {
            ("Android", RuntimePlatform.Android), ("android", RuntimePlatform.Android), (" Android ", RuntimePlatform.Android),
            ("iOS", RuntimePlatform.iOS), ("IOS", RuntimePlatform.iOS), ("ios", RuntimePlatform.iOS),
            ("Desktop", RuntimePlatform.Desktop), ("DESKTOP", RuntimePlatform.Desktop),
            ("", RuntimePlatform.Desktop), ("Windows", RuntimePlatform.Desktop), ("WebGL", RuntimePlatform.Desktop),
            ("1", RuntimePlatform.Desktop), ("2", RuntimePlatform.Desktop), ("Android,iOS", RuntimePlatform.Desktop),
        };
        foreach (var (setting, platform) in names)
            foreach (bool editor in new[] { false, true })
                yield return new object[] { setting, editor, platform };
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_runtime_profile_comes_from_the_settings(string setting, bool editorLike, RuntimePlatform expected)
    {
        using var host = Host(s => { s.platform = setting; s.editor_like = editorLike; });

        Assert.Equal(expected, Application.Platform);
        Assert.Equal(expected != RuntimePlatform.Desktop, Application.IsMobile);
        Assert.Equal(editorLike, Application.IsEditor);
        Assert.Equal(new RuntimeProfile(expected, editorLike, false), Application.Profile);
        // Analytics reach their back-ends on the phone platforms, editor-like or not.
        Assert.Equal(expected != RuntimePlatform.Desktop, Application.Profile.DeliversAnalytics);
    }

    /// <summary>
    /// A null result means that nothing is forced. Names match regardless of case, but the number
    /// "2" is not taken as an enum value, and unknown text such as "Wifi" leaves the override
    /// unset.
    /// </summary>
    public static TheoryData<string?, NetworkReachability?> Reachability => new()
    {
        { "NotReachable", NetworkReachability.NotReachable },
        { "ViaCarrier", NetworkReachability.ViaCarrier },
        { "vialocalnetwork", NetworkReachability.ViaLocalNetwork },
        { null, null },
        { "", null },
        { "Wifi", null },
        { "2", null },
    };

    [Theory]
    [MemberData(nameof(Reachability))]
    public void Reachability_can_be_forced_from_the_settings(string? setting, NetworkReachability? expected)
    {
        using var host = Host(s => s.reachability_override = setting);

        Assert.Equal(expected, host.Context.App.ReachabilityOverride);
        // Only a forced value can be compared; without an override the test makes no claim about
        // InternetReachability.
        if (expected is { } forced) Assert.Equal(forced, Application.InternetReachability);
    }

    /// <summary>
    /// Each row lists the status and type of the interfaces present. A loopback does not count even
    /// when up, and a real interface counts only when up. An active mobile modem still gives
    /// ViaLocalNetwork, not ViaCarrier.
    /// </summary>
    public static TheoryData<string, (OperationalStatus, NetworkInterfaceType)[], NetworkReachability> Interfaces => new()
    {
        { "loopback only", new[] { (OperationalStatus.Up, NetworkInterfaceType.Loopback) }, NetworkReachability.NotReachable },
        { "wired link up", new[] { (OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Ethernet) }, NetworkReachability.ViaLocalNetwork },
        { "wireless link down", new[] { (OperationalStatus.Down, NetworkInterfaceType.Wireless80211) }, NetworkReachability.NotReachable },
        { "no interfaces", Array.Empty<(OperationalStatus, NetworkInterfaceType)>(), NetworkReachability.NotReachable },
        { "mobile modem up", new[] { (OperationalStatus.Up, NetworkInterfaceType.Wwanpp) }, NetworkReachability.ViaLocalNetwork },
    };

    /// <summary>
    /// The case name takes no part in the check; it is the failure message that tells which row
    /// broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Desktop_reachability_follows_the_interfaces(string what, (OperationalStatus, NetworkInterfaceType)[] interfaces, NetworkReachability expected)
        => Assert.True(expected == AppInfo.FromInterfaces(interfaces), what);

    /// <summary>
    /// An empty OS culture name stands for the invariant culture and is what sends the search on to
    /// the environment. There the first non-empty variable of LC_ALL, LC_MESSAGES and LANG decides
    /// alone: "POSIX" in LC_ALL stays invariant even though LANG names German. A value such as
    /// "de_DE.UTF-8" loses its encoding and swaps the underscore for a hyphen, giving "de-DE".
    /// </summary>
    public static TheoryData<string, string?, string, string?, string?, string?, string> Languages => new()
    {
        // case, system_language setting, OS UI culture, LC_ALL, LC_MESSAGES, LANG → culture name
        { "the setting wins over the OS", "ru-RU", "en-US", null, null, "de_DE.UTF-8", "ru-RU" },
        { "the setting wins over the environment", "uk-UA", "", "de_DE.UTF-8", null, null, "uk-UA" },
        { "an unknown setting falls back to the OS", "xx-YY", "fr-FR", null, null, null, "fr-FR" },
        { "an unknown setting falls back to the environment", "klingon", "", null, null, "de_DE.UTF-8", "de-DE" },
        { "the OS UI culture", null, "fr-FR", "de_DE.UTF-8", null, null, "fr-FR" },
        { "an invariant OS culture: LANG", null, "", null, null, "de_DE.UTF-8", "de-DE" },
        { "LC_ALL before LANG", null, "", "ru_RU.UTF-8", null, "de_DE.UTF-8", "ru-RU" },
        { "LC_MESSAGES before LANG", null, "", null, "tr_TR.UTF-8", "de_DE.UTF-8", "tr-TR" },
        { "an empty LC_ALL counts as unset", null, "", "", "uk_UA.UTF-8", "de_DE.UTF-8", "uk-UA" },
        { "a modifier is dropped", null, "", null, null, "sr_RS@latin", "sr-RS" },
        { "the C locale stays invariant", null, "", null, null, "C.UTF-8", "" },
        { "POSIX stays invariant", null, "", "POSIX", null, "de_DE.UTF-8", "" },
        { "nothing set", null, "", null, null, null, "" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_system_language_follows_setting_then_os_then_environment(string name, string? setting, string ui,
        string? lcAll, string? lcMessages, string? lang, string expected)
    {
        using var host = Host();
        // Stands in for the process environment, so rows can set variables without changing state
        // that other tests share. A name outside these three reads as null, like an unset
        // variable.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // GetCultureInfo("") returns the invariant culture, which is how the rows with an empty OS
        // culture reach the environment step.
        var culture = AppInfo.ResolveSystemCulture(setting, CultureInfo.GetCultureInfo(ui), k => env.GetValueOrDefault(k));

        Assert.True(expected == culture.Name, name + ": " + culture.Name);
        // The warning check hangs on how the row is named: a new row for an unknown setting needs
        // the same opening words to be covered by it.
        if (name.StartsWith("an unknown setting", StringComparison.Ordinal))
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Unknown system_language"), name + ": not logged");
    }

    [Fact]
    public void The_system_language_setting_reaches_the_application_facts()
    {
        // Covers the wiring the table above bypasses: from the settings, through host
        // construction, to the static Application property.
        using var host = Host(s => s.system_language = "ru-RU");

        Assert.Equal("ru-RU", Application.SystemCulture.Name);
    }

    [Fact]
    public void Quit_ends_the_run_at_the_end_of_the_frame_through_the_quit_sequence()
    {
        using var host = HeadlessHost.Started();
        int quits = 0, quitsAtEndOfQuitFrame = -1;
        // Starting at -1 makes the test fail if a hook or the quitting event never runs, since the
        // expected values are 0 and 2.
        long frameOfQuit = -1;
        host.Context.AppQuitting += () => { quits++; frameOfQuit = host.Context.Time.FrameCount; };
        host.Context.AddPhaseHook(FramePhase.Input, () => { if (host.Context.Time.FrameCount == 2) Application.Quit(); });
        // Reads the counter during EndOfFrame of the very frame that asked to quit. It must still
        // be 0 there although the event reports the same frame number, which places the quit after
        // this hook but before the frame count moves on.
        host.Context.AddPhaseHook(FramePhase.EndOfFrame, () => { if (host.Context.Time.FrameCount == 2) quitsAtEndOfQuitFrame = quits; });

        host.StepFrames(4);

        Assert.Equal(0, quitsAtEndOfQuitFrame);
        // More steps are asked for than the quit needs, so a quitting event raised again in a
        // later frame would show up as a count above one.
        Assert.Equal(1, quits);
        Assert.Equal(2, frameOfQuit);
    }
}
