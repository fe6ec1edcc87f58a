/*
 * Checks the remote configuration and the ad revenue levels that are read from it. StartWithRemote
 * serves a JSON text as the remote answer, subscribes both analytics sinks and waits until the
 * values are ready; the level tests then call RevenueLevelAnalytics.Init, which needs those
 * values, before they collect impressions. The other tests call RemoteConfig.Update directly, off
 * a phone or with a fetch they complete by hand. Fetches finish on worker threads while waiting
 * callbacks arrive through the engine's frames, so a test has to wait for readiness and also step
 * the host.
 */
using System.Collections.Concurrent;
using Engine;
using Vumo;
using Vumo.ADS;
using Vumo.AnalyticsLog;
using Vumo.Services;

namespace Game.Tests.Services;

public class RevenueAndRemoteConfigTests
{
    /// <summary>An Android or iOS run whose remote configuration serves <paramref name="remoteJson"/>, ready and read.</summary>
    private static HeadlessHost StartWithRemote(string platform, string remoteJson, Action<EngineContext>? beforeStart = null)
    {
        var host = GameRun.StartFlow(configure: s => s.platform = platform, beforeStart: ctx =>
        {
            // The answer is a finished task, and it is set before the start so that no fetch can
            // run against another source.
            ctx.RemoteConfig.Source = () => Task.FromResult<string?>(remoteJson);
            beforeStart?.Invoke(ctx);
        });
        // Both sinks are subscribed before any impression is collected, since the tests compare
        // the event in the engine's analytics with the one in the cloud backend.
        EngineAnalyticsSink.Subscrbe();
        CloudAnalyticsSink.Subscribe();
        RemoteConfig.Update(null);
        // The fetch finishes on the pool in its own time; the frames only carry its hand-off.
        Assert.True(SpinWait.SpinUntil(() => RemoteConfig.IsUpdated, TimeSpan.FromSeconds(30)), "the remote configuration never became ready");
        host.Step();
        return host;
    }

    /// <summary>
    /// Only revenue and depth matter to the levels; the other arguments are filler that stays the
    /// same for all impressions.
    /// </summary>
    private static AdInfo Impression(double revenue, int depth) => new(AdKind.Interstitial, "m", "Net", "", revenue, depth);

    /// <summary>
    /// Impressions in turn, given as "measure" (depth on Android, revenue on iOS); each one's expected event, "-"
    /// for none. Levels already stored as logged are settled without an event.
    /// </summary>
    [Theory]
    [InlineData("Android", """{"a": 1, "b": 5, "c": 10}""", "", "7 1 1 9 10 10", "b a - - c -")]
    [InlineData("Android", """{"a": 1, "b": 5, "c": 10}""", "", "0 12 12 12 12", "- c b a -")]
    // After a restart: a and b were logged before, so they are only removed, one per impression.
    [InlineData("Android", """{"a": 1, "b": 5, "c": 10}""", "a b", "7 7 10 10", "- - c -")]
    // A text value is no threshold.
    [InlineData("Android", """{"a": 1, "t": "3", "b": 5}""", "", "7 7 7", "b a -")]
    [InlineData("iOS", """{"r1": 0.5, "r2": 2}""", "", "1 1 3", "r1 - r2")]
    public void Each_impression_settles_the_highest_level_reached_once_per_installation(string platform, string table, string logged, string measures, string expected)
    {
        // The platform decides both the table and the measure: iOS compares revenue, Android
        // compares depth.
        string key = platform == "iOS" ? "VumoAdsRevenueLevel" : "VumoAdsDepthLevel";
        using var host = StartWithRemote(platform, "{\"" + key + "\": " + table + "}");
        // The marks of an earlier run are stored before Init, as they would be after a restart.
        foreach (var name in logged.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Prefs.SetInt("vumoAdsAnalytic" + name, 1);
        RevenueLevelAnalytics.Init();
        Assert.NotNull(RevenueLevelAnalytics.config);
        var got = new List<string>();
        // In the first row depth 7 reaches a (1) and b (5), and the higher one, b, is logged. The
        // next 1 logs a, the second 1 finds nothing left, 9 falls short of c, 10 logs c and the
        // last 10 finds nothing.
        foreach (var m in measures.Split(' '))
        {
            double measure = double.Parse(m, System.Globalization.CultureInfo.InvariantCulture);
            // Both records are emptied before each impression, so a single event found afterwards
            // belongs to this one.
            host.Context.Analytics.Clear();
            CloudAnalyticsSink.Backend.Clear();
            // On Android the revenue stays at 0.25 while the depth varies; on iOS the depth stays
            // at 1 and the revenue varies.
            RevenueLevelAnalytics.Collect(platform == "iOS" ? Impression(measure, 1) : Impression(0.25, (int)measure));
            var events = CloudAnalyticsSink.Backend.Events;
            got.Add(events.Count == 0 ? "-" : events.Single().Name);
            if (events.Count == 1)
            {
                double revenue = platform == "iOS" ? measure : 0.25;
                Assert.Equal(revenue, events[0]["value"]);
                Assert.Equal("USD", events[0]["currency"]);
                // The engine's analytics take a 64-bit float as its text.
                Assert.Equal(revenue.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Context.Analytics.Events.Single()["value"]);
            }
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    /// <summary>
    /// The three rows are an array, a text and a missing key. They all end alike: no dictionary
    /// from the configuration and no level table.
    /// </summary>
    [Theory]
    [InlineData("""{"VumoAdsDepthLevel": [1, 2]}""")]
    [InlineData("""{"VumoAdsDepthLevel": "not json"}""")]
    [InlineData("""{"Other": 1}""")]
    public void A_table_that_is_not_a_json_object_leaves_the_levels_unread(string remote)
    {
        using var host = StartWithRemote("Android", remote);
        RevenueLevelAnalytics.Init();
        Assert.Null(RevenueLevelAnalytics.config);
        Assert.Null(RemoteConfig.GetDictionary("VumoAdsDepthLevel"));
    }

    [Fact]
    public void Off_a_phone_the_configuration_is_ready_at_once_and_every_read_gives_its_default()
    {
        // The default platform of the run is not a phone, so Update has nothing to fetch and calls
        // back before it returns; no frame is stepped here.
        using var host = GameRun.StartFlow();
        var called = 0;
        RemoteConfig.Update(() => called++);
        Assert.Equal(1, called);
        Assert.True(RemoteConfig.IsUpdated);
        Assert.IsType<RemoteConfig.InvalidService>(RemoteConfig.service);
        Assert.Equal(7, RemoteConfig.GetInt("x", 7));
        // With throwOnNotFound the missing key throws even though a default is passed.
        Assert.Throws<KeyNotFoundException>(() => RemoteConfig.GetString("x", "", throwOnNotFound: true));
    }

    [Fact]
    public void Remote_values_completed_on_a_worker_thread_reach_each_waiting_caller_once_on_the_main_thread()
    {
        // The continuations are sent to the pool, so the code waiting for the fetch does not run
        // inside SetResult on the worker that completes it.
        var fetch = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var host = GameRun.StartFlow(configure: s => s.platform = "Android", beforeStart: ctx => ctx.RemoteConfig.Source = () => fetch.Task);
        int main = Environment.CurrentManagedThreadId;
        // The queue is thread-safe because a callback on the wrong thread must be recorded and
        // reported by the checks, not damage the list.
        var calls = new ConcurrentQueue<(int caller, int thread, bool ready, bool atOnce)>();
        bool inside = false;
        void Subscribe(int i)
        {
            // The flag is up only while Update is running. A callback that reads true was called
            // at once; one that reads false was kept and called later from a frame.
            inside = true;
            RemoteConfig.Update(() => calls.Enqueue((i, Environment.CurrentManagedThreadId, RemoteConfig.IsUpdated, inside)));
            inside = false;
        }

        Subscribe(0);
        host.StepFrames(3);
        // Frames alone do not release caller 0, because the fetch is still open.
        Assert.Empty(calls);
        Assert.False(RemoteConfig.IsUpdated);

        // The fetch completes on a worker while the main thread keeps subscribing.
        var worker = Task.Run(() => fetch.SetResult("""{"greeting": "hello", "n": 3}"""));
        // Caller 0 has subscribed already, so the numbering goes on from 1. The loop keeps
        // subscribing without stepping a frame until the fetch is done, which puts callers on both
        // sides of the moment the values become ready.
        int count = 1;
        while (!worker.IsCompleted || !RemoteConfig.IsUpdated) Subscribe(count++);
        // These fifty subscribe when the values are already marked ready but no frame has been
        // stepped since.
        for (int i = 0; i < 50; i++) Subscribe(count++);
        Assert.All(calls, c => Assert.Equal(main, c.thread));
        host.StepUntil(() => calls.Count == count, "every caller to be called", maxFrames: 10);

        var seen = calls.ToArray();
        // Sorted, the callers must be exactly 0 to count - 1, so one that was skipped and one that
        // was called twice both fail here.
        Assert.Equal(Enumerable.Range(0, count), seen.Select(c => c.caller).Order());
        Assert.All(seen, c => Assert.Equal(main, c.thread));
        Assert.All(seen, c => Assert.True(c.ready));
        // The callers that waited run later, in the order they subscribed.
        var waited = seen.Where(c => !c.atOnce).Select(c => c.caller).ToArray();
        // Caller 0 subscribed long before the fetch ended, so the list of waiting callers cannot
        // be empty and the order check below has something to work on.
        Assert.Contains(0, waited);
        Assert.Equal(waited.Order(), waited);
        Assert.Equal("hello", RemoteConfig.GetString("greeting"));
        Assert.Equal(3, RemoteConfig.GetInt("n"));
        // A few more frames show that the hand-off does not call anybody a second time.
        host.StepFrames(3);
        Assert.Equal(count, calls.Count);
    }
}
