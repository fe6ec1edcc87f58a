/*
 * Turns each notification request into a static call on the plug-in's Java class through the
 * engine's native bridge. The public methods choose the plug-in's method name and pass through
 * CallNative or CallNativeText to Invoke, which builds the arguments and catches failures. They
 * share valid_class, so a failure in one of them silences them all.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Vumo.Notifications;

/// <summary>
/// Local notifications through the Android plug-in. The first failing call turns the bridge off for the rest of
/// the run; later calls do nothing.
/// </summary>
public sealed class AndroidNotification : INativeNotification
{
    public const string native_android_class_name = "com.vumoplugins.notification.Notification";
    public const string obsoletePrefs = "ObsoleteNotifications";
    /// <summary>Stands for the engine's Android activity, always the first argument.</summary>
    public const string activity = "activity";

    public bool valid_class = true;

    public void CancelById(int id) => CallNative("cancelNotificationById", id);
    public void CancelAllNotifications() => CallNative("cancelAllNotification");
    public void RestorePausedNotifications() => CallNative("restoreNotifications");
    public string? GetLaunchIntent() => CallNativeText("getLastIntentContent");
    public string? GetAllNotifications() => CallNativeText("getAllSavedNotificationsString");
    public void CancelObsoleteNotifications() => CallNative("cancelObsoleteNotifications");

    public void InitNotification(NativeNotifications.Builder builder)
    {
        // The flag is stored before the cleanup runs, so while it is kept the old notifications
        // are cancelled at the first request only, even when that call fails.
        if (Prefs.GetInt(obsoletePrefs, 0) != 1)
        {
            Prefs.SetInt(obsoletePrefs, 1);
            NextFrameCall.SavePrefs();
            CancelObsoleteNotifications();
        }
        CallNative("initNotification", builder.ToJson());
    }

    private void CallNative(string method, params object?[] args) => Invoke(method, args, text: false);

    private string? CallNativeText(string method) => Invoke(method, Array.Empty<object?>(), text: true);

    private string? Invoke(string method, object?[] args, bool text)
    {
        // Null is also the answer of a void call and of a failed one, so a caller cannot tell
        // these apart.
        if (!valid_class) return null;
        // One slot more than the caller's arguments: cancelling id 100 sends "activity" and then
        // 100.
        var all = new object?[args.Length + 1];
        all[0] = activity;
        args.CopyTo(all, 1);
        try
        {
            var bridge = EngineContext.Current.NativeBridge;
            if (text) return bridge.CallStatic<string>(native_android_class_name, method, all);
            bridge.CallStatic(native_android_class_name, method, all);
            return null;
        }
        catch (Exception e)
        {
            Engine.Log.Error("NativeNotifications: Exeption in method " + method + " with " + all.Length + " args\n");
            Utils.LogException(e, "NativeNotifications");
            valid_class = false;
            return null;
        }
    }
}
