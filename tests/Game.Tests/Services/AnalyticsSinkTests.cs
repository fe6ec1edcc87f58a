/*
 * Checks how the engine's analytics and the cloud analytics each record the same events.
 * StartSinks brings up the scene flow and subscribes both sinks; a test then logs through them
 * directly or switches scenes, and reads back what arrived in host.Context.Analytics and in
 * CloudAnalyticsSink.Backend. Fields turns a recorded event into one line of text, so type and
 * value are compared together. The cloud sink's sampling flag and random source are static, and
 * the tests set or refresh them by hand.
 */
using Engine;
using Vumo;
using Vumo.AnalyticsLog;

namespace Game.Tests.Services;

public class AnalyticsSinkTests
{
    private static HeadlessHost StartSinks(string platform = "Android")
    {
        var host = GameRun.StartFlow(configure: s => s.platform = platform);
        EngineAnalyticsSink.Subscrbe();
        CloudAnalyticsSink.Subscribe();
        return host;
    }

    /// <summary>
    /// Each field becomes name=Type:value, joined by spaces, so a long 7 reads "k=Int64:7" and the
    /// text 7 reads "k=String:7". The invariant culture keeps 1.5 from turning into "1,5" on some
    /// machines. A null value would throw at GetType.
    /// </summary>
    private static string Fields(AnalyticsEvent e)
        => string.Join(" ", e.Fields.Select(f => f.Name + "=" + f.Value.GetType().Name + ":" + Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The columns are event name, value, expected cloud fields and expected engine fields; an
    /// empty cloud column means the event is dropped. In the long text row the cloud trims the
    /// spaces and keeps 100 characters, while the engine keeps all 153.
    /// </summary>
    public static TheoryData<string, object?, string, string> Conversions => new()
    {
        { "Event", null, "k=Int64:0", "k=String:" },
        { "Event", 7, "k=Int64:7", "k=Int64:7" },
        { "Event", 7L, "k=Int64:7", "k=String:7" },
        { "Event", 1.5f, "k=Double:1.5", "k=Double:1.5" },
        { "Event", 2.25, "k=Double:2.25", "k=String:2.25" },
        { "Event", "  " + new string('x', 150) + " ", "k=String:" + new string('x', 100), "k=String:  " + new string('x', 150) + " " },
        // A whole number beyond 32 bits drops the cloud event; the engine's analytics take it as text.
        { "Event", 3_000_000_000L, "", "k=String:3000000000" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Each_back_end_converts_a_field_its_own_way(string name, object? value, string cloud, string engine)
    {
        using var host = StartSinks();
        // The dropped event logs an exception, so the expectation has to be in place before Log is
        // called.
        if (cloud == "") host.ExpectLogged(LogLevel.Exception, "Cloud Analytics");
        // Called directly: the bus refuses null values before they reach the back-ends.
        var fields = new Dictionary<string, object> { ["k"] = value! };
        CloudAnalyticsSink.Log(name, fields);
        EngineAnalyticsSink.Log(name, fields);
        Assert.Equal(cloud, cloud == "" ? "" : Fields(CloudAnalyticsSink.Backend.Events.Single()));
        if (cloud == "") Assert.Empty(CloudAnalyticsSink.Backend.Events);
        Assert.Equal(engine, Fields(host.Context.Analytics.Events.Single()));
    }

    [Fact]
    public void A_long_name_is_cut_to_forty_characters_by_the_cloud_back_end()
    {
        using var host = StartSinks();
        CloudAnalyticsSink.Log(new string('e', 41), null);
        Assert.Equal(new string('e', 40), CloudAnalyticsSink.Backend.Events.Single().Name);
    }

    [Fact]
    public void A_scene_change_is_a_screen_view_on_both_back_ends_while_the_sampling_allows()
    {
        using var host = StartSinks();
        // A factor of 1 sends every screen view.
        host.Context.RemoteSettings.Set(new Dictionary<string, object> { [CloudAnalyticsSink.cutting_setting] = 1 });
        host.Step();
        host.SwitchAndFinish("Other");
        Assert.Equal("screen=String:Other", Fields(host.Context.Analytics.Events.Single(e => e.Name == "LogScreen")));
        var view = CloudAnalyticsSink.Backend.Events.Single();
        Assert.Equal("screen_view", view.Name);
        Assert.Equal("screen_class=String:game.scene screen_name=String:Other", Fields(view));

        // With sampling off, the second scene change raises the engine's count to 2 while the
        // cloud stays at its single earlier view.
        CloudAnalyticsSink.collectScreenView = false;
        host.SwitchAndFinish("MainMenu");
        Assert.Equal(2, host.Context.Analytics.Events.Count(e => e.Name == "LogScreen"));
        Assert.Single(CloudAnalyticsSink.Backend.Events);
    }

    /// <summary>
    /// Factors 0 and 1 both mean that nothing is sampled out; 10 keeps about one period in ten.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 1.0)]
    [InlineData(10, 0.1)]
    public void Screen_views_are_sent_in_one_sampling_period_of_n(int factor, double share)
    {
        using var host = StartSinks();
        host.Context.RemoteSettings.Set(new Dictionary<string, object> { [CloudAnalyticsSink.cutting_setting] = factor });
        host.Step();
        // The fixed seed makes the drawn periods the same on every run, so the range below can't
        // fail by chance.
        CloudAnalyticsSink.SamplingRandom = new Random(1234);
        int periods = 2000, sent = 0;
        for (int i = 0; i < periods; i++)
        {
            CloudAnalyticsSink.RefreshCollectScreenViewEvent();
            if (CloudAnalyticsSink.collectScreenView) sent++;
        }
        // The band is 20 percent either side of the share: for 0.1 that is 0.08 to 0.12, or 160 to
        // 240 of the 2000 periods.
        Assert.InRange(sent / (double)periods, share * 0.8, Math.Min(1, share * 1.2));
    }

    /// <summary>
    /// U+0421 looks just like a Latin C, so retyping the name with the Latin letter would make a
    /// different key and the setting would no longer be found.
    /// </summary>
    [Fact]
    public void The_setting_name_begins_with_the_cyrillic_letter()
        => Assert.Equal('\u0421', CloudAnalyticsSink.cutting_setting[0]);
}
