using System.Text;
using System.Text.Json;
using Engine;

namespace Vumo.Notifications;

/// <summary>Local notifications where the platform has none: every call does nothing, the getters give none.</summary>
public sealed class NotSupportedNotification : INativeNotification
{
    public void CancelById(int id) { }
    public void CancelAllNotifications() { }
    public void RestorePausedNotifications() { }
    public string? GetLaunchIntent() => null;
    public string? GetAllNotifications() => null;
    public void CancelObsoleteNotifications() { }
    public void InitNotification(NativeNotifications.Builder builder) { }
}
