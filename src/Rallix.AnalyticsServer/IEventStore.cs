namespace Rallix.AnalyticsServer;

/// <summary>Where accepted records go. One writer thread calls <see cref="Write"/>; reports may run beside it.</summary>
public interface IEventStore : IDisposable
{
    /// <summary>A name for the log, without secrets.</summary>
    string Description { get; }

    /// <summary>Creates the tables when they are missing; safe to run from several servers at once.</summary>
    void EnsureSchema();

    /// <summary>Stores the batch in one transaction; a record whose message id is already stored is skipped.</summary>
    /// <returns>How many records were new.</returns>
    int Write(IReadOnlyList<AnalyticsRecord> batch);

    /// <summary>The figures of the report.</summary>
    Report ReadReport();
}
