namespace Rallix.AnalyticsServer;

/// <summary>The few SQL words the two back ends spell differently.</summary>
public sealed record SqlDialect(string Greatest, string TextType)
{
    public static readonly SqlDialect Sqlite = new("MAX", "TEXT");
    public static readonly SqlDialect Postgres = new("GREATEST", "TEXT");
}
