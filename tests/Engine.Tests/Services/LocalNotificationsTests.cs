/*
 * Checks LocalNotifications through a recording delegate in place of a launched program: the
 * delegate queues the argument list and sets an event. The tests schedule notifications, then wait
 * on that event or show that it stays unset, and read the queue for what was launched.
 */
using System.Collections.Concurrent;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class LocalNotificationsTests
{
    readonly ConcurrentQueue<string[]> _launched = new();
    readonly ManualResetEventSlim _any = new();

    LocalNotifications Create(bool enabled = true) => new("Rallix", enabled, args =>
    {
        // Queued before the event is set, so a test woken by the event finds the entry.
        _launched.Enqueue([.. args]);
        _any.Set();
    });

    [Fact]
    public void A_due_notification_runs_notify_send_with_the_app_name_title_and_message()
    {
        using var notifications = Create();

        var id = notifications.Schedule(TimeSpan.Zero, "Zumora", "Daily reward is ready!");

        Assert.True(id > 0);
        Assert.True(_any.Wait(TimeSpan.FromSeconds(10)), "the notification was never shown");
        Assert.Equal(["--app-name", "Rallix", "Zumora", "Daily reward is ready!"], Assert.Single(_launched));
        Assert.Equal(0, notifications.PendingCount);
    }

    [Fact]
    public void Disabled_or_cancelled_notifications_are_never_shown()
    {
        using var off = Create(enabled: false);
        Assert.Equal(0, off.Schedule(TimeSpan.Zero, "t", "m"));

        using var on = Create();
        // Both delays far outlast the test, so neither can fire before it is counted and
        // cancelled.
        on.Schedule(TimeSpan.FromHours(24), "t", "m");
        on.Schedule(TimeSpan.FromHours(1), "t", "m");
        Assert.Equal(2, on.PendingCount);
        on.CancelAll();

        Assert.Equal(0, on.PendingCount);
        Assert.False(_any.Wait(TimeSpan.FromMilliseconds(100)));
        Assert.Empty(_launched);
    }
}
