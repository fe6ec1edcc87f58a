/*
 * Builds notification requests, sends them to the platform and reads back the ones it has saved. A
 * request starts as a Builder, whose chained setters fill its fields; Build checks the target
 * time, draws an id if needed and hands the builder to the current INativeNotification, which on
 * Android serialises it with ToJson. The static methods forward to that same object, chosen on
 * first use and kept in RunState. Reading goes the other way: ReadSavedNotifications parses the
 * platform's text into builders, and the hidden menu prints them.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Vumo.Notifications;

/// <summary>The game's local notifications; on Android through the plug-in, elsewhere nothing happens.</summary>
public static class NativeNotifications
{
    public const string defaultBackgroundName = "vumo_style_1";
    public const string defaultSmallIconName = "ic_notify_small_gamepad";
    public const string defaultStyleName = "vumo_notification_default";
    public const int testNotificationId = 10020;

    private sealed class State
    {
        /// <summary>
        /// Null until the first access to the instance property, which fills it.
        /// </summary>
        public INativeNotification? instance;
    }

    private static State S => RunState<State>.Current;

    /// <summary>
    /// The choice is made once per State, so the Android object's valid_class flag lasts as long as
    /// that State does.
    /// </summary>
    public static INativeNotification instance
        => S.instance ??= Application.Platform == RuntimePlatform.Android ? new AndroidNotification() : new NotSupportedNotification();

    public static void CancelById(int id) => instance.CancelById(id);
    public static void CancelAllNotifications() => instance.CancelAllNotifications();
    public static void RestorePausedNotifications() => instance.RestorePausedNotifications();
    public static string? GetLaunchIntent() => instance.GetLaunchIntent();
    public static string? GetAllNotifications() => instance.GetAllNotifications();
    public static void CancelObsoleteNotifications() => instance.CancelObsoleteNotifications();

    /// <summary>A notification <paramref name="delay"/> ms from now. The vibrate flag has no field and is not passed on.</summary>
    public static void Notify(string title, string message, long delay, long repeatRate = 0, string intentInfo = "",
        bool sound = true, bool vibrate = true, string url = "", string backgroundName = defaultBackgroundName)
    {
        // This constructor draws a random id that is not returned, so a caller who wants to cancel
        // by id later has to make its own Builder with a known id.
        var b = new Builder(title, message).DelayMillis(delay).OpenUrl(url).Background(backgroundName).RepeatMillis(repeatRate).OpenIntent(intentInfo).Sound(sound);
        b.Build();
    }

    /// <summary>An identifier of the range the plug-in expects for the game's own notifications.</summary>
    public static int RandomId() => Random.Shared.Next(50, 1500);

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC of a moment (a local or unspecified time is read as local).</summary>
    public static long ToUnixMillis(DateTime moment)
    {
        // SpecifyKind changes only the label, not the clock reading, so an unspecified time is
        // converted as local. Where the local offset is +3 hours, 03:00:01 on 1970-01-01 becomes
        // 00:00:01 UTC and gives 1000.
        var utc = moment.Kind == DateTimeKind.Utc ? moment : DateTime.SpecifyKind(moment, DateTimeKind.Local).ToUniversalTime();
        return (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>The moment <paramref name="minutes"/> after the local midnight that ends the day of <paramref name="now"/>.</summary>
    public static DateTime MinutesAfterNextMidnight(DateTime now, long minutes) => now.Date.AddDays(1).AddMinutes(minutes);

    /// <summary>The "Test Push" button: a test notice 10 s ahead, then the game closes.</summary>
    public static void CreateTestNotificationAndQuit()
    {
        // The time is set before Build, which refuses a request without one. The fixed id makes
        // repeated tests use the same notification number.
        new Builder(testNotificationId, "Test Title", "Test message").DelayMillis(10000).Build();
        Application.Quit();
    }

    /// <summary>
    /// The records the plug-in reports saved, read as a JSON array; an unreadable answer gives an empty list and
    /// one warning.
    /// </summary>
    public static IReadOnlyList<Builder> ReadSavedNotifications()
    {
        string? text = GetAllNotifications();
        // No text means an empty list without a warning: the unsupported platform and a
        // switched-off Android bridge both answer null.
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<Builder>();
        try
        {
            var list = new List<Builder>();
            using var doc = JsonDocument.Parse(text);
            // Thrown to reach the catch below, so valid JSON of another shape, such as a single
            // object, ends with the same warning and empty list as broken text.
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list");
            // Elements that are not objects are skipped, so an array of one number and one object
            // gives one builder.
            foreach (var item in doc.RootElement.EnumerateArray())
                if (item.ValueKind == JsonValueKind.Object) list.Add(Builder.FromJson(item));
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Engine.Log.Warning("NativeNotifications: the saved notifications are unreadable, none are shown: " + e.Message);
            return Array.Empty<Builder>();
        }
    }

    /// <summary>
    /// Found by reflection through the attribute, so it may be private, but it must stay static and
    /// keep the single parameter its kind is called with.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 0)]
    private static void AddTestButtonToHiddenMenu(Transform panel) => CanvasConstructor.AddButton(panel, "Test Push", CreateTestNotificationAndQuit);

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = 0)]
    private static void AddActiveNotificationInfoToHiddenMenu(StringBuilder infoBuilder) => infoBuilder.AppendLine(SavedNotificationsLine());

    /// <summary>The hidden menu's line of saved notifications.</summary>
    public static string SavedNotificationsLine()
    {
        var saved = ReadSavedNotifications();
        var sb = new StringBuilder("Notifications: ").Append(saved.Count);
        foreach (var n in saved) sb.Append("\n  ").Append(n.id).Append(' ').Append(n.title).Append(" @ ").Append(MomentText(n.targetTime));
        return sb.ToString();
    }

    // A saved time as the menu shows it; the plug-in's record may hold any number, and one past the calendar reads "?".
    private static string MomentText(long unixMillis)
    {
        const long limit = 253_402_300_799_000; // 9999-12-31 23:59:59 UTC
        // AddMilliseconds throws for a moment DateTime cannot hold, so the range is checked first;
        // the lower bound is the start of year 1 in UTC.
        if (unixMillis < -62_135_596_800_000 || unixMillis > limit) return "?";
        return DateTime.UnixEpoch.AddMilliseconds(unixMillis).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A notification request, written to the plug-in as a JSON record of twelve fields in a fixed order.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// -1 marks an id not chosen yet; Build replaces it with a drawn one.
        /// </summary>
        public int id = -1;
        public string? title;
        public string? message;
        /// <summary>
        /// Unix milliseconds once a time setter has run, with 0 meaning unset. NotificationBuilder
        /// first keeps minutes after midnight here and converts them just before building.
        /// </summary>
        public long targetTime;
        /// <summary>
        /// Milliseconds; NotificationBuilder takes any value but 0 as a repeating notice.
        /// </summary>
        public long repeatRate;
        public string intentInfo = "";
        /// <summary>
        /// Sound and icon flags are kept as 1 or 0 because the JSON record carries them as numbers,
        /// not booleans.
        /// </summary>
        public int sound = 1;
        public int visibleIcon = 1;
        public string url = "";
        public string backgroundName = defaultBackgroundName;
        public string smallIconName = defaultSmallIconName;
        public string styleName = defaultStyleName;

        public Builder() { }

        public Builder(string title, string message) : this(RandomId(), title, message) { }

        public Builder(int id, string title, string message)
        {
            this.id = id;
            this.title = title;
            this.message = message;
        }

        /// <summary>
        /// A shallow copy is enough, since the fields are numbers and immutable strings. An id
        /// already drawn is copied too.
        /// </summary>
        public Builder Clone() => (Builder)MemberwiseClone();

        public Builder DelayMillis(long delay)
        {
            // The delay counts from this call, not from Build, so a builder kept for a while fires
            // that much sooner after it is built.
            targetTime = ToUnixMillis(Time.Now) + delay;
            return this;
        }

        public Builder DelaySeconds(long delay) => DelayMillis(delay * 1000);

        public Builder TargetTime(DateTime moment)
        {
            targetTime = ToUnixMillis(moment);
            return this;
        }

        public Builder RepeatMillis(long rate) { repeatRate = rate; return this; }
        public Builder RepeatSeconds(long rate) { repeatRate = rate * 1000; return this; }
        /// <summary>
        /// The long literal keeps the product from overflowing: 30 days are 2,592,000,000 ms, more
        /// than an int holds.
        /// </summary>
        public Builder RepeatDays(int days) { repeatRate = days * 86_400_000L; return this; }
        public Builder OpenIntent(string text) { intentInfo = text; return this; }
        public Builder Sound(bool enabled) { sound = enabled ? 1 : 0; return this; }
        public Builder VisibleIcon(bool isVisible) { visibleIcon = isVisible ? 1 : 0; return this; }
        public Builder OpenUrl(string text) { url = text; return this; }
        public Builder StyleType(string name) { styleName = name; return this; }
        public Builder Background(string resName) { backgroundName = resName; return this; }
        public Builder SmallIcon(string name) { smallIconName = name; return this; }

        public void Build()
        {
            // Zero stands for a time never set; the request is logged and dropped before an id is
            // drawn or the platform is called.
            if (targetTime == 0)
            {
                Engine.Log.Error("NativeNotifications: Unable to build a notification without target time.");
                return;
            }
            // The drawn id stays in the builder, so a second Build sends the same id.
            if (id == -1) id = RandomId();
            instance.InitNotification(this);
            if (Application.IsDebugBuild)
                Engine.Log.Info("Build NativeNotification Id: " + id + "\nMsg: " + title + " | " + message + "\nTime: " + targetTime + " Repeat: " + repeatRate
                    + "\nStyle: " + styleName + "\nBackground: " + backgroundName + "\nSmall Icon: " + smallIconName + "\nIcon: " + visibleIcon + "\nTarget URL: " + url);
        }

        /// <summary>The compact JSON record, its keys in the plug-in's order.</summary>
        public string ToJson()
        {
            using var stream = new MemoryStream();
            // The inner block disposes the writer, which flushes its buffer into the stream;
            // reading the stream before that would give an incomplete record.
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                // A null title or message is written as JSON null, so the key keeps its place in
                // the record.
                w.WriteString("title", title);
                w.WriteString("message", message);
                w.WriteNumber("targetTime", targetTime);
                w.WriteNumber("repeatRate", repeatRate);
                w.WriteString("intentInfo", intentInfo);
                w.WriteNumber("sound", sound);
                w.WriteNumber("visibleIcon", visibleIcon);
                w.WriteString("url", url);
                w.WriteString("backgroundName", backgroundName);
                w.WriteString("smallIconName", smallIconName);
                w.WriteString("styleName", styleName);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>
        /// Restores the five fields read below and leaves the others at their defaults. A key that
        /// is missing or of the wrong kind also keeps its default instead of failing the whole
        /// list.
        /// </summary>
        internal static Builder FromJson(JsonElement e)
        {
            var b = new Builder();
            // TryGetInt32 also refuses fractions and numbers beyond int, so 3000000000 leaves the
            // id at -1.
            if (e.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) b.id = i;
            if (e.TryGetProperty("title", out v) && v.ValueKind == JsonValueKind.String) b.title = v.GetString();
            if (e.TryGetProperty("message", out v) && v.ValueKind == JsonValueKind.String) b.message = v.GetString();
            if (e.TryGetProperty("targetTime", out v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long t)) b.targetTime = t;
            if (e.TryGetProperty("repeatRate", out v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long r)) b.repeatRate = r;
            return b;
        }
    }
}
