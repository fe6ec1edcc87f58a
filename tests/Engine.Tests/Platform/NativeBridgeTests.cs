/*
 * Checks the simulated plugin host that takes the place of native platform classes, and the
 * listener proxies through which plugins call back. A class is registered as present, missing or
 * scripted, or has built-in behaviour such as review, update and notifications; CallStatic then
 * answers accordingly and records the call in Calls. Plugin callbacks arrive on worker threads, so
 * tests wait for them with a time limit instead of stepping frames. Scheduled notifications also
 * go to a file in the folder given to the constructor.
 */
namespace Engine.Tests.Platform;

public class NativeBridgeTests
{
    [Fact]
    public void Present_missing_and_scripted_classes_answer_as_registered()
    {
        using var host = HeadlessHost.Started();
        var sim = new SimPluginHost()
            .Present("com.example.Present")
            .Missing(SimPluginHost.VibrationClass)
            .Scripted("com.example.Locale", (method, args) => method == "getDefault" ? "ru_RU" : null);

        sim.CallStatic("com.example.Present", "ping", 1, "two");
        // A class that is merely present has no script, so a typed call returns the type's
        // default, 0 for int.
        Assert.Equal(0, sim.CallStatic<int>("com.example.Present", "count"));
        Assert.Equal("ru_RU", sim.CallStatic<string>("com.example.Locale", "getDefault"));
        var missing = Assert.Throws<NativeClassNotFoundException>(() => sim.CallStatic(SimPluginHost.VibrationClass, "Vibrate", 100L));
        Assert.Equal(SimPluginHost.VibrationClass, missing.ClassName);
        // A class nobody registered behaves like one registered as missing.
        Assert.Throws<NativeClassNotFoundException>(() => sim.CallStatic<string>("com.example.NeverRegistered", "x"));

        // Five calls were made but three are listed: those that threw NativeClassNotFoundException
        // leave no record.
        Assert.Equal(new[] { "com.example.Present.ping", "com.example.Present.count", "com.example.Locale.getDefault" },
            sim.Calls.Select(c => c.ClassName + "." + c.Method));
        Assert.Equal(new object?[] { 1, "two" }, sim.Calls[0].Args);
    }

    /// <summary>
    /// Builds a proxy whose listed methods share one recorder. The event is set by the first
    /// callback, so it suits waiting for a single call; a test that expects several must poll the
    /// list under the same lock.
    /// </summary>
    private static (NativeListenerProxy proxy, List<(string method, bool mainThread, object?[] args)> calls, ManualResetEventSlim done)
        Listener(HeadlessHost host, string interfaceName, params string[] methods)
    {
        var calls = new List<(string, bool, object?[])>();
        var done = new ManualResetEventSlim();
        var proxy = new NativeListenerProxy(interfaceName);
        foreach (var m in methods)
            proxy.On(m, args =>
            {
                // The thread flag is taken inside the callback because that is the thread in
                // question; the lock covers callbacks and test reading the list at the same time.
                lock (calls) calls.Add((m, host.Context.IsMainThread, args));
                done.Set();
            });
        return (proxy, calls, done);
    }

    [Fact]
    public void The_review_and_update_plugins_call_their_listeners_from_worker_threads()
    {
        using var host = HeadlessHost.Started();
        var sim = new SimPluginHost { ReviewDelay = TimeSpan.FromMilliseconds(20) };

        // Both outcomes are registered, so a failed review would show up as a wrong method name
        // instead of a ten-second timeout.
        var review = Listener(host, "com.vumoplugins.review.AppReviewListener", "onComplete", "onFailed");
        sim.CallStatic(SimPluginHost.ReviewClass, "launch", review.proxy);
        Assert.True(review.done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { ("onComplete", false) }, review.calls.Select(c => (c.method, c.mainThread)));
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "Simulated review"));

        // No download has been set up yet, so the update check is expected to report a skipped
        // update.
        var skip = Listener(host, "com.vumoplugins.appupdate.AppUpdateListener", "onSkippedAppUpdate");
        sim.CallStatic(SimPluginHost.UpdateClass, "check", skip.proxy);
        Assert.True(skip.done.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(skip.calls.Single().mainThread);

        sim.UpdateDownloadBytes = 1000;
        // Each figure becomes one progress callback after the opening one that carries the total,
        // so three calls are expected: 1000, then 250 and 1000.
        sim.UpdateProgress = new long[] { 250, 1000 };
        var download = Listener(host, "com.vumoplugins.appupdate.AppUpdateListener", "onBeginLoadAppUpdate", "onLoadProgressAppUpdated", "onSkippedAppUpdate");
        sim.CallStatic(SimPluginHost.UpdateClass, "check", download.proxy);
        // The result of the wait is not asserted: if time runs out, the comparison below fails and
        // shows which calls did arrive.
        SpinWait.SpinUntil(() => { lock (download.calls) return download.calls.Count >= 3; }, TimeSpan.FromSeconds(10));
        lock (download.calls)
            Assert.Equal(new[] { "onBeginLoadAppUpdate:1000", "onLoadProgressAppUpdated:250", "onLoadProgressAppUpdated:1000" },
                download.calls.Select(c => c.method + ":" + c.args[0]));
    }

    [Fact]
    public void Scheduled_notifications_are_appended_as_json_lines_and_read_back_and_cancels_recorded()
    {
        using var host = HeadlessHost.Started();
        var sim = new SimPluginHost(host.Context.Paths.Logs);
        object activity = new();

        sim.CallStatic(SimPluginHost.NotificationClass, "cancelObsoleteNotifications", activity);
        // The text holds a line break, yet the file must end up with one line per notification, so
        // the JSON has to be rewritten compactly before it is appended.
        sim.CallStatic(SimPluginHost.NotificationClass, "initNotification", activity, "{\n \"id\": 7, \"title\": \"Пора в магазин\" }");
        sim.CallStatic(SimPluginHost.NotificationClass, "initNotification", activity, """{ "id": 8 }""");
        sim.CallStatic(SimPluginHost.NotificationClass, "cancelNotificationById", activity, 7);

        var lines = File.ReadAllLines(Path.Combine(host.Context.Paths.Logs, "notifications-sim.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal(7, System.Text.Json.JsonDocument.Parse(lines[0]).RootElement.GetProperty("id").GetInt32());
        var saved = sim.CallStatic<string>(SimPluginHost.NotificationClass, "getAllSavedNotificationsString", activity)!;
        // Read after the cancel and still two entries: cancelling is recorded in Calls but does
        // not remove the saved notification.
        Assert.Equal(2, System.Text.Json.JsonDocument.Parse(saved).RootElement.GetArrayLength());
        // Index 1 is the notification id, because the activity object is passed as the first
        // argument.
        Assert.Contains(sim.Calls, c => c.Method == "cancelNotificationById" && Equals(c.Args[1], 7));
    }
}
