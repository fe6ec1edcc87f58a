/*
 * Separates NativeNotifications from the platform: one implementation calls the Android plug-in,
 * the other does nothing and returns null from its getters.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Vumo.Notifications;

/// <summary>The platform's local notifications.</summary>
public interface INativeNotification
{
    void CancelById(int id);
    void CancelAllNotifications();
    void RestorePausedNotifications();
    string? GetLaunchIntent();
    string? GetAllNotifications();
    void CancelObsoleteNotifications();
    void InitNotification(NativeNotifications.Builder builder);
}
