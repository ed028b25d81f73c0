namespace Rallix.AnalyticsServer;

/// <summary>What a game maker asks first.</summary>
public sealed record Report(
    IReadOnlyList<Report.DayRow> Days,
    IReadOnlyList<Report.LevelRow> Funnel,
    IReadOnlyList<Report.ClaimRow> DailyRewards)
{
    /// <summary>Players (distinct user ids with any event) and sessions started on one UTC day.</summary>
    public sealed record DayRow(string Day, long Players, long Sessions);

    public sealed record LevelRow(string Level, long Starts, long Completions, long Fails);

    /// <summary>Daily-reward claims of one day, and how many of them per reward value.</summary>
    public sealed record ClaimRow(string Day, string Reward, long Claims);
}
