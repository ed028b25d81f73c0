using Engine.Math;

namespace VuziRoru.Tools;

/// <summary>Local notifications shown to the player later, while the game may be closed.</summary>
public interface INotificationManager
{
    void CancelAll();

    /// <summary>Schedules a notification after <paramref name="delay"/>; returns its id, 0 when none was scheduled.</summary>
    int SendWithAppIcon(TimeSpan delay, string title, string message, Color smallIconColor);
}
