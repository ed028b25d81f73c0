using Engine.Math;

namespace VuziRoru.Tools;

/// <summary>Notifications that are never shown: for platforms without a notification service.</summary>
public sealed class NotificationManager : INotificationManager
{
    public void CancelAll() { }

    /// <returns>0: nothing is scheduled.</returns>
    public int SendWithAppIcon(TimeSpan delay, string title, string message, Color smallIconColor) => 0;
}
