/*
 * Holds the identity that KindraAnalytics builds once and shares by reference with its events,
 * which are serialized only when sent, so a later field change would also show in events still
 * queued.
 */
namespace VuziRoru.Analytics;

/// <summary>The player and device an event comes from.</summary>
public sealed class User
{
    /// <summary>
    /// Also packed beside the JSON text of each message, pings included, with null sent as an empty
    /// string.
    /// </summary>
    public string? GameId;
    public string? GameVersion;
    public string? UserId;
    public string? Platform;
    public string? Os;
    public string? Language;
    public string? Country;

    public User() { }

    public User(string? gameId, string? gameVersion, string? userId, string? platform, string? os, string? language, string? country)
    {
        GameId = gameId;
        GameVersion = gameVersion;
        UserId = userId;
        Platform = platform;
        Os = os;
        Language = language;
        Country = country;
    }
}
