/*
 * Checks local notifications from the builders down to the records that the simulated Android
 * plug-in receives. Tests set the wall clock, make a NotificationBuilder, an
 * AutonomousNotificationBuilder or a plain NativeNotifications.Builder, and let scaled time pass
 * where the component waits before building. They then read Sim.Notifications for the JSON records
 * and Sim.Calls for the methods called. Later tests cover corrupt stored data, a missing plug-in,
 * a platform other than Android and the whole game's weekly reminder.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using Vumo;
using Vumo.Notifications;
using Xunit;

namespace Game.Tests.Services;

public class NotificationTests
{
    /// <summary>
    /// Android is the default because on another platform the requests stop before the plug-in and
    /// there would be no records to read.
    /// </summary>
    private static HeadlessHost Start(string platform = "Android", Action<EngineContext>? beforeStart = null)
        => GameRun.StartFlow(configure: s => s.platform = platform, beforeStart: beforeStart);

    /// <summary>
    /// Looked up through the current context on each use, so it belongs to the host started last
    /// and must not be read before Start.
    /// </summary>
    private static SimPluginHost Sim => (SimPluginHost)EngineContext.Current.NativeBridge;

    /// <summary>
    /// Parses the stored JSON afresh on each call. The document is not disposed, because the
    /// returned element can be read only while its document is alive. An index beyond the records
    /// throws.
    /// </summary>
    private static JsonElement Record(int index) => JsonDocument.Parse(Sim.Notifications[index]).RootElement;

    /// <summary>
    /// Russian comes first on purpose: falling back to English and falling back to the first entry
    /// then give different texts. Each call returns a new array, so a test may change its own.
    /// </summary>
    private static NotificationBuilder.LocalizedNotify[] Texts() => new[]
    {
        new NotificationBuilder.LocalizedNotify { lang = Languages.Language.Russian, title = "Пора в магазин", message = "Список ждёт" },
        new NotificationBuilder.LocalizedNotify { lang = Languages.Language.English, title = "Shopping time", message = "The list is waiting" },
    };

    // now, minutes in the scene data, the moment expected (all local time)
    public static TheoryData<DateTime, long, DateTime> MidnightCases => new()
    {
        { new DateTime(2026, 1, 15, 10, 0, 0), 600, new DateTime(2026, 1, 16, 10, 0, 0) },
        { new DateTime(2026, 1, 15, 0, 0, 0), 600, new DateTime(2026, 1, 16, 10, 0, 0) },
        { new DateTime(2026, 1, 15, 23, 59, 59), 600, new DateTime(2026, 1, 16, 10, 0, 0) },
        { new DateTime(2026, 1, 15, 18, 30, 0), 0, new DateTime(2026, 1, 16, 0, 0, 0) },
        { new DateTime(2026, 1, 15, 18, 30, 0), 1439, new DateTime(2026, 1, 16, 23, 59, 0) },
        { new DateTime(2026, 1, 15, 18, 30, 0), 1440 + 90, new DateTime(2026, 1, 17, 1, 30, 0) },
        { new DateTime(2026, 12, 31, 12, 0, 0), 600, new DateTime(2027, 1, 1, 10, 0, 0) },
    };

    /// <summary>
    /// The minutes count from the midnight that follows now, even when now is itself midnight: 15
    /// January 00:00 with 600 gives 16 January 10:00. More than a day's minutes run on into later
    /// days, so 1440 + 90 gives 17 January 01:30.
    /// </summary>
    [Theory]
    [MemberData(nameof(MidnightCases))]
    public void A_builder_schedules_its_minutes_after_the_next_local_midnight(DateTime now, long minutes, DateTime expected)
    {
        using var host = Start();
        // Both the clock and the expected moment are marked as local, so they go through the same
        // time zone and the test holds on a machine in any zone.
        host.SetWallClock(DateTime.SpecifyKind(now, DateTimeKind.Local));
        var go = new SceneObject("Notice");
        var builder = go.AddComponent<NotificationBuilder>();
        // The component is filled in after AddComponent, which works because it builds only after
        // buildDelay; no frame may be stepped before these fields are set.
        builder.info = new NativeNotifications.Builder { id = 300, targetTime = minutes };
        builder.localizedText = Texts();
        host.StepSeconds(NotificationBuilder.buildDelay + 0.5, scaled: true);

        Assert.Single(Sim.Notifications);
        var r = Record(0);
        Assert.Equal(NativeNotifications.ToUnixMillis(DateTime.SpecifyKind(expected, DateTimeKind.Local)), r.GetProperty("targetTime").GetInt64());
        Assert.Equal(300, r.GetProperty("id").GetInt32());
    }

    [Fact]
    public void Builder_setters_and_the_record_follow_the_plug_ins_form()
    {
        using var host = Start();
        var now = new DateTime(2026, 1, 15, 10, 0, 0, DateTimeKind.Local);
        host.SetWallClock(now);
        var b = new NativeNotifications.Builder(7, "T", "M").DelayMillis(10000);
        Assert.Equal(NativeNotifications.ToUnixMillis(now) + 10000, b.targetTime);
        // A delay replaces the target time and is measured from now, not added to the earlier one:
        // the result is now + 60000, not now + 70000.
        Assert.Equal(NativeNotifications.ToUnixMillis(now) + 60000, b.DelaySeconds(60).targetTime);
        // One day is 24 x 3600 x 1000 = 86,400,000 ms. The next call replaces the rate in the same
        // way.
        Assert.Equal(86_400_000, b.RepeatDays(1).repeatRate);
        Assert.Equal(60_000, b.RepeatSeconds(60).repeatRate);
        // The "is var" pattern matches any value and only names the epoch within the expression,
        // so -1 is never the result.
        Assert.Equal(0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) is var epoch ? NativeNotifications.ToUnixMillis(epoch) : -1);

        // EnumerateObject keeps the order of the text, so a renamed, missing, added or reordered
        // key fails the comparison.
        var keys = JsonDocument.Parse(b.Sound(false).ToJson()).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "id", "title", "message", "targetTime", "repeatRate", "intentInfo", "sound", "visibleIcon", "url", "backgroundName", "smallIconName", "styleName" }, keys);

        var random = new NativeNotifications.Builder("T", "M");
        // A builder given only title and message draws its own id, within 50 to 1499; the one
        // without arguments keeps -1 until an id is set.
        Assert.InRange(random.id, 50, 1499);
        Assert.Equal(-1, new NativeNotifications.Builder().id);
    }

    [Fact]
    public void A_request_without_a_time_is_refused_and_the_first_one_cancels_the_obsolete_once()
    {
        using var host = Start();
        // The builder was given an id and texts but no time, so Build logs the error and passes no
        // record on.
        host.ExpectLogged(LogLevel.Error, "NativeNotifications: Unable to build a notification without target time.", 1);
        new NativeNotifications.Builder(5, "T", "M").Build();
        Assert.Empty(Sim.Notifications);

        new NativeNotifications.Builder(5, "T", "M").DelaySeconds(10).Build();
        new NativeNotifications.Builder(6, "T", "M").DelaySeconds(20).Build();
        // The list is exact: one cancelObsoleteNotifications ahead of both requests, and none
        // between them, where it could remove the notice just scheduled.
        var methods = Sim.Calls.Where(c => c.ClassName == SimPluginHost.NotificationClass).Select(c => c.Method).ToArray();
        Assert.Equal(new[] { "cancelObsoleteNotifications", "initNotification", "initNotification" }, methods);
        Assert.Equal(2, Sim.Notifications.Count);
    }

    [Fact]
    public void A_repeating_notice_is_scheduled_once_per_id_and_a_one_off_every_time()
    {
        using var host = Start();
        // Made with new and not attached to a scene object, so no delay applies and the tests call
        // Build themselves; awakeBuild is off for the same reason.
        NotificationBuilder Make(long repeat, int id) => new NotificationBuilder
        {
            awakeBuild = false,
            info = new NativeNotifications.Builder { id = id, targetTime = 600, repeatRate = repeat },
            localizedText = Texts(),
        };
        Make(86_400_000, 200).Build();
        Make(86_400_000, 200).Build();
        Make(0, 400).Build();
        Make(0, 400).Build();
        // One record for the repeating id 200, whose second Build is skipped, and two for the
        // one-off id 400.
        Assert.Equal(3, Sim.Notifications.Count);
        // The mark is stored per id under the prefix, and it is what makes a later Build of the
        // same repeating notice do nothing.
        Assert.Equal("1", Prefs.GetString(NotificationBuilder.builtPrefsPrefix + 200));
    }

    [Fact]
    public void The_text_follows_the_system_language_then_english_then_the_first()
    {
        var b = new NotificationBuilder { localizedText = Texts() };
        Assert.Equal("Пора в магазин", b.SelectText(Languages.Language.Russian)!.title);
        // German has no entry here, so English is chosen; below, with only the Russian entry left,
        // the first one is taken. An empty array gives null, which callers must expect.
        Assert.Equal("Shopping time", b.SelectText(Languages.Language.German)!.title);
        b.localizedText = new[] { Texts()[0] };
        Assert.Equal("Пора в магазин", b.SelectText(Languages.Language.German)!.title);
        b.localizedText = Array.Empty<NotificationBuilder.LocalizedNotify>();
        Assert.Null(b.SelectText(Languages.Language.English));
    }

    [Fact]
    public void The_reminder_falls_seven_days_after_the_component_was_made()
    {
        using var host = Start();
        var now = new DateTime(2026, 1, 15, 10, 0, 0, DateTimeKind.Local);
        host.SetWallClock(now);
        // The warning holds the stored list as logged, empty here, and it comes when the component
        // is added, so it has to be expected before that.
        host.ExpectLogged(LogLevel.Warning, "[]");
        var go = new SceneObject("Reminder");
        var builder = go.AddComponent<AutonomousNotificationBuilder>();
        builder.info = new NativeNotifications.Builder { id = 900 };
        builder.localizedText = Texts();
        // The clock is moved on after the component was made. A target counted from the moment of
        // building would come out later than now plus seven days by that delay and fail the check.
        host.SetWallClock(now.AddSeconds(AutonomousNotificationBuilder.timeForCreateNotification));
        host.StepSeconds(AutonomousNotificationBuilder.timeForCreateNotification + 0.5, scaled: true);

        Assert.Single(Sim.Notifications);
        Assert.Equal(NativeNotifications.ToUnixMillis(now.AddDays(7)), Record(0).GetProperty("targetTime").GetInt64());
        // The one-off test reminder is not written to the list; the saved text keeps an empty
        // Items array.
        Assert.Equal("{\"Items\":[]}", File.ReadAllText(AutonomousNotificationBuilder.ListPath()));
        Assert.StartsWith(Application.PersistentDataPath + Path.DirectorySeparatorChar, AutonomousNotificationBuilder.ListPath());
    }

    [Fact]
    public void The_remote_switch_off_before_the_delay_cancels_all_and_schedules_nothing()
    {
        using var host = Start();
        host.ExpectLogged(LogLevel.Warning, "[]");
        var builder = new SceneObject("Reminder").AddComponent<AutonomousNotificationBuilder>();
        builder.localizedText = Texts();
        // The switch arrives after the component exists but before its delay has passed, so the
        // component must look at the setting when it is about to build and not only when it is
        // made.
        EngineContext.Current.RemoteSettings.Set(new Dictionary<string, object> { [AutonomousNotificationBuilder.remoteKey] = false });
        host.StepSeconds(AutonomousNotificationBuilder.timeForCreateNotification + 0.5, scaled: true);

        Assert.Empty(Sim.Notifications);
        Assert.Contains(Sim.Calls, c => c.Method == "cancelAllNotification");
        // The default of -1 tells a stored 0 apart from a preference that was never written.
        Assert.Equal(0, Prefs.GetInt(AutonomousNotificationBuilder.switchedOffPrefs, -1));
        Assert.Equal("{\"Items\":[]}", File.ReadAllText(AutonomousNotificationBuilder.ListPath()));
    }

    [Fact]
    public void A_corrupt_stored_list_is_reported_once_and_kept()
    {
        using var host = Start();
        string path = AutonomousNotificationBuilder.ListPath();
        // WriteAllText does not create folders, so the list's directory has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"Items\":[{\"title\":");
        host.ExpectLogged(LogLevel.Warning, "[]");
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("Notification list .* is unreadable"), 1);
        // Adding the component reads the list. The broken text is reported, treated as empty
        // (hence the "[]" warning) and left on disk exactly as it was.
        new SceneObject("Reminder").AddComponent<AutonomousNotificationBuilder>();
        Assert.Equal("{\"Items\":[{\"title\":", File.ReadAllText(path));
    }

    [Fact]
    public void A_corrupt_saved_answer_of_the_plug_in_reads_as_an_empty_list()
    {
        using var host = Start();
        // Only the query for saved notifications gets the cut-off JSON; null is returned for the
        // other methods.
        Sim.Scripted(SimPluginHost.NotificationClass, (m, _) => m == "getAllSavedNotificationsString" ? "[{\"id\":" : null);
        // Two warnings, one for each of the reads below, as the answer is fetched and parsed again
        // each time.
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("saved notifications are unreadable"), 2);
        Assert.Empty(NativeNotifications.ReadSavedNotifications());
        Assert.Equal("Notifications: 0", NativeNotifications.SavedNotificationsLine().Split('\n')[0]);
    }

    [Fact]
    public void A_missing_plug_in_logs_once_and_turns_the_bridge_off()
    {
        using var host = Start();
        Sim.Missing(SimPluginHost.NotificationClass);
        // Three calls follow but each message may appear once: the first failure turns the bridge
        // off, later calls return without trying the class again, and the query gives null.
        host.ExpectLogged(LogLevel.Error, new System.Text.RegularExpressions.Regex("Exeption in method"), 1);
        host.ExpectLogged(LogLevel.Exception, new System.Text.RegularExpressions.Regex("Native class not found"), 1);
        NativeNotifications.CancelAllNotifications();
        NativeNotifications.CancelById(3);
        Assert.Null(NativeNotifications.GetAllNotifications());
    }

    [Fact]
    public void Off_android_nothing_reaches_the_plug_in()
    {
        // On iOS Build and the cancel must end quietly, and the query returns null just as it does
        // with the bridge off.
        using var host = Start(platform: "iOS");
        new NativeNotifications.Builder(5, "T", "M").DelaySeconds(10).Build();
        NativeNotifications.CancelAllNotifications();
        Assert.Null(NativeNotifications.GetAllNotifications());
        Assert.DoesNotContain(Sim.Calls, c => c.ClassName == SimPluginHost.NotificationClass);
    }

    /// <summary>
    /// The locale is the device's language as the game sees it at start; de-DE shows the same fall
    /// back to English that SelectText makes.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Shopping day!", "The family is waiting for you at the supermarket.")]
    [InlineData("ru-RU", "Пора за покупками!", "Семья ждёт тебя в супермаркете.")]
    // A language the game has no text for gets the English one.
    [InlineData("de-DE", "Shopping day!", "The family is waiting for you at the supermarket.")]
    public void The_game_schedules_its_weekly_reminder_in_the_device_language(string locale, string title, string message)
    {
        // This starts the whole game instead of the bare flow, so the reminder comes from the
        // game's own set-up and not from a component made by the test.
        using var host = GameRun.StartGame(configure: s => { s.platform = "Android"; s.system_language = locale; });
        host.ExpectLogged(LogLevel.Warning, "[]");
        host.StepSeconds(AutonomousNotificationBuilder.timeForCreateNotification + 1, scaled: true);
        // Other notices may be scheduled too, so the record is picked by reminderId; Single also
        // fails if the reminder was scheduled twice.
        var reminder = Sim.Notifications.Select(n => JsonDocument.Parse(n).RootElement).Single(r => r.GetProperty("id").GetInt32() == GameNotifications.reminderId);
        Assert.Equal(title, reminder.GetProperty("title").GetString());
        Assert.Equal(message, reminder.GetProperty("message").GetString());
    }
}
