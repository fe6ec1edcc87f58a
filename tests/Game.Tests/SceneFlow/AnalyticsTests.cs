/*
 * Checks which analytics events reach the subscribers of AnalyticsManager, in what form, and how
 * text and fields are converted into each other. The event tests start a flow run on a chosen
 * platform, subscribe a recorder to OnLogEvent, log or switch scenes, and then compare the
 * recorded events with the errors in the host's log. The conversion tests need no run, but they
 * change the thread's culture and restore it in a finally block.
 */
using System.Globalization;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;

namespace Game.Tests.SceneFlow;

public class AnalyticsTests
{
    /// <summary>
    /// The recorder is subscribed once the run has started, so the list holds nothing logged during
    /// start-up. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static HeadlessHost StartOn(string platform, List<(string name, Dictionary<string, object>? fields)> events, bool editor = false)
    {
        var host = GameRun.StartFlow(configure: s =>
        {
            s.platform = platform;
            s.editor_like = editor;
        });
        AnalyticsManager.OnLogEvent += (name, fields) => events.Add((name, fields));
        return host;
    }

    /// <summary>
    /// Both ends of the range are tried: 40 passes while 41 and 0 do not. A refused name is logged
    /// as one error and does not throw.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    [InlineData(0, false)]
    public void Event_names_of_1_to_40_characters_are_delivered(int length, bool delivered)
    {
        var events = new List<(string, Dictionary<string, object>?)>();
        using var host = StartOn("Android", events);
        AnalyticsManager.Log(new string('e', length));

        Assert.Equal(delivered ? 1 : 0, events.Count);
        Assert.Equal(delivered ? 0 : 1, host.LogCapture.Count(LogLevel.Error, "Invalid parameter name: Param names can be 1..40 characters long!"));
    }

    [Fact]
    public void Fields_arrive_as_given_and_an_empty_value_gives_no_fields()
    {
        var events = new List<(string name, Dictionary<string, object>? fields)>();
        using var host = StartOn("iOS", events);
        // The four calls cover a key with its value, an empty text that gives null instead of an
        // empty dictionary, a text without a colon that is stored under "message", and a
        // "key:value" text whose numbers arrive as int 3 and float 12.5.
        AnalyticsManager.Log(AnalyticsEvents.DownloadFromServer, "asset_bundle", "fruit");
        AnalyticsManager.Log("Custom", "");
        AnalyticsManager.Log(AnalyticsEvents.Promo, "shown");
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelComplete, "level:3;score:12.5");

        Assert.Equal("DownloadFromServer", events[0].name);
        Assert.Equal("fruit", Assert.Single(events[0].fields!, f => f.Key == "asset_bundle").Value);
        Assert.Null(events[1].fields);
        Assert.Equal("shown", events[2].fields!["message"]);
        Assert.Equal(3, events[3].fields!["level"]);
        Assert.Equal(12.5f, events[3].fields!["score"]);
    }

    [Fact]
    public void Nothing_is_delivered_on_the_desktop()
    {
        var events = new List<(string, Dictionary<string, object>?)>();
        using var host = StartOn("Desktop", events);
        AnalyticsManager.Log("Custom", "x");
        // A scene switch logs a screen view on a mobile platform, so this covers the automatic
        // events as well as the direct call.
        host.SwitchAndFinish("MainMenu");
        Assert.Empty(events);
    }

    [Fact]
    public void A_failing_back_end_does_not_keep_the_event_from_the_others()
    {
        var events = new List<(string name, Dictionary<string, object>? fields)>();
        using var host = GameRun.StartFlow(configure: s => s.platform = "Android");
        var first = new List<string>();
        AnalyticsManager.OnLogEvent += (name, _) => first.Add(name);
        // The thrower sits between two recorders, so a plain multicast call would never reach the
        // second one. It also stays subscribed, unlike a throwing SafeEvent listener: two events
        // give two log entries.
        AnalyticsManager.OnLogEvent += (_, _) => throw new InvalidOperationException("back-end down");
        AnalyticsManager.OnLogEvent += (name, fields) => events.Add((name, fields));

        AnalyticsManager.Log("One");
        AnalyticsManager.Log("Two");

        Assert.Equal(new[] { "One", "Two" }, first);
        Assert.Equal(new[] { "One", "Two" }, events.Select(e => e.name));
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Exception, "Log Event InvalidOperationException - back-end down"));
    }

    /// <summary>
    /// A part without a colon goes under "message", empty parts are skipped, and "k:v:w" keeps only
    /// "v". Values that fit no number form stay text: "1.2.3", the negative "-3", and 99999999999,
    /// which is above int.MaxValue (2147483647). Blanks around a number are accepted, so " 7 "
    /// gives the int 7.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>> TextForms => new()
    {
        { "a:1;b:2.5;c:x;d:1.2.3;hello", new() { ["a"] = 1, ["b"] = 2.5f, ["c"] = "x", ["d"] = "1.2.3", ["message"] = "hello" } },
        { "level:3;score:12.5", new() { ["level"] = 3, ["score"] = 12.5f } },
        { "x:-3", new() { ["x"] = "-3" } },
        { "big:99999999999;spaced: 7 ", new() { ["big"] = "99999999999", ["spaced"] = 7 } },
        { ";;k:v:w;", new() { ["k"] = "v" } },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void The_text_form_gives_integers_floats_and_texts_in_every_culture(string text, Dictionary<string, object> expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Russian and German write a decimal comma, so parsing "2.5" by the current culture
            // would not give 2.5 there.
            foreach (var culture in new[] { "en-US", "ru-RU", "de-DE" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                var fields = AnalyticsManager.ConvertStringToFieldss(text);
                // The keys are compared as a sequence, so the order of the parts in the text must
                // be kept.
                Assert.Equal(expected.Keys, fields.Keys);
                foreach (var (key, value) in expected)
                {
                    Assert.Equal(value.GetType(), fields[key].GetType());
                    Assert.Equal(value, fields[key]);
                }
            }
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Fields_are_written_back_as_text_in_their_order_and_a_key_given_twice_is_a_caller_error()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            Assert.Equal("level:3;score:12.5", AnalyticsManager.ConvertFieldsToString(new() { ["level"] = 3, ["score"] = 12.5f }));
        }
        finally { CultureInfo.CurrentCulture = previous; }
        Assert.Equal("", AnalyticsManager.ConvertFieldsToString(null));
        // Neither part has a colon, so both claim the key "message", and the second one makes the
        // conversion throw.
        Assert.Throws<ArgumentException>(() => AnalyticsManager.ConvertStringToFieldss("one;two"));
    }

    [Fact]
    public void Inside_the_authoring_tool_names_and_keys_with_blanks_colons_or_dots_are_refused()
    {
        var events = new List<(string, Dictionary<string, object>?)>();
        using var host = StartOn("Android", events, editor: true);
        AnalyticsManager.Log("bad name");
        // A refused key drops the whole event, not just its field. Of the three calls only the
        // last is delivered, which also shows that an underscore is allowed.
        AnalyticsManager.Log("Good", "bad.key", 1);
        AnalyticsManager.Log("Good", "good_key", 1);

        Assert.Single(events);
        Assert.Equal(2, host.LogCapture.Count(LogLevel.Error, "Param names may only contain alphanumeric characters"));
    }

    [Fact]
    public void A_screen_view_subscriber_may_rename_or_suppress_the_screen_view()
    {
        var events = new List<(string name, Dictionary<string, object>? fields)>();
        using var host = StartOn("Android", events);
        // The handler changes the name through its ref parameter, and an empty name suppresses the
        // event: "MainMenu" becomes "Renamed MainMenu", while "Other" leaves no event.
        AnalyticsManager.ScreenViewHandler rename = (ref string name, Scene _) => name = name == "Other" ? "" : "Renamed " + name;
        AnalyticsManager.OnScreenViewLog += (ref string _, Scene _) => throw new InvalidOperationException("viewer broke");
        AnalyticsManager.OnScreenViewLog += rename;

        host.SwitchAndFinish("MainMenu");
        host.SwitchAndFinish("Other");
        // Without the renamer the third switch reports the plain scene name. The thrower stays
        // subscribed throughout, so three switches give three exceptions, the suppressed one
        // included.
        AnalyticsManager.OnScreenViewLog -= rename;
        host.SwitchAndFinish("MainMenu");

        Assert.Equal(new object[] { "Renamed MainMenu", "MainMenu" }, events.Select(e => e.fields!["message"]));
        Assert.Equal(3, host.LogCapture.Count(LogLevel.Exception, "OnScreenViewLog InvalidOperationException - viewer broke"));
    }
}
