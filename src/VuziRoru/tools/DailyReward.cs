using System.Globalization;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Persistence;
using VuziRoru.Analytics;
using VuziRoru.Data;

namespace VuziRoru.Tools;

/// <summary>
/// A reward due every 24 hours from the last payout (from the first construction on a fresh install), cycling
/// through a persisted list of amounts; each payout goes to analytics as "DailyReward" and schedules a
/// notification for the next one.
/// </summary>
/// <remarks>The payout time is stored in UTC as "MM/dd/yyyy HH:mm:ss" in the invariant culture, whatever the
/// player's regional settings. A stored time that does not parse counts as due now and is rewritten; an empty
/// stored list pays nothing. Both log one warning.</remarks>
public sealed class DailyReward : IDailyReward
{
    public const string LastRewardIndexKey = "LastRewardIndexKey";
    public const string DailyRewardListKey = "DailyRewardListKey";
    public const string LastRewardTimeKey = "LastRewardTimeKey";
    public const string NotificationTitle = "Zumora";
    public const string NotificationMessage = "Daily reward is ready!";
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss";
    public static readonly IReadOnlyList<int> DefaultRewards = [500, 1000, 3000, 5000, 8000];
    public static readonly TimeSpan Interval = TimeSpan.FromDays(1);

    readonly IAnalyticsService _analyticsService;
    readonly INotificationManager _notificationManager;
    readonly PrefsPropertyInt _lastRewardIndex;
    readonly PrefsPropertyList<int> _rewardsList;
    readonly PrefsPropertyString _lastRewardTime;
    readonly TimeProvider _time;

    /// <param name="store">Where the index, the amounts and the payout time persist.</param>
    /// <param name="analyticsService">Receives each payout.</param>
    /// <param name="notificationManager">Shows the "reward is ready" notification.</param>
    /// <param name="time">The clock; the system clock when null.</param>
    public DailyReward(IPreferenceStore store, IAnalyticsService analyticsService, INotificationManager notificationManager, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(notificationManager);
        _analyticsService = analyticsService;
        _notificationManager = notificationManager;
        _time = time ?? TimeProvider.System;
        _lastRewardIndex = new PrefsPropertyInt(store, LastRewardIndexKey, -1);
        _rewardsList = new PrefsPropertyList<int>(store, DailyRewardListKey, [.. DefaultRewards]);
        _lastRewardTime = new PrefsPropertyString(store, LastRewardTimeKey, Format(UtcNow));
        _notificationManager.CancelAll();
        ScheduleNotification();
    }

    public TimeSpan LeftToReward => LastRewardTime() + Interval - UtcNow;

    public List<int> RewardList => _rewardsList.List;

    public int LastRewardIndex => _lastRewardIndex.Value;

    public int GetReward()
    {
        var left = LeftToReward;
        if (left >= TimeSpan.Zero) return 0;
        var rewards = RewardList;
        if (rewards.Count == 0)
        {
            Log.Warning("DailyReward: the stored reward list is empty; nothing is paid");
            return 0;
        }
        // a corrupt negative index still lands inside the list
        var i = (int)(((long)LastRewardIndex + 1) % rewards.Count);
        if (i < 0) i += rewards.Count;
        var reward = rewards[i];
        _analyticsService.SendCustomEvent("DailyReward", new Dictionary<string, object>
        {
            ["afterTimeInHours"] = (-left).Hours,
            ["reward"] = reward,
        });
        _lastRewardIndex.Value = i;
        _lastRewardTime.Value = Format(UtcNow);
        ScheduleNotification();
        return reward;
    }

    DateTime UtcNow => _time.GetUtcNow().UtcDateTime;

    void ScheduleNotification()
    {
        var left = LeftToReward;
        if (left > TimeSpan.Zero)
            _notificationManager.SendWithAppIcon(left, NotificationTitle, NotificationMessage, Color.White);
    }

    DateTime LastRewardTime()
    {
        var text = _lastRewardTime.Value;
        if (TryParse(text, out var time)) return time;
        // one second past due, so the next GetReward pays at once
        var due = Format(UtcNow - Interval - TimeSpan.FromSeconds(1));
        Log.Warning("DailyReward: stored reward time \"{0}\" is unreadable; the reward counts as due now", text);
        _lastRewardTime.Value = due;
        TryParse(due, out time);
        return time;
    }

    static bool TryParse(string text, out DateTime utc)
    {
        const DateTimeStyles utcStyles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        return DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, utcStyles, out utc)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, utcStyles, out utc);
    }

    static string Format(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
