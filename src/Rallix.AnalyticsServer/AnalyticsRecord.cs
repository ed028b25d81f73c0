namespace Rallix.AnalyticsServer;

/// <summary>
/// One accepted message, checked and ready to store. <see cref="MessageId"/> is the client's id, or a fresh one for
/// a client that sends none; a second record with the same id is not stored again.
/// </summary>
public sealed record AnalyticsRecord(
    RecordKind Kind,
    string MessageId,
    string GameId,
    string UserId,
    long ReceivedMs,
    double SessionTime)
{
    public string? GameVersion { get; init; }
    public string? Platform { get; init; }
    public string? Os { get; init; }
    public string? Language { get; init; }
    public string? Country { get; init; }
    /// <summary>The progress event (0 start, 1 complete, 2 fail).</summary>
    public int ProgressType { get; init; }
    public string? LevelName { get; init; }
    public double Score { get; init; }
    public string? EventName { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; init; } = [];

    /// <summary>The UTC day of arrival, yyyy-MM-dd.</summary>
    public string Day => DateTimeOffset.FromUnixTimeMilliseconds(ReceivedMs).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
