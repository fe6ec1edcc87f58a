using System.Text;
using Engine;

namespace Vumo.Notifications;

/// <summary>
/// A reminder 7 days after the component was made, scheduled 5 s after creation unless the remote switch
/// "isUsedNitification" is off; switching it off cancels every notification and empties the stored list.
/// </summary>
public class AutonomousNotificationBuilder : NotificationBuilder
{
    public const string remoteKey = "isUsedNitification";
    public const string switchedOffPrefs = "AutonomousNotification";
    public const string emptyList = "{\"Items\":[]}";
    public const int reminderDays = 7;

    public static float timeForCreateNotification = 5f;
    public static string? filePath;

    public bool isUsedNotification = true;
    private bool subscribed;

    public AutonomousNotificationBuilder() => awakeBuild = true;

    /// <summary>The stored list's file: the application's identifier and "Notification.json" in the data folder.</summary>
    public static string ListPath() => Path.Combine(Application.PersistentDataPath, Application.Identifier + "Notification.json");

    protected override void Awake()
    {
        string? saved = NativeNotifications.GetAllNotifications();
        if (saved != null) Engine.Log.Warning(saved);
        EngineContext.Current.RemoteSettings.Updated += RemoteSettingsUpdated;
        subscribed = true;
        filePath = ListPath();
        EnsureListFile(filePath);
        DelayedCallHandler.Invoke(this, Build, timeForCreateNotification, realtime: false, undestroyable: true);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        EngineContext.Current.RemoteSettings.Updated -= RemoteSettingsUpdated;
    }

    public void RemoteSettingsUpdated()
    {
        isUsedNotification = EngineContext.Current.RemoteSettings.GetBool(remoteKey, true);
        if (isUsedNotification) return;
        NativeNotifications.CancelAllNotifications();
        WriteList(filePath ?? ListPath(), emptyList);
        Prefs.SetInt(switchedOffPrefs, 0);
        NextFrameCall.SavePrefs();
    }

    public override void Build()
    {
        if (!isUsedNotification) return;
        var text = SelectText(SystemLanguage());
        if (text == null)
        {
            Engine.Log.Error("NotificationBuilder: localized text for not found.");
            return;
        }
        InitInfo(text, reminderDays);
        info.Build();
    }

    public void InitInfo(LocalizedNotify text, int days)
    {
        info.TargetTime(Time.Now.AddDays(days).AddSeconds(-timeForCreateNotification));
        info.repeatRate = 0;
        info.title = text.title;
        info.message = text.message;
    }

    /// <summary>
    /// Makes an empty list when there is none. A list that is there but unreadable is left as it is and reported
    /// once; the game never reads it back.
    /// </summary>
    public static void EnsureListFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                WriteList(path, emptyList);
                return;
            }
            string text = File.ReadAllText(path);
            using var _ = System.Text.Json.JsonDocument.Parse(text.Length == 0 ? emptyList : text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("Notification list " + path + ": " + e.Message);
        }
        catch (System.Text.Json.JsonException e)
        {
            Engine.Log.Warning("Notification list " + path + " is unreadable and is left as it is: " + e.Message);
        }
    }

    private static void WriteList(string path, string content)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(content));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(e.Message);
        }
    }
}
