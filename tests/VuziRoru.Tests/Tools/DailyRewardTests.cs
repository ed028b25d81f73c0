/*
 * Checks the daily reward service: when a payout is due, how much it pays, and what it stores,
 * reports and schedules. World supplies an in-memory store, a clock moved by hand, and recorders
 * for events and notifications. The test advances the clock, calls GetReward, and then looks at
 * these fakes. The state lives in the store, so building another service over the same World acts
 * like restarting the program.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Persistence;
using Engine.Services;
using VuziRoru.Analytics;
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class DailyRewardTests
{
    static readonly DateTimeOffset Start = new(2026, 12, 18, 2, 58, 31, TimeSpan.Zero);

    /// <summary>
    /// Time stands still until a test moves it, which makes exact limits such as 24 hours testable.
    /// </summary>
    sealed class Clock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public void Advance(TimeSpan by) => Now += by;
    }

    /// <summary>
    /// Only custom events are kept; the remaining calls are accepted and dropped.
    /// </summary>
    sealed class Events : IAnalyticsService
    {
        public readonly List<(string Name, IDictionary<string, object> Parameters)> Custom = [];
        public void SendCustomEvent(string eventName, IDictionary<string, object> parameters) => Custom.Add((eventName, parameters));
        public void SendProgressEvent(ProgressEventName eventName, string levelName, int? score = null) { }
        public void OnApplicationPause(bool pauseStatus) { }
        public void OnApplicationExit() { }
        public void ShowDebug() { }
        public void SendAdEvent(AdEventName adEventName, string adType, string placement, string result, bool connection) { }
    }

    sealed class Notifications : INotificationManager
    {
        public readonly List<string> Calls = [];
        public void CancelAll() => Calls.Add("cancel");
        public int SendWithAppIcon(TimeSpan delay, string title, string message, Color smallIconColor)
        {
            // Recording the delay, the text and whether the colour is white in one string lets a
            // single comparison cover the whole request.
            Calls.Add($"{delay.TotalHours}h {title}: {message} {smallIconColor == Color.White}");
            return 1;
        }
    }

    sealed class World
    {
        public readonly MemoryPreferenceStore Store = new();
        public readonly Clock Clock = new(Start);
        public readonly Events Events = new();
        public readonly Notifications Notifications = new();
        public DailyReward Build() => new(Store, Events, Notifications, Clock);
    }

    [Fact]
    public void Fresh_install_waits_a_day_then_pays_the_first_amount()
    {
        var world = new World();
        var reward = world.Build();
        // The constructor cancels old reminders before scheduling the new one; the reverse order
        // would remove the reminder just made.
        Assert.Equal(["cancel", "24h Zumora: Daily reward is ready! True"], world.Notifications.Calls);
        // A first start stores the current time as if a reward had just been taken, which begins
        // the first 24-hour wait.
        Assert.Equal("12/18/2026 02:58:31", world.Store.GetString(DailyReward.LastRewardTimeKey));

        world.Clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(0, reward.GetReward()); // exactly due is not yet due
        world.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(500, reward.GetReward());
        Assert.Equal(0, reward.LastRewardIndex);
        // The next wait counts from the moment of the claim, so a full day remains although this
        // claim came a second late.
        Assert.Equal(TimeSpan.FromDays(1), reward.LeftToReward);
        Assert.Equal(0, reward.GetReward());
        Assert.Equal("24h Zumora: Daily reward is ready! True", world.Notifications.Calls[^1]);
    }

    [Fact]
    public void Payouts_cycle_the_list_and_survive_a_restart()
    {
        var world = new World();
        world.Build();
        var paid = new List<int>();
        for (var day = 0; day < 6; day++)
        {
            // 25 hours is one more than the wait, so a payout is due on each pass.
            world.Clock.Advance(TimeSpan.FromHours(25));
            paid.Add(world.Build().GetReward()); // a new service each day, as after a restart
        }
        // The list has five amounts, so the sixth payout wraps round to the first, index 0.
        Assert.Equal([500, 1000, 3000, 5000, 8000, 500], paid);
        Assert.Equal(0, world.Build().LastRewardIndex);
    }

    [Fact]
    public void Late_claim_reports_the_hours_past_due()
    {
        var world = new World();
        var reward = world.Build();
        // 50 hours after the start is 26 hours past due, or 1 day and 2 hours; the event below
        // carries the 2.
        world.Clock.Advance(TimeSpan.FromHours(24 + 26));
        Assert.Equal(500, reward.GetReward());
        var (name, parameters) = Assert.Single(world.Events.Custom);
        Assert.Equal("DailyReward", name);
        Assert.Equal(2, parameters["afterTimeInHours"]);
        Assert.Equal(500, parameters["reward"]);
    }

    [Theory]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    public void Stored_time_reads_the_same_under_any_culture(string cultureName)
    {
        var world = new World();
        world.Store.SetString(DailyReward.LastRewardTimeKey, "12/01/2026 10:00:00");
        // Read month first, the stored time is 1 December 10:00, due on 2 December at 10:00, one
        // hour from now. Read day first, as en-GB would, it would be 12 January and long overdue.
        world.Clock.Now = new DateTimeOffset(2026, 12, 2, 9, 0, 0, TimeSpan.Zero);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        try
        {
            var reward = world.Build();
            Assert.Equal(TimeSpan.FromHours(1), reward.LeftToReward);
            world.Clock.Advance(TimeSpan.FromHours(2));
            Assert.Equal(500, reward.GetReward());
            // Writing must ignore the culture as well, since de-DE would put dots in place of the
            // slashes.
            Assert.Equal("12/02/2026 11:00:00", world.Store.GetString(DailyReward.LastRewardTimeKey));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Unreadable_stored_time_counts_as_due_and_is_rewritten()
    {
        var world = new World();
        world.Store.SetString(DailyReward.LastRewardTimeKey, "not a time");
        using var log = Log.Capture();
        var reward = world.Build();
        Assert.True(reward.LeftToReward < TimeSpan.Zero);
        // The replacement is the current time minus one day and one second, 02:58:31 becoming
        // 02:58:30 the day before, so the reward is already due by a second.
        Assert.Equal("12/17/2026 02:58:30", world.Store.GetString(DailyReward.LastRewardTimeKey));
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(500, reward.GetReward());
        // The count is still 1 because the rewritten text is readable when GetReward runs.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Empty_reward_list_pays_nothing_and_keeps_the_record()
    {
        var world = new World();
        // An explicitly stored empty list is kept as it is, not replaced by the default amounts.
        world.Store.SetString(DailyReward.DailyRewardListKey, "{\"List\":[]}");
        var reward = world.Build();
        world.Clock.Advance(TimeSpan.FromDays(2));
        using var log = Log.Capture();
        Assert.Equal(0, reward.GetReward());
        Assert.Single(log.Messages(LogLevel.Warning));
        // The index stays at -1, the value before any payout, so nothing is marked as claimed.
        Assert.Equal(-1, reward.LastRewardIndex);
        Assert.Empty(world.Events.Custom);
    }

    [Fact]
    public void Corrupt_negative_index_still_pays_from_the_list()
    {
        var world = new World();
        // The next index is -6, and C# gives -6 % 5 as -1, so the wrap has to add the length to
        // land on a valid position.
        world.Store.SetInt(DailyReward.LastRewardIndexKey, -7);
        var reward = world.Build();
        world.Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(8000, reward.GetReward()); // -6 wraps to index 4
        Assert.Equal(4, reward.LastRewardIndex);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Desktop_notifications_carry_the_reminder_only_when_switched_on(bool enabled, int pending)
    {
        var world = new World();
        // The launcher does nothing, so the test starts no process, and PendingCount shows what
        // was queued.
        using var desktop = new LocalNotifications("Rallix", enabled, launcher: _ => { });
        _ = new DailyReward(world.Store, world.Events, new DesktopNotificationManager(desktop), world.Clock);
        Assert.Equal(pending, desktop.PendingCount);
        _ = new DailyReward(world.Store, world.Events, new DesktopNotificationManager(desktop), world.Clock);
        Assert.Equal(pending, desktop.PendingCount); // the earlier reminder was cancelled, not doubled
    }
}
