using Engine.Math;
using Engine.Services;

namespace VuziRoru.Tools;

/// <summary>Notifications through the engine's desktop notifications; nothing is shown while those are switched off.</summary>
/// <remarks>The desktop shows the application's own icon, so the icon colour is not used.</remarks>
public sealed class DesktopNotificationManager : INotificationManager
{
    readonly LocalNotifications _notifications;

    public DesktopNotificationManager(LocalNotifications notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        _notifications = notifications;
    }

    public void CancelAll() => _notifications.CancelAll();

    /// <returns>The engine's notification id; 0 when notifications are off or unavailable.</returns>
    public int SendWithAppIcon(TimeSpan delay, string title, string message, Color smallIconColor) =>
        _notifications.Schedule(delay, title, message);
}
