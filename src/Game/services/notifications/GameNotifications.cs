/*
 * Creates the scene object that carries the weekly reminder, giving its builder a fixed id and the
 * English and Russian texts.
 */
using Engine;

namespace Vumo.Notifications;

/// <summary>The game's own notifications: the weekly reminder of the trip, kept for the whole run.</summary>
public static class GameNotifications
{
    public const int reminderId = 100;

    public static readonly NotificationBuilder.LocalizedNotify[] reminderTexts =
    {
        new() { lang = Languages.Language.English, title = "Shopping day!", message = "The family is waiting for you at the supermarket." },
        new() { lang = Languages.Language.Russian, title = "Пора за покупками!", message = "Семья ждёт тебя в супермаркете." },
    };

    public static void CreateReminder()
    {
        var holder = new SceneObject("AutonomousNotification");
        // Held inactive until the id, the texts and the keep-across-loads mark are in place, so
        // the component is fully set up when it is activated.
        holder.SetActive(false);
        var reminder = holder.AddComponent<AutonomousNotificationBuilder>();
        reminder.info = new NativeNotifications.Builder { id = reminderId };
        reminder.localizedText = reminderTexts;
        SceneObject.KeepAcrossLoads(holder);
        holder.SetActive(true);
    }
}
