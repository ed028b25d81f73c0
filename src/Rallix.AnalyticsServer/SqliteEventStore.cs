using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Rallix.AnalyticsServer;

/// <summary>One SQLite file in write-ahead-log mode, so reports read while the server writes.</summary>
public sealed class SqliteEventStore : SqlEventStore
{
    readonly string _connectionString;
    readonly string _path;

    /// <exception cref="ArgumentException">The path is empty.</exception>
    public SqliteEventStore(string path) : base(SqlDialect.Sqlite)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Description => "SQLite " + _path;

    public override void EnsureSchema()
    {
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using (var connection = Open())
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL";
            wal.ExecuteNonQuery();
        }
        base.EnsureSchema();
    }

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // with the write-ahead log a normal sync still survives a crash of the process; only a power cut may cost the last batches
        pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}
