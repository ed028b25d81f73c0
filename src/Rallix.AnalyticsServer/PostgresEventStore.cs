using System.Data.Common;
using Npgsql;

namespace Rallix.AnalyticsServer;

/// <summary>A PostgreSQL database shared by a fleet of servers.</summary>
public sealed class PostgresEventStore : SqlEventStore
{
    // any fixed number: servers starting together take turns creating the tables
    const long SchemaLockKey = 0x4B696E647261;

    readonly NpgsqlDataSource _dataSource;
    readonly string _description;

    /// <summary>From a connection string or a postgres:// (postgresql://) address.</summary>
    /// <exception cref="ArgumentException">The text is neither.</exception>
    public PostgresEventStore(string connection) : base(SqlDialect.Postgres)
    {
        var builder = ToBuilder(connection);
        _description = $"PostgreSQL {builder.Username}@{builder.Host}:{builder.Port}/{builder.Database}";
        _dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description => _description;

    /// <summary>Whether the text names a PostgreSQL database rather than a file.</summary>
    public static bool IsPostgres(string text) =>
        text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    protected override DbConnection Open() => _dataSource.OpenConnection();

    protected override void BeforeSchema(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT pg_advisory_xact_lock({SchemaLockKey})";
        command.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        _dataSource.Dispose();
        base.Dispose();
    }

    static NpgsqlConnectionStringBuilder ToBuilder(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        if (!text.Contains("://", StringComparison.Ordinal)) return new NpgsqlConnectionStringBuilder(text);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql"))
            throw new ArgumentException($"'{Redact(text)}' is not a postgres://user:password@host:port/database address", nameof(text));
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1) builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        if (string.IsNullOrEmpty(builder.Database)) builder.Database = builder.Username;
        return builder;
    }

    /// <summary>The address without its password, for messages.</summary>
    public static string Redact(string text)
    {
        var at = text.IndexOf('@');
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (at < 0 || scheme < 0 || at < scheme) return text;
        var userInfo = text[(scheme + 3)..at];
        var colon = userInfo.IndexOf(':');
        return colon < 0 ? text : text[..(scheme + 3)] + userInfo[..colon] + ":***" + text[at..];
    }
}
