namespace VuziRoru.Tools;

/// <summary>A reward paid once a day from a cycling list of amounts.</summary>
public interface IDailyReward
{
    /// <summary>Time until the next reward is due; negative once it is.</summary>
    TimeSpan LeftToReward { get; }
    /// <summary>A copy of the amounts, in payout order.</summary>
    List<int> RewardList { get; }
    /// <summary>Position in <see cref="RewardList"/> of the last payout; −1 before the first.</summary>
    int LastRewardIndex { get; }
    /// <summary>Pays the next amount when a reward is due, else returns 0.</summary>
    int GetReward();
}
