using System.Data.Common;

namespace Rallix.AnalyticsServer;

/// <summary>
/// The schema and statements both back ends share. Repeats are skipped by the message id (the primary key of
/// each event table), so a message the client sends again after a lost acknowledgement is stored once.
/// </summary>
public abstract class SqlEventStore : IEventStore
{
    readonly SqlDialect _dialect;

    protected SqlEventStore(SqlDialect dialect) => _dialect = dialect;

    public abstract string Description { get; }

    /// <summary>An open connection; each caller disposes its own.</summary>
    protected abstract DbConnection Open();

    protected virtual string[] SchemaStatements =>
    [
        """
        CREATE TABLE IF NOT EXISTS sessions (
            message_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, game_id TEXT NOT NULL,
            game_version TEXT, platform TEXT, os TEXT, language TEXT, country TEXT,
            session_time DOUBLE PRECISION NOT NULL, received_ms BIGINT NOT NULL, day TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS progression (
            message_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, game_id TEXT NOT NULL,
            type INTEGER NOT NULL, level_name TEXT NOT NULL, score DOUBLE PRECISION NOT NULL,
            session_time DOUBLE PRECISION NOT NULL, received_ms BIGINT NOT NULL, day TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS custom_events (
            message_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, game_id TEXT NOT NULL, event_name TEXT NOT NULL,
            session_time DOUBLE PRECISION NOT NULL, received_ms BIGINT NOT NULL, day TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS custom_event_parameters (
            message_id TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (message_id, name))
        """,
        """
        CREATE TABLE IF NOT EXISTS last_seen (
            user_id TEXT NOT NULL, game_id TEXT NOT NULL, last_seen_ms BIGINT NOT NULL, PRIMARY KEY (user_id, game_id))
        """,
        "CREATE INDEX IF NOT EXISTS progression_level ON progression (level_name, type)",
        "CREATE INDEX IF NOT EXISTS custom_events_name ON custom_events (event_name, day)",
    ];

    public virtual void EnsureSchema()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        BeforeSchema(connection, transaction);
        foreach (var sql in SchemaStatements) Execute(connection, transaction, sql);
        transaction.Commit();
    }

    /// <summary>A hook to serialise schema creation between servers.</summary>
    protected virtual void BeforeSchema(DbConnection connection, DbTransaction transaction) { }

    const string SessionSql =
        "INSERT INTO sessions (message_id, user_id, game_id, game_version, platform, os, language, country, session_time, received_ms, day) " +
        "VALUES (@id, @user, @game, @version, @platform, @os, @language, @country, @time, @received, @day) ON CONFLICT DO NOTHING";
    const string ProgressionSql =
        "INSERT INTO progression (message_id, user_id, game_id, type, level_name, score, session_time, received_ms, day) " +
        "VALUES (@id, @user, @game, @type, @level, @score, @time, @received, @day) ON CONFLICT DO NOTHING";
    const string CustomSql =
        "INSERT INTO custom_events (message_id, user_id, game_id, event_name, session_time, received_ms, day) " +
        "VALUES (@id, @user, @game, @name, @time, @received, @day) ON CONFLICT DO NOTHING";
    // a repeated event's parameters are already stored under the same message id
    const string ParameterSql = "INSERT INTO custom_event_parameters (message_id, name, value) VALUES (@id, @name, @value) ON CONFLICT DO NOTHING";
    string SeenSql =>
        "INSERT INTO last_seen (user_id, game_id, last_seen_ms) VALUES (@user, @game, @received) " +
        $"ON CONFLICT (user_id, game_id) DO UPDATE SET last_seen_ms = {_dialect.Greatest}(last_seen.last_seen_ms, excluded.last_seen_ms)";

    public int Write(IReadOnlyList<AnalyticsRecord> batch)
    {
        if (batch.Count == 0) return 0;
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var statements = Statements(batch);
        var added = 0;
        if (connection.CanCreateBatch)
        {
            // one round trip for the whole batch where the driver can
            using var dbBatch = connection.CreateBatch();
            dbBatch.Transaction = transaction;
            foreach (var (sql, values, _) in statements)
            {
                var command = dbBatch.CreateBatchCommand();
                command.CommandText = sql;
                foreach (var (name, value) in values)
                {
                    var p = command.CreateParameter();
                    p.ParameterName = name;
                    p.Value = value ?? DBNull.Value;
                    command.Parameters.Add(p);
                }
                dbBatch.BatchCommands.Add(command);
            }
            dbBatch.ExecuteNonQuery();
            for (var i = 0; i < statements.Count; i++)
                if (statements[i].CountsAsEvent) added += dbBatch.BatchCommands[i].RecordsAffected;
        }
        else
        {
            var commands = new Dictionary<string, DbCommand>(StringComparer.Ordinal);
            try
            {
                foreach (var (sql, values, countsAsEvent) in statements)
                {
                    if (!commands.TryGetValue(sql, out var command))
                    {
                        command = Command(connection, transaction, sql, [.. values.Select(v => v.Name[1..])]);
                        commands.Add(sql, command);
                    }
                    for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i].Value ?? DBNull.Value;
                    var affected = command.ExecuteNonQuery();
                    if (countsAsEvent) added += affected;
                }
            }
            finally
            {
                foreach (var c in commands.Values) c.Dispose();
            }
        }
        transaction.Commit();
        return added;
    }

    /// <summary>The statements of a batch, in order; last-seen times once per player and game, at their latest.</summary>
    List<(string Sql, (string Name, object? Value)[] Values, bool CountsAsEvent)> Statements(IReadOnlyList<AnalyticsRecord> batch)
    {
        var list = new List<(string, (string, object?)[], bool)>(batch.Count + 8);
        var seen = new Dictionary<(string User, string Game), long>();
        foreach (var r in batch)
        {
            switch (r.Kind)
            {
                case RecordKind.Session:
                    list.Add((SessionSql, [("@id", r.MessageId), ("@user", r.UserId), ("@game", r.GameId), ("@version", r.GameVersion), ("@platform", r.Platform),
                        ("@os", r.Os), ("@language", r.Language), ("@country", r.Country), ("@time", r.SessionTime), ("@received", r.ReceivedMs), ("@day", r.Day)], true));
                    break;
                case RecordKind.Progression:
                    list.Add((ProgressionSql, [("@id", r.MessageId), ("@user", r.UserId), ("@game", r.GameId), ("@type", r.ProgressType), ("@level", r.LevelName),
                        ("@score", r.Score), ("@time", r.SessionTime), ("@received", r.ReceivedMs), ("@day", r.Day)], true));
                    break;
                case RecordKind.CustomEvent:
                    list.Add((CustomSql, [("@id", r.MessageId), ("@user", r.UserId), ("@game", r.GameId), ("@name", r.EventName),
                        ("@time", r.SessionTime), ("@received", r.ReceivedMs), ("@day", r.Day)], true));
                    foreach (var (name, value) in r.Parameters)
                        list.Add((ParameterSql, [("@id", r.MessageId), ("@name", name), ("@value", value)], false));
                    break;
            }
            var key = (r.UserId, r.GameId);
            if (!seen.TryGetValue(key, out var at) || at < r.ReceivedMs) seen[key] = r.ReceivedMs;
        }
        foreach (var ((user, game), at) in seen)
            list.Add((SeenSql, [("@user", user), ("@game", game), ("@received", at)], false));
        return list;
    }

    public Report ReadReport()
    {
        using var connection = Open();
        var days = new List<Report.DayRow>();
        using (var reader = Query(connection,
            "SELECT d.day, COUNT(DISTINCT d.user_id), (SELECT COUNT(*) FROM sessions s WHERE s.day = d.day) FROM (" +
            "SELECT day, user_id FROM sessions UNION SELECT day, user_id FROM progression UNION SELECT day, user_id FROM custom_events" +
            ") d GROUP BY d.day ORDER BY d.day"))
        {
            while (reader.Read()) days.Add(new(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        }
        var funnel = new List<Report.LevelRow>();
        using (var reader = Query(connection,
            "SELECT level_name, SUM(CASE WHEN type = 0 THEN 1 ELSE 0 END), SUM(CASE WHEN type = 1 THEN 1 ELSE 0 END), " +
            "SUM(CASE WHEN type = 2 THEN 1 ELSE 0 END) FROM progression GROUP BY level_name"))
        {
            while (reader.Read()) funnel.Add(new(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3)));
        }
        funnel.Sort(static (a, b) => LevelOrder(a.Level, b.Level));
        var claims = new List<Report.ClaimRow>();
        using (var reader = Query(connection,
            "SELECT e.day, COALESCE(p.value, ''), COUNT(*) FROM custom_events e " +
            "LEFT JOIN custom_event_parameters p ON p.message_id = e.message_id AND p.name = 'reward' " +
            "WHERE e.event_name = 'DailyReward' GROUP BY e.day, COALESCE(p.value, '') ORDER BY e.day, COALESCE(p.value, '')"))
        {
            while (reader.Read()) claims.Add(new(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return new Report(days, funnel, claims);
    }

    /// <summary>Counts of stored rows per table, for tests and the shutdown line.</summary>
    public long Count(string table)
    {
        if (table is not ("sessions" or "progression" or "custom_events" or "custom_event_parameters" or "last_seen"))
            throw new ArgumentOutOfRangeException(nameof(table), table, "Not a table of the analytics schema");
        using var connection = Open();
        using var reader = Query(connection, $"SELECT COUNT(*) FROM {table}");
        reader.Read();
        return reader.GetInt64(0);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Numeric level names in number order, then the others by text.</summary>
    static int LevelOrder(string a, string b)
    {
        var an = long.TryParse(a, out var x);
        var bn = long.TryParse(b, out var y);
        if (an && bn) return x.CompareTo(y);
        if (an != bn) return an ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@" + name;
            command.Parameters.Add(p);
        }
        return command;
    }

    static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static DbDataReader Query(DbConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteReader();
    }
}
