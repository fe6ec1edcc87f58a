namespace Engine.Tests.Platform;

public class RemoteConfigTests
{
    /// <summary>
    /// Has to run before the fetch or reload that should see the values. It replaces the whole
    /// file, so keys from an earlier call are gone.
    /// </summary>
    private static void WriteConfig(HeadlessHost host, string file, string json)
    {
        Directory.CreateDirectory(host.Context.Paths.Config);
        File.WriteAllText(Path.Combine(host.Context.Paths.Config, file), json);
    }

    /// <summary>Waits for a fetch: its answer, and whether its continuation ran on the main thread.</summary>
    private static (bool ok, bool onMain) Finish(HeadlessHost host, Task<bool> fetch, Action? attached = null)
    {
        bool? ok = null, onMain = null;
        // ExecuteSynchronously runs this on the thread that completes the fetch, which is what
        // makes the flag meaningful. The flag is set before the answer because the wait below
        // watches only the answer. A faulted or cancelled fetch counts as false.
        fetch.ContinueWith(t =>
        {
            onMain = host.Context.IsMainThread;
            ok = t.IsCompletedSuccessfully && t.GetAwaiter().GetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
        // Runs only once the continuation is attached, so a caller can use it to release a fetch
        // it has been holding back.
        attached?.Invoke();
        Assert.True(SpinWait.SpinUntil(() => ok.HasValue, TimeSpan.FromSeconds(30)), "the fetch never finished");
        return (ok!.Value, onMain!.Value);
    }

    [Fact]
    public void FetchAndActivate_completes_on_a_worker_thread_with_the_files_values()
    {
        using var host = HeadlessHost.Started();
        WriteConfig(host, LocalRemoteConfig.FileName, """{ "VumoAdsDepthLevel": "[1,2,3]", "isUsedNitification": true, "rate": 0.25, "count": 7 }""");
        var config = host.Context.RemoteConfig;
        // The read is held until the continuation is attached: a fetch that finished first would run it inline here.
        using var held = new ManualResetEventSlim();
        // Keeps the original reader, so the replacement only delays the read and the values still
        // come from the file.
        var read = config.Source;
        config.Source = async () =>
        {
            await Task.Run(() => held.Wait(TimeSpan.FromSeconds(30)));
            return await read();
        };
        var fetch = config.FetchAndActivate();
        // Passing held.Set opens the gate after the continuation is attached; until then the fetch
        // cannot finish.
        var (ok, onMain) = Finish(host, fetch, held.Set);

        Assert.True(ok);
        Assert.False(onMain);
        Assert.Equal("[1,2,3]", config.GetString("VumoAdsDepthLevel"));
        Assert.True(config.GetBool("isUsedNitification"));
        Assert.Equal(0.25, config.GetDouble("rate"));
        Assert.Equal(7, config.GetLong("count"));
        Assert.Equal("fallback", config.GetString("missing", "fallback"));
    }

    /// <summary>
    /// Null means that no file is written, which fails without a required warning. An array at the
    /// root or cut-off JSON counts as unreadable, while an empty object succeeds with no keys.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("[1, 2]", false, "unreadable")]
    [InlineData("{ \"a\": ", false, "unreadable")]
    [InlineData("{}", true, null)]
    public void A_missing_or_broken_file_activates_nothing(string? json, bool expected, string? warning)
    {
        using var host = HeadlessHost.Started();
        if (json != null) WriteConfig(host, LocalRemoteConfig.FileName, json);

        var (ok, _) = Finish(host, host.Context.RemoteConfig.FetchAndActivate());

        Assert.Equal(expected, ok);
        Assert.Empty(host.Context.RemoteConfig.Keys);
        if (warning != null) Assert.True(host.LogCapture.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void Callbacks_run_exactly_once_on_the_main_thread_in_subscription_order_whenever_the_worker_completes()
    {
        using var host = HeadlessHost.Started();
        var config = host.Context.RemoteConfig;
        // Without this option SetResult could run the fetch's continuations inline on the worker
        // thread that calls it.
        var source = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        config.Source = () => source.Task;
        var ran = new List<int>();
        var offMain = new List<int>();
        const int subscribers = 300;

        var fetch = config.FetchAndActivate();
        using var go = new ManualResetEventSlim();
        var worker = new Thread(() => { go.Wait(); source.SetResult("""{ "k": 1 }"""); });
        worker.Start();
        for (int i = 0; i < subscribers; i++)
        {
            // A for loop has one variable shared by its closures, so each callback needs its own
            // copy to record its number.
            int n = i;
            config.WhenActivated(ok =>
            {
                if (!host.Context.IsMainThread) lock (offMain) offMain.Add(n);
                ran.Add(n);
            });
            // The completion lands somewhere among the subscriptions and the frames between them.
            if (i == subscribers / 3) go.Set();
            if (i % 10 == 0) host.Step();
        }
        worker.Join();
        // The fetch's own continuation runs on the pool; once it has, the hand-off is queued for the main thread.
        Assert.True(SpinWait.SpinUntil(() => fetch.IsCompleted, TimeSpan.FromSeconds(30)), "the fetch never finished");
        host.StepUntil(() => ran.Count >= subscribers, "every callback");
        // Extra frames give a callback that was queued twice the time to run again, which the
        // exact comparison below would catch.
        host.StepFrames(3);

        Assert.Empty(offMain);
        Assert.Equal(Enumerable.Range(0, subscribers), ran);
    }

    [Fact]
    public void A_callback_subscribed_after_the_result_runs_in_a_later_frame_never_inside_the_subscription()
    {
        using var host = HeadlessHost.Started();
        var signal = new MainThreadSignal<int>(host.Context.MainThreadQueue);
        var seen = new List<string>();
        signal.Complete(5);
        // The first result wins: a second Complete returns false and changes nothing, so the
        // subscribers below see 5.
        Assert.False(signal.Complete(6));
        host.Step();

        signal.Subscribe(v => seen.Add("a" + v));
        signal.Subscribe(v => seen.Add("b" + v));
        // Even with the result long known, Subscribe only queues the callback, so a subscriber is
        // never called before Subscribe has returned.
        Assert.Empty(seen);
        host.Step();

        Assert.Equal(new[] { "a5", "b5" }, seen);
    }

    [Fact]
    public void Remote_settings_raise_updated_on_the_main_thread_after_each_load_and_compare_keys_byte_for_byte()
    {
        using var host = HeadlessHost.Started();
        // The first letter of the real key is the Cyrillic capital U+0421.
        WriteConfig(host, LocalRemoteSettings.FileName, "{ \"\u0421uttingScreenViewEvent\": 25, \"isUsedNitification\": true }");
        var settings = host.Context.RemoteSettings;
        var updates = new List<bool>();
        // The host is already started, yet this late subscription still hears of the first load,
        // because the event is held until the next frame.
        settings.Updated += () => updates.Add(host.Context.IsMainThread);
        Assert.Empty(updates);

        host.Step();
        Assert.Equal(new[] { true }, updates);
        Assert.Equal(25, settings.GetInt("\u0421uttingScreenViewEvent"));
        // This key starts with a Latin C, which looks the same but is another character, so the
        // lookup misses and returns the given default.
        Assert.Equal(-1, settings.GetInt("CuttingScreenViewEvent", -1));
        Assert.True(settings.GetBool("isUsedNitification"));
        Assert.False(settings.GetBool("IsUsedNitification"));

        WriteConfig(host, LocalRemoteSettings.FileName, "{ \"\u0421uttingScreenViewEvent\": 3 }");
        settings.Reload();
        // Reload does not raise the event itself; the second update arrives with the next step.
        Assert.Single(updates);
        host.Step();
        Assert.Equal(new[] { true, true }, updates);
        Assert.Equal(3, settings.GetInt("\u0421uttingScreenViewEvent"));

        // A file that cannot be parsed must not clear anything: the 3 from the last good load is
        // still there after the reload.
        WriteConfig(host, LocalRemoteSettings.FileName, "{ broken");
        settings.Reload();
        host.Step();
        Assert.Equal(3, settings.GetInt("\u0421uttingScreenViewEvent"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "the earlier values stay"));
    }

    [Fact]
    public void Recorded_analytics_keep_typed_events_in_order_and_write_json_lines_when_asked()
    {
        // The recorder keeps events in memory; this setting makes it write them to analytics.jsonl
        // as well.
        using var host = HeadlessHost.Started(configure: s => s.analytics_log_file = true);
        var analytics = host.Context.Analytics;

        analytics.LogEvent("LogScreen", "screen", "MainMenu");
        analytics.LogEvent("DownloadFromServer", AnalyticsField.Of("asset_bundle", "ru.locale"), AnalyticsField.Of("bytes", 1024L));
        analytics.LogEvent("VumoAdsDepthLevel", "value", 0.5);

        Assert.Equal(new[] { "LogScreen", "DownloadFromServer", "VumoAdsDepthLevel" }, analytics.Events.Select(e => e.Name));
        Assert.Equal(1024L, analytics.Events[1]["bytes"]);
        var lines = File.ReadAllLines(Path.Combine(host.Context.Paths.Logs, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        // An exact match pins the order of the properties and fields, and the long written as a
        // bare number instead of a quoted string.
        Assert.Equal("""{"event":"DownloadFromServer","t":0,"fields":{"asset_bundle":"ru.locale","bytes":1024}}""", lines[1]);
    }
}
