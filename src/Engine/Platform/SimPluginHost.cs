using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The native bridge off a phone: each class is present, missing or scripted. The built-in plug-ins behave as the
/// real ones do where the game can see it — the vibration class only logs; the review bridge's "launch" logs
/// "Simulated review" and calls the listener's onComplete from a worker thread after a delay; the update bridge's
/// "check" calls onSkippedAppUpdate from a worker thread, or runs a scripted download; the notification class appends
/// each scheduled record to Logs/notifications-sim.jsonl, answers its getter with the saved list and records cancels.
/// </summary>
public sealed class SimPluginHost : INativeBridge
{
    public const string VibrationClass = "com.vumoplugins.nativevibration.Vibration";
    public const string ReviewClass = "com.vumoplugins.review.AppReviewBridge";
    public const string UpdateClass = "com.vumoplugins.appupdate.AppUpdateBridge";
    public const string NotificationClass = "com.vumoplugins.notification.Notification";

    private readonly Dictionary<string, (SimClassKind kind, Func<string, object?[], object?>? handler)> classes = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly List<NativeCall> calls = new();
    private readonly List<string> notifications = new();
    private readonly string? notificationLog;

    /// <summary>How long the simulated review flow lasts before onComplete.</summary>
    public TimeSpan ReviewDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// The simulated update: null skips it (onSkippedAppUpdate); else a download of this many bytes, which reports
    /// <see cref="UpdateProgress"/> and then never ends, as a real download that is still running.
    /// </summary>
    public long? UpdateDownloadBytes { get; set; }

    /// <summary>The bytes reported loaded, in order, after the download begins.</summary>
    public long[] UpdateProgress { get; set; } = Array.Empty<long>();

    public SimPluginHost(string? logsFolder = null)
    {
        if (logsFolder != null) notificationLog = Path.Combine(logsFolder, "notifications-sim.jsonl");
        Scripted(VibrationClass, (method, args) =>
        {
            Log.Info(VibrationClass + "." + method + "(" + Describe(args) + ") (simulated: no vibration motor)");
            return null;
        });
        Scripted(ReviewClass, Review);
        Scripted(UpdateClass, Update);
        Scripted(NotificationClass, Notification);
    }

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<NativeCall> Calls { get { lock (gate) return calls.ToArray(); } }

    /// <summary>The notification records scheduled so far (JSON texts).</summary>
    public IReadOnlyList<string> Notifications { get { lock (gate) return notifications.ToArray(); } }

    public SimPluginHost Present(string className) { Set(className, SimClassKind.Present, null); return this; }
    public SimPluginHost Missing(string className) { Set(className, SimClassKind.Missing, null); return this; }

    /// <summary>A class whose calls the handler answers (method, arguments → result).</summary>
    public SimPluginHost Scripted(string className, Func<string, object?[], object?> handler)
    {
        Set(className, SimClassKind.Scripted, handler);
        return this;
    }

    private void Set(string className, SimClassKind kind, Func<string, object?[], object?>? handler)
    {
        lock (gate) classes[className] = (kind, handler);
    }

    public void CallStatic(string className, string method, params object?[] args) => Call(className, method, args);

    public T? CallStatic<T>(string className, string method, params object?[] args)
    {
        object? result = Call(className, method, args);
        return result is T t ? t : default;
    }

    private object? Call(string className, string method, object?[] args)
    {
        (SimClassKind kind, Func<string, object?[], object?>? handler) entry;
        lock (gate)
        {
            // A class nobody registered does not exist on the device either.
            if (!classes.TryGetValue(className, out entry)) entry = (SimClassKind.Missing, null);
            if (entry.kind != SimClassKind.Missing) calls.Add(new NativeCall(className, method, args ?? Array.Empty<object?>()));
        }
        if (entry.kind == SimClassKind.Missing) throw new NativeClassNotFoundException(className);
        return entry.handler?.Invoke(method, args ?? Array.Empty<object?>());
    }

    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        long[] pattern => "[" + string.Join(", ", pattern) + "]",
        null => "null",
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    }));

    private static INativeListener? ListenerIn(object?[] args) => args.OfType<INativeListener>().FirstOrDefault();

    private object? Review(string method, object?[] args)
    {
        if (method != "launch") return null;
        Log.Info("Simulated review");
        var listener = ListenerIn(args);
        var delay = ReviewDelay;
        if (listener != null) Task.Run(async () => { await Task.Delay(delay).ConfigureAwait(false); listener.Invoke("onComplete"); });
        return null;
    }

    private object? Update(string method, object?[] args)
    {
        if (method != "check") return null;
        var listener = ListenerIn(args);
        if (listener == null) return null;
        long? total = UpdateDownloadBytes;
        long[] progress = UpdateProgress.ToArray();
        Task.Run(() =>
        {
            if (total is not { } bytes) { listener.Invoke("onSkippedAppUpdate"); return; }
            listener.Invoke("onBeginLoadAppUpdate", bytes);
            foreach (long loaded in progress) listener.Invoke("onLoadProgressAppUpdated", loaded);
        });
        return null;
    }

    private object? Notification(string method, object?[] args)
    {
        switch (method)
        {
            case "initNotification":
                // The first argument is the activity; the record follows.
                string? record = args.OfType<string>().LastOrDefault();
                if (record == null) return null;
                lock (gate)
                {
                    notifications.Add(record);
                    if (notificationLog != null) AppendLine(notificationLog, record);
                }
                return null;
            case "getAllSavedNotificationsString":
                lock (gate) return "[" + string.Join(",", notifications) + "]";
            case "getLastIntentContent":
                return "";
            default:
                // Cancels and restores are recorded in Calls.
                return null;
        }
    }

    private static void AppendLine(string path, string json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One record a line, whatever line breaks the record itself carried.
            using var doc = JsonDocument.Parse(json);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer)) doc.RootElement.WriteTo(w);
            string line = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Simulated notifications: the record was not written to " + path + ": " + e.Message);
        }
    }
}
