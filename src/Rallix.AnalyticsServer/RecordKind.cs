namespace Rallix.AnalyticsServer;

/// <summary>The kinds of record the server stores.</summary>
public enum RecordKind
{
    Ping,
    Session,
    Progression,
    CustomEvent,
}
