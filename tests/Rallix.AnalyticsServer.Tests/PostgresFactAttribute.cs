namespace Rallix.AnalyticsServer.Tests;

/// <summary>Skipped with a reason when no PostgreSQL server is named, except in CI, where it runs and fails.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestDatabase.PostgresWanted)
            Skip = $"{TestDatabase.PostgresVariable} is not set; .ci/run starts a PostgreSQL server for these tests";
    }
}
