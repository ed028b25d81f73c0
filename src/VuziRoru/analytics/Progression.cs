/*
 * Carries one level event to the send queue, with the user and frame time held by the base class.
 */
namespace VuziRoru.Analytics;

/// <summary>A level started, was completed or was failed.</summary>
public sealed class Progression : BaseAnalyticsData
{
    public ProgressEventName Type;
    public string? LevelName;
    /// <summary>
    /// KindraAnalytics passes 0 when the caller gives no score, so that case reads the same as a
    /// real 0.
    /// </summary>
    public float Score;

    public Progression(User user, float time, ProgressEventName progressionType, string? levelName, float score)
        : base(user, AnalyticsMessageType.Progression, time)
    {
        Type = progressionType;
        LevelName = levelName;
        Score = score;
    }
}
